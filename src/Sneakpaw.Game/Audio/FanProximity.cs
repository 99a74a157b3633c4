using Sneakpaw.Game.Guards;

namespace Sneakpaw.Game.Audio;

/// <summary>
/// How near a point is to a guard's drawn vision fan (the fan as walls cut it): 0 inside it,
/// else the flat distance to its outline. What the music's tension and the near-miss breath
/// listen to; it costs one segment test per ray and allocates nothing.
/// </summary>
public static class FanProximity
{
    /// <summary>Flat metres from <paramref name="world"/> to <paramref name="vision"/>'s fan, or +∞ while it has none.</summary>
    public static float Distance(PoliceVision vision, Vector3 world)
    {
        var fan = vision.Fan;
        if (fan == null || fan.VertexCount < 3) return float.PositiveInfinity;
        var p3 = vision.Transform.InverseTransformPoint(world);
        var p = new Vector2(p3.X, p3.Z);
        var v = fan.Vertices;
        int n = fan.VertexCount;
        var apex = new Vector2(v[0].X, v[0].Z);
        float best = float.PositiveInfinity;
        var prev = new Vector2(v[1].X, v[1].Z);
        best = MathF.Min(best, SegmentDistance(p, apex, prev));
        for (int i = 2; i < n; i++)
        {
            var cur = new Vector2(v[i].X, v[i].Z);
            if (InTriangle(p, apex, prev, cur)) return 0f;
            best = MathF.Min(best, SegmentDistance(p, prev, cur));
            prev = cur;
        }
        return MathF.Min(best, SegmentDistance(p, prev, apex));
    }

    /// <summary>The 0..1 closeness of <paramref name="distance"/> metres: 1 touching the fan, 0 at <paramref name="reach"/> or beyond.</summary>
    public static float Closeness(float distance, float reach) => reach <= 0f ? 0f : Math.Clamp(1f - distance / reach, 0f, 1f);

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        float t = len > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        // A ray cut to nothing by a wall at the guard's feet leaves a triangle without area.
        if (MathF.Abs(Cross(a, b, c)) < 1e-8f) return false;
        float d1 = Cross(p, a, b), d2 = Cross(p, b, c), d3 = Cross(p, c, a);
        bool neg = d1 < 0f || d2 < 0f || d3 < 0f, pos = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(neg && pos);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (a.X - p.X) * (b.Y - p.Y) - (b.X - p.X) * (a.Y - p.Y);
}
