/*
 * Drives bodies with frozen axes into static boxes over many steps and checks the outcome: finite
 * poses and velocities, frozen axes held exactly, an empty log, and steps that allocate nothing.
 * PushIntoWall carries both wall tests, while the shape and constraint matrix, the ramp test and
 * the allocation test build their own scenes. Each loop adds its impulse first and then runs one
 * step, since the step is what turns the impulse into motion. CatCapsule supplies the upright
 * capsule, and the recovery tests borrow AssertFinite.
 */
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Engine.Tests.Physics;

/// <summary>
/// Bodies with frozen axes pushed into static boxes: the cat's set-up (an upright capsule, y and
/// rotation frozen, drag 10, steered by an impulse every step) once drove the contact solver to
/// infinite friction masses and NaN poses when it met a wall at its own centre height.
/// </summary>
public class FrozenAxisContactTests
{
    /// <summary>
    /// X and z stay free, so a body with this mask slides on the horizontal plane and can be
    /// neither lifted, tipped nor turned.
    /// </summary>
    private const RigidbodyConstraints Cat = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;

    [Fact]
    public void The_cat_steered_head_on_into_the_Level_2_wall_rests_against_it()
    {
        // The half wall "#...#####": x from -0.5 to 4.5, z from -1 to 0, 1.2 high; the cat starts at x = 1.5.
        using var h = new PhysicsHarness();
        PushIntoWall(h, wallX: 2f, wallWidth: 5f, radius: 0.45f, height: 1.2f, centre: 0.6f, wallHeight: 1.2f, approachDegrees: 0f);
    }

    public static TheoryData<float, float, float, float, float> CapsulesAgainstAWall()
    {
        // 3 radii x 2 heights x 3 centres x 3 angles make 54 rows. The 27 with height 1 are added
        // a second time against a wall of height 1, giving 81.
        var data = new TheoryData<float, float, float, float, float>();
        foreach (float radius in new[] { 0.4f, 0.45f, 0.5f })
            foreach (float height in new[] { 1f, 1.2f })
                foreach (float centre in new[] { 0.5f, 0.55f, 0.6f })
                    foreach (float angle in new[] { 0f, 25f, -60f })
                    {
                        // A capsule of height 1 ends 0.1 short of this wall's top and bottom,
                        // because both are centred at the same height.
                        data.Add(radius, height, centre, 1.2f, angle);
                        if (height != 1.2f) data.Add(radius, height, centre, height, angle); // caps level with the wall's faces
                    }
        return data;
    }

    [Theory]
    [MemberData(nameof(CapsulesAgainstAWall))]
    public void Upright_capsule_steered_into_a_wall_rests_against_it_and_stays_finite(
        float radius, float height, float centre, float wallHeight, float approachDegrees)
    {
        using var h = new PhysicsHarness();
        // The wall runs from x = -18.5 to 21.5, which leaves room to slide sideways on the slanted
        // approaches.
        PushIntoWall(h, wallX: 1.5f, wallWidth: 40f, radius, height, centre, wallHeight, approachDegrees);
    }

