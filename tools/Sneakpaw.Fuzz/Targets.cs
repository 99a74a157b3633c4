/*
 * Wraps loaders of the game as fuzz targets, so that one loop can drive them: a target offers
 * seeds, a token dictionary and a length cap, and turns one byte array into a short outcome
 * string. The loop runs the seeds as they are, then mutates kept inputs, and keeps an input when
 * its outcome string is new. A target throws InvariantBroken when a loader ends quietly but loses
 * data or words its error badly; other exceptions leaving Run count as crashes. Targets that write
 * files own a scratch folder, made at construction, reused by each Run and deleted in Dispose, so
 * a target handles one input at a time.
 */
using System.Text;
using Sneakpaw.Desktop;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Engine.Storage;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Save;
using Sneakpaw.Game.Scenes;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;

namespace Sneakpaw.Tools.Fuzz;

/// <summary>A broken promise of a loader that did not crash: the player's data was lost or changed.</summary>
public sealed class InvariantBroken(string message) : Exception(message);

/// <summary>
/// One loader under test. <see cref="Run"/> feeds it one input the way the game does (as a file
/// where the game reads a file) and returns a short outcome; a loader's own clear error is an
/// outcome, any other exception is a crash.
/// </summary>
public abstract class FuzzTarget : IDisposable
{
    public abstract string Name { get; }
    /// <summary>Starting inputs, from the shipped files or written by the game's own writers.</summary>
    public List<byte[]> Seeds { get; } = new();
    /// <summary>
    /// Handed to the mutator once, when it is built, so a getter that builds a new array costs
    /// nothing per input.
    /// </summary>
    public abstract IReadOnlyList<byte[]> Dictionary { get; }
    /// <summary>
    /// Given to the mutator as its limit. Seeds run without a check against it.
    /// </summary>
    public virtual int MaxLength => 64 * 1024;
    /// <summary>
    /// The returned text is a key: the loop compares it ordinally with the outcomes seen so far and
    /// keeps the input if it is new. Text that varies with every input, such as a path or a
    /// counter, would make each input look new and fill the corpus with near duplicates.
    /// </summary>
    public abstract string Run(byte[] input);
    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>
    /// Beyond plain punctuation these aim at the edges of JSON: an escaped NUL, a lone high
    /// surrogate, a number past the range of a double, comments, a byte order mark and nested
    /// arrays.
    /// </summary>
    protected static readonly IReadOnlyList<byte[]> JsonTokens = Tokens("{", "}", "[", "]", "\"", ":", ",", "true", "false", "null", "\"\\u0000\"", "\"\\uD800\"", "\\", "1e999", "-0", "/*", "*/", "//", "\xEF\xBB\xBF", "{\"a\":", "[[[[[[[[", "\"SelectedSkinIndex\":", "\"CosmeticsUnlockStatus\":[", "\"outcome\":", "\"cosmetics\":[", "\"kind\":\"skin\"", "\"kind\":\"trail\"", "\"width\":");
    /// <summary>
    /// The anchors and aliases can build on each other: "&amp;b [*a, *a, *a, *a]" holds four
    /// references to a, so a few such levels expand fourfold each time. The indented fragments let
    /// a mutation change nesting without breaking the syntax.
    /// </summary>
    protected static readonly IReadOnlyList<byte[]> YamlTokens = Tokens("&a ", "*a", "&b [*a, *a, *a, *a]", "*b", "[", "]", "{", "}", ": ", "- ", "? ", "!!str ", "!!binary ", "!<tag:x> ", "|\n", ">\n", "# ", "---\n", "...\n", "<<: *a", "\n  ", "\n    - ", "'", "\"", "\\x00", "%YAML 1.1\n", "%TAG ! tag:x,2000:\n", "prefab: ", "components:\n", "children:\n", "objects:\n", "position: ", "~", "null", "\t");

    /// <summary>
    /// Latin-1 turns each character up to U+00FF into one byte, so "\xEF\xBB\xBF" becomes the three
    /// bytes of a UTF-8 byte order mark; encoding it as UTF-8 would give six.
    /// </summary>
    protected static byte[][] Tokens(params string[] tokens) => tokens.Select(t => Encoding.Latin1.GetBytes(t)).ToArray();

