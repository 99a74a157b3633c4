/*
 * Fills a mesh with a fan of triangles round the object's local +z axis. Awake writes the indices
 * once, since they stay the same; Update then moves the rim points, asking Cast how far each ray
 * gets before a wall. Rays are cast in world x/z, where Walls are given, but the points are stored
 * in local space.
 */
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Desktop.Showcase;

/// <summary>A guard's flat vision fan, rebuilt every frame in place and cut short by the walls' boxes.</summary>
internal sealed class ShowcaseFan : Behaviour
{
    private const int Rays = 40;
    public float Radius { get; set; } = 3.5f;
    public float Angle { get; set; } = 70f;
    /// <summary>Walls as floor rectangles: (min x, min z, max x, max z).</summary>
    public Vector4[] Walls { get; set; } = [];
    public DynamicMesh Mesh { get; } = new(Rays + 2, Rays);

    protected internal override void Awake()
    {
        var m = Mesh;
        for (int i = 0; i < Rays; i++)
        {
            m.Triangles[i * 3] = 0;
            m.Triangles[i * 3 + 1] = (ushort)(i + 1);
            m.Triangles[i * 3 + 2] = (ushort)(i + 2);
        }
        m.Uvs[0] = new Vector2(0.5f, 0f);
    }

    protected internal override void Update()
    {
        var m = Mesh;
        var origin = Transform.Position;
        var o2 = new Vector2(origin.X, origin.Z);
        for (int i = 0; i <= Rays; i++)
        {
            // At the default 70 degrees, i = 0 gives -35, i = 20 gives 0 and i = 40 gives 35.
            float a = (-Angle * 0.5f + Angle * i / Rays) * Mathf.Deg2Rad;
            var local = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            var world = Transform.TransformDirection(local);
            float r = Cast(o2, Vector2.Normalize(new Vector2(world.X, world.Z)), Radius);
            m.Vertices[i + 1] = local * r;
            m.Uvs[i + 1] = new Vector2((float)i / Rays, r / Radius);
        }
        m.SetCounts(Rays + 2, Rays);
    }

    private float Cast(Vector2 o, Vector2 d, float max)
    {
        float best = max;
        foreach (var w in Walls)
        {
            // Slab test of a ray against an axis-aligned rectangle.
            float t0 = 0f, t1 = best;
            // t1 starts at best, so a wall beyond the nearest hit fails; an origin inside a
            // rectangle leaves t0 at 0.
            if (!Slab(o.X, d.X, w.X, w.Z, ref t0, ref t1) || !Slab(o.Y, d.Y, w.Y, w.W, ref t0, ref t1)) continue;
            if (t0 < best) best = t0;
        }
        return best;
    }

    private static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        // A ray parallel to the slab would divide by nearly zero; it passes only if it starts
        // between the sides.
        if (MathF.Abs(d) < 1e-6f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }
}
