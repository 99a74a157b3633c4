/*
 * Checks the hiding aids: cabinet doors, the box pickup and safe areas. Each test builds a
 * HazardWorld, teleports the cat or a guard between places, steps a few frames and compares what
 * was recorded with what is expected. Door and pickup checks count entries in the animator's
 * history, so a repeated reaction is caught as well as a missing one. Counts accumulate through a
 * test, and later expectations include the earlier events.
 */
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.Mechanisms.Hiding;
using Sneakpaw.Game.Tests.Guards;

namespace Sneakpaw.Game.Tests.Mechanisms;

public class HidingTests
{
    /// <summary>
    /// Counts how often the state was entered since the animator began recording, not whether it is
    /// current. The cabinet must have an animator, as AddCabinet ensures.
    /// </summary>
    private static int Entered(Cabinet c, string state) => c._animator!.CountInHistory(AnimatorLogKind.StateEntered, state);

    /// <summary>
    /// Walks the cat in, about and out, then sends a guard through the same area, then the cat
    /// again. The guard's visit must leave both counts at 1, and the cat's second entry must raise
    /// the open count to 2.
    /// </summary>
    [Fact]
    public void Cabinet_doors_open_and_close_once_per_entry_and_exit_of_the_cat_and_ignore_others()
    {
        Cabinet cabinet = null!;
        Police guard = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(-3f, 0f, -3f));
            cabinet = h.AddCabinet(new Vector3(2f, 0.5f, 2f));
            guard = h.World.AddGuard(new Vector3(4f, 0f, -4f), yaw: 180f);
        });
        // Two quiet frames show that the doors do not open merely because the level started.
        w.Step(2);
        Assert.Equal(0, Entered(cabinet, Cabinet.State_Open));

        // The door area is 1.6 wide around x = 2, so it spans 1.2 to 2.8; the next move to 2.2
        // stays inside it.
        w.MoveCat(2f, 2f);
        w.MoveCat(2.2f, 2f, frames: 5); // moving about inside: no new entry
        Assert.Equal(1, Entered(cabinet, Cabinet.State_Open));
        Assert.Equal(0, Entered(cabinet, Cabinet.State_Close));

        w.MoveCat(-3f, -3f);
        Assert.Equal(1, Entered(cabinet, Cabinet.State_Close));

        guard.Transform.Position = new Vector3(2f, 0f, 2f); // a guard in the door area
        w.Step(3);
        guard.Transform.Position = new Vector3(4f, 0f, -4f);
        w.Step(3);
        Assert.Equal(1, Entered(cabinet, Cabinet.State_Open));
        Assert.Equal(1, Entered(cabinet, Cabinet.State_Close));

        w.MoveCat(2f, 2f);
        Assert.Equal(2, Entered(cabinet, Cabinet.State_Open));
    }

    /// <summary>
    /// Covers three phases: held from the start, released, and held again. Only the middle phase
    /// may react to the cat.
    /// </summary>
    [Fact]
    public void A_cabinet_held_open_opens_on_its_first_frame_never_closes_and_reacts_again_once_released()
    {
        Cabinet cabinet = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(-3f, 0f, -3f));
            cabinet = h.AddCabinet(new Vector3(2f, 0.5f, 2f), keepOpen: true);
        });
        w.Step();
        Assert.Equal(1, Entered(cabinet, Cabinet.State_Open));
        // A full entry and exit while held must add nothing to either count.
        w.MoveCat(2f, 2f);
        w.MoveCat(-3f, -3f);
        Assert.Equal(1, Entered(cabinet, Cabinet.State_Open));
        Assert.Equal(0, Entered(cabinet, Cabinet.State_Close));
        Assert.True(cabinet._animator!.IsInState(Cabinet.State_Open));

        cabinet.SetShouldKeepItOpen(false); // releasing the hold does not close the doors
        w.Step();
        Assert.Equal(0, Entered(cabinet, Cabinet.State_Close));
        // After the release this entry raises the open count from 1 to 2, and the exit gives the
        // first close.
        w.MoveCat(2f, 2f);
        w.MoveCat(-3f, -3f);
        Assert.Equal(1, Entered(cabinet, Cabinet.State_Close));

        cabinet.SetShouldKeepItOpen(true); // holding opens at once
        // The total is 3: the first frame, the entry after the release, and this hold. No frame is
        // stepped in between, so the call itself must enter the state.
        Assert.Equal(3, Entered(cabinet, Cabinet.State_Open));
    }

    /// <summary>
    /// Runs the same walk in a running and in a failed level. The taken flag decides the expected
    /// value of every check, so the failed case proves that nothing at all changed.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)] // the level has failed
    public void The_box_pickup_works_only_while_the_level_runs(bool running, bool taken)
    {
        HidingBoxItem item = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(-3f, 0f, -3f));
            item = h.AddBoxPickup(new Vector3(2f, 0.5f, 2f));
            // The carried box is given to the cat switched off, so finding it active later can
            // only mean that the pickup switched it on.
            h.World.Cat._hidingBoxObject = new GameObject("Carried box", h.World.Cat.Transform);
            h.World.Cat._hidingBoxObject.SetActive(false);
        });
        w.Step(2);
        if (!running) w.Controller.SetCurrentLevelFailed(0, true, 0f);
        // Kept separately so that the object's life can still be queried after the pickup has been
        // destroyed.
        var itemObject = item.GameObject;

        w.MoveCat(2f, 2f);

        var cat = w.World.Cat;
        Assert.Equal(taken, cat._hidingBoxObject!.ActiveSelf);
        Assert.Equal(taken, !item._invisFXObj!.ActiveSelf);
        Assert.Equal(taken, item._cloudFXObj!.ActiveSelf);
        Assert.Equal(taken ? 1 : 0, item._animator!.CountInHistory(AnimatorLogKind.TriggerSet, HidingBoxItem.Trigger_Take));
        Assert.Equal(taken ? 1 : 0, w.Sound.PlayCount("pop"));

        // Walking off and on again inside its last second takes nothing twice.
        w.MoveCat(-3f, -3f);
        w.MoveCat(2f, 2f);
        Assert.Equal(taken ? 1 : 0, w.Sound.PlayCount("pop"));

        // At 0.02 s a frame, the three moves and these ten frames put the pickup about 0.3 s in
        // the past, well short of its one-second life.
        w.Step(10);
        Assert.True(itemObject.IsAlive);
        w.Step(50); // 1 s after the pick-up it is gone
        Assert.Equal(!taken, itemObject.IsAlive);
    }

    /// <summary>
    /// The guard first looks away, so the cat can reach the safe area unseen. Once it has turned,
    /// only the safe area can explain the cat staying free, which the final step outside confirms.
    /// </summary>
    [Fact]
    public void A_guard_does_not_catch_the_cat_in_a_safe_area_and_does_once_it_steps_out()
    {
        Police guard = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(3f, 0f, 5f));
            h.World.AddSafeArea(new Vector3(0f, 0.5f, 2f), new Vector3(1.4f, 1f, 1.4f));
            // A range of 8 covers both cat positions from z = -2: the safe one is 4 away and the
            // open one 5.5.
            guard = h.World.AddGuard(new Vector3(0f, 0f, -2f), yaw: 180f, configure: p => p._policeVision!.vision_range = 8f);
        });
        guard.SetTargetLookRotation(MathQ.Yaw(180f));
        w.Step(2);
        w.MoveCat(0f, 2f);      // behind the guard's back into the safe area
        Assert.True(w.World.Cat.IsInTheSafeArea());
        guard.SetTargetLookRotation(MathQ.Yaw(0f));
        w.Step(60);             // it turns round and has the cat in full view
        Assert.True(Vector3.Dot(guard.Transform.Forward, Vector3.UnitZ) > 0.99f);
        Assert.Equal(CatState.Normal, w.World.Cat.CurState);
        // The area reaches from z = 1.3 to 2.7, so 3.5 lies outside it and still straight ahead of
        // the guard.
        w.MoveCat(0f, 3.5f, frames: 3);
        Assert.Equal(CatState.Catched, w.World.Cat.CurState);
    }
}
