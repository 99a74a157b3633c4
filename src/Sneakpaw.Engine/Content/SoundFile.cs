/*
 * Turns the YAML text of the sound list into a SoundTable and stops at the first mistake by
 * throwing an error tied to the YAML node at fault. Parse wraps the text and hands it to Load,
 * which walks the list and has Read turn each entry into one SoundDefinition; TryRecipe and Number
 * convert single values for Read. None of these steps looks at the sound files on disk. CheckFiles
 * does that separately, on a finished table and a content folder, so text can be parsed with no
 * folder present.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Sneakpaw.Engine.Audio;
using YamlDotNet.RepresentationModel;

namespace Sneakpaw.Engine.Content;

/// <summary>
/// Reads content/sounds.yaml: a list of sounds, each with the name the game plays it by, a WAV
/// file in content/sounds/ or a synthesis recipe, a group (effects, interface, loops) and a volume.
/// </summary>
public static partial class SoundFile
{
    public const string FileName = "sounds.yaml";
    public const string SoundsFolder = "sounds";
    public const int MaxSounds = 256;
    public const int MaxNotes = 16;
    public const int MaxCaption = 32;

    /// <summary>
    /// One lower-case letter, then up to 47 letters, digits or underscores.
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9_]{0,47}$")]
    private static partial Regex NamePattern();

    /// <summary>
    /// The part before the dot allows neither dots nor path separators, so "../kick.wav" and
    /// "sub/kick.wav" both fail. The extension is case-sensitive: "kick.WAV" is refused.
    /// </summary>
    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}\\.wav$")]
    private static partial Regex FilePattern();

    /// <summary>
    /// Read refuses any key outside this list and prints the list in that error, so a new key must
    /// be added here as well as handled in Read.
    /// </summary>
    private static readonly string[] Keys = ["name", "file", "synth", "notes", "note_seconds", "last_note_seconds", "group", "volume", "caption"];

    /// <summary>Parses the text of a sound file (for tests and tools); <paramref name="displayName"/> names it in errors.</summary>
    public static SoundTable Parse(string text, string displayName = FileName) => Load(YamlSource.Parse(text, displayName));

    /// <summary>
    /// Empty text gives an empty table rather than an error; a document with content must be a
    /// mapping whose only key is "sounds".
    /// </summary>
    internal static SoundTable Load(YamlSource src)
    {
        var table = new SoundTable();
        if (src.Root == null) return table;
        var root = src.Mapping(src.Root, null, null, "the sound file");
        foreach (var (keyNode, value) in root.Children)
        {
            var key = YamlSource.KeyText(keyNode);
            if (key != "sounds") throw src.Error(keyNode, null, key, "unknown key; expected sounds");
            var list = src.Sequence(value, null, key, "sounds");
            // Checked before any entry is read, so an oversized list fails as a whole.
            if (list.Children.Count > MaxSounds) throw src.Error(list, null, key, $"more than {MaxSounds} sounds");
            foreach (var entry in list.Children)
            {
                var def = Read(src, entry);
                // TryAdd refuses a name the table already holds, and Find then supplies the line
                // of the earlier entry for the message.
                if (!table.TryAdd(def))
                    throw src.Error(entry, null, def.Name + ".name", $"sound '{def.Name}' is defined twice (first at line {table.Find(def.Name)!.Line})");
            }
        }
        return table;
    }

    /// <summary>
    /// The name is read first because the later errors use it as the prefix of their field path, as
    /// in "shot.volume".
    /// </summary>
    private static SoundDefinition Read(YamlSource src, YamlNode entry)
    {
        var map = src.Mapping(entry, null, null, "each sound");
        // Gathering the nodes first lets the keys stand in any order in the file, though checks
        // such as notes against recipe depend on one another.
        var values = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        foreach (var (k, v) in map.Children)
        {
            var key = YamlSource.KeyText(k);
            if (Array.IndexOf(Keys, key) < 0) throw src.Error(k, null, key, $"unknown key; expected {string.Join(", ", Keys)}");
            values[key] = v;
        }
        if (!values.TryGetValue("name", out var nameNode)) throw src.Error(entry, null, "name", "each sound needs a name");
        var name = src.Scalar(nameNode, null, "name", "a sound name");
        if (!NamePattern().IsMatch(name)) throw src.Error(nameNode, null, "name", $"'{name}' is not a sound name: lower-case letters, digits and _, starting with a letter");

        bool hasFile = values.TryGetValue("file", out var fileNode), hasSynth = values.TryGetValue("synth", out var synthNode);
        // The two flags are equal exactly when both keys are present or both are missing.
        if (hasFile == hasSynth) throw src.Error(entry, null, name, "a sound has either a file or a synth recipe, not both and not neither");
        string? file = null;
        SoundRecipe? recipe = null;
        if (hasFile)
        {
            file = src.Scalar(fileNode!, null, name + ".file", "a file name");
            // A plain name: content never reaches outside its sounds folder.
            if (!FilePattern().IsMatch(file)) throw src.Error(fileNode, null, name + ".file", $"'{file}' is not a plain .wav file name in {SoundsFolder}/");
        }
        else
        {
            var text = src.Scalar(synthNode!, null, name + ".synth", "a synth recipe");
            if (!TryRecipe(text, out var r))
                throw src.Error(synthNode, null, name + ".synth", $"unknown recipe '{text}'; expected one of {string.Join(", ", Enum.GetNames<SoundRecipe>().Select(n => n.ToLowerInvariant()))}");
            recipe = r;
        }

        var notes = new List<float>();
        if (values.TryGetValue("notes", out var notesNode))
        {
            // A sound with a file has a null recipe, which also differs from Chime, so notes are
            // refused there too.
            if (recipe != SoundRecipe.Chime) throw src.Error(notesNode, null, name + ".notes", "only a chime has notes");
            var items = src.Sequence(notesNode, null, name + ".notes", "notes").Children;
            if (items.Count is 0 or > MaxNotes) throw src.Error(notesNode, null, name + ".notes", $"a chime has 1 to {MaxNotes} notes");
            foreach (var n in items) notes.Add(Number(src, n, name, "notes", 20f, 20000f));
        }
        else if (recipe == SoundRecipe.Chime) throw src.Error(entry, null, name + ".notes", "a chime needs its notes (Hz)");

        // Optional keys are applied below through "with" copies; a key that is absent leaves the
        // value SoundDefinition itself starts with.
        var def = new SoundDefinition
        {
            Name = name,
            File = file,
            Recipe = recipe,
            Notes = notes,
            Line = YamlSource.LineOf(entry),
        };
        if (values.TryGetValue("note_seconds", out var ns)) def = def with { NoteSeconds = Number(src, ns, name, "note_seconds", 0.01f, 2f) };
        if (values.TryGetValue("last_note_seconds", out var ls)) def = def with { LastNoteSeconds = Number(src, ls, name, "last_note_seconds", 0.01f, 5f) };
        // A missing key leaves its node null, so the error points at whichever key is present, and
        // at note_seconds when both are. The ranges were checked just above, so a bad number is
        // reported before this.
        if ((values.ContainsKey("note_seconds") || values.ContainsKey("last_note_seconds")) && recipe != SoundRecipe.Chime)
            throw src.Error(ns ?? ls, null, name + (ns != null ? ".note_seconds" : ".last_note_seconds"), "only a chime has note lengths");
        if (values.TryGetValue("caption", out var cap))
        {
            var caption = src.Scalar(cap, null, name + ".caption", "a caption");
            // Line breaks and tabs count as control characters and are refused.
            if (caption.Length is 0 or > MaxCaption || caption.Any(char.IsControl))
                throw src.Error(cap, null, name + ".caption", $"a caption is 1 to {MaxCaption} characters on one line");
            def = def with { Caption = caption };
        }
        if (values.TryGetValue("volume", out var vol)) def = def with { Volume = Number(src, vol, name, "volume", 0f, 1f) };
        if (values.TryGetValue("group", out var groupNode))
        {
            var g = src.Scalar(groupNode, null, name + ".group", "a group");
            def = def with
            {
                Group = g switch
                {
                    "effects" => SoundGroupKind.Effects,
                    "interface" => SoundGroupKind.Interface,
                    "loops" => SoundGroupKind.Loops,
                    _ => throw src.Error(groupNode, null, name + ".group", $"unknown group '{g}'; expected effects, interface or loops"),
                },
            };
        }
        return def;
    }

    /// <summary>
    /// Compares against the enum's names and accepts lower case only: "chime" gives Chime, while
    /// "Chime" fails the second test. Numeric text such as "0" matches no name.
    /// </summary>
    private static bool TryRecipe(string text, out SoundRecipe recipe)
    {
        foreach (var r in Enum.GetValues<SoundRecipe>())
            if (string.Equals(r.ToString(), text, StringComparison.OrdinalIgnoreCase) && text == text.ToLowerInvariant()) { recipe = r; return true; }
        recipe = default;
        return false;
    }

    /// <summary>
    /// Both bounds are inclusive, so a volume of 0 or 1 passes. The invariant culture makes "0.5"
    /// read the same on every machine. The finite test is needed because NaN compares false with
    /// both bounds and would otherwise get through.
    /// </summary>
    private static float Number(YamlSource src, YamlNode node, string sound, string field, float min, float max)
    {
        var text = src.Scalar(node, null, sound + "." + field, "a number");
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < min || v > max)
            throw src.Error(node, null, sound + "." + field, $"'{text}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }

    /// <summary>Checks that every file a sound names exists under <paramref name="contentFolder"/>/sounds and starts like a WAV file.</summary>
    internal static void CheckFiles(SoundTable table, string contentFolder)
    {
        // One buffer serves all files. Leftover bytes from an earlier file do no harm because the
        // length is tested before the contents.
        var head = new byte[12];
        foreach (var d in table.All)
        {
            // A sound made from a recipe has no file to check.
            if (d.File == null) continue;
            var path = Path.Combine(contentFolder, SoundsFolder, d.File);
            if (!System.IO.File.Exists(path))
                throw new ContentException(FileName, d.Line, null, d.Name + ".file", $"{SoundsFolder}/{d.File} does not exist");
            int read;
            try
            {
                // Only a regular file is opened: a FIFO or device would block the open (and is no WAV).
                var target = new FileInfo(path).LinkTarget != null ? System.IO.File.ResolveLinkTarget(path, true)?.FullName ?? path : path;
                // Anything but a regular file counts as zero bytes read and so ends in the "is not
                // a WAV file" error below.
                if (Storage.DataFile.Inspect(target, out _) != Storage.DataFile.Kind.Regular) read = 0;
                else
                {
                    using var f = System.IO.File.OpenRead(target);
                    // Keeps reading until 12 bytes are in, where a single Read may return fewer; a
                    // shorter file gives a smaller count instead of an exception.
                    read = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Failures to open or read become content errors that carry the sound's line, with
                // the cause kept as inner exception.
                throw new ContentException(FileName, d.Line, null, d.Name + ".file", $"{SoundsFolder}/{d.File} cannot be read: {e.Message}", e);
            }
            // A WAV file opens with "RIFF", a four-byte size that is not checked here, then "WAVE"
            // at offset 8.
            if (read < 12 || !head.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !head.AsSpan(8, 4).SequenceEqual("WAVE"u8))
                throw new ContentException(FileName, d.Line, null, d.Name + ".file", $"{SoundsFolder}/{d.File} is not a WAV file");
        }
    }
}
