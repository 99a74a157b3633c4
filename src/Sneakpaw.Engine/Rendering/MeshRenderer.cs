namespace Sneakpaw.Engine.Rendering;

/// <summary>
/// Procedural unit shapes, centred on the object: Box 1×1×1, Sphere of diameter 1,
/// Capsule and Cylinder of diameter 1 and height 2 along local y, Cone of diameter 1 and
/// height 1 with its tip up, Plane 1×1 in local xz facing +y.
/// </summary>
public enum PrimitiveShape { Box, Sphere, Capsule, Cylinder, Cone, Plane }

/// <summary>Draws a primitive shape, or a <see cref="DynamicMesh"/> when one is set, with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    /// <summary>When set, drawn instead of <see cref="Shape"/> (vision fans).</summary>
    public DynamicMesh? Mesh { get; set; }
}

/// <summary>A drawing component with a material (skins swap it).</summary>
public abstract class Renderer : RenderComponent
{
    private Material _material = new();

    public Material Material
    {
        get => _material;
        set => _material = value ?? throw new ArgumentNullException(nameof(value));
    }
}
