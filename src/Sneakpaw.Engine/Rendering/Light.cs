using System.Numerics;

namespace Sneakpaw.Engine.Rendering;

/// <summary>A directional light shining along the object's forward, and the scene's ambient colour.</summary>
public sealed class Light : RenderComponent
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);

    public Vector3 Direction => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, DrawMatrix));
}
