/*
 * Exercises watching a lost attempt, and the fail screen around it, in headless runs. Each test
 * plays a losing tape to the fail screen, then steps with idle input while it reads the watch, the
 * recorder and the screen's buttons. One checks the watch's pace, length and marked guard, one
 * that a skipped watch leaves the attempt fit for an exact rewind, and one that the third loss
 * brings up SHOW ME.
 */
using Sneakpaw.Desktop.Tests.Replay;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.Attempts;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Desktop.Tests.Attempts;

/// <summary>WATCH plays the last 3 s before the catch again at half speed, marking what caught the cat, and leaves the attempt as it was.</summary>
public class WatchTests
{
    private static GameController Gc(GameHost.HeadlessReplay run) => run.Runtime.Scenes.FindFirst<GameController>()!;

    [Fact]
    public void Watch_marks_the_guard_that_saw_the_cat_at_half_speed_and_comes_back_to_the_fail_screen()
    {
        using var run = new GameHost.HeadlessReplay(FailRewindTests.Lost("patrol", 60, 0f, -60f, 400), SolutionTests.ContentFolder);
        FailRewindTests.PlayToFailScreen(run, "patrol");
        var rec = LevelRewind.Of(run.Runtime).Recorder;
        int level = rec.Current!.Level;
        // Read before the watch starts, as the name the overlay must mark. With no guard it
        // becomes "(none)", which cannot equal the null name of an unmarked overlay, so the loop
        // below would fail.
        string cueGuard = run.Runtime.Scenes.FindFirst<CaughtCue>()!.Guard?.GameObject.Name ?? "(none)";
        var buttons = run.Runtime.Scenes.FindFirst<FailScreenAttempts>()!;
        for (int i = 0; i < 5; i++) run.StepIdle(AttemptTapes.Dt);
        Assert.True(buttons._btnWatch!.GameObject.ActiveSelf && buttons._btnRewind!.GameObject.ActiveSelf);
        Assert.False(buttons._btnShowMe!.GameObject.ActiveSelf, "SHOW ME waits for three losses in a row");
        // Kept for the last check: seeing the catch again must not count as another loss.
        int streak = rec.LossStreak(level);

        var watch = LevelWatch.Of(run.Runtime);
        Assert.True(watch.Request());
        // The request is only accepted above; the test allows one step before it expects the watch
        // to be running.
        run.StepIdle(AttemptTapes.Dt);
        Assert.True(watch.IsWatching);
        int first = watch.Frame, hostFrames = 0;
        var overlay = run.Runtime.Scenes.FindFirst<WatchOverlay>()!;
        while (watch.IsWatching)
        {
            run.StepIdle(AttemptTapes.Dt);
            hostFrames++;
            // The step just taken may have ended the watch, and then the overlay is no longer
            // expected to show.
            if (!watch.IsWatching) break;
            Assert.True(overlay.IsShowing);
            Assert.Equal(cueGuard, overlay.MarkedGuard?.GameObject.Name);
            Assert.True(hostFrames < 2000, "the watch never ended");
        }
        int played = watch.Frame - first;
        // At half speed each recorded frame lasts two host frames, so 180 recorded frames may take
        // 358 to 362. The slack of 2 covers the steps at either end.
        Assert.True(Math.Abs(hostFrames - 2 * played) <= 2, $"{played} recorded frames over {hostFrames} frames: not half speed");
        // The last 3 s, or from the moment the player could act when the catch came sooner.
        var a = rec.Current!;
        double seconds = a.TimeAt(watch.Shown.Frame) - a.TimeAt(first);
        // With a 3 s limit, a catch at 5.0 s in an attempt playable from 3.5 s gives 1.5 s;
        // playable from 1.0 s, it gives the full 3 s.
        double expected = Math.Min(LevelWatch.Seconds, a.TimeAt(watch.Shown.Frame) - a.TimeAt(a.PlayStartFrame));
        Assert.True(Math.Abs(seconds - expected) < 0.02, $"watched {seconds:0.000} s, expected {expected:0.000} s");

        for (int i = 0; i < 300 && !Gc(run).IsFailScreenShown; i++) run.StepIdle(AttemptTapes.Dt);
        Assert.True(Gc(run).IsFailScreenShown, "the fail screen came back");
        Assert.Equal(streak, rec.LossStreak(level));
    }

