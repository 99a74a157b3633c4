using System.Text.RegularExpressions;
using YamlDotNet.RepresentationModel;

namespace Sneakpaw.Engine.Content;

/// <summary>
/// content/playlist.yaml: the order the player meets the levels in (by level id, the level
/// file's name), where the endless loop's pool starts, and the order the levels had before they
/// had ids, so older saves and replays that count levels by position still find theirs.
/// <code>
/// levels:
///   - first-steps          # levels/first-steps.yaml; position 0 is the first level
///   - walls
/// loop: walls              # the loop plays this level and every one after it
/// former: [first-steps, ~] # old position → id; ~ for a level that is gone
/// par: { first-steps: 4.5 } # seconds from the first move to the exit, for the medals
/// </code>
/// </summary>
public sealed partial class Playlist
{
    public const string FileName = "playlist.yaml";
    /// <summary>Lower-case letters, digits and '-'; starts with a letter; at most 40 characters.</summary>
    public const int MaxIdLength = 40;

    private readonly List<string> _ids = new();
    private readonly List<int> _lines = new();
    private readonly List<string?> _former = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _par = new(StringComparer.Ordinal);

    private Playlist() { }

    /// <summary>Level ids in play order.</summary>
    public IReadOnlyList<string> Ids => _ids;
    /// <summary>The first position of the loop's pool (the pool runs to the end).</summary>
    public int LoopStart { get; private set; }
    /// <summary>The level at each position of the order before ids (null: a level no longer in the game).</summary>
    public IReadOnlyList<string?> Former => _former;
    public int Count => _ids.Count;

    /// <summary>The par time of <paramref name="id"/> in seconds (first move to exit), or null when the playlist gives none.</summary>
    public float? ParOf(string id) => _par.TryGetValue(id, out var s) ? s : null;

    /// <summary>The line of playlist.yaml that names the level at <paramref name="position"/>.</summary>
    public int LineOf(int position) => _lines[position];

    /// <summary>The position of <paramref name="id"/>, or -1 when the playlist does not hold it.</summary>
    public int IndexOf(string id) => _index.GetValueOrDefault(id, -1);

    /// <summary>
    /// The position a replay or save from before ids means by <paramref name="formerIndex"/>, or -1
    /// when that level is gone (or there was none).
    /// </summary>
    public int FromFormerIndex(int formerIndex)
        => formerIndex >= 0 && formerIndex < _former.Count && _former[formerIndex] is { } id ? IndexOf(id) : -1;

    public static bool IsValidId(string id) => id.Length is > 0 and <= MaxIdLength && IdPattern().IsMatch(id);

    [GeneratedRegex("^[a-z][a-z0-9-]*$", RegexOptions.CultureInvariant)]
    private static partial Regex IdPattern();

    /// <summary>Reads playlist text (tests and tools); <paramref name="displayName"/> names it in errors.</summary>
    public static Playlist Parse(string text, string displayName = FileName) => Load(YamlSource.Parse(text, displayName));

    /// <summary>The playlist of a content folder, or null when it has none (levels then play as levels/Level_N.yaml, by number).</summary>
    public static Playlist? LoadFrom(string contentFolder)
    {
        var path = Path.Combine(contentFolder, FileName);
        return File.Exists(path) ? Load(YamlSource.Load(path, FileName)) : null;
    }

    /// <summary>
    /// Reads and checks the file on its own: ids well formed, none twice, the loop's level and the
    /// former order naming listed levels. Whether each id has a level file is the library's check.
    /// </summary>
    internal static Playlist Load(YamlSource src)
    {
        var p = new Playlist();
        if (src.Root == null) throw new ContentException(src.File, 0, null, null, "the playlist is empty: it needs a 'levels' list");
        YamlNode? loopNode = null, parNode = null;
        bool sawLevels = false;
        foreach (var (keyNode, value) in src.Mapping(src.Root, null, null, "the playlist").Children)
        {
            var key = YamlSource.KeyText(keyNode);
            switch (key)
            {
                case "levels":
                    sawLevels = true;
                    foreach (var item in src.Sequence(value, null, key, "a list of level ids").Children)
                    {
                        var id = src.Scalar(item, null, key, "a level id");
                        CheckId(src, item, key, id);
                        if (p._index.TryGetValue(id, out int earlier))
                            throw src.Error(item, null, key, $"level '{id}' is listed twice (first at line {p._lines[earlier]})");
                        p._index[id] = p._ids.Count;
                        p._ids.Add(id);
                        p._lines.Add(YamlSource.LineOf(item));
                    }
                    break;
                case "loop": loopNode = value; break;
                case "former":
                    foreach (var item in src.Sequence(value, null, key, "a list of level ids or ~").Children)
                        p._former.Add(YamlSource.IsNull(item) ? null : src.Scalar(item, null, key, "a level id or ~"));
                    break;
                case "par": parNode = value; break;
                default: throw src.Error(keyNode, null, key, "unknown key; expected levels, loop, former or par");
            }
        }
        if (!sawLevels || p._ids.Count == 0) throw new ContentException(src.File, 0, null, "levels", "the playlist names no levels");
        if (loopNode == null) p.LoopStart = 0;
        else
        {
            var loop = src.Scalar(loopNode, null, "loop", "a level id");
            p.LoopStart = p.IndexOf(loop);
            if (p.LoopStart < 0) throw src.Error(loopNode, null, "loop", $"'{loop}' is not in the levels list");
        }
        if (parNode != null)
            foreach (var (idNode, secondsNode) in src.Mapping(parNode, null, "par", "level id → seconds").Children)
            {
                var id = YamlSource.KeyText(idNode);
                if (p.IndexOf(id) < 0) throw src.Error(idNode, null, "par", $"'{ContentException.Short(id, 60)}' is not in the levels list");
                var text = src.Scalar(secondsNode, null, "par." + id, "seconds");
                if (!float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float seconds)
                    || !float.IsFinite(seconds) || seconds <= 0f || seconds > 3600f)
                    throw src.Error(secondsNode, null, "par." + id, $"'{ContentException.Short(text, 40)}' is not a time in seconds (more than 0, at most 3600)");
                p._par[id] = seconds;
            }
        if (src.Root is YamlMappingNode map && map.Children.TryGetValue(new YamlScalarNode("former"), out var formerNode) && formerNode is YamlSequenceNode seq)
            for (int i = 0; i < p._former.Count; i++)
                if (p._former[i] is { } id && p.IndexOf(id) < 0)
                    throw src.Error(seq.Children[i], null, "former", $"'{id}' is not in the levels list (write ~ for a level that is gone)");
        return p;
    }

    private static void CheckId(YamlSource src, YamlNode node, string field, string id)
    {
        if (!IsValidId(id))
            throw src.Error(node, null, field, $"'{ContentException.Short(id, 60)}' is not a level id: lower-case letters, digits and '-', starting with a letter, at most {MaxIdLength} characters");
    }
}
