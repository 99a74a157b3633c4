/*
 * Turns the music YAML into a checked MusicTable, stopping at the first mistake with a
 * ContentException. Load gathers the top-level sections with Entries, then reads instruments,
 * patterns, themes and level themes in that order, because each kind after the first names entries
 * of the kind before it. The dictionaries filled on the way turn names into list indexes, so
 * patterns and layers hold indexes, while a level theme keeps its theme's name. The helpers at the
 * end fetch fields, check their ranges and word the errors. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Sneakpaw.Engine.Audio;
using YamlDotNet.RepresentationModel;

namespace Sneakpaw.Engine.Content;

/// <summary>
/// Reads content/music.yaml: the synthesiser's instruments, patterns of notes played on them,
/// themes made of layers of patterns, and the theme under each block of levels. Every mistake is a
/// "music.yaml:line:" error naming the entry and the field.
/// </summary>
public static partial class MusicFile
{
    public const string FileName = "music.yaml";
    /// <summary>
    /// Each limit is itself allowed: List refuses a section only when it holds more, so 32
    /// instruments pass and 33 fail. MaxThemes bounds level_themes as well as themes.
    /// </summary>
    public const int MaxInstruments = 32;
    public const int MaxPatterns = 128;
    public const int MaxThemes = 32;
    /// <summary>
    /// Counted in steps, not beats: a full pattern lasts 128 beats at the default 2 steps per beat,
    /// and 32 beats at 8.
    /// </summary>
    public const int MaxSteps = 256;

    /// <summary>
    /// One to 48 characters. No dot can occur, so an error path such as theme.layer.level can be
    /// split in one way only.
    /// </summary>
    [GeneratedRegex("^[a-z][a-z0-9_]{0,47}$")]
    private static partial Regex NamePattern();

    /// <summary>
    /// The three groups (letter, accidental, octave) are what Step computes with. The pattern lets
    /// through notes such as C-1, which Step then refuses by range.
    /// </summary>
    [GeneratedRegex("^([A-G])(#|b)?(-?[0-9])$")]
    private static partial Regex NotePattern();

    /// <summary>
    /// The keys each kind of mapping may hold. Entries checks against these lists and prints them
    /// in its error, so a new key must be added here before its reader can see it.
    /// </summary>
    private static readonly string[] TopKeys = ["instruments", "patterns", "themes", "level_themes"];
    private static readonly string[] InstrumentKeys = ["name", "wave", "attack", "decay", "sustain", "release", "drop", "volume"];
    private static readonly string[] PatternKeys = ["name", "instrument", "steps_per_beat", "notes", "volume"];
    private static readonly string[] ThemeKeys = ["name", "tempo", "beats_per_bar", "key", "transpose", "loop", "layers"];
    private static readonly string[] LayerKeys = ["name", "patterns", "level"];
    private static readonly string[] LevelThemeKeys = ["from", "theme"];

    /// <summary>Parses the text of a music file (for tests and tools); <paramref name="displayName"/> names it in errors.</summary>
    public static MusicTable Parse(string text, string displayName = FileName) => Load(YamlSource.Parse(text, displayName));

    internal static MusicTable Load(YamlSource src)
    {
        // An empty file is valid and gives a table without music.
        if (src.Root == null) return MusicTable.Empty;
        var root = src.Mapping(src.Root, null, null, "the music file");
        // Gathering the sections first makes their order in the file irrelevant: themes may be
        // written above the patterns they use, and patterns are still read first.
        var sections = Entries(src, root, TopKeys, "music file", null);
        var instruments = new List<MusicInstrument>();
        var patterns = new List<MusicPattern>();
        var themes = new List<MusicTheme>();
        var levelThemes = new List<LevelTheme>();
        var instrumentIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var patternIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var themeIndex = new Dictionary<string, int>(StringComparer.Ordinal);

        foreach (var entry in List(src, sections, "instruments", MaxInstruments))
        {
            var ins = ReadInstrument(src, entry);
            // The index stored is the count before the Add below, which is the slot this
            // instrument is about to take. A failed TryAdd leaves the first entry in place, which
            // is how the error finds the line of the first definition. Patterns and themes work
            // the same way.
            if (!instrumentIndex.TryAdd(ins.Name, instruments.Count)) throw Twice(src, entry, "instrument", ins.Name, instruments[instrumentIndex[ins.Name]].Line);
            instruments.Add(ins);
        }
        foreach (var entry in List(src, sections, "patterns", MaxPatterns))
        {
            var p = ReadPattern(src, entry, instrumentIndex);
            if (!patternIndex.TryAdd(p.Name, patterns.Count)) throw Twice(src, entry, "pattern", p.Name, patterns[patternIndex[p.Name]].Line);
            patterns.Add(p);
        }
        foreach (var entry in List(src, sections, "themes", MaxThemes))
        {
            // Takes the patterns as well as their indexes, since a theme measures their steps
            // against its own bars.
            var t = ReadTheme(src, entry, patternIndex, patterns);
            if (!themeIndex.TryAdd(t.Name, themes.Count)) throw Twice(src, entry, "theme", t.Name, themes[themeIndex[t.Name]].Line);
            themes.Add(t);
        }
        // Zero lies below the lowest level Number accepts, so the first block passes the order
        // check and is then held to level 1. Together the two checks give strictly rising blocks
        // that leave no early level without a theme: 1, 6, 11 passes, while 1, 6, 6 stops at the
        // third.
        int lastFrom = 0;
        foreach (var entry in List(src, sections, "level_themes", MaxThemes))
        {
            var map = src.Mapping(entry, null, "level_themes", "each level theme");
            var v = Entries(src, map, LevelThemeKeys, "level theme", null);
            int from = (int)Number(src, Need(src, v, entry, "from", "level_themes"), "level_themes", "from", 1, 100000, whole: true);
            if (from <= lastFrom) throw src.Error(v["from"], null, "level_themes.from", $"level {from} does not come after level {lastFrom}: list the blocks in order");
            if (levelThemes.Count == 0 && from != 1) throw src.Error(v["from"], null, "level_themes.from", "the first block starts at level 1");
            var name = src.Scalar(Need(src, v, entry, "theme", "level_themes"), null, "level_themes.theme", "a theme name");
            if (!themeIndex.TryGetValue(name, out int ti)) throw src.Error(v["theme"], null, "level_themes.theme", $"theme '{name}' is not defined under themes");
            if (!themes[ti].Loops) throw src.Error(v["theme"], null, "level_themes.theme", $"theme '{name}' plays once; a level's theme loops");
            levelThemes.Add(new LevelTheme(from, name));
            lastFrom = from;
        }
        return new MusicTable([.. instruments], [.. patterns], [.. themes], [.. levelThemes]);
    }

    /// <summary>
    /// Starts from the defaults of MusicInstrument and replaces only the fields that are written,
    /// so a name alone makes a complete instrument.
    /// </summary>
    private static MusicInstrument ReadInstrument(YamlSource src, YamlNode entry)
    {
        var map = src.Mapping(entry, null, "instruments", "each instrument");
        var v = Entries(src, map, InstrumentKeys, "instrument", null);
        var name = Name(src, v, entry, "instrument");
        var ins = new MusicInstrument { Name = name, Line = YamlSource.LineOf(entry) };
        if (v.TryGetValue("wave", out var w))
        {
            var text = src.Scalar(w, null, name + ".wave", "a waveform");
            Waveform? wave = null;
            // Compares with the lower-cased enum names, so a number or a capitalised spelling is
            // refused. A new Waveform member becomes readable, and shows up in the error's list,
            // with no change here.
            foreach (var f in Enum.GetValues<Waveform>())
                if (text == f.ToString().ToLowerInvariant()) wave = f;
            ins = ins with { Wave = wave ?? throw src.Error(w, null, name + ".wave", $"unknown wave '{text}'; expected {string.Join(", ", Enum.GetNames<Waveform>().Select(n => n.ToLowerInvariant()))}") };
        }
        // Attack, decay and release start at 0.001, so a written 0 is an error; sustain, drop and
        // volume may be 0.
        if (v.TryGetValue("attack", out var a)) ins = ins with { Attack = Number(src, a, name, "attack", 0.001f, 4f) };
        if (v.TryGetValue("decay", out var d)) ins = ins with { Decay = Number(src, d, name, "decay", 0.001f, 8f) };
        if (v.TryGetValue("sustain", out var s)) ins = ins with { Sustain = Number(src, s, name, "sustain", 0f, 1f) };
        if (v.TryGetValue("release", out var r)) ins = ins with { Release = Number(src, r, name, "release", 0.001f, 8f) };
        if (v.TryGetValue("drop", out var dr)) ins = ins with { Drop = Number(src, dr, name, "drop", 0f, 48f) };
        if (v.TryGetValue("volume", out var vol)) ins = ins with { Volume = Number(src, vol, name, "volume", 0f, 1f) };
        return ins;
    }

    /// <summary>
    /// Needs the finished instrument index, because the pattern keeps the instrument's index and
    /// not its name.
    /// </summary>
    private static MusicPattern ReadPattern(YamlSource src, YamlNode entry, Dictionary<string, int> instruments)
    {
        var map = src.Mapping(entry, null, "patterns", "each pattern");
        var v = Entries(src, map, PatternKeys, "pattern", null);
        var name = Name(src, v, entry, "pattern");
        var insNode = Need(src, v, entry, "instrument", name);
        var insName = src.Scalar(insNode, null, name + ".instrument", "an instrument name");
        if (!instruments.TryGetValue(insName, out int ins)) throw src.Error(insNode, null, name + ".instrument", $"instrument '{insName}' is not defined under instruments");
        int spb = v.TryGetValue("steps_per_beat", out var sp) ? (int)Number(src, sp, name, "steps_per_beat", 1, 8, whole: true) : 2;
        var notesNode = Need(src, v, entry, "notes", name);
        var text = src.Scalar(notesNode, null, name + ".notes", "notes");
        // Blanks, line breaks and '|' only separate steps, so bar lines are an aid to the eye and
        // their places are not checked. 'C4 - E4 . | G4 - - .' is eight steps, or four beats at
        // two steps per beat.
        var tokens = text.Split([' ', '\t', '\n', '\r', '|'], StringSplitOptions.RemoveEmptyEntries);
        if (tokens.Length is 0 or > MaxSteps) throw src.Error(notesNode, null, name + ".notes", $"a pattern has 1 to {MaxSteps} steps");
        // A pattern ends on a beat: 7 steps at 2 per beat fail. ReadTheme asks for whole bars on
        // top of this, but only in themes that loop.
        if (tokens.Length % spb != 0) throw src.Error(notesNode, null, name + ".notes", $"{tokens.Length} steps are not a whole number of beats of {spb} steps");
        var steps = new int[tokens.Length];
        for (int i = 0; i < tokens.Length; i++)
        {
            steps[i] = Step(tokens[i]) ?? throw src.Error(notesNode, null, name + ".notes", $"step {i + 1}, '{tokens[i]}', is not a note (C4, F#3, Bb2), '.' (rest) or '-' (hold)");
            // Looking one step back is enough, since a hold there has already passed this test:
            // 'C4 - -' is fine and 'C4 . -' fails at step 3. The first step cannot hold, whatever
            // pattern plays before this one.
            if (steps[i] == MusicPattern.Hold && (i == 0 || steps[i - 1] == MusicPattern.Rest))
                throw src.Error(notesNode, null, name + ".notes", $"step {i + 1} holds, but no note sounds before it");
        }
        float volume = v.TryGetValue("volume", out var vol) ? Number(src, vol, name, "volume", 0f, 1f) : 1f;
        return new MusicPattern { Name = name, Instrument = ins, StepsPerBeat = spb, Steps = steps, Volume = volume, Line = YamlSource.LineOf(entry) };
    }

    /// <summary>A step's value: a MIDI note number, <see cref="MusicPattern.Rest"/>, <see cref="MusicPattern.Hold"/>, or null.</summary>
    public static int? Step(string token)
    {
        if (token == ".") return MusicPattern.Rest;
        if (token == "-") return MusicPattern.Hold;
        var m = NotePattern().Match(token);
        if (!m.Success) return null;
        // A letter's position in the string is its distance from C in semitones, with blanks for
        // the notes between: C 0, D 2, E 4, F 5, G 7, A 9, B 11. An accidental may push it outside
        // 0 to 11, and the sum below carries that into the next octave: Cb4 is 60 - 1 = 59, the
        // same as B3.
        int pc = "C D EF G A B".IndexOf(m.Groups[1].Value[0], StringComparison.Ordinal);
        if (m.Groups[2].Value == "#") pc++;
        else if (m.Groups[2].Value == "b") pc--;
        // Octave 4 starts at 60: C4 is (4 + 1) * 12 + 0, F#3 is 48 + 6 = 54 and Bb2 is 36 + 10 =
        // 46.
        int midi = (int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture) + 1) * 12 + pc;
        // Keeps C0 (12) to C9 (120). A well-formed note outside that range gives null just as a
        // misspelt one does, so ReadPattern reports both with the same message.
        return midi is >= 12 and <= 120 ? midi : null;
    }

    /// <summary>
    /// The bar length and the loop flag are read before the layers, because the check on each
    /// layer's patterns depends on both.
    /// </summary>
    private static MusicTheme ReadTheme(YamlSource src, YamlNode entry, Dictionary<string, int> patternIndex, List<MusicPattern> patterns)
    {
        var map = src.Mapping(entry, null, "themes", "each theme");
        var v = Entries(src, map, ThemeKeys, "theme", null);
        var name = Name(src, v, entry, "theme");
        float tempo = v.TryGetValue("tempo", out var tn) ? Number(src, tn, name, "tempo", 30f, 300f) : 100f;
        int bar = v.TryGetValue("beats_per_bar", out var bn) ? (int)Number(src, bn, name, "beats_per_bar", 1, 16, whole: true) : 4;
        bool loops = true;
        if (v.TryGetValue("loop", out var ln))
        {
            var t = src.Scalar(ln, null, name + ".loop", "true or false");
            // Only these two lower-case spellings count; yes or True is refused.
            loops = t switch { "true" => true, "false" => false, _ => throw src.Error(ln, null, name + ".loop", $"'{t}' is not true or false") };
        }
        int key = 0;
        bool follows = false;
        if (v.TryGetValue("key", out var kn))
        {
            var k = src.Scalar(kn, null, name + ".key", "a key");
            // Borrows Step by adding octave 4, then keeps the pitch class: F# becomes F#4, which
            // is 66, and 66 % 12 = 6. A key written with an octave, such as C4, becomes C44 and
            // matches nothing. For 'level' the key stays 0 and FollowsKey carries the choice.
            if (k == "level") follows = true;
            else if (Step(k + "4") is { } midi and >= 0) key = ((midi % 12) + 12) % 12;
            else throw src.Error(kn, null, name + ".key", $"'{k}' is not a key: a note name (C, F#, Bb) or 'level' (the playing level's key)");
        }
        int transpose = v.TryGetValue("transpose", out var trn) ? (int)Number(src, trn, name, "transpose", -24, 24, whole: true) : 0;
        if (follows && transpose != 0) throw src.Error(trn, null, name + ".transpose", "a theme in the level's key is moved there; it takes no transpose");
        var layersNode = Need(src, v, entry, "layers", name);
        var layerList = src.Sequence(layersNode, null, name + ".layers", "layers").Children;
        if (layerList.Count is 0 or > MusicSequencer.MaxLayers) throw src.Error(layersNode, null, name + ".layers", $"a theme has 1 to {MusicSequencer.MaxLayers} layers");
        var layers = new List<MusicLayer>();
        int tracks = 0;
        foreach (var le in layerList)
        {
            var lm = src.Mapping(le, null, name + ".layers", "each layer");
            var lv = Entries(src, lm, LayerKeys, "layer", name);
            var lname = Name(src, lv, le, "layer");
            // Names are unique within one theme only; two themes may each have a layer called
            // bass.
            if (layers.Any(l => l.Name == lname)) throw src.Error(le, null, name + ".layers", $"layer '{lname}' is named twice");
            var pn = Need(src, lv, le, "patterns", name + "." + lname);
            var pl = src.Sequence(pn, null, name + "." + lname + ".patterns", "patterns").Children;
            if (pl.Count == 0) throw src.Error(pn, null, name + "." + lname + ".patterns", "a layer plays at least one pattern");
            var ids = new List<int>();
            foreach (var p in pl)
            {
                var pname = src.Scalar(p, null, name + "." + lname + ".patterns", "a pattern name");
                if (!patternIndex.TryGetValue(pname, out int pi)) throw src.Error(p, null, name + "." + lname + ".patterns", $"pattern '{pname}' is not defined under patterns");
                // A bar holds StepsPerBeat * bar steps: with 2 steps per beat and 4 beats that is
                // 8, so 16 steps pass and 12 fail. The same pattern can fit one theme and not
                // another.
                if (loops && patterns[pi].Steps.Length % (patterns[pi].StepsPerBeat * bar) != 0)
                    throw src.Error(p, null, name + "." + lname + ".patterns", $"pattern '{pname}' is not a whole number of {bar}-beat bars, so it would drift off the bar as it loops");
                ids.Add(pi);
            }
            // Runs across all the layers of the theme, and a pattern listed twice counts twice.
            tracks += ids.Count;
            if (tracks > MusicSequencer.MaxTracks) throw src.Error(pn, null, name + "." + lname + ".patterns", $"a theme plays at most {MusicSequencer.MaxTracks} patterns");
            float level = lv.TryGetValue("level", out var lev) ? Number(src, lev, name + "." + lname, "level", 0f, 1f) : 1f;
            layers.Add(new MusicLayer { Name = lname, Patterns = [.. ids], Level = level });
        }
        return new MusicTheme { Name = name, Tempo = tempo, BeatsPerBar = bar, Key = key, Transpose = transpose, FollowsKey = follows, Loops = loops, Layers = [.. layers], Line = YamlSource.LineOf(entry) };
    }

    /// <summary>
    /// Makes a mapping searchable by key text and refuses keys outside the given list. It does not
    /// notice missing keys: the reader falls back to a default or calls Need. The owner, when there
    /// is one, goes in front of the key in the error path.
    /// </summary>
    private static Dictionary<string, YamlNode> Entries(YamlSource src, YamlMappingNode map, string[] keys, string what, string? owner)
    {
        var values = new Dictionary<string, YamlNode>(StringComparer.Ordinal);
        foreach (var (k, val) in map.Children)
        {
            var key = YamlSource.KeyText(k);
            if (Array.IndexOf(keys, key) < 0) throw src.Error(k, null, owner == null ? key : owner + "." + key, $"unknown key in a {what}; expected {string.Join(", ", keys)}");
            values[key] = val;
        }
        return values;
    }

    private static IEnumerable<YamlNode> List(YamlSource src, Dictionary<string, YamlNode> sections, string key, int max)
    {
        // A section that is absent or left blank reads as an empty list, so a file may hold
        // instruments alone.
        if (!sections.TryGetValue(key, out var node) || YamlSource.IsNull(node)) return [];
        var list = src.Sequence(node, null, key, key).Children;
        if (list.Count > max) throw src.Error(node, null, key, $"more than {max} {key}");
        return list;
    }

    /// <summary>
    /// Reports at the entry's line, since a missing key has no line of its own. A key written
    /// without a value counts as present and is left to the caller's own reading.
    /// </summary>
    private static YamlNode Need(YamlSource src, Dictionary<string, YamlNode> v, YamlNode entry, string key, string owner)
        => v.TryGetValue(key, out var n) ? n : throw src.Error(entry, null, owner + "." + key, $"'{key}' is missing");

    /// <summary>
    /// Called before an entry's other fields are read, because the name it returns leads their
    /// error paths.
    /// </summary>
    private static string Name(YamlSource src, Dictionary<string, YamlNode> v, YamlNode entry, string what)
    {
        if (!v.TryGetValue("name", out var node)) throw src.Error(entry, null, "name", $"each {what} needs a name");
        var name = src.Scalar(node, null, "name", $"a {what} name");
        if (!NamePattern().IsMatch(name)) throw src.Error(node, null, "name", $"'{name}' is not a {what} name: lower-case letters, digits and _, starting with a letter");
        return name;
    }

    private static ContentException Twice(YamlSource src, YamlNode entry, string what, string name, int firstLine)
        => src.Error(entry, null, name + ".name", $"{what} '{name}' is defined twice (first at line {firstLine})");

    /// <summary>
    /// Both bounds are allowed, and the invariant culture keeps the dot as decimal sign on every
    /// machine. IsFinite is needed because NaN would slip past both range comparisons. With whole
    /// set, 4 and 4.0 pass and 4.5 fails, so the callers' casts to int lose nothing.
    /// </summary>
    private static float Number(YamlSource src, YamlNode node, string owner, string field, float min, float max, bool whole = false)
    {
        var text = src.Scalar(node, null, owner + "." + field, "a number");
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < min || v > max || (whole && v != MathF.Floor(v)))
            throw src.Error(node, null, owner + "." + field, $"'{text}' is not {(whole ? "a whole number" : "a number")} from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return v;
    }
}