    [Fact]
    public void A_skipped_watch_ends_at_once_and_a_rewind_after_it_still_recreates_the_attempt()
    {
        var tape = FailRewindTests.Lost("first-guard", 60, 0f, -60f, 400);
        using var run = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder);
        FailRewindTests.PlayToFailScreen(run, "first-guard");
        var watch = LevelWatch.Of(run.Runtime);
        Assert.True(watch.Request());
        for (int i = 0; i < 12; i++) run.StepIdle(AttemptTapes.Dt);
        Assert.True(watch.IsWatching);
        // A click anywhere skips.
        run.Pointer.Set(0, new System.Numerics.Vector2(270, 480));
        // The press gets a step of its own before the lift, so that the game has a frame in which
        // the pointer is down.
        run.StepIdle(AttemptTapes.Dt);
        run.Pointer.Lift(0);
        run.StepIdle(AttemptTapes.Dt);
        Assert.False(watch.IsWatching);
        for (int i = 0; i < 300 && !Gc(run).IsFailScreenShown; i++) run.StepIdle(AttemptTapes.Dt);
        Assert.True(Gc(run).IsFailScreenShown);

        var rewind = LevelRewind.Of(run.Runtime);
        int target = rewind.TargetFrame(3f);
        run.Pointer.Apply(ReplayEvent.RewindTo(target));
        // A fresh run of the same tape, stopped at the target frame without a watch or rewind,
        // supplies the state to match.
        using var reference = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder);
        RewindEquivalenceTests.PlayToAttemptFrame(reference, target, "first-guard");
        LevelState.AssertSame(LevelState.Of(reference.Runtime), LevelState.Of(run.Runtime), "rewound after a watch");
    }

    [Fact]
    public void Show_me_is_offered_after_three_losses_in_a_row()
    {
        var tape = FailRewindTests.Lost("first-guard", 60, 0f, -60f, 400);
        using var run = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder);
        FailRewindTests.PlayToFailScreen(run, "first-guard");
        var buttons = run.Runtime.Scenes.FindFirst<FailScreenAttempts>()!;
        var rec = LevelRewind.Of(run.Runtime).Recorder;
        // The tape itself is the first loss, so loss 1 produces the second and loss 2 the third.
        for (int loss = 1; loss < 3; loss++)
        {
            // Lost again: go back and stand where the guard sees the cat.
            run.Pointer.Apply(ReplayEvent.RewindTo(rec.Current!.PlayStartFrame));
            var rewind = LevelRewind.Of(run.Runtime);
            for (int i = 0; i < 200 && rewind.IsOpen; i++) run.StepIdle(AttemptTapes.Dt);
            // The cat may be caught without input; only if 120 idle frames pass without a fail
            // screen is it steered.
            for (int i = 0; i < 120 && !Gc(run).IsFailScreenShown; i++) run.StepIdle(AttemptTapes.Dt);
            if (!Gc(run).IsFailScreenShown)
            {
                // Standing still at the start is safe: walk up into the fan.
                run.Pointer.Set(0, new System.Numerics.Vector2(270, 480));
                run.StepIdle(AttemptTapes.Dt);
                // The drag needs the step above between press and move, so that it begins at 480
                // and then goes 60 pixels up.
                run.Pointer.Set(0, new System.Numerics.Vector2(270, 420));
                for (int i = 0; i < 900 && !Gc(run).IsFailScreenShown; i++) run.StepIdle(AttemptTapes.Dt);
                // Released so the next round begins with a new press and not a held pointer.
                run.Pointer.LiftAll();
            }
            Assert.True(Gc(run).IsFailScreenShown, $"loss {loss + 1} did not happen");
            run.StepIdle(AttemptTapes.Dt);
            // Expects the button hidden after the second loss (loss 1, true) and shown after the
            // third (loss 2, false).
            Assert.Equal(loss < 2, !buttons._btnShowMe!.GameObject.ActiveSelf);
        }
        // Losses reached by rewinding add to the streak just as the tape's own loss does.
        Assert.Equal(3, rec.LossStreak(rec.Current!.Level));
        Assert.True(buttons._btnShowMe!.GameObject.ActiveSelf);
    }
}
