/*
 * Keeps up to 32 named layers, a tag set and a collision matrix stored as one 32-bit mask per
 * layer. Load starts from a new table, where layer 0 is "Default" and every pair collides, and
 * applies the file's keys in the order they appear through Define, AddTag and SetCollision.
 * Collision pairs are resolved by name at that moment, so the layers key has to come before
 * ignoreCollisions if that key uses its names.
 */
using System.Globalization;
using YamlDotNet.RepresentationModel;

namespace Sneakpaw.Engine.Content;

/// <summary>
/// The project's physics layers (32, by name), the tags scene objects may carry, and which layer
/// pairs collide. Read from content/layers.yaml; every level and prefab is checked against it.
/// </summary>
public sealed class LayerTable
{
    /// <summary>
    /// Must not exceed 32, because each layer is one bit of a uint row and of the int that MaskOf
    /// returns.
    /// </summary>
    public const int MaxLayers = 32;
    public const string FileName = "layers.yaml";
    public const string Untagged = "Untagged";

    private readonly string?[] _names = new string?[MaxLayers];
    private readonly Dictionary<string, int> _byName = new(StringComparer.Ordinal);
    private readonly HashSet<string> _tags = new(StringComparer.Ordinal) { Untagged };
    /// <summary>
    /// Bit b of row a says whether a collides with b. SetCollision writes both rows, which keeps
    /// the matrix symmetric.
    /// </summary>
    private readonly uint[] _collidesWith = new uint[MaxLayers];

    public LayerTable()
    {
        // All bits set means that every pair collides, so a file only has to list the exceptions.
        for (int i = 0; i < MaxLayers; i++) _collidesWith[i] = uint.MaxValue;
        Define("Default", 0);
    }

    public IReadOnlyCollection<string> Tags => _tags;
    public IEnumerable<string> LayerNames { get { foreach (var n in _names) if (n != null) yield return n; } }

    /// <summary>
    /// The cast turns a negative layer into a huge number, so one comparison rejects both ends of
    /// the range and the result is null.
    /// </summary>
    public string? NameOf(int layer) => (uint)layer < MaxLayers ? _names[layer] : null;
    public bool TryGetLayer(string name, out int layer) => _byName.TryGetValue(name, out layer);
    public bool HasTag(string tag) => _tags.Contains(tag);

    /// <summary>Bits of the layers that <paramref name="layer"/> collides with.</summary>
    public uint CollisionMask(int layer) => _collidesWith[layer];
    public bool Collides(int a, int b) => (_collidesWith[a] & (1u << b)) != 0;

    /// <summary>The mask with the named layers' bits set; throws on an unknown name.</summary>
    public int MaskOf(params string[] layerNames)
    {
        // Layers 0 and 3 give 1 | 8 = 9, and no names give 0. Layer 31 sets the sign bit, so the
        // mask can be negative: test its bits, not whether it is above zero.
        int mask = 0;
        foreach (var n in layerNames)
            mask |= TryGetLayer(n, out var l) ? 1 << l : throw new ArgumentException($"unknown layer '{n}'", nameof(layerNames));
        return mask;
    }

    public void Define(string name, int layer)
    {
        // Renaming a slot drops its old name from the lookup: on a new table, Define("Ground", 0)
        // makes TryGetLayer("Default") fail. The layer must be 0 to 31, or the array access
        // throws.
        if (_names[layer] is { } old) _byName.Remove(old);
        _names[layer] = name;
        _byName[name] = layer;
    }

    public void AddTag(string tag) => _tags.Add(tag);

    /// <summary>
    /// SetCollision(2, 5, false) clears bit 5 (value 32) in row 2 and bit 2 (value 4) in row 5.
    /// When a equals b, both writes hit the same bit, which controls whether a layer collides with
    /// itself.
    /// </summary>
    public void SetCollision(int a, int b, bool collide)
    {
        if (collide) { _collidesWith[a] |= 1u << b; _collidesWith[b] |= 1u << a; }
        else { _collidesWith[a] &= ~(1u << b); _collidesWith[b] &= ~(1u << a); }
    }

    internal static LayerTable Load(YamlSource src)
    {
        var table = new LayerTable();
        // An empty file leaves the constructor's defaults in force.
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
                        table.AddTag(src.Scalar(t, null, key, "a tag"));
                    break;
                case "ignoreCollisions":
                    foreach (var pair in src.Sequence(value, null, key, "ignoreCollisions").Children)
                    {
                        var items = src.Sequence(pair, null, key, "each entry").Children;
                        if (items.Count != 2) throw src.Error(pair, null, key, "each entry names two layers, like [Bullet, Cat]");
                        table.SetCollision(Layer(src, table, items[0], key), Layer(src, table, items[1], key), false);
                    }
                    break;
                default: throw src.Error(keyNode, null, key, "unknown key; expected layers, tags or ignoreCollisions");
            }
        }
        return table;
    }

    private static void ReadLayers(YamlSource src, LayerTable table, YamlNode value)
    {
        // Indexes assigned by this file. The constructor's "Default" at 0 is not among them, so
        // the file may give slot 0 another name.
        var seen = new HashSet<int>();
        foreach (var (nameNode, indexNode) in src.Mapping(value, null, "layers", "layers").Children)
        {
            var name = YamlSource.KeyText(nameNode);
            var text = src.Scalar(indexNode, null, "layers." + name, "a layer index");
            // Text that is not a whole number and a number outside 0 to 31 end in the same error.
            // The parse comes first, since the range tests need its result.
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var index) || index < 0 || index >= MaxLayers)
                throw src.Error(indexNode, null, "layers." + name, $"layer index '{text}' is out of range 0..{MaxLayers - 1}");
            if (!seen.Add(index)) throw src.Error(indexNode, null, "layers." + name, $"layer index {index} is used twice");
            // A name counts as a duplicate only if its present index was assigned by this file.
            // With Cat: 3 and later Cat: 5, index 3 is in seen and the load fails, while "Default"
            // from the constructor does not trigger this.
            if (table._byName.TryGetValue(name, out var other) && other != index && seen.Contains(other))
                throw src.Error(nameNode, null, "layers." + name, $"layer name '{name}' is used twice");
            table.Define(name, index);
        }
    }

    private static int Layer(YamlSource src, LayerTable table, YamlNode node, string field)
    {
        // An unknown name fails at its own node, so the error points at the wrong entry and not at
        // the whole pair.
        var name = src.Scalar(node, null, field, "a layer name");
        return table.TryGetLayer(name, out var l) ? l : throw src.Error(node, null, field, $"unknown layer '{name}'");
    }
}
