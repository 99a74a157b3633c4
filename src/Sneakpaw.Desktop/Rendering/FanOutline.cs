using System.Numerics;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// Thins a fan's outline to the points that matter on screen: walking from the first point, each
/// kept point reaches as far along the outline as it can while every point it skips stays within
/// the tolerance of the straight edge that replaces them. Uncut stretches of a vision fan's arc
/// shrink to a few edges, a wall's straight cut to its two ends; the apex is not part of it.
/// </summary>
internal static class FanOutline
{
    /// <summary>Fills <paramref name="kept"/> with the indices of the points kept, first and last always; returns how many.</summary>
    public static int Thin(ReadOnlySpan<Vector3> points, float tolerance, Span<int> kept)
    {
        int n = points.Length;
        if (n == 0) return 0;
        int count = 0;
        kept[count++] = 0;
        if (n == 1) return count;
        float tol2 = tolerance * tolerance;
        int anchor = 0;
        while (anchor < n - 1)
        {
            int end = anchor + 1;
            // Grow the edge while every point it would skip stays close to it.
            while (end + 1 < n && Covers(points, anchor, end + 1, tol2)) end++;
            kept[count++] = end;
            anchor = end;
        }
        return count;
    }

    private static bool Covers(ReadOnlySpan<Vector3> p, int from, int to, float tol2)
    {
        var a = p[from];
        var ab = p[to] - a;
        float len2 = ab.LengthSquared();
        for (int i = from + 1; i < to; i++)
        {
            var ap = p[i] - a;
            float t = len2 > 1e-12f ? Math.Clamp(Vector3.Dot(ap, ab) / len2, 0f, 1f) : 0f;
            if ((ap - ab * t).LengthSquared() > tol2) return false;
        }
        return true;
    }
}
