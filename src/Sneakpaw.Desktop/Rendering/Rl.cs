using System.Numerics;
using EColor = Sneakpaw.Engine.Rendering.Color;
using RColor = Raylib_cs.Color;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// Conversions between the game's world and Raylib's. The game's world is left-handed (+y up,
/// +z forward, x right); OpenGL's is right-handed, so everything is mirrored in x on the way in.
/// Seen through a mirrored camera, the picture comes out the right way round.
/// </summary>
internal static class Rl
{
    public static readonly Matrix4x4 MirrorX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 P(Vector3 world) => new(-world.X, world.Y, world.Z);

    /// <summary>A world matrix (row-vector, System.Numerics) as the column-major model matrix Raylib takes.</summary>
    public static Matrix4x4 Model(in Matrix4x4 world) => Matrix4x4.Transpose(world * MirrorX);

    public static RColor C(EColor c) => new(
        (byte)(Math.Clamp(c.R, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.G, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.B, 0f, 1f) * 255f + 0.5f),
        (byte)(Math.Clamp(c.A, 0f, 1f) * 255f + 0.5f));

    public static Vector4 V(EColor c) => new(c.R, c.G, c.B, c.A);
}
