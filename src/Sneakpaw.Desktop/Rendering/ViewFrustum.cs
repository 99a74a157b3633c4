using System.Numerics;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// The six planes of a camera's view, to skip what lies wholly outside it before it costs a
/// vertex. Built from a clip matrix in row-vector form (clip = p × M); tests bounding spheres.
/// The near plane is taken as z ≥ −w, loose for a 0..1 depth range but never culling too much.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;
    private readonly bool _valid;

    private ViewFrustum(Vector4 l, Vector4 r, Vector4 b, Vector4 t, Vector4 n, Vector4 f)
    {
        _left = l; _right = r; _bottom = b; _top = t; _near = n; _far = f;
        _valid = true;
    }

    /// <summary>Nothing is outside a frustum that was never set (the default).</summary>
    public static ViewFrustum All => default;

    public static ViewFrustum FromClipMatrix(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new ViewFrustum(Normal(c4 + c1), Normal(c4 - c1), Normal(c4 + c2), Normal(c4 - c2), Normal(c4 + c3), Normal(c4 - c3));
    }

    private static Vector4 Normal(Vector4 p)
    {
        float len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 1e-12f ? p / len : new Vector4(0f, 0f, 0f, 1f); // a degenerate plane keeps everything
    }

    /// <summary>False only when the sphere lies wholly outside one of the planes.</summary>
    public bool Intersects(Vector3 centre, float radius)
    {
        if (!_valid) return true;
        var p = new Vector4(centre, 1f);
        return Vector4.Dot(_left, p) >= -radius && Vector4.Dot(_right, p) >= -radius
            && Vector4.Dot(_bottom, p) >= -radius && Vector4.Dot(_top, p) >= -radius
            && Vector4.Dot(_near, p) >= -radius && Vector4.Dot(_far, p) >= -radius;
    }

    /// <summary>
    /// The bounding sphere of a local box of half extents <paramref name="half"/> under the
    /// row-vector matrix <paramref name="m"/>: its translation, and the half diagonal of the box's images of the axes.
    /// </summary>
    public static float Radius(in Matrix4x4 m, Vector3 half)
    {
        float x = half.X * half.X * (m.M11 * m.M11 + m.M12 * m.M12 + m.M13 * m.M13);
        float y = half.Y * half.Y * (m.M21 * m.M21 + m.M22 * m.M22 + m.M23 * m.M23);
        float z = half.Z * half.Z * (m.M31 * m.M31 + m.M32 * m.M32 + m.M33 * m.M33);
        return MathF.Sqrt(x + y + z);
    }
}
