/*
 * Steps a patrolling guard through its cycle of waiting at a waypoint and walking to the next,
 * checking state, point index and position after chosen frames. Patrol builds the world, and each
 * test then advances it with Step at 0.02 s a frame, so frame counts convert directly into waiting
 * time and distance walked. The level has not had its first frame when Patrol returns, so a test's
 * first Step is the one that places the guard on its first point.
 */
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Game.Guards;

namespace Sneakpaw.Game.Tests.Guards;

public class PointMoverTests
{
    /// <summary>
    /// Starts the guard one unit behind the origin, so that being placed on a first point there
    /// shows, and parks the cat far out of sight so that no catch ends the level. The build
    /// callback runs inside the GuardWorld constructor, so guard is set before it is read. The
    /// caller must dispose the returned world.
    /// </summary>
    private static (GuardWorld World, Police Guard, PolicePointMoveController Mover) Patrol(params (Vector3 Pos, float Wait)[] points)
    {
        Police? guard = null;
        var w = new GuardWorld(w =>
        {
            w.AddCat(new Vector3(50, 0, 50));
            guard = w.AddGuard(new Vector3(0, 0, -1), action: PoliceActionType.PointMovement);
            foreach (var (pos, wait) in points) w.AddWaypoint(guard, pos, 90f, wait);
        });
        return (w, guard!, guard!._pointMoveController!);
    }

    [Fact]
    public void A_guard_that_did_not_wait_is_placed_on_its_first_point_and_walks_one_unit_per_second()
    {
        var (w, guard, mover) = Patrol((Vector3.Zero, 0.5f), (new Vector3(0, 0, 4), 0.5f));
        using var _ = w;
        w.Step(1);
        Assert.Equal(Vector3.Zero, guard.Transform.Position);
        Assert.Equal(PolicePointMoveController.State.Waiting, mover.StateInCurrentPoint);
        w.Step(23); // 0.48 s of the 0.5 s wait
        Assert.Equal(PolicePointMoveController.State.Waiting, mover.StateInCurrentPoint);
        w.Step(2); // the count drops below zero on the 26th frame (25 when rounding lands below)
        Assert.Equal(PolicePointMoveController.State.MovingTo, mover.StateInCurrentPoint);
        Assert.Equal(1, mover.CurrentPointIndex);
        float z = guard.Transform.Position.Z;
        w.Step(50);
        Assert.Equal(1f, guard.Transform.Position.Z - z, 3);
    }

    /// <summary>
    /// The 1 s wait at the second point keeps the guard there long enough to be observed. Positions
    /// are compared exactly, because the last step must land on the point itself and not merely
    /// near it.
    /// </summary>
    [Fact]
    public void A_guard_a_hair_short_of_its_waypoint_arrives_and_waits_there()
    {
        var (w, guard, mover) = Patrol((Vector3.Zero, 0f), (new Vector3(0, 0, 4), 1f));
        using var _ = w;
        w.Step(3);
        Assert.Equal((PolicePointMoveController.State.MovingTo, 1), (mover.StateInCurrentPoint, mover.CurrentPointIndex));
        guard.Transform.Position = new Vector3(0, 0, 4f - 4e-6f);
        w.Step(1);
        Assert.Equal((PolicePointMoveController.State.Waiting, 1), (mover.StateInCurrentPoint, mover.CurrentPointIndex));
        Assert.Equal(new Vector3(0, 0, 4), guard.Transform.Position);
    }

    /// <summary>
    /// Zero waits put the guard in mid-walk after ten frames, so a frozen clock has real movement
    /// to stop. The last step shows that the walk resumes when time does.
    /// </summary>
    [Fact]
    public void At_time_scale_zero_the_guard_stands_still()
    {
        var (w, guard, mover) = Patrol((Vector3.Zero, 0f), (new Vector3(0, 0, 4), 0f));
        using var _ = w;
        w.Step(10);
        var at = guard.Transform.Position;
        var rot = guard.Transform.Rotation;
        w.Runtime.Time.TimeScale = 0f;
        w.Step(30);
        Assert.Equal(at, guard.Transform.Position);
        Assert.Equal(rot, guard.Transform.Rotation);
        w.Runtime.Time.TimeScale = 1f;
        w.Step(1);
        Assert.True(guard.Transform.Position.Z > at.Z);
    }

    [Fact]
    public void A_zero_wait_leaves_after_one_frame()
    {
        var (w, _, mover) = Patrol((Vector3.Zero, 0f), (new Vector3(0, 0, 4), 0f));
        using var __ = w;
        w.Runtime.Time.TimeScale = 0f;
        w.Step(1); // first frame: placed and waiting; a frozen frame does not count down
        Assert.Equal(PolicePointMoveController.State.Waiting, mover.StateInCurrentPoint);
        w.Runtime.Time.TimeScale = 1f;
        w.Step(1);
        Assert.Equal(PolicePointMoveController.State.MovingTo, mover.StateInCurrentPoint);
    }

    [Fact]
    public void A_single_point_loop_arrives_in_the_same_frame_and_waits_again()
    {
        var (w, guard, mover) = Patrol((Vector3.Zero, 0.1f));
        using var _ = w;
        w.Step(1);
        Assert.Equal(PolicePointMoveController.State.Waiting, mover.StateInCurrentPoint);
        int legs = 0;
        var previous = mover.StateInCurrentPoint;
        for (int i = 0; i < 30; i++)
        {
            w.Step(1);
            var state = mover.StateInCurrentPoint;
            Assert.Equal(0, mover.CurrentPointIndex);
            // Each leg to the same point ends in the frame it is walked.
            if (previous == PolicePointMoveController.State.MovingTo) Assert.Equal(PolicePointMoveController.State.Waiting, state);
            if (state == PolicePointMoveController.State.MovingTo) legs++;
            previous = state;
        }
        // A wait of 0.1 s is about five frames and one more ends the leg, so 30 frames hold
        // roughly four or five legs; the range leaves room for rounding.
        Assert.InRange(legs, 3, 6);
        Assert.Equal(Vector3.Zero, guard.Transform.Position);
        // It faces the waypoint's own direction while waiting (+x).
        Assert.True(Vector3.Dot(guard.Transform.Forward, Vector3.UnitX) > 0.99f);
    }
}
