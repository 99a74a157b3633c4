/*
 * Feeds NaN or infinity into the physics and checks how the engine recovers. The faults come
 * through a body's public members, through a Jitter step that throws halfway, and through a static
 * collider's transform. Each test first runs some good steps to have a valid pose to return to,
 * then injects the fault, steps, and reads both the pose and the log. Further steps then show that
 * the world still runs and that no extra line is logged.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Engine.Tests.Physics;

/// <summary>A body that turns non-finite is put back where it last was, stopped and reported once; the rest of the world goes on.</summary>
public class NonFiniteRecoveryTests
{
    [Theory]
    [InlineData("velocity")]
    [InlineData("force")]
    [InlineData("transform")]
    public void A_body_code_makes_non_finite_is_put_back_stopped_and_reported_once(string how)
    {
        using var h = new PhysicsHarness();
        h.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var rb = PhysicsHarness.Body(h.Sphere("ball", new Vector3(0, 0.5f, 0), 0.5f), gravity: true);
        var other = PhysicsHarness.Body(h.Sphere("other ball", new Vector3(5, 0.5f, 0), 0.5f), gravity: true);
        rb.Velocity = new Vector3(1, 0, 0);
        other.Velocity = new Vector3(0, 0, 1);
        h.Steps(10);
        // Taken after ten moving steps, so a body put back at its creation point would fail the
        // comparison.
        var good = rb.Transform.Position;

        // The first recovery stops the body, so good stays the right pose for the later frames as
        // well.
        for (int frame = 0; frame < 3; frame++)               // the same fault three frames running
        {
            switch (how)
            {
                case "velocity": rb.Velocity = new Vector3(float.NaN, 0, 0); break;
                case "force": rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0), ForceMode.Impulse); break;
                default: rb.Transform.Position = new Vector3(float.NaN, 0.5f, 0); break;
            }
            h.Steps(1);
            Assert.Equal(good, rb.Transform.Position);
            Assert.Equal(good, rb.Position);
            Assert.Equal(Vector3.Zero, rb.Velocity);
        }

        // Three faults must give one line; a report per frame would flood the log.
        var line = Assert.Single(h.Runtime.Log.Lines);
        Assert.Contains("'ball'", line);
        Assert.Contains("non-finite", line);
        Assert.True(other.Transform.Position.Z > 0.1f, other.Transform.Position.ToString()); // undisturbed

        // 2 m/s over 5 steps of 0.02 s is about 0.2, comfortably above the 0.1 asked for.
        rb.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange); // and usable again
        h.Steps(5);
        Assert.True(rb.Transform.Position.X > good.X + 0.1f, rb.Transform.Position.ToString());
        Assert.Single(h.Runtime.Log.Lines);
    }

    [Fact]
    public void A_world_step_that_throws_leaves_no_body_corrupt()
    {
        using var h = new PhysicsHarness();
        h.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var victim = PhysicsHarness.Body(h.Sphere("victim", new Vector3(0, 0.5f, 0), 0.5f));
        var faller = PhysicsHarness.Body(h.Sphere("faller", new Vector3(6, 3f, 0), 0.5f));
        victim.Velocity = new Vector3(1, 0, 0);
        h.Steps(5);
        var good = victim.Transform.Position;

        // Jitter fails mid-step after poisoning the victim, as a NaN reaching a support map does.
        var world = h.Physics.JitterWorld;
        // The engine's own filter is kept and put back after the one failing step, or every later
        // new pair would throw again.
        var ownFilter = world.BroadPhaseFilter;
        world.BroadPhaseFilter = new PoisonThenThrow(victim.Body!.J);
        PhysicsHarness.Body(h.Sphere("newcomer", new Vector3(0, 0.5f, 3), 0.5f)); // a new pair reaches the filter
        // The exception must not escape from here: the step catches it, logs it and repairs the
        // bodies.
        h.Steps(1);
        world.BroadPhaseFilter = ownFilter;

        Assert.Equal(good, victim.Transform.Position);
        Assert.Equal(Vector3.Zero, victim.Velocity);
        FrozenAxisContactTests.AssertFinite(faller, 0);
        var lines = h.Runtime.Log.Lines;
        // The order matters: first the failed step, then the body it corrupted. The faller and the
        // newcomer get no line.
        Assert.Equal(2, lines.Count);
        Assert.Contains("world step failed", lines[0]);
        Assert.Contains("'victim'", lines[1]);

        float y = faller.Transform.Position.Y;
        h.Steps(5);                                           // the world steps on normally
        Assert.True(faller.Transform.Position.Y < y, faller.Transform.Position.ToString());
        Assert.Equal(2, h.Runtime.Log.Lines.Count);
    }

    [Fact]
    public void A_static_collider_moved_to_a_non_finite_place_stays_where_it_was()
    {
        using var h = new PhysicsHarness();
        var floor = h.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var ball = PhysicsHarness.Body(h.Sphere("ball", new Vector3(0, 0.5f, 0), 0.5f));
        h.Steps(5);
        floor.Transform.Position = new Vector3(0, float.NaN, 0);
        h.Steps(20);
        // Without the floor the ball would drop well over half a unit in these 0.4 s, so a match
        // to two decimals shows that the collider kept its old place.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 2);     // still standing on it
        Assert.Contains("'floor'", Assert.Single(h.Runtime.Log.Lines));
        floor.Transform.Position = new Vector3(0, -0.5f, 0);  // code puts it somewhere sane again: no new report
        h.Steps(5);
        Assert.Single(h.Runtime.Log.Lines);
    }

    /// <summary>
    /// Writes NaN straight into Jitter's body data, past the Rigidbody wrapper, and then throws
    /// before deciding on the pair. The step is thus cut short with a corrupt body in the world.
    /// </summary>
    private sealed class PoisonThenThrow(RigidBody victim) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            victim.Data.Velocity = new JVector(float.NaN, 0, 0);
            throw new ArithmeticException("Function does not accept floating point Not-a-Number values.");
        }
    }
}
