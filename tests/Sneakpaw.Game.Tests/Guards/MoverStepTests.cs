using System.Numerics;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Core;
using Sneakpaw.Game.Guards;

namespace Sneakpaw.Game.Tests.Guards;

public class MoverStepTests
{
    [Fact]
    public void Walk_steps_at_speed_ignoring_height_and_arrives_exactly()
    {
        var move = WaypointWalk.Move(new Vector3(0, 0, 0), new Vector3(0, 5, 3), 1f, 0.5f, out bool arrived);
        Assert.False(arrived);
        Assert.Equal(new Vector3(0, 0, 0.5f), move);

        move = WaypointWalk.Move(new Vector3(0, 0, 2.8f), new Vector3(0, 5, 3), 1f, 0.5f, out arrived);
        Assert.True(arrived);
        Assert.Equal(0.2f, move.Z, 5);
        Assert.Equal(0f, move.Y);
    }

    [Fact]
    public void Walk_standing_on_the_target_arrives_and_frozen_time_does_not_move()
    {
        WaypointWalk.Move(new Vector3(1, 0, 1), new Vector3(1, 0, 1), 1f, 0.02f, out bool arrived);
        Assert.True(arrived);
        var move = WaypointWalk.Move(Vector3.Zero, new Vector3(0, 0, 3), 1f, 0f, out arrived);
        Assert.False(arrived);
        Assert.Equal(Vector3.Zero, move);
    }

    [Fact]
    public void Walk_a_rounding_residue_short_of_the_target_arrives()
    {
        var move = WaypointWalk.Move(new Vector3(2.9999976f, 0, 5), new Vector3(3, 0, 5), 1.2f, 0.02f, out bool arrived);
        Assert.True(arrived);
        Assert.Equal(3f, 2.9999976f + move.X);
    }

    // A guard a hair short of its waypoint used to get a zero step (the offset too short to
    // normalise) and stand there forever; within the arrival distance it now steps onto the point.
    [Theory]
    [InlineData(0f, 5e-6f, 1f, 0.02f, true)]        // shorter than the direction can be normalised
    [InlineData(0f, 9e-4f, 0f, 0.02f, true)]        // within the arrival distance even at speed 0
    [InlineData(1000f, 6.2e-5f, 1f, 0.02f, true)]   // one float step short, far from the origin
    [InlineData(0f, 0.015f, 1f, 0.02f, true)]       // the step reaches it
    [InlineData(0f, 2e-3f, 1f, 0f, false)]          // frozen time, beyond the arrival distance
    [InlineData(0f, 0.5f, 1f, 0.02f, false)]        // still walking
    public void Near_a_waypoint_the_walk_arrives_exactly(float from, float gap, float speed, float dt, bool arrives)
    {
        var target = new Vector3(from, 0f, from + 3f);
        var position = new Vector3(from, 0f, from + 3f - gap);
        var move = WaypointWalk.Move(position, target, speed, dt, out bool arrived);
        Assert.Equal(arrives, arrived);
        if (arrives) Assert.Equal(target.Z, position.Z + move.Z);
        else Assert.Equal(speed * dt, move.Length(), 5);
    }

    [Theory]
    [InlineData(0, 3, 1)]
    [InlineData(2, 3, 0)]
    [InlineData(0, 1, 0)]
    public void Next_index_wraps(int index, int count, int next) => Assert.Equal(next, WaypointWalk.NextIndex(index, count));

    [Theory]
    [InlineData(true, 90f)]
    [InlineData(false, 270f)]
    public void Rotation_mover_turns_a_quarter_per_second_at_90_and_stays_upright(bool clockwise, float yaw)
    {
        using var runtime = new GameRuntime(new RuntimeOptions { EchoLogToStandardError = false });
        var scene = runtime.Scenes.CreateScene("T");
        var guard = scene.CreateObject("guard");
        guard.Transform.Rotation = MathQ.Euler(10f, 0f, 5f); // knocked over a little
        var mover = guard.AddComponent<PoliceInfinitRotationController>();
        mover._rotationSpeed = 90f;
        mover._isClockwise = clockwise;
        runtime.Step(1, 0.02f); // Start
        mover.StartIt();
        runtime.Step(50, 0.02f);
        var e = guard.Transform.EulerAngles;
        Assert.Equal(yaw, e.Y, 1);
        Assert.Equal(0f, e.X, 3);
        Assert.Equal(0f, e.Z, 3);

        runtime.Time.TimeScale = 0f;
        runtime.Step(10, 0.02f);
        Assert.Equal(yaw, guard.Transform.EulerAngles.Y, 1);
    }
}