    /// <summary>The scratch folder a target writes its files into.</summary>
    protected static string Scratch(string name)
    {
        // The process id keeps two runs at the same time apart. Within one process the name must
        // be unique among live targets, because a second call with the same name empties the
        // folder.
        var dir = Path.Combine(Path.GetTempPath(), $"sneakpaw-fuzz-{name}-{Environment.ProcessId}");
        // An earlier process may have had the same id; a ".corrupt-" file it left behind would be
        // counted as one moved aside by the load under test.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// A player's file after a load: either still in place, unchanged, or moved aside as
    /// "{name}.corrupt-…" byte for byte. Anything else lost data. Clears the folder for the next input.
    /// </summary>
    protected static string CheckKeptOrAside(string path, byte[] input)
    {
        // The caller must have written exactly the given input to the path and let the loader read
        // it before this check.
        var dir = Path.GetDirectoryName(path)!;
        var aside = Directory.GetFiles(dir, Path.GetFileName(path) + ".corrupt-*");
        string outcome;
        if (aside.Length == 0)
        {
            // With nothing moved aside, the file must still exist with the same bytes. A loader
            // that rewrites it, even with equal meaning, breaks the promise.
            if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(input))
                throw new InvariantBroken($"{Path.GetFileName(path)} was changed by a load");
            outcome = "read";
        }
        else
        {
            // A file moved aside means exactly one copy and no original: two copies, or a copy
            // beside the original, both break the promise.
            if (aside.Length != 1 || File.Exists(path)) throw new InvariantBroken($"{Path.GetFileName(path)}: {aside.Length} files kept aside, original {(File.Exists(path) ? "still there" : "gone")}");
            if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(input)) throw new InvariantBroken($"{Path.GetFileName(path)} was not kept aside byte for byte");
            // Removed so that the next input's count of files kept aside starts from zero again.
            File.Delete(aside[0]);
            outcome = "aside";
        }
        if (File.Exists(path)) File.Delete(path);
        return outcome;
    }

    /// <summary>An outcome from an error text: its first words, digits and quoted parts dropped, so like errors group together.</summary>
    protected static string Kind(string prefix, string? message)
    {
        // No message leaves the bare prefix, so Kind("start", null) gives "start" without a colon.
        if (message == null) return prefix;
        var b = new StringBuilder(prefix).Append(':');
        bool quoted = false;
        foreach (char c in message)
        {
            // Either mark flips the state whichever one opened it, and the marks themselves are
            // dropped too.
            if (c is '\'' or '"') { quoted = !quoted; continue; }
            if (quoted || char.IsDigit(c)) continue;
            b.Append(c);
            // The length includes the prefix and its colon, so with the short prefixes used here a
            // result has at most 71 characters.
            if (b.Length > 70) break;
        }
        return b.ToString();
    }

    /// <summary>What follows <paramref name="marker"/> in a log line (the line when it lacks one).</summary>
    protected static string After(string line, string marker)
    {
        // Cuts off what a log line says before the marker, which would use up the few characters
        // that Kind keeps.
        int i = line.IndexOf(marker, StringComparison.Ordinal);
        return i < 0 ? line : line[(i + marker.Length)..];
    }

    /// <summary>
    /// An empty log gives null, which Kind turns into the bare prefix.
    /// </summary>
    protected static string? LastLine(EngineLog log) => log.Lines.Count == 0 ? null : log.Lines[^1];
}

/// <summary>The save record in its JSON (development) or binary form, through SaveGameSystem's load.</summary>
public sealed class SaveTarget : FuzzTarget
{
    private readonly bool _binary;
    private readonly string _folder;
    /// <summary>
    /// Created by the first Run and replaced together with the save system, which lives in a scene
    /// of this runtime; a save system kept past its runtime would be working in a disposed one.
    /// </summary>
    private GameRuntime? _runtime;
    private SaveGameSystem? _save;
    private int _uses;

    public SaveTarget(bool binary)
    {
        // Must be set before Scratch(Name), because Name reads it to tell "save-bin" from
        // "save-json".
        _binary = binary;
        _folder = Scratch(Name);
        var records = new[]
        {
            new SaveFileData(),
            new SaveFileData { SelectedSkinIndex = 3, SelectedTrailIndex = 2, UnlockProgress = 4, NextUnlockIndex = 5, HasFreeSpin = false, CosmeticsUnlockStatus = [true, true, false, true, true, false, false, true] },
        };
        foreach (var r in records)
        {
            var json = Persistent.DataToJson(r);
            // The JSON form is available as a string, but the binary writer only writes to a file,
            // so that seed goes through the scratch folder and back.
            if (!binary) { Seeds.Add(Encoding.UTF8.GetBytes(json)); continue; }
            var file = Path.Combine(_folder, "seed.bin");
            Persistent.SaveBin(r, file);
            Seeds.Add(File.ReadAllBytes(file));
            File.Delete(file);
        }
    }

