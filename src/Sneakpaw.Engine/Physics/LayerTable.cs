namespace Sneakpaw.Engine.Physics;

/// <summary>
/// The 32 physics layers of one runtime: their names and which pairs collide. A new table names
/// layers 0, 1, 2, 4 and 5 as the usual built-ins and lets every pair collide.
/// </summary>
public sealed class LayerTable
{
    public const int Count = 32;
    public const int DefaultLayer = 0;
    public const int IgnoreRaycastLayer = 2;

    private readonly string[] _names = new string[Count];
    // Row a, bit b set: layers a and b pass through each other. Kept symmetric.
    private readonly uint[] _ignore = new uint[Count];

    internal LayerTable()
    {
        for (int i = 0; i < Count; i++) _names[i] = "";
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
    }

    /// <summary>Raised when the collision matrix changes (the world drops contacts that should no longer exist).</summary>
    internal event Action? MatrixChanged;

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

    internal bool Ignores(int layerA, int layerB) => (_ignore[layerA] & (1u << layerB)) != 0;

    internal static void CheckLayer(int layer, string paramName)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(paramName, layer, "A layer is 0 to 31");
    }
}
