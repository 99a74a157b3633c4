/*
 * Checks the arithmetic behind the fan and the guard's sight on plain numbers, with no scene or
 * physics. Angle and precision give a step and a rounded half angle, these give the ray count, and
 * the count fixes the vertices and triangle indices. Step, half angle and first ray are compared
 * exactly, later rays with a tolerance because their rounding errors add up.
 */
using System.Numerics;
using Sneakpaw.Game.Guards;

namespace Sneakpaw.Game.Tests.Guards;

public class VisionFanRaysTests
{
    /// <summary>
    /// Second row: from −22 in steps of 0.75 the 59th ray lies at 21.5, and the next, at 22.25,
    /// would pass the half angle of 22. Fourth row: 10 / 1 is clamped to 5, leaving −5, 0 and 5.
    /// </summary>
    [Theory]
    // angle, precision, rays, first, last, step
    [InlineData(30f, 60, 61, -15f, 15f, 0.5f)]
    [InlineData(45f, 60, 59, -22f, 21.5f, 0.75f)]
    [InlineData(90f, 10, 11, -45f, 45f, 9f)]
    [InlineData(10f, 1, 3, -5f, 5f, 5f)] // step clamped down to the half angle
    [InlineData(1f, 1000, 1, 0f, 0f, 0.01f)] // half rounds to 0 (0.5 → even), a single ray ahead
    public void Ray_list_follows_rounding_and_single_precision_accumulation(float angle, int precision, int rays, float first, float last, float step)
    {
        Assert.Equal(step, VisionFanRays.StepAngle(angle, precision));
        int n = VisionFanRays.CountRays(angle, precision);
        Assert.Equal(rays, n);
        var angles = new float[n];
        // The buffer is sized by CountRays, so both methods must agree on where the list ends.
        Assert.Equal(n, VisionFanRays.FillAngles(angle, precision, angles));
        Assert.Equal(first, angles[0]);
        Assert.Equal(last, angles[^1], 4);
        for (int i = 1; i < n; i++) Assert.Equal(step, angles[i] - angles[i - 1], 4);
    }

    [Theory]
    [InlineData(22.5f, 11f)] // 11.25 → 11
    [InlineData(45f, 22f)]   // 22.5 → 22, halves go to even
    [InlineData(47f, 24f)]   // 23.5 → 24
    [InlineData(30f, 15f)]
    public void Half_angle_rounds_halves_to_even(float angle, float half) => Assert.Equal(half, VisionFanRays.HalfAngle(angle));

    [Fact]
    public void Fan_under_one_degree_without_precision_terminates()
    {
        // angle/0 is +inf, clamped to a half of 0: the step must not be zero.
        Assert.Equal(1, VisionFanRays.CountRays(0.8f, 0));
    }

    [Fact]
    public void Defaults_give_62_vertices_and_60_triangles_in_fan_order()
    {
        int rays = VisionFanRays.CountRays(30f, 60);
        // One vertex per ray plus the eye, and one triangle per neighbouring pair of rays.
        Assert.Equal(62, VisionFanRays.VertexCount(rays));
        Assert.Equal(60, VisionFanRays.TriangleCount(rays));
        var tris = new ushort[VisionFanRays.TriangleCount(rays) * 3];
        VisionFanRays.FillTriangles(rays, tris);
        // Triangle i is (0, i + 2, i + 1), so the last one, i = 59, is (0, 61, 60).
        Assert.Equal(new ushort[] { 0, 2, 1 }, tris[..3]);
        Assert.Equal(new ushort[] { 0, 61, 60 }, tris[^3..]);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-90f, 1f, 0f)] // negative angles to the right (+x)
    [InlineData(90f, -1f, 0f)]
    public void Ray_directions_point_ahead_and_negative_to_the_right(float angle, float x, float z)
    {
        var d = VisionFanRays.Direction(angle);
        Assert.Equal(x, d.X, 5);
        Assert.Equal(0f, d.Y);
        Assert.Equal(z, d.Z, 5);
    }

    [Fact]
    public void Throttle_rebuilds_only_after_more_than_the_refresh_rate_and_never_on_frozen_frames()
    {
        float timer = 0f;
        Assert.False(VisionFanRays.TickRebuild(ref timer, 0f, 0f)); // time scale 0
        // With a refresh rate of 0 any time that passes is more than the rate, so each unfrozen
        // frame rebuilds.
        Assert.True(VisionFanRays.TickRebuild(ref timer, 0.016f, 0f));
        // A rebuild sets the timer to zero and does not carry the excess over.
        Assert.Equal(0f, timer);

        Assert.False(VisionFanRays.TickRebuild(ref timer, 0.05f, 0.1f));
        Assert.False(VisionFanRays.TickRebuild(ref timer, 0.05f, 0.1f)); // exactly 0.1 is not more
        Assert.True(VisionFanRays.TickRebuild(ref timer, 0.01f, 0.1f));
    }
}

public class GuardSightNumbersTests
{
    [Theory]
    [InlineData(30f, false, 18f)]
    [InlineData(30f, true, 19f)]
    public void Angle_limit_is_wider_than_the_fan(float angle, bool big, float limit) => Assert.Equal(limit, GuardSight.AngleLimit(angle, big));

    /// <summary>
    /// For a range of 3 the reach is 0.45 shorter, or 0.35 shorter for a big cat.
    /// </summary>
    [Theory]
    [InlineData(3f, false, 2.55f)]
    [InlineData(3f, true, 2.65f)]
    public void Reach_is_shorter_than_the_fan(float range, bool big, float limit) => Assert.Equal(limit, GuardSight.ReachLimit(range, big), 5);

    [Fact]
    public void Angle_uses_the_full_forward_against_the_flat_offset()
    {
        // The height difference of 0.8 is dropped, which leaves a pure 45° in the plane.
        var flat = GuardSight.FlatOffset(new Vector3(0, 1, 0), new Vector3(1, 0.2f, 1));
        Assert.Equal(new Vector3(1, 0, 1), flat);
        Assert.Equal(45f, GuardSight.AngleTo(Vector3.UnitZ, flat), 3);
        // A zero offset has no angle; it must come out as 0, not NaN.
        Assert.Equal(0f, GuardSight.AngleTo(Vector3.UnitZ, Vector3.Zero));
    }
}
