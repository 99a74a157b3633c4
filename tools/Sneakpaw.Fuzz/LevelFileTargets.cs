using System.Text;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.Editor;
using Sneakpaw.Game.PlayerLevels;

namespace Sneakpaw.Tools.Fuzz;

/// <summary>
/// Shared level files (.sneakpaw-level) as an import reads them: every problem is one short line
/// naming the file. Now and then one that parses goes the whole way through the import (the
/// content checks, its solution played to the end) into a player's folder: a refused one must
/// leave that folder as it was, a taken one must be listed whole.
/// </summary>
public sealed class LevelFileTarget : FuzzTarget
{
    private const int ValidateEvery = 10, ImportEvery = 40;
    // A solution this long plays in about a second: longer ones are checked, not played, here.
    private const int MostFramesPlayed = 2400;
    private readonly string _folder = Scratch("level-file");
    private readonly string _content;
    private int _parsed, _taken, _refused, _long;

    public LevelFileTarget(string content)
    {
        _content = content;
        // The levels with the shortest solutions, exported as a player would share them.
        var ids = Playlist.LoadFrom(content)!.Ids
            .OrderBy(id => new FileInfo(Path.Combine(content, ContentLibrary.SolutionsFolder, id + ReplayText.Extension)).Length)
            .ThenBy(id => id, StringComparer.Ordinal).Take(3);
        foreach (var id in ids) Seeds.Add(Encoding.UTF8.GetBytes(LevelSharing.Find(id, content, null).Write()));
    }

    public override string Name => "level-file";
    public override int MaxLength => 32 * 1024;
    public override IReadOnlyList<byte[]> Dictionary { get; } = Tokens("\n", LevelBundle.LevelMarker + "\n", LevelBundle.SolutionMarker + "\n", "sneakpaw-level 1\n", "sneakpaw-level 2\n", "id ", "name ", "id ../x\n", "# ", "\r\n", "\xEF\xBB\xBF", "\0", "prefab: ", "components:\n", "objects:\n", "  - ", "&a ", "*a", "idle ", "down 0 ", "move 0 ", "up 0", "end ", "level ", "frames\n", "99999", "NaN");

    private string StoreRoot => Path.Combine(_folder, "data");

    public override string Run(byte[] input)
    {
        var path = Path.Combine(_folder, "fuzzed" + LevelBundle.Extension);
        File.WriteAllBytes(path, input);
        LevelBundle bundle;
        try { bundle = LevelBundle.Load(path); }
        catch (LevelBundleException e)
        {
            if (!e.Message.StartsWith("fuzzed" + LevelBundle.Extension, StringComparison.Ordinal)) throw new InvariantBroken("a refusal that does not name the file: " + e.Message);
            OneLine(e.Message);
            return Kind("refused", e.Message);
        }
        _parsed++;
        // The seeds go the whole way, so the taken path is checked too, not only refusals.
        if (_parsed <= Seeds.Count) return Import(bundle);
        if (_parsed % ValidateEvery != 0) return "read";
        if (_parsed % ImportEvery != 0)
        {
            var invalid = LevelProof.Validate(_content, bundle.Id, bundle.LevelText);
            if (invalid != null) OneLine(invalid);
            return invalid == null ? "valid" : Kind("invalid", invalid);
        }
        return Import(bundle);
    }

    private string Import(LevelBundle bundle)
    {
        try
        {
            if (ReplayText.Parse(new StringReader(bundle.SolutionText), "solution").FrameCount > MostFramesPlayed) { _long++; return "long-solution"; }
        }
        catch (ReplayFormatException) { }
        if (Directory.Exists(StoreRoot)) Directory.Delete(StoreRoot, true);
        Directory.CreateDirectory(StoreRoot);
        var store = new PlayerLevelStore(StoreRoot);
        var why = LevelSharing.Import(bundle, _content, store, replace: false, out var added);
        if (why != null)
        {
            _refused++;
            OneLine(why);
            if (Directory.EnumerateFileSystemEntries(StoreRoot).Any()) throw new InvariantBroken("a refused import left files in the player's folder: " + why);
            return Kind("import-refused", why);
        }
        var listed = store.List();
        if (listed.Count != 1 || listed[0].Id != bundle.Id || added?.Id != bundle.Id) throw new InvariantBroken("a taken import is not listed as the one level");
        if (store.ReadLevelText(bundle.Id) != bundle.LevelText) throw new InvariantBroken("a taken import's level was not stored as it came");
        _taken++;
        return "imported";
    }

    private static void OneLine(string message)
    {
        if (message.Contains('\n', StringComparison.Ordinal) || message.Length > 600) throw new InvariantBroken($"a refusal of more than one short line ({message.Length} characters)");
    }

    public override void Dispose()
    {
        // How far the inputs got: a run that never imported anything tested only the parser.
        Console.WriteLine($"fuzz level-file: {_parsed} read, {_taken + _refused} imported or refused after playing (taken {_taken}, refused {_refused}), {_long} with solutions too long to play here");
        Directory.Delete(_folder, true);
        base.Dispose();
    }
}

/// <summary>
/// The editor's draft (editor-draft.json) as the editor opens it: either read (and then written
/// back the same and into a level the content takes the form of), or kept aside byte for byte
/// with one line saying why. Never changed in place, never lost.
/// </summary>
public sealed class EditorDraftTarget : FuzzTarget
{
    private readonly string _folder = Scratch("editor-draft");

    public EditorDraftTarget()
    {
        Seeds.Add(EditorDraft.Write(EditorLevel.Starter()));
        var level = EditorLevel.Starter();
        var button = level.Add(PieceKind.LaserButton, -2f, 0f);
        var wall = level.Add(PieceKind.LaserWall, 2f, 3f);
        button.Links.Add(wall.Uid);
        var gun = level.Add(PieceKind.Gun, 3f, -3f);
        gun.Yaw = 135;
        level.Add(PieceKind.PatrolGuard, 0f, 2f).Links.Add(level.Add(PieceKind.Waypoint, 2f, 2f).Uid);
        Seeds.Add(EditorDraft.Write(level));
    }

    public override string Name => "editor-draft";
    public override IReadOnlyList<byte[]> Dictionary => JsonTokens.Concat(Tokens("\"kind\": \"Gun\"", "\"kind\": \"CatStart\"", "\"links\": [", "\"values\": [", "\"yaw\": 45", "\"uid\": ", "\"next_uid\": 1000000", "1e39", "-1", "\"pieces\": [")).ToList();

    public override string Run(byte[] input)
    {
        var path = EditorDraft.PathIn(_folder);
        File.WriteAllBytes(path, input);
        var opened = EditorDraft.Open(_folder, new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc));
        var kept = CheckKeptOrAside(path, input);
        if (opened.Problem != null && (opened.Problem.Contains('\n', StringComparison.Ordinal) || opened.Problem.Length > 600))
            throw new InvariantBroken("a draft problem of more than one short line");
        if (opened.Level is { } level)
        {
            // What was read writes back as a draft that reads the same, and as level text.
            var again = EditorDraft.Write(EditorDraft.Parse(EditorDraft.Write(level)));
            if (!again.AsSpan().SequenceEqual(EditorDraft.Write(level))) throw new InvariantBroken("a draft does not read back as it was written");
            _ = level.ToYaml();
        }
        else if (opened.Problem == null) throw new InvariantBroken("a draft that was there gave neither a level nor a problem");
        return Kind(kept, opened.Problem);
    }

    public override void Dispose()
    {
        Directory.Delete(_folder, true);
        base.Dispose();
    }
}