    /// <summary>Steers a cat capsule from (1.5, 0, -5.5) into a wall whose near face is at z = -1 and whose centre is level with the capsule's.</summary>
    private static void PushIntoWall(PhysicsHarness h, float wallX, float wallWidth, float radius, float height, float centre,
        float wallHeight, float approachDegrees)
    {
        // A unit box stretched by its transform, as level grids build walls.
        var wall = h.Object("wall", new Vector3(wallX, centre, -0.5f));
        // The depth of 1 around z = -0.5 puts the near face at z = -1, the value the final
        // position check relies on.
        wall.Transform.LocalScale = new Vector3(wallWidth, wallHeight, 1f);
        wall.AddComponent<BoxCollider>();
        var rb = CatCapsule(h, new Vector3(1.5f, 0f, -5.5f), radius, height, centre);

        float a = approachDegrees * MathF.PI / 180f;
        // The angle is measured from +z towards +x: 0 gives (0, 0, 1.1) and -60 gives about
        // (-0.95, 0, 0.55). The impulse has the same size at any angle.
        var push = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a)) * 1.1f;
        // 150 steps of 0.02 s are 3 seconds. Checking after each one makes a failure name the
        // first bad step instead of a final pose long after it.
        for (int i = 0; i < 150; i++)
        {
            rb.AddForce(push, ForceMode.Impulse);
            h.Steps(1);
            AssertFinite(rb, i);
        }

        var p = rb.Transform.Position;
        // For radius 0.45 the ideal rest is z = -1.45, and -1.50 to -1.43 is accepted: a gap of up
        // to 0.05 or an overlap of up to 0.02. The lower bound also fails a body that never
        // reached the wall.
        Assert.True(p.Z >= -1f - radius - 0.05f && p.Z <= -1f - radius + 0.02f, p.ToString());
        Assert.Equal(0f, p.Y);                                   // frozen exactly, not merely close
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        // A body that turned non-finite would be put back and reported, so its pose alone could
        // look fine. The empty log rules that out.
        Assert.Empty(h.Runtime.Log.Lines);
    }

    public static TheoryData<string, RigidbodyConstraints, Vector3> ShapesAndConstraints()
    {
        // Seven masks x 3 shapes x 3 pushes make 63 rows, from a single frozen axis group up to a
        // body that cannot move at all.
        var constraints = new[]
        {
            Cat,
            RigidbodyConstraints.FreezePositionY,
            RigidbodyConstraints.FreezeRotation,
            RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation,
            RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ,
            RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ | RigidbodyConstraints.FreezePositionY,
            RigidbodyConstraints.FreezeAll,
        };
        // Into the wall face-on, at a slant, and straight down onto its top.
        var pushes = new[] { new Vector3(0, 0, 1.1f), new Vector3(0.8f, 0, 0.8f), new Vector3(0, -1.1f, 0) };
        var data = new TheoryData<string, RigidbodyConstraints, Vector3>();
        foreach (var shape in new[] { "capsule", "sphere", "box" })
            foreach (var c in constraints)
                foreach (var push in pushes)
                    data.Add(shape, c, push);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAndConstraints))]
    public void Every_shape_and_constraint_mix_pushed_into_a_box_stays_finite_and_keeps_its_frozen_axes(
        string shape, RigidbodyConstraints constraints, Vector3 push)
    {
        using var h = new PhysicsHarness();
        // The block fills y 0 to 1.2 and z 0.5 to 1.5; the start positions below are chosen from
        // these faces.
        h.Box("block", new Vector3(0f, 0.6f, 1f), new Vector3(6f, 1.2f, 1f));
        // Starts a little inside: against the block's side when pushed sideways, in its top when pushed down.
        var start = push.Y < 0 ? new Vector3(0f, 1.15f, 1f) : new Vector3(0f, 0f, 0.1f);
        var go = h.Object("body", start);
        Collider collider = shape switch
        {
            "capsule" => Capsule(go, 0.45f, 1.2f, 0.6f),
            "sphere" => Sphere(go, 0.45f, 0.6f),
            _ => Box(go, new Vector3(0.9f, 1.2f, 0.9f), 0.6f),
        };
        _ = collider;
        var rb = go.AddComponent<Rigidbody>();
        rb.Drag = 10f;
        rb.AngularDrag = 0f;
        rb.UseGravity = false;
        // Set before the first step, so start is the exact value the frozen axes must still hold
        // at the end.
        rb.Constraints = constraints;

        for (int i = 0; i < 120; i++)
        {
            rb.AddForce(push, ForceMode.Impulse);
            h.Steps(1);
            AssertFinite(rb, i);
        }

        var p = rb.Transform.Position;
        // Exact equality is meant here: the overlap at the start pushes the body out, and a frozen
        // axis may not take even a tiny share of that.
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) Assert.Equal(start.X, p.X);
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) Assert.Equal(start.Y, p.Y);
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) Assert.Equal(start.Z, p.Z);
        // FreezeRotation covers several bits, so the whole mask must match. The mix that freezes
        // only x and z rotation may still turn about y, and a plain non-zero test would wrongly
        // demand identity from it.
        if ((constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
            Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        Assert.Empty(h.Runtime.Log.Lines);
    }

    [Fact]
    public void Frozen_axes_stay_put_while_free_ones_move_and_a_frozen_velocity_reads_zero()
    {
        using var h = new PhysicsHarness();
        // The tilt makes the top face climb along +z, from about y = 0.13 at z = 1.3 to y = 0.70
        // at z = 2.13. The capsule's bottom at y = 0.2 runs into that slope, whose normal points
        // up and back.
        h.Box("ramp", new Vector3(0, 0, 2), new Vector3(4, 1, 1), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f));
        var rb = CatCapsule(h, new Vector3(0, 0.2f, 0), 0.45f, 1.2f, 0.6f);
        // CatCapsule turns gravity off. With it on, the frozen y is pulled down by gravity as well
        // as pushed up by the slope.
        rb.UseGravity = true;
        for (int i = 0; i < 80; i++) { rb.AddForce(new Vector3(0.3f, 0, 1.1f), ForceMode.Impulse); h.Steps(1); }
        Assert.Equal(0.2f, rb.Transform.Position.Y);             // the slanted face may not lift it
        Assert.Equal(0f, rb.Velocity.Y);
        Assert.True(rb.Transform.Position.X > 0.2f, rb.Transform.Position.ToString()); // it slides along the face

        rb.Transform.Position = new Vector3(0, 0.2f, -5f);         // clear of the ramp, then thawed: gravity pulls it down
        // Only y is released; rotation stays frozen. Assigning the mask on a live body has to take
        // effect without rebuilding it.
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        h.Steps(15);
        Assert.True(rb.Transform.Position.Y < 0.1f, rb.Transform.Position.ToString()); // drag 10 keeps the fall slow
        Assert.Empty(h.Runtime.Log.Lines);
    }

    [Fact]
    public void Holding_frozen_axes_and_checking_bodies_allocates_nothing_per_step()
    {
        using var h = new PhysicsHarness();
        h.Box("wall", new Vector3(0, 0.6f, -0.5f), new Vector3(10, 1.2f, 1));
        h.Box("block", new Vector3(3, 0.5f, -3), new Vector3(1, 1, 1));
        var rb = CatCapsule(h, new Vector3(0, 0, -1.6f), 0.45f, 1.2f, 0.6f);
        var push = new Vector3(0.2f, 0, 1.1f);
        void Step() { rb.AddForce(push, ForceMode.Impulse); h.Steps(1); }
        // These steps also get first-use allocations out of the way before anything is measured.
        for (int i = 0; i < 50; i++) Step();                   // pressed against the wall by now
        Assert.Equal(0, Sneakpaw.Tests.Shared.Allocations.SteadyStateBytes(Step, stepsPerWindow: 50));
        Assert.Equal(0f, rb.Transform.Position.Y);
    }

    /// <summary>
    /// Position is the object's origin and centre lifts the collider above it: at y = 0 with height
    /// 1.2 and centre 0.6 the capsule spans y 0 to 1.2. Mass 1 makes an impulse of 1.1 a velocity
    /// change of 1.1, and the drag keeps repeated impulses from building up without limit.
    /// </summary>
    internal static Rigidbody CatCapsule(PhysicsHarness h, Vector3 position, float radius, float height, float centre)
    {
        var go = h.Object("cat", position);
        Capsule(go, radius, height, centre);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.Drag = 10f;
        rb.AngularDrag = 0f;
        rb.UseGravity = false;
        rb.Constraints = Cat;
        return rb;
    }

    private static CapsuleCollider Capsule(GameObject go, float radius, float height, float centre)
    {
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Center = new Vector3(0, centre, 0);
        return c;
    }

    private static SphereCollider Sphere(GameObject go, float radius, float centre)
    {
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.Center = new Vector3(0, centre, 0);
        return c;
    }

    private static BoxCollider Box(GameObject go, Vector3 size, float centre)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        c.Center = new Vector3(0, centre, 0);
        return c;
    }

    /// <summary>
    /// Step only labels the failure. The message is built on passing calls too, so keep this call
    /// out of a step whose allocations are measured.
    /// </summary>
    internal static void AssertFinite(Rigidbody rb, int step)
    {
        var p = rb.Transform.Position;
        var q = rb.Transform.Rotation;
        var v = rb.Velocity;
        var w = rb.AngularVelocity;
        bool ok = float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
                  && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W)
                  && float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)
                  && float.IsFinite(w.X) && float.IsFinite(w.Y) && float.IsFinite(w.Z);
        Assert.True(ok, $"step {step}: p={p} q={q} v={v} w={w}");
    }
}
