/*
 * Stores one corner and a size and computes edges, corners and centre from them on each read, so
 * these cannot disagree.
 */
using System.Numerics;

namespace Sneakpaw.Engine.UI;

/// <summary>An axis-aligned rectangle; on screen in pixels with y up and the origin at the bottom left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Edges included.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    /// <summary>
    /// Takes the corners in either order, so a mirrored element still gets a non-negative size: (5,
    /// 1) and (2, 3) give X 2, Y 1, Width 3, Height 2.
    /// </summary>
    public static Rect FromMinMax(Vector2 a, Vector2 b)
    {
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    /// <summary>
    /// Invariant formatting keeps the decimal point in every locale, apart from the separating
    /// commas.
    /// </summary>
    public override string ToString() => FormattableString.Invariant($"({X:0.##}, {Y:0.##}, {Width:0.##} x {Height:0.##})");
}
