/*
 * Checks rigid body behaviour through short simulations: forces, drag, explosions, constraints,
 * moves made by code, layers, removal and repeatability. Each test builds its own PhysicsHarness,
 * adds colliders, turns some into bodies with PhysicsHarness.Body, and advances with Steps. Forces
 * and moves are requested between steps and take effect in the next one, so results are read after
 * stepping. Expected values come from the step length Dt, which the drag figures put at 0.02 s.
 */
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Engine.Tests.Physics;

public class BodyTests
{
    private const float Dt = PhysicsHarness.Dt;

    [Theory]
    [InlineData(ForceMode.Force, 4f * Dt / 2f)]
    [InlineData(ForceMode.Acceleration, 4f * Dt)]
    [InlineData(ForceMode.Impulse, 4f / 2f)]
    [InlineData(ForceMode.VelocityChange, 4f)]
    public void Force_modes_change_velocity_by_the_mode_rule(ForceMode mode, float expected)
    {
        using var h = new PhysicsHarness();
        var rb = PhysicsHarness.Body(h.Box("b", Vector3.Zero, Vector3.One), mass: 2f, gravity: false);
        rb.AddForce(new Vector3(4, 0, 0), mode);
        h.Steps(1);
        // With 4 applied to mass 2, Force and Impulse divide by the mass and the other two modes
        // ignore it; Force and Acceleration are also multiplied by Dt. Impulse thus gives 2 and
        // VelocityChange gives 4.
        Assert.Equal(expected, rb.Velocity.X, 4);
        Assert.Equal(0f, rb.Velocity.Y, 6);
        h.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4); // applied once, not every step
    }

    [Theory]
    [InlineData(0f, 1, 10f)]
    [InlineData(5f, 1, 9f)]
    [InlineData(5f, 2, 8.1f)]
    [InlineData(100f, 1, 0f)]
    public void Drag_multiplies_velocity_by_one_minus_drag_dt_each_step(float drag, int steps, float expected)
    {
        using var h = new PhysicsHarness();
        var rb = PhysicsHarness.Body(h.Sphere("s", Vector3.Zero, 0.5f), gravity: false);
        rb.Drag = drag;
        rb.AngularDrag = drag;
        rb.Velocity = new Vector3(10, 0, 0);
        rb.AngularVelocity = new Vector3(0, 10, 0);
        h.Steps(steps);
        // Drag 5 keeps 1 - 5 × 0.02 = 0.9 of the speed per step, so 10 becomes 9 and then 8.1.
        // Drag 100 would give a factor of -1; it stops at zero, or the body would reverse.
        Assert.Equal(expected, rb.Velocity.X, 3);
        Assert.Equal(expected, rb.AngularVelocity.Y, 3);
    }

    // A unit sphere (radius 0.5) at distance d on +x from the centre; radius 8; impulse 10 on mass 1.
    [Theory]
    [InlineData(0.5f, 10f)]
    [InlineData(4.5f, 5f)]
    [InlineData(6.5f, 2.5f)]
    [InlineData(8.5f, 0f)]
    [InlineData(12f, 0f)]
    public void Explosion_falls_off_linearly_to_the_nearest_surface_point(float d, float expectedSpeed)
    {
        using var h = new PhysicsHarness();
        var rb = PhysicsHarness.Body(h.Sphere("s", new Vector3(d, 0, 0), 0.5f), gravity: false);
        rb.AddExplosionForce(10f, Vector3.Zero, 8f, 0f, ForceMode.Impulse);
        h.Steps(1);
        // The distance counts to the sphere's surface, d - 0.5. For d = 4.5 that is 4 of 8, so
        // half the impulse is left and the speed is 5; at d = 8.5 the surface sits on the radius
        // and gets nothing.
        Assert.Equal(expectedSpeed, rb.Velocity.Length(), 2);
        if (expectedSpeed > 0) Assert.True(rb.Velocity.X > 0 && MathF.Abs(rb.Velocity.Y) < 1e-3f);
    }

    [Fact]
    public void Explosion_upward_modifier_lifts_and_a_negative_radius_is_an_error()
    {
        using var h = new PhysicsHarness();
        var rb = PhysicsHarness.Body(h.Sphere("s", new Vector3(4.5f, 0, 0), 0.5f), gravity: false);
        // The sphere's centre is level with the blast, so without the modifier of 2 the push would
        // have no upward part.
        rb.AddExplosionForce(10f, Vector3.Zero, 8f, 2f, ForceMode.Impulse);
        h.Steps(1);
        Assert.True(rb.Velocity.Y > 0.5f && rb.Velocity.X > 0f, rb.Velocity.ToString());
        Assert.Equal("explosionRadius", Assert.Throws<ArgumentOutOfRangeException>(() => rb.AddExplosionForce(1f, Vector3.Zero, -1f)).ParamName);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_capsule_upright_and_frozen_position_stays()
    {
        using var h = new PhysicsHarness();
        var cap = h.Object("cat", new Vector3(0, 5, 0)).AddComponent<CapsuleCollider>();
        var rb = cap.GameObject.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX;
        // The push lands one unit above the body's centre, which would tip a free capsule. Its x
        // part runs into the frozen axis, while its z part must still carry the body along.
        rb.AddForceAtPosition(new Vector3(50, 0, 50), new Vector3(0, 6, 0), ForceMode.Impulse);
        h.Steps(20);
        // Compared exactly, with no tolerance: a frozen rotation must not drift even by rounding.
        Assert.Equal(Quaternion.Identity, cap.Transform.Rotation);
        Assert.Equal(0f, cap.Transform.Position.X);
        Assert.True(cap.Transform.Position.Z > 5f);
        // Y is not frozen, so gravity still pulls the capsule down.
        Assert.True(cap.Transform.Position.Y < 5f);
    }

    [Fact]
    public void Transform_moved_by_code_teleports_a_dynamic_body()
    {
        using var h = new PhysicsHarness();
        var rb = PhysicsHarness.Body(h.Box("b", Vector3.Zero, Vector3.One), gravity: false);
        rb.Velocity = new Vector3(1, 0, 0);
        h.Steps(1);
        rb.Transform.Position = new Vector3(0, 0, 10);
        h.Steps(1);
        // The first step took x to Dt, the assignment put it back to 0, and the second step added
        // Dt again. The jump of 10 along z replaces the position and must not be turned into
        // speed, hence the velocity check below.
        Assert.Equal(new Vector3(Dt, 0, 10), rb.Transform.Position);
        Assert.Equal(new Vector3(Dt, 0, 10), rb.Position);
        Assert.Equal(1f, rb.Velocity.X, 5);
    }

    [Fact]
    public void Kinematic_body_moved_by_its_transform_pushes_a_dynamic_box()
    {
        using var h = new PhysicsHarness();
        h.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var pusher = PhysicsHarness.Body(h.Box("guard", new Vector3(-2, 0.5f, 0), Vector3.One), kinematic: true);
        var crate = PhysicsHarness.Body(h.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One));
        h.Steps(5);
        // 50 moves of 0.05 carry the pusher from -2 to 0.5. The faces start 1 apart, so contact
        // comes after about 20 moves.
        for (int i = 0; i < 50; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            h.Steps(1);
        }
        Assert.Equal(0.5f, pusher.Transform.Position.X, 3); // kinematic stays where code puts it
        // The pusher's front face ends at x = 1, which would put the crate's centre at 1.5 with no
        // overlap; 1.3 leaves room for contact softness.
        Assert.True(crate.Transform.Position.X > 1.3f, $"crate pushed: {crate.Transform.Position}");
    }

    [Fact]
    public void MovePosition_carries_a_kinematic_body_within_one_step()
    {
        using var h = new PhysicsHarness();
        var rb = PhysicsHarness.Body(h.Box("mover", Vector3.Zero, Vector3.One), kinematic: true);
        rb.MovePosition(new Vector3(1, 0, 0));
        h.Steps(1);
        Assert.Equal(1f, rb.Transform.Position.X, 4);
        // Further steps show that the move is used up once and leaves no speed behind to carry the
        // body past its target.
        h.Steps(2);
        Assert.Equal(1f, rb.Transform.Position.X, 4);
    }

    [Fact]
    public void Ignored_layers_pass_through_and_a_layer_change_drops_existing_contacts()
    {
        using var h = new PhysicsHarness();
        h.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var box = PhysicsHarness.Body(h.Box("box", new Vector3(0, 0.5f, 0), Vector3.One));
        // Set before the box joins layer 7, so it has no effect until the layer changes; the box
        // first comes to rest on the floor.
        h.Physics.IgnoreLayerCollision(0, 7);
        h.Steps(20);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        // The resting contact already exists at this point. If it outlived the change, the floor
        // would go on holding the box up.
        box.GameObject.Layer = 7;
        h.Steps(30);
        Assert.True(box.Transform.Position.Y < -1f, $"falls through: {box.Transform.Position}");
    }

    [Fact]
    public void Removing_the_body_leaves_its_colliders_static()
    {
        using var h = new PhysicsHarness();
        var box = h.Box("box", new Vector3(0, 0, 5), Vector3.One);
        var rb = PhysicsHarness.Body(box);
        Assert.Same(rb, box.AttachedRigidbody);
        Component.Destroy(rb);
        h.Steps(1); // the body goes at the end of this frame, after its step
        // Read after the step, because the body is still simulated in the frame that destroys it
        // and may have moved the box a little.
        var resting = box.Transform.Position;
        h.Steps(10);
        Assert.Null(box.AttachedRigidbody);
        Assert.Equal(resting, box.Transform.Position);
        // Cast at the height where the box stopped; a hit shows that the collider is still in the
        // world without its body.
        Assert.True(h.Physics.Raycast(new Vector3(0, resting.Y, 0), Vector3.UnitZ, out var hit));
        Assert.Same(box, hit.Collider);
    }

    [Fact]
    public void The_same_scene_stepped_twice_gives_bit_identical_positions()
    {
        // Builds the whole world anew on each call, so equal results can't come from shared
        // bodies.
        static int[] Run()
        {
            using var h = new PhysicsHarness();
            h.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(30, 1, 30));
            var bodies = new List<Rigidbody>();
            for (int i = 0; i < 30; i++)
            {
                var rot = MathQ.Euler(i * 7f, i * 13f, i * 3f);
                // Rows of five, each box 0.7 higher than the one before. Box 7, for example, goes
                // to x = 2 × 0.6 - 1.2 = 0, y = 5.9, z = 0.3 - 0.8 = -0.5. With the differing
                // tilts this makes for many uneven contacts, where a change in solving order would
                // show.
                var c = h.Box("b" + i, new Vector3((i % 5) * 0.6f - 1.2f, 1f + i * 0.7f, (i / 5) * 0.3f - 0.8f), new Vector3(0.5f, 0.5f, 0.5f), rot);
                var rb = PhysicsHarness.Body(c);
                rb.Drag = 0.1f;
                bodies.Add(rb);
            }
            var kicker = bodies[3];
            kicker.AddExplosionForce(30f, new Vector3(0, 0.5f, 0), 8f, 1f);
            h.Steps(200);
            // Floats are compared by their bits, so a difference in the last place fails the test,
            // as does 0 against -0. Each body adds four numbers, 120 in all.
            return bodies.SelectMany(b => new[] { b.Transform.Position.X, b.Transform.Position.Y, b.Transform.Position.Z, b.Transform.Rotation.W })
                .Select(BitConverter.SingleToInt32Bits).ToArray();
        }
        Assert.Equal(Run(), Run());
    }
}
