/*
 * Checks that a rendered body moves smoothly although physics advances in steps of 0.02 s and
 * frames come at other rates. Each test gives a gravity-free sphere a constant velocity and a
 * MeshRenderer, runs frames through the harness's runtime, and compares the renderer's drawn pose
 * with the simulated one in the transform. Warm-up frames run first, so that there are earlier
 * steps to interpolate between.
 */
using System.Numerics;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Tests.Physics;

namespace Sneakpaw.Engine.Tests.Rendering;

public class SmoothMotionTests
{
    private const float Frame = 1f / 60f;

    private static float Yaw(in Matrix4x4 m)
    {
        // TransformNormal leaves out the translation, so only the orientation counts: a body
        // facing +Z gives 0, one turned to +X gives pi/2.
        var f = Vector3.TransformNormal(Vector3.UnitZ, m);
        return MathF.Atan2(f.X, f.Z);
    }

    /// <summary>
    /// Brings a difference of two yaws back into -pi..pi. The body turns past pi during the run,
    /// and a move from 3.12 to -3.13 would otherwise count as -6.25 instead of about 0.033.
    /// </summary>
    private static float Wrapped(float angle) => MathF.Atan2(MathF.Sin(angle), MathF.Cos(angle));

    [Fact]
    public void A_body_at_constant_speed_is_drawn_advancing_evenly_at_60_hz_over_the_50_hz_step()
    {
        using var h = new PhysicsHarness();
        var ball = h.Sphere("Ball", Vector3.Zero, 0.5f);
        var rb = PhysicsHarness.Body(ball, gravity: false);
        var drawn = ball.GameObject.AddComponent<MeshRenderer>();
        const float speed = 3f, spin = 2f;
        rb.Velocity = new Vector3(speed, 0f, 0f);
        rb.AngularVelocity = new Vector3(0f, spin, 0f);
        for (int i = 0; i < 30; i++) h.Runtime.Step(Frame);

        float x = drawn.DrawPosition.X, yaw = Yaw(drawn.DrawMatrix), logicX = ball.Transform.Position.X;
        int framesWithoutStep = 0;
        for (int i = 0; i < 120; i++)
        {
            h.Runtime.Step(Frame);
            float nx = drawn.DrawPosition.X, nyaw = Yaw(drawn.DrawMatrix), nlogic = ball.Transform.Position.X;
            Assert.InRange(nx - x, speed * Frame * 0.98f, speed * Frame * 1.02f);
            Assert.InRange(Wrapped(nyaw - yaw), spin * Frame * 0.97f, spin * Frame * 1.03f);
            // An unchanged position marks a frame without a step: 120 frames last 2 s and hold
            // about 100 steps, which leaves about 20.
            if (nlogic == logicX) framesWithoutStep++;
            x = nx; yaw = nyaw; logicX = nlogic;
        }
        // The game's own pose moves in whole 0.02 s steps (one frame in six has none): drawn as it
        // is, that would judder; the even drawn advance above is the interpolation's doing.
        Assert.InRange(framesWithoutStep, 15, 25);
        // Drawn one step behind the simulation, never ahead of it.
        Assert.InRange(ball.Transform.Position.X - drawn.DrawPosition.X, 0f, speed * 0.02f + 1e-4f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(120f)]
    [InlineData(144f)]
    public void Each_drawn_pose_lies_between_the_last_two_step_poses(float hz)
    {
        using var h = new PhysicsHarness();
        var ball = h.Sphere("Ball", Vector3.Zero, 0.5f);
        var rb = PhysicsHarness.Body(ball, gravity: false);
        var drawn = ball.GameObject.AddComponent<MeshRenderer>();
        rb.Velocity = new Vector3(3f, 0f, 0f);
        float before = 0f, last = 0f;
        // Runs at each step, so a 30 Hz frame that holds two steps still leaves the last two poses
        // here, and at 144 Hz the pair stands through the frames without a step.
        h.Runtime.FixedStepCompleted += () => { before = last; last = ball.Transform.Position.X; };
        for (int i = 0; i < (int)hz; i++) h.Runtime.Step(1f / hz);
        float previous = drawn.DrawPosition.X;
        for (int i = 0; i < 2 * (int)hz; i++)
        {
            h.Runtime.Step(1f / hz);
            float x = drawn.DrawPosition.X;
            Assert.InRange(x, before - 1e-5f, last + 1e-5f);
            Assert.True(x >= previous, $"frame {i}: drawn at {x}, behind the {previous} drawn before");
            previous = x;
        }
        // Without interpolation the drawn pose is the step's own.
        RenderRegistry.Of(h.Runtime).Interpolates = false;
        h.Runtime.Step(1f / hz);
        Assert.Equal(ball.Transform.Position.X, drawn.DrawPosition.X);
    }
}