    public override string Name => _binary ? "save-bin" : "save-json";
    public override IReadOnlyList<byte[]> Dictionary => JsonTokens;

    public override string Run(byte[] input)
    {
        // A fresh runtime now and then keeps the in-memory log from growing over a long run.
        if (_runtime == null || ++_uses % 2000 == 0)
        {
            // The null test comes first, so the first Run does not count: the runtime is replaced
            // on runs 2001, 4001 and so on.
            _runtime?.Dispose();
            // The development switch selects the form the save system reads, so it has to agree
            // with the form of the seeds.
            _runtime = new GameRuntime(new RuntimeOptions { DataFolder = _folder, IsDevelopmentBuild = !_binary, EchoLogToStandardError = false });
            _save = _runtime.Scenes.CreateScene("Fuzz").CreateObject("Save").AddComponent<SaveGameSystem>();
        }
        // The path comes from the save system itself, so the input lands where the load will look
        // for it.
        var path = _save!.ActivePath!;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, input);
        // Taken before the load, so that a line from an earlier input is not mistaken for the
        // reason of this one.
        int lines = _runtime.Log.Lines.Count;
        _save.LoadInstance();
        // A load must leave a record whatever the input holds, since the game goes on with it.
        if (_save.data == null) throw new InvariantBroken("the load left no record");
        var outcome = CheckKeptOrAside(path, input);
        // If the load logged nothing new, the outcome is plain "aside"; otherwise it is grouped by
        // the reason that follows "unusable: ".
        return outcome == "read" ? outcome : Kind(outcome, _runtime.Log.Lines.Count > lines ? After(LastLine(_runtime.Log)!, "unusable: ") : null);
    }

    public override void Dispose()
    {
        // The runtime goes first, as the folder deleted next is its data folder.
        _runtime?.Dispose();
        Directory.Delete(_folder, true);
        base.Dispose();
    }
}

/// <summary>prefs.json through the engine's preferences.</summary>
public sealed class PrefsTarget : FuzzTarget
{
    private readonly string _folder = Scratch("prefs");
    private EngineLog _log = new(null, false);
    private int _uses;

    public PrefsTarget()
    {
        // The seed is the file as the preferences write it. Nothing flushes between the last
        // SetInt and the read below, so this relies on SetInt having put the values on disk.
        var p = new Preferences(_folder, _log);
        p.SetInt("LastLevelIndex", 3);
        p.SetInt("MaxUnlockedLevelIndex", 7);
        p.SetInt("LoopingLevelIndex", -1);
        p.SetInt("settings.audioActive", 1);
        p.SetInt("settings.hapticActive", 0);
        Seeds.Add(File.ReadAllBytes(p.FilePath!));
        Seeds.Add("{}"u8.ToArray());
        File.Delete(p.FilePath!);
    }

    public override string Name => "prefs";
    public override IReadOnlyList<byte[]> Dictionary => JsonTokens;

    public override string Run(byte[] input)
    {
        // The count rises on every run here, so the log is replaced on run 5000, 10000 and so on,
        // which bounds the lines it gathers.
        if (++_uses % 5000 == 0) _log = new EngineLog(null, false);
        var path = Path.Combine(_folder, Preferences.FileName);
        File.WriteAllBytes(path, input);
        // A new instance per input, so nothing loaded from the previous file can answer the read
        // below.
        var prefs = new Preferences(_folder, _log);
        // The value is ignored: the call only has to get through whatever was loaded without
        // throwing.
        _ = prefs.GetInt("LastLevelIndex");
        var outcome = CheckKeptOrAside(path, input);
        return outcome == "read" ? outcome : Kind(outcome, LastLine(_log));
    }

    public override void Dispose()
    {
        Directory.Delete(_folder, true);
        base.Dispose();
    }
}

/// <summary>remote_config.json through the local remote service's fetch and its three typed reads.</summary>
public sealed class RemoteConfigTarget : FuzzTarget
{
    private readonly string _folder = Scratch("remote");
    private GameRuntime? _runtime;
    private LocalRemoteService? _service;
    private int _uses;

