/*
 * Checks that RaycastGrid gives the same answers as Raycast, which serves as the reference. Room
 * builds a scene with walls, a sphere, a trigger, turned boxes and a kinematic crate, and
 * AssertSameAnswers fires the same fan of rays through both casts. The tests change a collider and
 * compare again, so a grid left stale by the change shows up as a mismatch. StaticGridBuilds shows
 * in addition that the grid is rebuilt only once per change.
 */
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Engine.Tests.Physics;

/// <summary>The grid cast against the full cast while static colliders switch off, move, change size or layer.</summary>
public class GridCastTests
{
    /// <summary>
    /// These are layer numbers, not bits; Mask shifts them into bits 10 and 11. Other is left out,
    /// so a collider moved to it must vanish from the default casts.
    /// </summary>
    private const int Walls = 10, Blocker = 11, Other = 3;
    private const int Mask = (1 << Walls) | (1 << Blocker);

    // A ring of rays from a few points at eye height, plus some tilted ones: both casts must agree.
    private static int AssertSameAnswers(PhysicsHarness h, int mask = Mask)
    {
        // 4 origins x 180 directions x 2 ranges make 1440 rays. The hit count lets a caller prove
        // that the agreement is not merely both casts missing.
        int hits = 0;
        foreach (var o in (ReadOnlySpan<Vector3>)[new(0, 0.6f, 0), new(2.3f, 0.6f, -1.1f), new(-30f, 0.6f, 0.2f), new(0.5f, 0.6f, 4.4f)])
            for (int k = 0; k < 180; k++)
            {
                float a = k * MathF.Tau / 180f;
                // Directions are 2 degrees apart. Every seventh climbs 0.2 per unit, so from y =
                // 0.6 it passes y = 1, the top of the walls, after 2 units.
                var dir = new Vector3(MathF.Cos(a), k % 7 == 0 ? 0.2f : 0f, MathF.Sin(a));
                // The short range ends inside the room, where a cast must drop hits beyond it; the
                // long one crosses the whole scene.
                foreach (float range in (ReadOnlySpan<float>)[2.5f, 50f])
                {
                    bool raw = h.Physics.Raycast(o, dir, out var r, range, mask);
                    bool grid = h.Physics.RaycastGrid(o, dir, out var g, range, mask);
                    Assert.True(raw == grid, $"from {o} along {dir} within {range}: physics {raw}, grid {grid}");
                    if (!raw) continue;
                    hits++;
                    Assert.Equal(r.Distance, g.Distance, 1e-6f);
                    Assert.Same(r.Collider, g.Collider);
                    Assert.True(Vector3.Distance(r.Normal, g.Normal) < 1e-6f);
                }
            }
        return hits;
    }

    private static PhysicsHarness Room(out BoxCollider blocker, out BoxCollider pillar, out BoxCollider crate)
    {
        var h = new PhysicsHarness();
        h.Box("north", new Vector3(0, 0.5f, 5), new Vector3(12, 1, 0.4f), layer: Walls);
        h.Box("south", new Vector3(0, 0.5f, -5), new Vector3(12, 1, 0.4f), layer: Walls);
        h.Box("east", new Vector3(6, 0.5f, 0), new Vector3(0.4f, 1, 10), MathQ.Yaw(8f), layer: Walls);
        h.Box("low kerb", new Vector3(-2, 0.2f, 2), new Vector3(3, 0.4f, 0.3f), layer: Walls); // under eye height
        h.Box("far pillar", new Vector3(-25, 0.5f, 0), new Vector3(1, 1, 1), layer: Walls);
        h.Sphere("ball", new Vector3(3, 0.6f, 3), 0.4f).GameObject.Layer = Walls;
        h.Box("trigger", new Vector3(-1, 0.5f, -2), new Vector3(1, 1, 1), layer: Walls, trigger: true);
        h.Box("other layer", new Vector3(1, 0.5f, -3), new Vector3(1, 1, 1), layer: Other);
        blocker = h.Box("vision blocker", new Vector3(-4, 0.5f, 0), new Vector3(0.3f, 1, 6), layer: Blocker);
        pillar = h.Box("pillar", new Vector3(2, 0.5f, 1), new Vector3(0.5f, 1, 0.5f), MathQ.Yaw(30f), layer: Walls);
        crate = h.Box("crate", new Vector3(0, 0.5f, -2.5f), new Vector3(0.8f, 1, 0.8f), layer: Walls);
        // The rigidbody makes the crate a body's collider instead of a static one, so both kinds
        // are in the scene.
        PhysicsHarness.Body(crate, gravity: false, kinematic: true);
        h.Runtime.Step(1, PhysicsHarness.Dt);
        return h;
    }

    [Fact]
    public void The_grid_answers_as_the_physics_in_a_room_with_every_kind_of_collider()
    {
        using var h = Room(out _, out _, out _);
        Assert.True(AssertSameAnswers(h) > 500);
        AssertSameAnswers(h, mask: 1 << Walls);
        AssertSameAnswers(h, mask: ~0);
    }

    [Fact]
    public void A_blocker_switched_off_is_seen_through_at_once()
    {
        using var h = Room(out var blocker, out _, out _);
        AssertSameAnswers(h);
        // From here the blocker's face is 2.85 away. The next thing on this line is the far pillar
        // at 23.5, beyond the range of 10, so the cast must miss once the blocker is off.
        var through = new Vector3(-1, 0.6f, 0);
        Assert.True(h.Physics.RaycastGrid(through, -Vector3.UnitX, out var hit, 10f, Mask));
        Assert.Same(blocker, hit.Collider);
        int builds = h.Physics.StaticGridBuilds;

        blocker.GameObject.SetActive(false);
        Assert.False(h.Physics.RaycastGrid(through, -Vector3.UnitX, out _, 10f, Mask));
        AssertSameAnswers(h);
        // One rebuild has to serve the single cast and the 1440 that follow it.
        Assert.Equal(builds + 1, h.Physics.StaticGridBuilds);

        // Nothing changed since: the grid is not filed again.
        AssertSameAnswers(h);
        Assert.Equal(builds + 1, h.Physics.StaticGridBuilds);
    }

    [Fact]
    public void Static_colliders_moved_resized_or_relayered_and_a_crate_pushed_are_followed()
    {
        using var h = Room(out var blocker, out var pillar, out var crate);
        AssertSameAnswers(h);
        pillar.Transform.Position = new Vector3(-1.5f, 0.5f, 2.8f);
        // No step runs here, so the moved transform has to be synced by hand. The size and layer
        // changes below are compared without a sync.
        h.Physics.SyncTransforms();
        AssertSameAnswers(h);
        blocker.Size = new Vector3(0.3f, 1, 1);
        AssertSameAnswers(h);
        pillar.GameObject.Layer = Other;
        AssertSameAnswers(h);
        // A body's collider changing layer between steps moves between the per-layer lists at once.
        crate.GameObject.Layer = Other;
        AssertSameAnswers(h);
        crate.GameObject.Layer = Blocker;
        AssertSameAnswers(h, mask: 1 << Blocker);
        // MovePosition is carried out by the step, so the casts are compared only after it.
        crate.AttachedRigidbody!.MovePosition(new Vector3(1.5f, 0.5f, -1f));
        h.Runtime.Step(1, PhysicsHarness.Dt);
        AssertSameAnswers(h);
    }
}
