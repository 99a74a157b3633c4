using System.Numerics;
using Sneakpaw.Desktop.Rendering;

namespace Sneakpaw.Desktop.Tests;

/// <summary>A fan's outline thinned for drawing keeps its ends and corners and stays within the tolerance everywhere.</summary>
public class FanOutlineTests
{
    private static Vector3[] Arc(int points, float radius, float degrees)
    {
        var p = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            float a = (-degrees / 2f + degrees * i / (points - 1)) * MathF.PI / 180f;
            p[i] = new Vector3(MathF.Sin(a) * radius, 0.55f, MathF.Cos(a) * radius);
        }
        return p;
    }

    private static int[] Thin(Vector3[] points, float tolerance)
    {
        var kept = new int[points.Length];
        int n = FanOutline.Thin(points, tolerance, kept);
        return kept[..n];
    }

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = ab.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }

    [Theory]
    // A guard's 61 rays over 50 degrees at 3 m, half a pixel at 1080x1920 (about 5 mm), and finer.
    [InlineData(61, 3f, 50f, 0.005f, 2, 12)]
    [InlineData(61, 3f, 50f, 0.0005f, 12, 40)]
    // Nothing may move: every ray end stays.
    [InlineData(61, 3f, 50f, 0f, 61, 61)]
    [InlineData(2, 3f, 50f, 0.01f, 2, 2)]
    public void An_arc_keeps_its_ends_and_every_point_stays_within_the_tolerance(int points, float radius, float degrees, float tolerance, int least, int most)
    {
        var arc = Arc(points, radius, degrees);
        var kept = Thin(arc, tolerance);
        Assert.InRange(kept.Length, least, most);
        Assert.Equal(0, kept[0]);
        Assert.Equal(points - 1, kept[^1]);
        for (int k = 0; k + 1 < kept.Length; k++)
            for (int i = kept[k]; i <= kept[k + 1]; i++)
                Assert.True(DistanceToSegment(arc[i], arc[kept[k]], arc[kept[k + 1]]) <= tolerance + 1e-6f, $"point {i} strays");
    }

    [Fact]
    public void A_wall_cut_keeps_its_corners()
    {
        // Ten ray ends along a wall at z = 2, then the uncut arc beyond the wall's end.
        var points = new List<Vector3>();
        for (int i = 0; i < 10; i++) points.Add(new Vector3(-1f + i * 0.1f, 0.55f, 2f));
        var arc = Arc(21, 3f, 30f);
        points.AddRange(arc[10..]);
        var kept = Thin([.. points], 0.005f);
        Assert.Contains(0, kept);
        Assert.Contains(9, kept); // the wall's last hit: the corner where the cut ends
        Assert.Contains(10, kept); // the first ray past the wall
        Assert.Equal(points.Count - 1, kept[^1]);
        Assert.True(kept.Length <= 8, $"kept {kept.Length}");
    }
}
