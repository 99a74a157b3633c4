/*
 * Pins down what raycasts and sphere sweeps report: distance, point, normal, order, and which
 * colliders they skip. Each test builds a small scene, usually with walls along +z so that the
 * expected distances can be worked out by hand, and queries it directly. Other tests change
 * colliders between queries to show whether a change counts at once or needs a sync or step. The
 * last one holds repeated queries to zero allocation.
 */
using Sneakpaw.Tests.Shared;
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Engine.Tests.Physics;

public class QueryTests
{
    private const float Tol = 1e-3f;
    private static readonly Vector3 Forward = Vector3.UnitZ;

    /// <summary>
    /// Compares by the length of the difference, so one tolerance covers all three components
    /// together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tol)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    // origin, direction, expected distance (negative: no hit), expected normal
    [Theory]
    [InlineData("head-on", 0f, 0f, 0f, 0f, 0f, 1f, 0f, 4.5f, 0f, 0f, -1f)]
    [InlineData("ray at 45° onto a flat wall", 0f, 0f, 0f, 1f, 0f, 1f, 0f, 6.3640f, 0f, 0f, -1f)]
    [InlineData("wall turned 45°", 0f, 0f, 0f, 0f, 0f, 1f, 45f, 4.2929f, -0.7071f, 0f, -0.7071f)]
    [InlineData("from the other side", 0f, 0f, 10f, 0f, 0f, -1f, 0f, 4.5f, 0f, 0f, 1f)]
    [InlineData("starts inside the wall: not reported", 0f, 0f, 5f, 0f, 0f, 1f, 0f, -1f, 0f, 0f, 0f)]
    [InlineData("misses beside the wall", 10f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f, 0f, 0f)]
    [InlineData("zero direction", 0f, 0f, 0f, 0f, 0f, 0f, 0f, -1f, 0f, 0f, 0f)]
    public void Raycast_finds_the_wall_with_outward_normal(string name, float ox, float oy, float oz, float dx, float dy, float dz,
        float wallYaw, float distance, float nx, float ny, float nz)
    {
        using var h = new PhysicsHarness();
        // The near face is at z = 4.5. The 45 degree ray travels 4.5 x 1.4142 = 6.3640 to it; with
        // the wall turned 45 degrees the face crosses the axis at 5 - 0.5 x 1.4142 = 4.2929.
        h.Box("wall", new Vector3(0, 0, 5), new Vector3(10, 4, 1), MathQ.Yaw(wallYaw));
        bool found = h.Physics.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var hit);
        // A negative expected distance stands for a miss, so this one line checks hits and misses
        // alike.
        Assert.True(found == distance >= 0f, name);
        if (!found) return;
        Assert.Equal(distance, hit.Distance, 3);
        Near(new Vector3(nx, ny, nz), hit.Normal);
        // The slanted row passes (1, 0, 1), which is not unit length, while the distance is in
        // world units. Normalised, 6.3640 along it gives the point (4.5, 0, 4.5).
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        Near(new Vector3(ox, oy, oz) + dir * distance, hit.Point);
        Assert.Equal("wall", hit.Collider.Name);
        Assert.Equal(hit.Collider.Transform, hit.Transform);
    }

    [Theory]
    [InlineData(4.4f, false)]
    [InlineData(4.6f, true)]
    [InlineData(0f, false)]
    [InlineData(-3f, false)]
    [InlineData(float.NaN, false)]
    public void Raycast_respects_max_distance(float maxDistance, bool hits)
    {
        using var h = new PhysicsHarness();
        h.Box("wall", new Vector3(0, 0, 5), new Vector3(10, 4, 1));
        // The face is 4.5 away, so 4.4 falls short and 4.6 reaches it. Zero, negative and NaN
        // ranges count as a miss and do not throw.
        Assert.Equal(hits, h.Physics.Raycast(Vector3.Zero, Forward, out var hit, maxDistance));
        // A miss must clear the out value, so no caller can read a collider from it.
        if (!hits) Assert.Null(hit.Collider);
    }

    // The near wall is on layer 8 and is a trigger when asked; the far wall is solid on layer 9.
    [Theory]
    [InlineData("mask sees both", 8, 9, false, true, QueryTriggerInteraction.UseGlobal, "near")]
    [InlineData("mask sees only the far layer", 9, 9, false, true, QueryTriggerInteraction.UseGlobal, "far")]
    [InlineData("mask sees neither", 3, 3, false, true, QueryTriggerInteraction.UseGlobal, null)]
    [InlineData("triggers reported by default", 8, 9, true, true, QueryTriggerInteraction.UseGlobal, "near")]
    [InlineData("triggers ignored per query", 8, 9, true, true, QueryTriggerInteraction.Ignore, "far")]
    [InlineData("triggers ignored project-wide", 8, 9, true, false, QueryTriggerInteraction.UseGlobal, "far")]
    [InlineData("project-wide off, query collides", 8, 9, true, false, QueryTriggerInteraction.Collide, "near")]
    public void Raycast_and_sphere_cast_filter_by_mask_and_triggers(string name, int maskLayerA, int maskLayerB, bool nearIsTrigger,
        bool globalTriggers, QueryTriggerInteraction query, string? expected)
    {
        using var h = new PhysicsHarness();
        // This setting only decides for queries that pass UseGlobal; Ignore and Collide override
        // it.
        h.Physics.QueriesHitTriggers = globalTriggers;
        h.Box("near", new Vector3(0, 0, 3), new Vector3(4, 4, 0.5f), layer: 8, trigger: nearIsTrigger);
        h.Box("far", new Vector3(0, 0, 6), new Vector3(4, 4, 0.5f), layer: 9);
        var mask = LayerMask.FromLayers(maskLayerA, maskLayerB);

        // The return value is not needed: on a miss the collider is null, which matches the row
        // that expects null.
        h.Physics.Raycast(Vector3.Zero, Forward, out var ray, 50f, mask, query);
        Assert.True(expected == ray.Collider?.Name, $"{name}: ray hit {ray.Collider?.Name}");

        var all = h.Physics.SphereCastAll(Vector3.Zero, 0.25f, Forward, 50f, mask, query);
        // Hits come nearest first, so the first entry must be the same collider the ray found.
        Assert.True(expected == (all.Length > 0 ? all[0].Collider.Name : null), $"{name}: sweep");
    }

    [Fact]
    public void SphereCastAll_reports_every_hit_nearest_first_with_surface_normals()
    {
        using var h = new PhysicsHarness();
        // Built far to near so the order cannot come from creation.
        h.Box("c", new Vector3(0, 0, 9), new Vector3(2, 2, 0.5f));
        h.Box("turned", new Vector3(0, 0, 6), new Vector3(2, 2, 0.5f), MathQ.Yaw(45f));
        h.Box("a", new Vector3(0, 0, 3), new Vector3(2, 2, 0.5f));
        // Its nearest side is at x = 4.5, far outside the 0.5 radius of the sweep, so it must not
        // appear.
        h.Box("aside", new Vector3(5, 0, 5), new Vector3(1, 1, 1));

        var hits = h.Physics.SphereCastAll(Vector3.Zero, 0.5f, Forward, 20f);

        Assert.Equal(["a", "turned", "c"], hits.ToArray().Select(x => x.Collider.Name));
        // Distance is how far the sphere's centre travels, not how far away the surface is: 3 -
        // 0.25 - 0.5 = 2.25. For the last box it is 9 - 0.25 - 0.5 = 8.25.
        Assert.Equal(2.25f, hits[0].Distance, 3);
        Near(new Vector3(0, 0, 2.75f), hits[0].Point, 0.01f); // the sweep's contact point is iterative
        Near(-Forward, hits[0].Normal);
        Near(new Vector3(-0.7071f, 0, -0.7071f), hits[1].Normal);
        Assert.Equal(8.25f, hits[2].Distance, 3);
        for (int i = 1; i < hits.Length; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance);
    }

    [Fact]
    public void Sweep_that_starts_inside_reports_distance_zero_at_the_origin()
    {
        using var h = new PhysicsHarness();
        h.Box("around", new Vector3(0, 0, 0), new Vector3(2, 2, 2));
        h.Box("ahead", new Vector3(0, 0, 5), new Vector3(2, 2, 0.5f));

        // The sphere starts wholly inside the first box. This differs from a ray, which does not
        // report a wall it starts in.
        var hits = h.Physics.SphereCastAll(new Vector3(0, 0, 0.2f), 0.3f, Forward, 10f);

        Assert.Equal(2, hits.Length);
        Assert.Equal("around", hits[0].Collider.Name);
        Assert.Equal(0f, hits[0].Distance);
        // With no travel there is no contact to describe, so the point is the sweep's origin and
        // the normal faces back along the direction.
        Assert.Equal(new Vector3(0, 0, 0.2f), hits[0].Point);
        Assert.Equal(-Forward, hits[0].Normal);
        Assert.Equal("ahead", hits[1].Collider.Name);
    }

    [Fact]
    public void SphereCastNonAlloc_keeps_the_nearest_that_fit_and_SphereCast_the_nearest()
    {
        using var h = new PhysicsHarness();
        // Built far to near, so keeping the first two found in creation order would give w3 and w2
        // and fail.
        for (int i = 3; i >= 1; i--) h.Box("w" + i, new Vector3(0, 0, 3 * i), new Vector3(2, 2, 0.5f));
        var results = new RaycastHit[2];
        // Three boxes are hit but the buffer holds two: the result is the number written, and the
        // farthest hit is the one dropped.
        Assert.Equal(2, h.Physics.SphereCastNonAlloc(Vector3.Zero, 0.1f, Forward, results, 30f));
        Assert.Equal(["w1", "w2"], results.Select(r => r.Collider.Name));
        Assert.True(h.Physics.SphereCast(Vector3.Zero, 0.1f, Forward, out var nearest, 30f));
        Assert.Equal("w1", nearest.Collider.Name);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 10f)]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, -1f)]
    public void Sweep_with_no_direction_or_distance_finds_nothing(float dx, float dy, float dz, float maxDistance)
    {
        using var h = new PhysicsHarness();
        h.Box("wall", new Vector3(0, 0, 5), Vector3.One);
        // A zero direction or a range of zero or less gives an empty result, not an exception,
        // even with a wall ahead.
        Assert.Equal(0, h.Physics.SphereCastAll(Vector3.Zero, 0.5f, new Vector3(dx, dy, dz), maxDistance).Length);
    }

    [Fact]
    public void Negative_sizes_are_argument_errors_naming_the_parameter()
    {
        using var h = new PhysicsHarness();
        var box = h.Box("b", Vector3.Zero, Vector3.One);
        var sphere = h.Sphere("s", Vector3.One, 1f);
        var capsule = h.Object("c", Vector3.One).AddComponent<CapsuleCollider>();
        // A method argument is reported under its parameter name, in lower case; the setters below
        // report the property's name.
        Assert.Equal("radius", Assert.Throws<ArgumentOutOfRangeException>(() => h.Physics.SphereCastAll(Vector3.Zero, -1f, Forward, 5f)).ParamName);
        Assert.Equal("Size", Assert.Throws<ArgumentOutOfRangeException>(() => box.Size = new Vector3(1, -1, 1)).ParamName);
        Assert.Equal("Radius", Assert.Throws<ArgumentOutOfRangeException>(() => sphere.Radius = -0.1f).ParamName);
        Assert.Equal("Height", Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Height = -2f).ParamName);
        // The rejected value must not have been stored, not even in part.
        Assert.Equal(Vector3.One, box.Size);
    }

    [Fact]
    public void Shapes_changed_at_run_time_are_seen_at_once()
    {
        using var h = new PhysicsHarness();
        var box = h.Box("box", new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        var capsule = h.Object("capsule", new Vector3(10, 0, 0)).AddComponent<CapsuleCollider>();
        var down = -Vector3.UnitY;

        Assert.True(h.Physics.Raycast(Vector3.Zero, Forward, out var hit));
        Assert.Equal(4f, hit.Distance, 3);
        // No step or sync follows: shape changes count for the very next query. The face moves
        // from 5 - 1 = 4 to 5 - 0.25 = 4.75.
        box.Size = new Vector3(0.5f, 0.5f, 0.5f);
        Assert.True(h.Physics.Raycast(Vector3.Zero, Forward, out hit));
        Assert.Equal(4.75f, hit.Distance, 3);

        Assert.True(h.Physics.Raycast(new Vector3(10, 10, 0), down, out hit));
        // The ray starts at y = 10, so 9 puts the capsule's top at y = 1, half of a default height
        // of 2.
        Assert.Equal(9f, hit.Distance, 3);
        // Height 2.8 puts the top at 1.4, hence 8.6. Raising the centre by 1 then puts it at 2.4,
        // hence 7.6.
        capsule.Height *= 1.4f;
        Assert.True(h.Physics.Raycast(new Vector3(10, 10, 0), down, out hit));
        Assert.Equal(8.6f, hit.Distance, 3);
        capsule.Center = new Vector3(0, 1, 0);
        Assert.True(h.Physics.Raycast(new Vector3(10, 10, 0), down, out hit));
        Assert.Equal(7.6f, hit.Distance, 3);
    }

    [Fact]
    public void Static_collider_moved_by_code_follows_at_the_next_step_or_sync()
    {
        using var h = new PhysicsHarness();
        var wall = h.Box("wall", new Vector3(0, 0, 5), new Vector3(4, 4, 1));
        wall.Transform.Position = new Vector3(0, 0, 8);
        // The first move is picked up by an explicit sync, giving 8 - 0.5 = 7.5, and the second by
        // an ordinary step, giving 3 - 0.5 = 2.5.
        h.Physics.SyncTransforms();
        Assert.True(h.Physics.Raycast(Vector3.Zero, Forward, out var hit));
        Assert.Equal(7.5f, hit.Distance, 3);
        wall.Transform.Position = new Vector3(0, 0, 3);
        h.Steps(1);
        Assert.True(h.Physics.Raycast(Vector3.Zero, Forward, out hit));
        Assert.Equal(2.5f, hit.Distance, 3);
    }

    [Fact]
    public void Disabled_collider_is_not_hit()
    {
        using var h = new PhysicsHarness();
        var wall = h.Box("wall", new Vector3(0, 0, 5), Vector3.One);
        // Disabling the component and deactivating its object must each hide the collider, and
        // enabling must bring it back, all without a step.
        wall.Enabled = false;
        Assert.False(h.Physics.Raycast(Vector3.Zero, Forward, out _));
        wall.Enabled = true;
        Assert.True(h.Physics.Raycast(Vector3.Zero, Forward, out _));
        wall.GameObject.SetActive(false);
        Assert.False(h.Physics.Raycast(Vector3.Zero, Forward, out _));
    }

    [Fact]
    public void Queries_allocate_nothing()
    {
        using var h = new PhysicsHarness();
        for (int i = 0; i < 20; i++) h.Box("w" + i, new Vector3(i - 10, 0, 5 + i % 3), Vector3.One);
        h.Box("trigger", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        // Allocated once outside Run, so the caller's own buffer is not counted.
        var results = new RaycastHit[8];
        void Run()
        {
            for (int i = 0; i < 100; i++)
            {
                // Angles run from 0 to 4.95 radians, so the measured queries include directions
                // facing the boxes and directions facing away.
                var dir = new Vector3(MathF.Sin(i * 0.05f), 0, MathF.Cos(i * 0.05f));
                h.Physics.Raycast(Vector3.Zero, dir, out _, 30f, LayerMask.EverythingValue);
                // This is held to zero as well, so it cannot hand out a new array on each call.
                h.Physics.SphereCastAll(Vector3.Zero, 0.2f, dir, 30f, LayerMask.EverythingValue, QueryTriggerInteraction.Ignore);
                h.Physics.SphereCastNonAlloc(Vector3.Zero, 0.2f, dir, results, 30f);
            }
        }
        // A first run lets one-time allocations happen before measuring; each measured window is
        // then one Run of 300 queries.
        Run();
        Assert.Equal(0, Allocations.SteadyStateBytes(Run, stepsPerWindow: 1));
    }
}