    public RemoteConfigTarget()
    {
        Seeds.Add("""{"levels_between_skin_unlocks": 3, "skin_deal_enabled": true, "instant_trail_unlock": false}"""u8.ToArray());
        // The same kinds of value written as strings, so that the typed reads meet text as well as
        // real numbers and booleans from the start.
        Seeds.Add("""{"levels_between_skin_unlocks": "2", "skin_deal_enabled": "false"}"""u8.ToArray());
    }

    public override string Name => "remote-config";
    public override IReadOnlyList<byte[]> Dictionary => JsonTokens;

    public override string Run(byte[] input)
    {
        // The runtime and its service are replaced together on runs 2001, 4001 and so on; the
        // first Run creates them without counting.
        if (_runtime == null || ++_uses % 2000 == 0)
        {
            _runtime?.Dispose();
            _runtime = new GameRuntime(new RuntimeOptions { DataFolder = _folder, EchoLogToStandardError = false });
            _service = new LocalRemoteService(_runtime);
        }
        var path = Path.Combine(_folder, LocalRemoteService.ConfigFileName);
        File.WriteAllBytes(path, input);
        _service!.FetchAndActivate(TimeSpan.Zero, static () => { });
        // The results of the three reads are ignored, since a missing or wrongly typed value is
        // allowed; only an exception matters.
        _service.TryGetLong(FirebaseWrapper.LevelsBetweenSkinUnlocksKey, out _);
        _service.TryGetBool(FirebaseWrapper.SkinDealEnabledKey, out _);
        _service.TryGetBool(FirebaseWrapper.InstantTrailUnlockKey, out _);
        // Happens on the first run, where _uses is still 0, then on runs 65, 129 and so on, so at
        // most 64 fetches wait between steps and most inputs do not pay for a frame.
        if (_uses % 64 == 0) _runtime.Step(1, 1f / 60f); // runs the queued fetch callbacks
        var outcome = CheckKeptOrAside(path, input);
        // A file left in place may still hold nothing usable; "read-failed" keeps that case apart
        // from a fetch that worked.
        return outcome == "read" ? (_service.LastFetchSucceeded ? "read" : "read-failed") : Kind(outcome, LastLine(_runtime.Log));
    }

    public override void Dispose()
    {
        _runtime?.Dispose();
        Directory.Delete(_folder, true);
        base.Dispose();
    }
}

/// <summary>ads.json, the sponsor stand-in's hand-written settings.</summary>
public sealed class AdSettingsTarget : FuzzTarget
{
    private readonly string _folder = Scratch("ads");

    public AdSettingsTarget()
    {
        Seeds.Add("""{"outcome": "success", "fallback_attempt": 2, "countdown_seconds": 5, "auto_close": false}"""u8.ToArray());
        Seeds.Add("""{"outcome": "fallback_timeout", "timeout_hang_seconds": 0.5, "auto_close": true}"""u8.ToArray());
    }

    public override string Name => "ads-settings";
    public override IReadOnlyList<byte[]> Dictionary => JsonTokens;

    public override string Run(byte[] input)
    {
        var path = Path.Combine(_folder, SponsorAdSettings.FileName);
        File.WriteAllBytes(path, input);
        SponsorAdSettings.Read(_folder, out var problems);
        // This file is only ever read, so CheckKeptOrAside does not apply: it must stay in place
        // unchanged. If it were moved or deleted, ReadAllBytes would throw and the input would
        // count as a crash.
        if (!File.ReadAllBytes(path).AsSpan().SequenceEqual(input)) throw new InvariantBroken("ads.json was changed by reading it");
        // Only the first problem names the outcome. A problem has to begin with the full path,
        // which is cut off here because it would fill the characters Kind keeps; a text shorter
        // than the path would throw.
        return problems.Count == 0 ? "read" : Kind("problem", problems[0][(path.Length)..]);
    }

    public override void Dispose()
    {
        Directory.Delete(_folder, true);
        base.Dispose();
    }
}

/// <summary>The cosmetics catalogue: every problem is a FormatException naming the file.</summary>
public sealed class CatalogueTarget : FuzzTarget
{
    public CatalogueTarget(string content) => Seeds.Add(File.ReadAllBytes(CosmeticCatalogue.PathIn(content)));

    public override string Name => "catalogue";
    public override IReadOnlyList<byte[]> Dictionary => JsonTokens;

    public override string Run(byte[] input)
    {
        try
        {
            // No file is involved: the second argument is only the name that errors must start
            // with.
            CosmeticCatalogue.Parse(input, "catalogue.json");
            return "read";
        }
        catch (FormatException e)
        {
            // Only FormatException is an accepted refusal; another type passes this catch and
            // counts as a crash.
            if (!e.Message.StartsWith("catalogue.json", StringComparison.Ordinal)) throw new InvariantBroken("an error that does not name the file: " + e.Message);
            return Kind("error", e.Message);
        }
    }
}

