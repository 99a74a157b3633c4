/*
 * Follows a guard from seeing the cat to catching it, and checks what prevents a catch: a safe
 * area, another guard's catch, or the guard being shot or shocked. Each test builds its own
 * GuardWorld, steps it in 0.02 s frames and reads the results from the cat's state, the controller
 * and the guard's last played animation. The catch check already runs in the level's first frame,
 * so whatever must protect the cat has to be in place while the level is built.
 */
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;

namespace Sneakpaw.Game.Tests.Guards;

public class PoliceTests
{
    private static Police[] Guards(GuardWorld w) => w.Runtime.Scenes.FindAll<Police>().ToArray();

    /// <summary>
    /// The cat stands about 15° off the guard's heading, inside the sight edge, so one frame is
    /// enough to catch it. The starting dot product is about 0.966, so passing 0.999 (within about
    /// 2.6°) takes a real turn.
    /// </summary>
    [Fact]
    public void A_seen_cat_is_caught_and_the_guard_turns_to_face_it()
    {
        using var w = new GuardWorld(w => { w.AddCat(new Vector3(0.4f, 0, 1.5f)); w.AddGuard(Vector3.Zero); });
        w.Step();
        var guard = Guards(w)[0];
        Assert.Equal(CatState.Catched, w.Cat.CurState);
        Assert.False(w.Controller.IsLevelRunningNormally);
        Assert.Equal(Police.AnimType.Catch, guard.LastPlayedAnim);
        w.Step(60);
        var toCat = Vector3.Normalize(new Vector3(0.4f, 0, 1.5f));
        Assert.True(Vector3.Dot(guard.Transform.Forward, toCat) > 0.999f);
    }

    [Fact]
    public void A_cat_in_a_safe_area_is_never_caught_in_full_view()
    {
        using var w = new GuardWorld(w =>
        {
            var cat = w.AddCat(new Vector3(0, 0, 1.5f));
            // Counted at once: the very first catch check runs before the first trigger report.
            cat.TryAddActiveSafeArea(w.AddSafeArea(new Vector3(0, 0.5f, 1.5f), new Vector3(1f, 1f, 1f)));
            w.AddGuard(Vector3.Zero);
        });
        w.Step(50);
        Assert.True(w.Cat.IsInTheSafeArea());
        Assert.True(Guards(w)[0].CanSeeCat());
        Assert.Equal(CatState.Normal, w.Cat.CurState);
        Assert.True(w.Controller.IsLevelRunningNormally);

        // The safe area ends at z = 2 and the cat's near side is now at 2.15, so it has left the
        // area but is still within the guard's reach of 2.55.
        w.Cat.Transform.Position = new Vector3(0, 0, 2.4f); // out of the cabinet, still in view
        w.Step(5);
        Assert.False(w.Cat.IsInTheSafeArea());
        Assert.Equal(CatState.Catched, w.Cat.CurState);
    }

    /// <summary>
    /// The guards face each other with the cat midway, so both see it from the same distance in the
    /// same frame. Only one of them may play the catch.
    /// </summary>
    [Fact]
    public void Two_guards_in_view_catch_once()
    {
        using var w = new GuardWorld(w =>
        {
            w.AddCat(new Vector3(0, 0, 1.5f));
            w.AddGuard(Vector3.Zero);
            w.AddGuard(new Vector3(0, 0, 3f), yaw: 180f);
        });
        w.Step(10);
        var plays = Guards(w).Count(g => g.LastPlayedAnim == Police.AnimType.Catch);
        Assert.Equal(1, plays);
        Assert.Equal(CatState.Catched, w.Cat.CurState);
    }

    /// <summary>
    /// Needs two worlds, because a catch ends the level: the first has the cat in view and shows
    /// that waiting does not blind the guard, the second keeps the cat behind it so that the wait
    /// can run out.
    /// </summary>
    [Fact]
    public void A_waiting_guard_keeps_its_heading_can_already_catch_and_walks_to_its_first_point_after_the_wait()
    {
        using (var w = new GuardWorld(w =>
        {
            w.AddCat(new Vector3(0, 0, 1.5f));
            var g = w.AddGuard(Vector3.Zero, action: PoliceActionType.PointMovement, configure: p => { p._stayOnInitialPos = true; p._initialPosStayDuration = 2f; });
            w.AddWaypoint(g, new Vector3(2, 0, 0), 0f, 1f);
        }))
        {
            w.Step();
            Assert.True(Guards(w)[0].IsStayingOnInitialPos);
            Assert.Equal(CatState.Catched, w.Cat.CurState);
        }

        using (var w = new GuardWorld(w =>
        {
            w.AddCat(new Vector3(0, 0, -3f)); // behind
            var g = w.AddGuard(Vector3.Zero, yaw: 30f, action: PoliceActionType.PointMovement, configure: p => { p._stayOnInitialPos = true; p._initialPosStayDuration = 2f; });
            w.AddWaypoint(g, new Vector3(2, 0, 0), 0f, 1f);
        }))
        {
            var guard = Guards(w)[0];
            var mover = guard._pointMoveController!;
            w.Step(95); // 1.9 s
            Assert.True(guard.IsStayingOnInitialPos);
            Assert.Equal(30f, guard.Transform.EulerAngles.Y, 2);
            Assert.Equal(Vector3.Zero, guard.Transform.Position);
            // This makes 105 frames, or 2.1 s, against a wait of 2 s. About 0.1 s of walking at
            // one unit per second gives x near 0.1, whereas being placed on the point would give
            // 2.
            w.Step(10);
            Assert.False(guard.IsStayingOnInitialPos);
            Assert.Equal(PolicePointMoveController.State.MovingTo, mover.StateInCurrentPoint); // walks, not placed
            Assert.InRange(guard.Transform.Position.X, 0.01f, 0.2f);
        }
    }

