using System.Numerics;

namespace Sneakpaw.Engine.Rendering;

/// <summary>How a surface looks. Renderers own their material; several may share one on purpose.</summary>
public sealed class Material
{
    public Material() { }
    public Material(Color color) => Color = color;

    /// <summary>Tint (alpha matters only with <see cref="Transparent"/>).</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>Texture by content name (content/textures/NAME.png, or a built-in procedural one); null is plain colour.</summary>
    public string? TextureName { get; set; }
    public Vector2 TextureOffset { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Drawn after opaque things, back to front, without writing depth.</summary>
    public bool Transparent { get; set; }
    /// <summary>Ignores lights: the colour is shown as is.</summary>
    public bool Unlit { get; set; }

    /// <summary>A colour role ("exit", "fan"…) whose palette colour replaces <see cref="Color"/>'s hue; null keeps the authored colour.</summary>
    public string? Role { get; set; }
    /// <summary>The colour as authored, before a role's palette colour (kept so a palette can be switched back).</summary>
    internal Color? AuthoredColor { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}
