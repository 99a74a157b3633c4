/*
 * Compares the ghost's figure with recorded cat positions, host frame by host frame, in headless
 * runs of recorded input. Both tests finish one attempt, call PlayAgain to make the level playable
 * again, then step with idle input. The recorder reached through LevelRewind is the common clock:
 * the frames the live attempt has gained since its PlayStartFrame decide which frame the ghost
 * must show. Positions must match exactly, so the tests rely on a repeatable simulation.
 */
using System.Numerics;
using Sneakpaw.Desktop.Tests.Replay;
using Sneakpaw.Game.Attempts;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Desktop.Tests.Attempts;

/// <summary>The ghost walks the player's best win (when switched on) or, after SHOW ME, the shipped solution, on the recorded path.</summary>
public class GhostTests
{
    private static GhostCat GhostOf(GameHost.HeadlessReplay run) => run.Runtime.Scenes.FindFirst<GhostCat>()!;

    /// <summary>
    /// The figure is the ghost's first child, so its place is read there and not from the ghost's
    /// own transform; the child order matters here.
    /// </summary>
    private static Vector3 FigureAt(GhostCat ghost) => ghost.Transform.GetChild(0).Position;

    /// <summary>
    /// Starts the level afresh and returns once the new attempt is playable and has moved on a
    /// little, so callers can compare frames at once.
    /// </summary>
    private static void PlayAgain(GameHost.HeadlessReplay run, int level)
    {
        var rec = LevelRewind.Of(run.Runtime).Recorder;
        int begun = 0;
        // Current can still be the finished attempt, whose PlayStartFrame is already set. Counting
        // begun attempts lets the wait below tell the new one from it.
        rec.AttemptBegan += _ => begun++;
        // Let the last attempt's level go first.
        for (int i = 0; i < 120 && rec.IsRecording; i++) run.StepIdle(AttemptTapes.Dt);
        using (run.Runtime.Enter())
        {
            // The fourth level asks for a review on its next load; that card is another test's.
            Sneakpaw.Game.Save.SaveGameSystem.Data!.ReviewWasShown = true;
            // Whatever the last level's end left open (the trail claim, the progress bar) is left.
            foreach (var g in run.Runtime.Scenes.FindAll<Sneakpaw.Game.UI.UIGroup>())
                if (g.GameObject.ActiveSelf && g is not Sneakpaw.Game.UI.Screens.UIGroup_InGameHUD) g.CloseNow();
            run.Runtime.Scenes.FindFirst<GameController>()!.PlayUnlockedLevel(level);
        }
        // With PlayStartFrame 100 the wait ends at FrameCount 102, when the newest frame is 101,
        // one step into play. The 600 steps bound a level that never becomes playable.
        for (int i = 0; i < 600 && !(begun > 0 && rec.Current!.PlayStartFrame >= 0 && rec.Current.FrameCount > rec.Current.PlayStartFrame + 1); i++)
            run.StepIdle(AttemptTapes.Dt);
        var gc = run.Runtime.Scenes.FindFirst<GameController>()!;
        Assert.True(rec.Current!.PlayStartFrame >= 0, $"the level did not become playable again: begun {begun}, {gc.CurLevelLoadState}, waiting {gc.IsWaitingForPlayer}, top {Sneakpaw.Game.UI.Cards.CardStack.Of(run.Runtime)?.Top?.Name}");
    }