    [Fact]
    public void A_turning_guard_does_not_slerp_until_it_catches_then_turns_to_the_cat()
    {
        using var w = new GuardWorld(w =>
        {
            w.AddCat(new Vector3(1.5f, 0, 0));
            w.AddGuard(Vector3.Zero, yaw: 0f, action: PoliceActionType.InfinitRotation,
                configure: p => p._policeInfinitRotationController!._rotationSpeed = 90f);
        });
        var guard = Guards(w)[0];
        w.Step(1);
        // While the rotation mover is active the guard leaves its heading alone. The catch swaps
        // the two: the mover goes inactive and the guard's own turning covers the remaining angle
        // to the cat.
        Assert.False(guard.ShouldUpdateRotation);
        Assert.Equal(100f, guard._rigidbody!.AngularDrag);
        Assert.True(guard._policeInfinitRotationController!.IsActive);
        // A quarter turn takes a second; the cat at +x comes into the 18° sight edge after about 0.8 s.
        w.Step(40);
        Assert.Equal(CatState.Normal, w.Cat.CurState);
        w.Step(25);
        Assert.Equal(CatState.Catched, w.Cat.CurState);
        Assert.True(guard.ShouldUpdateRotation);
        Assert.False(guard._policeInfinitRotationController.IsActive);
        w.Step(60);
        Assert.True(Vector3.Dot(guard.Transform.Forward, Vector3.UnitX) > 0.999f);
    }

    /// <summary>
    /// The cat starts about 63° off the heading, out of sight, so the guard can be shot before it
    /// catches anything. A dead guard ignores a later shock, which is why the animation stays
    /// GetShot.
    /// </summary>
    [Fact]
    public void A_shot_guard_drops_its_fan_and_no_longer_catches()
    {
        using var w = new GuardWorld(w => { w.AddCat(new Vector3(3f, 0, 1.5f)); w.AddGuard(Vector3.Zero); });
        var guard = Guards(w)[0];
        var fan = w.Runtime.Scenes.FindFirst<PoliceVision>()!;
        w.Step(1);
        guard.GetShot();
        Assert.True(guard.IsDead);
        Assert.Equal(Police.AnimType.GetShot, guard.LastPlayedAnim);
        Assert.False(fan.GameObject.ActiveSelf);
        Assert.False(guard._collider!.Enabled);
        guard.SetElectrized(); // ignored
        Assert.Equal(Police.AnimType.GetShot, guard.LastPlayedAnim);

        // Straight ahead at 1.5 units is a spot where a living guard catches in a single frame, so
        // 20 frames without a catch show that the dead one has stopped looking.
        w.Cat.Transform.Position = new Vector3(0, 0, 1.5f);
        w.Step(20);
        Assert.Equal(CatState.Normal, w.Cat.CurState);
    }

    /// <summary>
    /// The reverse order of the shot test: whichever of the two hits comes first decides the
    /// animation, and the second changes nothing.
    /// </summary>
    [Fact]
    public void A_shocked_guard_plays_its_shock_once()
    {
        using var w = new GuardWorld(w => { w.AddCat(new Vector3(3f, 0, -3f)); w.AddGuard(Vector3.Zero); });
        var guard = Guards(w)[0];
        w.Step(1);
        guard.SetElectrized();
        guard.GetShot(); // ignored
        Assert.True(guard.IsDead);
        Assert.Equal(Police.AnimType.Electrized, guard.LastPlayedAnim);
        Assert.False(guard._policeVision!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_detection_area_reports_the_cat_every_physics_step_it_stays()
    {
        CatDetectionArea? area = null;
        using var w = new GuardWorld(w =>
        {
            w.AddCat(new Vector3(0, 0, 0));
            area = w.AddBox(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 2), GuardWorld.TriggerLayer, trigger: true).AddComponent<CatDetectionArea>();
        });
        var seen = new List<Cat>();
        area!.Event_OnCatDetection += seen.Add;
        w.Step(10);
        // One report per physics step gives at most ten; the lower bound allows for the first
        // steps passing without one.
        Assert.InRange(seen.Count, 8, 10);
        Assert.All(seen, c => Assert.Same(w.Cat, c));
        w.Cat.Transform.Position = new Vector3(5, 0, 0);
        // These two frames let the departure register before the count is taken; after that it
        // must stay flat.
        w.Step(2);
        int count = seen.Count;
        w.Step(5);
        Assert.Equal(count, seen.Count);
    }
}