/// <summary>Level files, built into a scene as --validate-content does (prefabs are the shipped ones).</summary>
public sealed class LevelTarget : FuzzTarget
{
    private readonly string _folder;
    private readonly ContentLibrary _library;
    /// <summary>
    /// One runtime serves every input of this target, so levels are built in it one after another.
    /// </summary>
    private readonly GameRuntime _runtime = new(new RuntimeOptions { EchoLogToStandardError = false });

    public LevelTarget(string content)
    {
        _folder = Scratch("levels");
        // Leaves the shipped levels out, so the fuzzed one is the only level validated and an
        // error can only come from it or from its use of shipped content.
        CopyContent(content, _folder, withLevels: false);
        Directory.CreateDirectory(Path.Combine(_folder, ContentLibrary.LevelsFolder));
        // The ordinal order gives the same seed order on every machine, which replaying a run from
        // its seed number depends on.
        foreach (var level in Directory.EnumerateFiles(Path.Combine(content, ContentLibrary.LevelsFolder), "*.yaml").Order(StringComparer.Ordinal))
            Seeds.Add(File.ReadAllBytes(level));
        // Needs at least one shipped level. The library is opened once with this file in place,
        // and each Run then replaces only the file's bytes.
        File.WriteAllBytes(LevelPath, Seeds[0]);
        _library = ContentLibrary.Open(_folder, GameContent.Assemblies);
    }

    private string LevelPath => Path.Combine(_folder, ContentLibrary.LevelsFolder, "Level_1.yaml");
    public override string Name => "level-yaml";
    public override IReadOnlyList<byte[]> Dictionary => YamlTokens;

    public override string Run(byte[] input)
    {
        File.WriteAllBytes(LevelPath, input);
        try
        {
            _library.ValidateAll(_runtime);
            return "built";
        }
        catch (ContentException e)
        {
            // An InvariantBroken thrown here leaves Run, as the catch around it covers only the
            // try block.
            CheckShort(e);
            return Kind("error", e.Problem);
        }
    }

    /// <summary>
    /// An error may describe the input but not repeat it at length: inputs can reach 64 KB,
    /// messages must stay within 600 characters. PrefabTarget applies the same limit.
    /// </summary>
    internal static void CheckShort(ContentException e)
    {
        if (e.Message.Length > 600) throw new InvariantBroken($"an error message of {e.Message.Length} characters");
    }

