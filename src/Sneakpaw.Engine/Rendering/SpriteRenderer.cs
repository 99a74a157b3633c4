using System.Numerics;

namespace Sneakpaw.Engine.Rendering;

/// <summary>A textured quad in the object's local xz plane (lying on the floor, facing up), centred.</summary>
public sealed class SpriteRenderer : RenderComponent
{
    public string? SpriteName { get; set; }
    public Color Color { get; set; } = Color.White;
    /// <summary>A colour role, as <see cref="Material.Role"/>.</summary>
    public string? Role { get; set; }
    internal Color? AuthoredColor { get; set; }
    /// <summary>Size in local units along x and z.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    /// <summary>Drawn by this order among sprites (higher later), all after transparent meshes' floor layer.</summary>
    public int SortingOrder { get; set; }
}
