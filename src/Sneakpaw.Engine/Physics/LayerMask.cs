namespace Sneakpaw.Engine.Physics;

/// <summary>A set of physics layers, one bit per layer (bit n = layer n).</summary>
public readonly record struct LayerMask(int Value)
{
    public const int EverythingValue = -1;
    /// <summary>Every layer except "Ignore Raycast" (layer 2): what queries see when not told.</summary>
    public const int DefaultRaycastLayersValue = ~(1 << LayerTable.IgnoreRaycastLayer);

    public static LayerMask Everything => new(EverythingValue);
    public static LayerMask Nothing => new(0);
    public static LayerMask DefaultRaycastLayers => new(DefaultRaycastLayersValue);

    public bool Contains(int layer) => (uint)layer < LayerTable.Count && (Value & (1 << layer)) != 0;

    public static LayerMask FromLayers(params ReadOnlySpan<int> layers)
    {
        int v = 0;
        foreach (int l in layers)
        {
            LayerTable.CheckLayer(l, nameof(layers));
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);
}