    internal static void CopyContent(string from, string to, bool withLevels)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(from, file);
            // The separator at the end restricts this to files inside the levels folder; a sibling
            // whose name merely starts the same way is still copied.
            if (!withLevels && rel.StartsWith(ContentLibrary.LevelsFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            // Without the shipped levels their playlist would fail every input before the level is read.
            if (!withLevels && rel == Playlist.FileName) continue;
            var target = Path.Combine(to, rel);
            // Only files are enumerated, so folders are made as their files arrive, and an empty
            // source folder is not copied.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    public override void Dispose()
    {
        _runtime.Dispose();
        Directory.Delete(_folder, true);
        base.Dispose();
    }
}

/// <summary>Prefab files: a fuzzed prefab beside the shipped ones, compiled as its first use does.</summary>
public sealed class PrefabTarget : FuzzTarget
{
    /// <summary>
    /// Must differ from the names of the shipped prefabs, or each input would overwrite one that
    /// other content may use.
    /// </summary>
    private const string Name_ = "Fuzzed";
    private readonly string _folder;

    public PrefabTarget(string content)
    {
        _folder = Scratch("prefabs");
        LevelTarget.CopyContent(content, _folder, withLevels: false);
        foreach (var prefab in Directory.EnumerateFiles(Path.Combine(content, ContentLibrary.PrefabsFolder), "*.yaml").Order(StringComparer.Ordinal))
            Seeds.Add(File.ReadAllBytes(prefab));
    }

    public override string Name => "prefab-yaml";
    public override IReadOnlyList<byte[]> Dictionary => YamlTokens;

    public override string Run(byte[] input)
    {
        File.WriteAllBytes(Path.Combine(_folder, ContentLibrary.PrefabsFolder, Name_ + ".yaml"), input);
        // Opened anew for each input, so no prefab compiled from an earlier one can be returned.
        // It stands outside the try: a ContentException from opening is a crash, not an outcome,
        // because only the fuzzed prefab may be refused.
        var library = ContentLibrary.Open(_folder, GameContent.Assemblies);
        try
        {
            // The file was written just above, so the prefab has to be found; a null here fails as
            // a crash.
            library.FindPrefab(Name_)!.Validate();
            return "compiled";
        }
        catch (ContentException e)
        {
            LevelTarget.CheckShort(e);
            return Kind("error", e.Problem);
        }
    }

    public override void Dispose()
    {
        Directory.Delete(_folder, true);
        base.Dispose();
    }
}

/// <summary>
/// The command line: arguments split at NUL bytes, parsed, then the start checks that only read
/// (content, level, display). The data folder check is left out: it creates folders, and a fuzzer
/// must not create folders wherever its input points.
/// </summary>
public sealed class CommandLineTarget : FuzzTarget
{
    /// <summary>
    /// In C# "\0" is always the single character NUL, so "--frames\0600" splits into "--frames" and
    /// "600". The second line names the real content folder, so that mutations also start from a
    /// command line with valid content.
    /// </summary>
    public CommandLineTarget(string content)
    {
        string[] lines =
        [
            "--dev\0--level\03\0--frames\0600",
            $"--content\0{content}\0--level\07\0--headless",
            "--level\03\0--touch\0drag:270,700>270,500@30-90\0--touch\0tap:270,730@40",
            "--showcase\0--frames\0600\0--stats\0--seed\0-5",
            "--screenshot\0shot.png\0--validate-content\0--data-dir\0/tmp/x",
        ];
        foreach (var l in lines) Seeds.Add(Encoding.UTF8.GetBytes(l));
    }

    public override string Name => "command-line";
    public override int MaxLength => 4096;
    public override IReadOnlyList<byte[]> Dictionary { get; } = Tokens("\0", "--level", "--frames", "--touch", "--content", "--data-dir", "--seed", "--screenshot", "tap:", "drag:", ">", "@", "-", ",", "\0--", "2147483647", "-2147483648", "/", "..", "levels");

    public override string Run(byte[] input)
    {
        // Invalid UTF-8 becomes replacement characters instead of failing, and an empty input
        // gives one empty argument, not none.
        var args = Encoding.UTF8.GetString(input).Split('\0');
        var options = CommandLine.Parse(args, out var error);
        if (options == null) return Kind("usage", error);
        // The display is checked only when the content has no problem. The lookup stands in for
        // the environment and answers DISPLAY with the fuzzed content path, so the check sees
        // hostile text and its result does not depend on the machine.
        var problem = StartChecks.ContentProblem(options) ?? StartChecks.DisplayProblem(name => name == "DISPLAY" ? options.ContentDir : null);
        if (problem != null && problem.Contains('\n', StringComparison.Ordinal)) throw new InvariantBroken("a start problem of more than one line");
        return Kind("start", problem);
    }
}

/// <summary>
/// Replay files: read as --replay reads them; every problem is one line naming the file. Now and
/// then a tape that reads is played headless through the whole game, so hostile input (fingers far
/// off screen, keys mashed, huge deltas) meets the game and not just the parser.
/// </summary>
public sealed class ReplayTarget : FuzzTarget
{
    private const int PlayEvery = 50;
    private readonly string _folder = Scratch("replay");
    private readonly string _content;
    /// <summary>
    /// Counts only tapes that loaded, so refused inputs do not bring the next playthrough closer:
    /// the 50th, 100th and so on are played.
    /// </summary>
    private int _read;

    /// <summary>
    /// Files of equal length are ordered by path, so the same three seeds are chosen on every run.
    /// </summary>
    public ReplayTarget(string content)
    {
        _content = content;
        // The shortest solutions, so mutations land in the frames as well as the header.
        foreach (var file in Directory.EnumerateFiles(Path.Combine(content, "solutions"), "*" + ReplayText.Extension)
                     .OrderBy(f => new FileInfo(f).Length).ThenBy(f => f, StringComparer.Ordinal).Take(3))
            Seeds.Add(File.ReadAllBytes(file));
    }

    public override string Name => "replay";
    public override int MaxLength => 16 * 1024;
    public override IReadOnlyList<byte[]> Dictionary { get; } = Tokens("\n", "idle ", "down 0 ", "move 0 ", "up 0", "key Pause down", "key Confirm up", "stick 1 -1", "screen 1 1", "wheel 3", "end ", "level ", "seed ", "0.016666668 ", "1e9", "-0", "NaN", "Infinity", "99999", "\r\n", "# ", "frames\n");

    public override string Run(byte[] input)
    {
        var path = Path.Combine(_folder, "fuzzed.replay");
        File.WriteAllBytes(path, input);
        ReplayTape tape;
        try { tape = ReplayText.Load(path); }
        catch (ReplayFormatException e)
        {
            if (!e.Message.StartsWith("fuzzed.replay", StringComparison.Ordinal)) throw new InvariantBroken("an error that does not name the file: " + e.Message);
            // The message is meant for one line of a terminal, hence no line break and at most 400
            // characters.
            if (e.Message.Contains('\n', StringComparison.Ordinal) || e.Message.Length > 400) throw new InvariantBroken("an error of more than one short line");
            return Kind("error", e.Problem);
        }
        if (++_read % PlayEvery != 0) return "read";
        // These arguments are fixed apart from two paths, so the parse is expected to succeed. The
        // game reads the tape from the file again, which therefore has to stay in place until Run
        // returns.
        var options = CommandLine.Parse(["--headless", "--replay", path, "--content", _content, "--frames", "240"], out _)!;
        int code = GameHost.Run(options, TextWriter.Null, TextWriter.Null);
        // Losing or being refused is a normal end for a mutated tape, and an unlisted exit code is
        // an outcome of its own; only an exception counts as a crash.
        return code switch { 0 => "played-won", 3 => "played-failed", 2 => "refused", _ => $"exit-{code}" };
    }

    public override void Dispose()
    {
        Directory.Delete(_folder, true);
        base.Dispose();
    }
}

/// <summary>content/text/localization.json through the strict reader: every problem is a FormatException naming the file.</summary>
public sealed class LocalizationTarget : FuzzTarget
{
    public LocalizationTarget(string content) => Seeds.Add(File.ReadAllBytes(Sneakpaw.Game.Services.Localization.PathIn(content)));

    public override string Name => "localization";
    public override IReadOnlyList<byte[]> Dictionary => JsonTokens;

    public override string Run(byte[] input)
    {
        // A new table per input, as the check after a failed parse needs one with no texts from an
        // earlier input.
        var table = new Sneakpaw.Game.Services.Localization(null, "de");
        try
        {
            table.Parse(input, "localization.json");
            // The text is ignored, since the input decides it; the lookup only has to work on
            // whatever was accepted.
            _ = table.Get("Headline PN 24 hours");
            return "read";
        }
        catch (FormatException e)
        {
            if (!e.Message.StartsWith("localization.json", StringComparison.Ordinal)) throw new InvariantBroken("an error that does not name the file: " + e.Message);
            // A broken table changes nothing: every term still reads as itself.
            if (table.Get("Headline PN 24 hours") != "Headline PN 24 hours") throw new InvariantBroken("a broken table left some of its texts behind");
            return Kind("error", e.Message);
        }
    }
}

/// <summary>notifications.json as the notification service reads it at start: read, or kept aside byte for byte.</summary>
public sealed class NotificationsTarget : FuzzTarget
{
    private readonly string _folder = Scratch("notifications");

    public NotificationsTarget()
    {
        Seeds.Add("""
            {
              "next_id": 5,
              "channels": [{"id": "game.notifications", "name": "Game Notifications", "description": "Notifications related to the game", "importance": 4}],
              "pending": [{"id": 3, "channel": "game.notifications", "title": "Come back", "text": "The guards miss you", "small_icon": "icon_0", "large_icon": "icon_1", "number": -1, "delivery_time_utc": "2030-01-01T00:00:00.0000000Z"}],
              "delivered": [{"id": 4, "channel": "game.notifications", "title": "t", "text": "x", "delivery_time_utc": "2020-01-01T00:00:00Z", "delivered_utc": "2020-01-01T00:00:01Z"}]
            }
            """u8.ToArray());
        // The highest int as the next id: the reminder sent in Run has to get a valid id even
        // where counting up would overflow.
        Seeds.Add("""{"next_id": 2147483647, "pending": []}"""u8.ToArray());
    }

    public override string Name => "notifications";
    /// <summary>
    /// The two extreme dates are the ends of DateTime's range: at the clock's offset of -8 hours, a
    /// local time for 0001-01-01T00:00:00Z would fall before it.
    /// </summary>
    public override IReadOnlyList<byte[]> Dictionary => Tokens("\"next_id\":", "\"pending\":[", "\"delivered\":[", "\"delivery_time_utc\":", "\"0001-01-01T00:00:00Z\"", "\"9999-12-31T23:59:59Z\"", "2147483647", "-2147483648", "\"id\":", "\"channel\":", "{\"id\":1,\"delivery_time_utc\":\"2030-01-01T00:00:00Z\"}").Concat(JsonTokens).ToArray();

    public override string Run(byte[] input)
    {
        var path = Path.Combine(_folder, Tolvek.Notifications.LocalNotificationService.FileName);
        File.WriteAllBytes(path, input);
        // A clock west of UTC: local times of due reminders are worked out at once.
        var clock = new ManualClock(new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc), TimeSpan.FromHours(-8));
        string outcome;
        // The service belongs to its runtime, so a new runtime makes it start again and read the
        // file just written.
        using (var runtime = new GameRuntime(new RuntimeOptions { DataFolder = _folder, EchoLogToStandardError = false, Clock = clock }))
        {
            var service = Tolvek.Notifications.LocalNotificationService.Of(runtime);
            // Sending makes the service draw an id from the state it loaded, which shows whether a
            // hostile next_id or list got through.
            int id = service.SendNotification(new Tolvek.Notifications.NotificationRecord { Title = "t", Text = "x", FireTimeUtc = clock.UtcNow.AddHours(24) }, "game.notifications");
            if (id <= 0) throw new InvariantBroken($"a reminder got the id {id}");
            // Has to come before Step and the end of the using block: it demands the player's file
            // unchanged, so the new reminder must not have been saved yet.
            outcome = CheckKeptOrAside(path, input);
            // Looks for the last line with this wording and not simply the last line, because
            // sending the reminder may log as well.
            if (outcome != "read") outcome = Kind(outcome, runtime.Log.Lines.LastOrDefault(l => l.Contains("could not be read", StringComparison.Ordinal)) is { } line ? After(line, "could not be read ") : null);
            // Runs one frame with the loaded reminders and the new one, so an exception from
            // handling them is caught as a crash too.
            runtime.Step(1, 1f / 60f);
        }
        // The runtime may have written files of its own by now; the next input must find only its
        // own.
        foreach (var f in Directory.GetFiles(_folder)) File.Delete(f);
        return outcome;
    }

    public override void Dispose()
    {
        Directory.Delete(_folder, true);
        base.Dispose();
    }
}

/// <summary>content/playlist.yaml as a content folder holds it: read, or a ContentException naming the file.</summary>
public sealed class PlaylistTarget : FuzzTarget
{
    private readonly string _folder = Scratch("playlist");

