/*
 * Checks the states a level passes through while the controller loads and unloads it, including
 * requests that come at the wrong moment and a level that throws while loading. Each test builds
 * its own harness, calls the controller and then steps frames, because a request changes the state
 * at once while the scene work ends in later steps. The state is checked together with the number
 * of loaded level scenes, so a leftover or doubled scene is noticed even when the state looks
 * right.
 */
using Sneakpaw.Game.Tests.Support;
using static Sneakpaw.Game.LevelFlow.GameController;

namespace Sneakpaw.Game.Tests.LevelFlow;

public sealed class LevelLoadStateTests
{
    /// <summary>
    /// Counts loaded scenes by the "Level_" prefix, so "Main" is left out. A result of 1 after a
    /// reload proves that the old level scene is gone and that only one new one came.
    /// </summary>
    private static int LevelScenes(LevelFlowHarness h)
    {
        int n = 0;
        foreach (var s in h.Runtime.Scenes.LoadedScenes) if (s.Name.StartsWith("Level_", StringComparison.Ordinal)) n++;
        return n;
    }

    [Fact]
    public void RequestsThatDoNotFitTheStateAreIgnored()
    {
        using var h = new LevelFlowHarness();
        h.Step();
        Assert.Equal(LevelLoadState.LoadingInProgress, h.Controller.CurLevelLoadState);

        h.Controller.StartSelectedLevel();            // start while loading
        h.Controller.TryUnloadCurrentLevelScene(true); // unload while not fully loaded
        Assert.Equal(LevelLoadState.LoadingInProgress, h.Controller.CurLevelLoadState);
        h.StepUntilLoaded();
        // Had the ignored start queued a second load, two level scenes could be loaded here.
        Assert.Equal(1, LevelScenes(h));

        h.Controller.TryUnloadCurrentLevelScene(false);
        Assert.Equal(LevelLoadState.UnloadingInProgress, h.Controller.CurLevelLoadState);
        h.Controller.TryUnloadCurrentLevelScene(true); // unload while unloading
        Assert.Equal(LevelLoadState.UnloadingInProgress, h.Controller.CurLevelLoadState);
        h.Step(2);
        Assert.Equal(LevelLoadState.NotLoaded, h.Controller.CurLevelLoadState);
        h.Controller.TryUnloadCurrentLevelScene(false); // unload with nothing loaded
        Assert.Equal(LevelLoadState.NotLoaded, h.Controller.CurLevelLoadState);
    }

    [Fact]
    public void StartWhileFullyLoadedUnloadsThenLoadsWithoutFeedback()
    {
        var feedback = new CountingFeedback();
        using var h = new LevelFlowHarness(configure: c => c.startLevelFeedback = feedback);
        h.StepUntilLoaded();
        Assert.Equal(1, feedback.Count);

        // A start on a loaded level cannot load at once: the old scene has to go first, and the
        // combined state remembers that a load must follow.
        h.Controller.StartSelectedLevel();
        Assert.Equal(LevelLoadState.UnloadingInProgressThenLoadNewLevel, h.Controller.CurLevelLoadState);
        Assert.False(h.Controller.IsLevelRunningNormally);
        h.Controller.StartSelectedLevel();            // ignored while unloading-then-loading
        Assert.Equal(LevelLoadState.UnloadingInProgressThenLoadNewLevel, h.Controller.CurLevelLoadState);
        h.Step();
        Assert.Equal(LevelLoadState.LoadingInProgress, h.Controller.CurLevelLoadState);
        h.StepUntilLoaded();
        Assert.Equal(1, LevelScenes(h));
        // Still 1 from the first load: a start that has to go through an unload does not play the
        // feedback again.
        Assert.Equal(1, feedback.Count);
    }

    [Fact]
    public void StartWhileUnloadingBeginsTheNewLoadAtOnce()
    {
        var feedback = new CountingFeedback();
        using var h = new LevelFlowHarness(configure: c => c.startLevelFeedback = feedback);
        h.StepUntilLoaded();
        h.Controller.TryUnloadCurrentLevelScene(false);
        // Here the unload was asked for without a following load, so this start is accepted and
        // moves straight to loading, which plays the feedback a second time.
        h.Controller.StartSelectedLevel();
        Assert.Equal(LevelLoadState.LoadingInProgress, h.Controller.CurLevelLoadState);
        Assert.Equal(2, feedback.Count);
        h.StepUntilLoaded();
        Assert.Equal(LevelLoadState.FullyLoaded, h.Controller.CurLevelLoadState);
        // The old scene may still be unloading when the new load begins, so extra frames run
        // before the scenes are counted.
        h.Step(2);
        Assert.Equal(1, LevelScenes(h));
        Assert.Equal("Level_1", h.LoadedLevelName);
    }

    [Fact]
    public void A_broken_level_is_logged_shown_on_the_fail_screen_and_retried_without_touching_progress()
    {
        using var h = new LevelFlowHarness(numOfLevels: 3, start: false);
        // Stored indexes count from zero, so 2 selects "Level_3". The harness is built with start:
        // false so that these values and the throwing scene are in place before "Main" loads.
        h.Prefs.SetInt(IOKey_LastLevelIndex, 2);
        h.Prefs.SetInt(IOKey_MaxUnlockedLevelIndex, 2);
        h.Runtime.Scenes.Register("Level_3", _ => throw new InvalidDataException("broken level file"));
        h.Runtime.Scenes.LoadNow("Main");
        h.Step(3);
        Assert.Equal(LevelLoadState.NotLoaded, h.Controller.CurLevelLoadState);
        Assert.True(h.Runtime.Log.Contains("Level scene 'Level_3' cannot be loaded: broken level file"));
        Assert.True(h.LevelFail.IsShown);
        Assert.True(h.LevelFail.IsLoadError);

        h.LevelFail.ClickNext();
        h.Step(3);
        // One line comes from the first attempt and one from the retry after the click, which
        // shows that the button really tried to load the level again.
        Assert.Equal(2, h.Runtime.Log.Lines.Count(l => l.Contains("cannot be loaded", StringComparison.Ordinal)));
        Assert.True(h.LevelFail.IsShown);
        Assert.Equal(2, h.Prefs.GetInt(IOKey_LastLevelIndex));
        Assert.Equal(2, h.Prefs.GetInt(IOKey_MaxUnlockedLevelIndex));
    }

    private sealed class CountingFeedback : Sneakpaw.Game.LevelFlow.IFeedbackPlayer
    {
        public int Count;
        public void PlayFeedbacks() => Count++;
    }
}