    [Fact]
    public void The_ghost_of_the_best_win_follows_its_path_exactly_and_only_when_switched_on()
    {
        using var run = new GameHost.HeadlessReplay(AttemptTapes.Solution("first-guard"), SolutionTests.ContentFolder);
        while (run.Watch.Outcome == null && run.Step()) { }
        Assert.Equal(LevelOutcomeKind.Won, run.Watch.Outcome!.Value.Kind);
        var rec = LevelRewind.Of(run.Runtime).Recorder;
        int level = rec.Current!.Level;
        // Taken before PlayAgain replaces the current attempt, so that Assert.Same below can show
        // the ghost follows this very object.
        var best = rec.BestWin(level);
        Assert.NotNull(best);
        Assert.True(best!.IsWon);

        PlayAgain(run, level);
        var ghost = GhostOf(run);
        Assert.Null(ghost.Following); // off by default

        // Switched on while the new attempt is already running, so the ghost has to join at the
        // matching frame and not at the path's start.
        AttemptSettings.SetGhost(run.Runtime, true);
        var live = rec.Current!;
        for (int k = 0; k < 240; k++)
        {
            run.StepIdle(AttemptTapes.Dt);
            Assert.Same(best, ghost.Following);
            // FrameCount - 1 is the newest frame's index. With FrameCount 112 and PlayStartFrame
            // 100 that is 11 steps, so a best run playable from frame 40 is expected at frame 51.
            // Past its end the ghost stays on the last frame.
            int steps = live.FrameCount - 1 - live.PlayStartFrame;
            int expected = Math.Min(best.PlayStartFrame + steps, best.FrameCount - 1);
            Assert.Equal(expected, ghost.FollowingFrame);
            var want = best.CatPosition(expected);
            Assert.True(want == FigureAt(ghost), $"frame {k}: ghost at {FigureAt(ghost)}, the best run's cat at {want}");
        }
        // And the path it walks is the cat's: the best attempt moved from its start to the exit.
        Assert.NotEqual(best.CatPosition(best.PlayStartFrame), best.CatPosition(best.WonAtFrame));
    }

    [Fact]
    public void Show_me_plays_the_shipped_solution_as_the_ghost_from_the_start()
    {
        var solution = AttemptTapes.Solution("first-guard");
        // The solution's own cat, frame by frame from the moment it could act.
        var path = new List<Vector3>();
        // Declared outside the using block, as is the path, because both are needed after the
        // reference run is disposed.
        int solutionStart;
        using (var reference = new GameHost.HeadlessReplay(solution, SolutionTests.ContentFolder))
        {
            var r = LevelRewind.Of(reference.Runtime).Recorder;
            while (reference.Watch.Outcome == null && reference.Step()) { }
            solutionStart = r.Current!.PlayStartFrame;
            // The list starts at attempt frame 0, so its index is the frame number and
            // solutionStart serves as the offset into it.
            for (int f = 0; f < r.Current.FrameCount; f++) path.Add(r.Current.CatPosition(f));
        }

        using var run = new GameHost.HeadlessReplay(FailRewindTests.Lost("first-guard", 60, 0f, -60f, 400), SolutionTests.ContentFolder);
        FailRewindTests.PlayToFailScreen(run, "first-guard");
        var rec = LevelRewind.Of(run.Runtime).Recorder;
        int level = rec.Current!.Level;
        Assert.Equal(1, rec.LossStreak(level));
        var ghost = GhostOf(run);
        // The ghost setting is not switched on in this test, so the request alone must bring the
        // ghost out. It is made before the level restarts, and the same ghost object is checked
        // afterwards.
        using (run.Runtime.Enter()) Assert.True(ghost.ShowSolution(Sneakpaw.Engine.Content.ContentLibrary.SceneNameAt(Sneakpaw.Engine.Content.Playlist.LoadFrom(SolutionTests.ContentFolder)!.IndexOf("first-guard")), level));
        PlayAgain(run, level);
        var live = rec.Current!;
        for (int k = 0; k < 200; k++)
        {
            run.StepIdle(AttemptTapes.Dt);
            Assert.NotNull(ghost.Following);
            // Both runs are lined up at the moment play starts: with solutionStart 40, a live
            // attempt 4 steps into play is compared with path[44], and with the last entry once
            // the path runs out.
            int frame = Math.Min(solutionStart + (live.FrameCount - 1 - live.PlayStartFrame), path.Count - 1);
            Assert.True(path[frame] == FigureAt(ghost), $"frame {k}: ghost at {FigureAt(ghost)}, the solution's cat at {path[frame]}");
        }
    }
}