    public PlaylistTarget(string content)
    {
        var shipped = Path.Combine(content, Playlist.FileName);
        // A content folder may lack a playlist; the written seed below then remains as the only
        // one.
        if (File.Exists(shipped)) Seeds.Add(File.ReadAllBytes(shipped));
        Seeds.Add("levels:\n  - first-steps\n  - walls\nloop: walls\nformer: [first-steps, ~]\n"u8.ToArray());
    }

    public override string Name => "playlist";
    public override IReadOnlyList<byte[]> Dictionary => Tokens("levels:\n", "loop: ", "former: ", "  - ", "first-steps", "walls", "~", "[", "]", "Level_1", "a-b-c", "\n").Concat(YamlTokens).ToArray();
    public override int MaxLength => 64 * 1024 + 1024; // the YAML file cap, and past it

    public override string Run(byte[] input)
    {
        File.WriteAllBytes(Path.Combine(_folder, Playlist.FileName), input);
        try
        {
            // The file was just written, so a null result is not expected and would fail as a
            // crash.
            var p = Playlist.LoadFrom(_folder)!;
            // Accepting a playlist promises that its ids are valid, so a bad id that gets through
            // is a broken promise even though nothing failed.
            for (int i = 0; i < p.Count; i++) if (!Playlist.IsValidId(p.Ids[i])) throw new InvariantBroken($"the playlist let '{p.Ids[i]}' through");
            // The result is ignored; looking up a former index must not throw, even when the
            // accepted playlist lists no former levels.
            _ = p.FromFormerIndex(0);
            return "read";
        }
        catch (ContentException e)
        {
            if (e.File != Playlist.FileName) throw new InvariantBroken("an error that does not name the playlist: " + e.Message);
            return Kind("error", e.Message);
        }
    }

    public override void Dispose()
    {
        Directory.Delete(_folder, true);
        base.Dispose();
    }
}
