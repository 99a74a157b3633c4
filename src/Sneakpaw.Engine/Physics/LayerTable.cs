namespace Sneakpaw.Engine.Physics;

/// <summary>
/// The 32 physics layers: their names and which pairs collide. The runtime's table
/// (<see cref="PhysicsWorld.Layers"/>) starts with the usual built-in names and every pair
/// colliding; the game's content (layers.yaml) replaces it with <see cref="CopyFrom"/> when the
/// content is attached, so the file is the one place layers are defined.
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;
    public const int DefaultLayer = 0;
    public const int IgnoreRaycastLayer = 2;
    public const string DefaultLayerName = "Default";

    private readonly string[] _names = new string[Count];
    // Row a, bit b set: layers a and b pass through each other. Kept symmetric.
    private readonly uint[] _ignore = new uint[Count];

    /// <summary>A blank table: only layer 0 is named ("Default"), every pair collides.</summary>
    public LayerTable()
    {
        for (int i = 0; i < Count; i++) _names[i] = "";
        _names[DefaultLayer] = DefaultLayerName;
    }

    /// <summary>The table a runtime starts with before any content names its layers.</summary>
    internal static LayerTable WithBuiltIns()
    {
        var t = new LayerTable();
        t._names[1] = "TransparentFX";
        t._names[2] = "Ignore Raycast";
        t._names[4] = "Water";
        t._names[5] = "UI";
        return t;
    }

    /// <summary>Raised when the collision matrix changes (the world drops contacts that should no longer exist).</summary>
    internal event Action? MatrixChanged;

    /// <summary>The named layers in index order.</summary>
    public IEnumerable<string> Names
    {
        get { for (int i = 0; i < Count; i++) if (_names[i].Length > 0) yield return _names[i]; }
    }

    public string LayerToName(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return _names[layer];
    }

    /// <summary>The index of the layer called <paramref name="name"/>, or -1.</summary>
    public int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0) return -1;
        for (int i = 0; i < Count; i++) if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    public bool TryGetLayer(string name, out int layer)
    {
        layer = NameToLayer(name);
        return layer >= 0;
    }

    /// <summary>Names <paramref name="layer"/>; an empty name clears it. A name may belong to one layer only.</summary>
    public void SetName(int layer, string name)
    {
        CheckLayer(layer, nameof(layer));
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length > 0)
        {
            int other = NameToLayer(name);
            if (other >= 0 && other != layer)
                throw new ArgumentException($"Layer name '{name}' is already used by layer {other}", nameof(name));
        }
        _names[layer] = name;
    }

    /// <summary>The mask of the named layers; an unknown name is an error that names it.</summary>
    public LayerMask GetMask(params ReadOnlySpan<string> names)
    {
        int v = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n ?? throw new ArgumentNullException(nameof(names)));
            if (l < 0) throw new ArgumentException($"Unknown layer name '{n}'", nameof(names));
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        uint before = _ignore[layerA];
        if (ignore)
        {
            _ignore[layerA] |= 1u << layerB;
            _ignore[layerB] |= 1u << layerA;
        }
        else
        {
            _ignore[layerA] &= ~(1u << layerB);
            _ignore[layerB] &= ~(1u << layerA);
        }
        if (before != _ignore[layerA]) MatrixChanged?.Invoke();
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return Ignores(layerA, layerB);
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public LayerMask CollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return new LayerMask(unchecked((int)~_ignore[layer]));
    }

    /// <summary>Takes over every name and the whole collision matrix of <paramref name="source"/>.</summary>
    public void CopyFrom(LayerTable source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source == this) return;
        bool changed = false;
        for (int i = 0; i < Count; i++)
        {
            _names[i] = source._names[i];
            changed |= _ignore[i] != source._ignore[i];
            _ignore[i] = source._ignore[i];
        }
        if (changed) MatrixChanged?.Invoke();
    }

    internal bool Ignores(int layerA, int layerB) => (_ignore[layerA] & (1u << layerB)) != 0;

    internal static void CheckLayer(int layer, string paramName)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(paramName, layer, "A layer is 0 to 31");
    }
}
