/*
 * Turns the layer file into a filled layer table and adds the file's tags to a set the caller
 * owns. Load walks the top-level keys in file order, sending layers to ReadLayers and resolving
 * the names in ignoreCollisions through Layer. Names are looked up in the table as filled so far,
 * so a layer must be defined before a collision pair uses it. The first mistake throws an error
 * tied to its YAML node, and no table is returned.
 */
using System.Globalization;
using Sneakpaw.Engine.Physics;
using YamlDotNet.RepresentationModel;

namespace Sneakpaw.Engine.Content;

/// <summary>
/// Reads content/layers.yaml: the layer names, the tags scene objects may carry, and the layer
/// pairs that pass through each other. The layers go into a physics <see cref="LayerTable"/>,
/// which <see cref="ContentLibrary.ApplyLayers"/> hands to the runtime; there is no second table.
/// </summary>
public static class LayerFile
{
    public const string FileName = "layers.yaml";
    public const string Untagged = "Untagged";

    /// <summary>The tags every project has, with or without a file.</summary>
    internal static HashSet<string> DefaultTags() => new(StringComparer.Ordinal) { Untagged };

    /// <summary>
    /// Tags are added as they are read, so a failed load can leave the set partly filled.
    /// ContentLibrary therefore passes a fresh set and adopts it only after this returns.
    /// </summary>
    internal static LayerTable Load(YamlSource src, HashSet<string> tags)
    {
        var table = new LayerTable();
        // An empty file is valid and gives the table's starting state, with no tags added.
        if (src.Root == null) return table;
        var root = src.Mapping(src.Root, null, null, "the layer table");
        foreach (var (keyNode, value) in root.Children)
        {
            var key = YamlSource.KeyText(keyNode);
            switch (key)
            {
                case "layers": ReadLayers(src, table, value); break;
                case "tags":
                    foreach (var t in src.Sequence(value, null, key, "tags").Children)
                        tags.Add(src.Scalar(t, null, key, "a tag"));
                    break;
                case "ignoreCollisions":
                    foreach (var pair in src.Sequence(value, null, key, "ignoreCollisions").Children)
                    {
                        var items = src.Sequence(pair, null, key, "each entry").Children;
                        if (items.Count != 2) throw src.Error(pair, null, key, "each entry names two layers, like [Bullet, Cat]");
                        table.IgnoreLayerCollision(Layer(src, table, items[0], key), Layer(src, table, items[1], key));
                    }
                    break;
                default: throw src.Error(keyNode, null, key, "unknown key; expected layers, tags or ignoreCollisions");
            }
        }
        return table;
    }

    private static void ReadLayers(YamlSource src, LayerTable table, YamlNode value)
    {
        // Holds the indexes this file has assigned, which tells a name the file placed from one
        // the table started with.
        var seen = new HashSet<int>();
        foreach (var (nameNode, indexNode) in src.Mapping(value, null, "layers", "layers").Children)
        {
            var name = YamlSource.KeyText(nameNode);
            var text = src.Scalar(indexNode, null, "layers." + name, "a layer index");
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0 || index >= LayerTable.Count)
                throw src.Error(indexNode, null, "layers." + name, $"layer index '{text}' is out of range 0..{LayerTable.Count - 1}");
            if (!seen.Add(index)) throw src.Error(indexNode, null, "layers." + name, $"layer index {index} is used twice");
            // A negative result means that no layer has this name yet.
            int other = table.NameToLayer(name);
            if (other >= 0 && other != index)
            {
                // If the name sits at an index the file itself assigned, the file wrote it twice.
                // Otherwise it is a starting name: one that began at 4 and is listed at 9 has slot
                // 4 blanked here before slot 9 is named below.
                if (seen.Contains(other)) throw src.Error(nameNode, null, "layers." + name, $"layer name '{name}' is used twice");
                table.SetName(other, ""); // the file moves a default name elsewhere
            }
            table.SetName(index, name);
        }
    }

    private static int Layer(YamlSource src, LayerTable table, YamlNode node, string field)
    {
        var name = src.Scalar(node, null, field, "a layer name");
        return table.TryGetLayer(name, out var l) ? l : throw src.Error(node, null, field, $"unknown layer '{name}'");
    }
}
