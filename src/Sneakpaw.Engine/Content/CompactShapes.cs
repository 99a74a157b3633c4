/*
 * Turns two YAML notations for level geometry, a list of boxes and a character grid, into object
 * plans appended to the caller's list. Boxes and Grid each check the mapping's keys, read the
 * shared settings, work out a rectangle in x and z per item or per run of characters, and pass it
 * to Place, which makes the prefab instance. The small readers at the end raise errors that carry
 * the object and key at fault. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using YamlDotNet.RepresentationModel;

namespace Sneakpaw.Engine.Content;

/// <summary>
/// Walls and floors written compactly: a list of boxes by corner and size, or a character grid
/// whose runs of one character become one stretched box. Each box is an instance of a unit-size
/// prefab, scaled to the box; its underside sits at <c>bottom</c>.
/// </summary>
internal static class CompactShapes
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Appends one plan per item as it is read, so an error part way leaves the earlier plans in
    /// the output list. Prefab, height and bottom are shared by the whole list; an item sets only
    /// its rectangle, name and id.
    /// </summary>
    public static void Boxes(PlanCompiler compiler, YamlSource src, YamlNode node, IdScope scope, List<ObjectPlan> output)
    {
        var map = src.Mapping(node, "boxes", null, "boxes");
        Check(src, map, "boxes", "prefab, name, height, bottom, items");
        var prefab = Required(src, map, "prefab", "boxes");
        var baseName = Get(map, "name") is { } n ? src.Scalar(n, "boxes", "name", "a name") : prefab;
        float height = Positive(src, map, "height", 1f, "boxes");
        float bottom = Number(src, map, "bottom", 0f, "boxes");
        var items = Get(map, "items") ?? throw src.Error(map, "boxes", "items", "boxes need 'items:', a list of [x, z, width, depth]");
        int index = 0;
        foreach (var item in src.Sequence(items, "boxes", "items", "items").Children)
        {
            // Counts every item from 1, including those with a name of their own, so the third box
            // is still "walls 3" when the second is renamed.
            index++;
            string name = $"{baseName} {index}";
            string? id = null;
            float[] v;
            // Built before an authored name is read, so errors in corner or size refer to the box
            // by its numbered name.
            var cx = Context(compiler, src, scope, name, "items");
            if (item is YamlMappingNode box)
            {
                Check(src, box, name, "corner, size, id, name");
                var corner = ValueReader.Floats(Get(box, "corner") ?? throw src.Error(box, name, "corner", "a box needs 'corner: [x, z]'"), 2, 2, cx);
                var size = ValueReader.Floats(Get(box, "size") ?? throw src.Error(box, name, "size", "a box needs 'size: [width, depth]'"), 2, 2, cx);
                v = new[] { corner[0], corner[1], size[0], size[1] };
                if (Get(box, "name") is { } bn) name = src.Scalar(bn, name, "name", "a name");
                if (Get(box, "id") is { } idNode) id = src.Scalar(idNode, name, "id", "an id");
            }
            else v = ValueReader.Floats(item, 4, 4, cx);
            // Checked here once for both the mapping and the four-number form. Corners may be
            // negative; only width and depth are limited.
            if (v[2] <= 0 || v[3] <= 0) throw src.Error(item, name, "size", $"box size {v[2]} x {v[3]} is out of range: width and depth must be above 0");
            var plan = Place(compiler, src, item, prefab, name, v[0], v[1], v[2], v[3], bottom, height);
            // Only an authored id enters the scope; generated names are never registered.
            if (id != null)
            {
                plan.Id = id;
                scope.Add(id, plan, new SourceRef(src.File, YamlSource.LineOf(item), name, "id"));
            }
            output.Add(plan);
        }
    }

    /// <summary>
    /// Rows run downwards from the top-left corner, towards smaller z, and columns towards larger
    /// x. Each row is scanned separately, so equal characters above one another give separate
    /// boxes.
    /// </summary>
    public static void Grid(PlanCompiler compiler, YamlSource src, YamlNode node, IdScope scope, List<ObjectPlan> output)
    {
        var map = src.Mapping(node, "grid", null, "grid");
        Check(src, map, "grid", "corner, cell, height, bottom, legend, rows");
        var cx = Context(compiler, src, scope, "grid", "corner");
        var corner = ValueReader.Floats(Get(map, "corner") ?? throw src.Error(map, "grid", "corner", "a grid needs 'corner: [x, z]', its top-left corner"), 2, 2, cx);
        float cell = Positive(src, map, "cell", 1f, "grid");
        float height = Positive(src, map, "height", 1f, "grid");
        float bottom = Number(src, map, "bottom", 0f, "grid");
        var legendNode = Get(map, "legend") ?? throw src.Error(map, "grid", "legend", "a grid needs 'legend:', mapping characters to prefabs");
        var legend = new Dictionary<char, string>();
        foreach (var (k, v) in src.Mapping(legendNode, "grid", "legend", "legend").Children)
        {
            var key = YamlSource.KeyText(k);
            // '.' and ' ' are taken by empty cells, so a legend entry for them would never be
            // reached. Length counts UTF-16 units, which also rules out a symbol stored as a
            // surrogate pair.
            if (key.Length != 1 || key is "." or " ") throw src.Error(k, "grid", "legend", $"legend keys are single characters other than '.' and ' ', not '{key}'");
            legend[key[0]] = src.Scalar(v, "grid", "legend." + key, "a prefab name");
        }
        var rowsNode = Get(map, "rows") ?? throw src.Error(map, "grid", "rows", "a grid needs 'rows:', one text line per row, top row first");
        foreach (var (text, line) in Rows(src, rowsNode))
        {
            int r = line.Row;
            // The loop has no increment: an empty cell moves on by one, and a run jumps to its
            // end.
            for (int c = 0; c < text.Length;)
            {
                char ch = text[c];
                if (ch is '.' or ' ') { c++; continue; }
                if (!legend.TryGetValue(ch, out var prefab))
                    throw new ContentException(src.File, line.Line, "grid", "rows", $"character '{ch}' in row {r + 1}, column {c + 1} is not in the legend");
                // Finds the first column past the run. In "..##." the run starts at c = 2 and
                // stops at end = 4, giving one box two cells wide.
                int end = c + 1;
                while (end < text.Length && text[end] == ch) end++;
                // Place wants the corner with the smallest x and z, while the grid's corner has
                // the largest z, hence r + 1. With corner [0, 10] and cell 2, the run at c = 2 in
                // row 0 starts at x = 4, z = 8.
                float x = corner[0] + c * cell, z = corner[1] - (r + 1) * cell;
                var at = rowsNode;
                var plan = Place(compiler, src, at, prefab, $"{prefab} r{r + 1}c{c + 1}", x, z, (end - c) * cell, cell, bottom, height);
                // Place was given the node of all the rows, so the source is set here to the line
                // of this row.
                plan.Source = new SourceRef(src.File, line.Line, plan.Name, null);
                output.Add(plan);
                c = end;
            }
        }
    }

    /// <summary>
    /// Takes the corner with the smallest x and z and replaces the instance's name, position,
    /// rotation and scale.
    /// </summary>
    private static ObjectPlan Place(PlanCompiler compiler, YamlSource src, YamlNode at, string prefab, string name,
        float x, float z, float width, float depth, float bottom, float height)
    {
        var plan = compiler.PrefabInstance(prefab, at, src, name);
        plan.Name = name;
        // The position is the box's centre, so half of each size is added: x = 4 with width 4
        // gives 6, and bottom 0 with height 3 gives 1.5.
        plan.Position = new Vector3(x + width / 2f, bottom + height / 2f, z + depth / 2f);
        plan.Rotation = Quaternion.Identity;
        plan.Scale = new Vector3(width, height, depth);
        return plan;
    }

    /// <summary>
    /// Yields rows lazily with a zero-based index and a source line, from either a YAML list or one
    /// block of text. Blank rows inside a block are kept, as they still move later rows down.
    /// </summary>
    private static IEnumerable<(string Text, (int Row, int Line) Line)> Rows(YamlSource src, YamlNode node)
    {
        if (node is YamlSequenceNode seq)
        {
            for (int i = 0; i < seq.Children.Count; i++)
                yield return (src.Scalar(seq.Children[i], "grid", "rows", "a row of text"), (i, YamlSource.LineOf(seq.Children[i])));
            yield break;
        }
        var block = src.Scalar(node, "grid", "rows", "rows of text");
        // A block scalar ('rows: |') starts on the line after its indicator.
        int first = YamlSource.LineOf(node) + (node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Literal or YamlDotNet.Core.ScalarStyle.Folded } ? 1 : 0);
        var lines = block.Split('\n');
        int count = lines.Length;
        // A block's final newline leaves one empty string after the split, which is not a row.
        if (count > 0 && lines[^1].Length == 0) count--;
        for (int i = 0; i < count; i++) yield return (lines[i].TrimEnd('\r'), (i, first + i));
    }

    /// <summary>
    /// The plan made here only fills the context for reading numbers; it is never added to the
    /// output.
    /// </summary>
    private static ValueContext Context(PlanCompiler compiler, YamlSource src, IdScope scope, string obj, string field)
        => new(src, obj, field, scope, new ObjectPlan { Name = obj, Source = default }, compiler);

    /// <summary>
    /// Rejects a misspelt optional key, which would otherwise be ignored and leave its default in
    /// force. The allowed list is also the message text, so its names must be separated by exactly
    /// a comma and a space.
    /// </summary>
    private static void Check(YamlSource src, YamlMappingNode map, string obj, string allowed)
    {
        var keys = allowed.Split(", ");
        foreach (var (k, _) in map.Children)
            if (Array.IndexOf(keys, YamlSource.KeyText(k)) < 0)
                throw src.Error(k, obj, YamlSource.KeyText(k), $"unknown key '{YamlSource.KeyText(k)}'; expected {allowed}");
    }

    /// <summary>
    /// The lookup with a new node works because scalar nodes compare by value, not by reference.
    /// </summary>
    private static YamlNode? Get(YamlMappingNode map, string key)
        => map.Children.TryGetValue(new YamlScalarNode(key), out var v) ? v : null;

    private static string Required(YamlSource src, YamlMappingNode map, string key, string obj)
        => Get(map, key) is { } n ? src.Scalar(n, obj, key, key) : throw src.Error(map, obj, key, $"'{key}:' is missing");

    /// <summary>
    /// The fallback serves only a missing key; a value that is present but unreadable is an error.
    /// Parsing is culture-independent, so "1.5" reads the same everywhere, and NaN and infinities
    /// are refused.
    /// </summary>
    private static float Number(YamlSource src, YamlMappingNode map, string key, float fallback, string obj)
    {
        if (Get(map, key) is not { } n) return fallback;
        var s = src.Scalar(n, obj, key, "a number");
        return float.TryParse(s, NumberStyles.Float, Inv, out var f) && float.IsFinite(f) ? f
            : throw src.Error(n, obj, key, $"wrong type: expected a number, got '{s}'");
    }

    /// <summary>
    /// The fallback must itself be above 0, as it passes the same check and a missing key has no
    /// node to report.
    /// </summary>
    private static float Positive(YamlSource src, YamlMappingNode map, string key, float fallback, string obj)
    {
        float f = Number(src, map, key, fallback, obj);
        return f > 0 ? f : throw src.Error(Get(map, key), obj, key, $"{f} is out of range: {key} must be above 0");
    }
}
