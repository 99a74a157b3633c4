/*
 * Drives GameController through LevelFlowHarness from launch to loading, success, failure, retry
 * and relaunch, checking load state, stored indices, progress events and the calls the screens
 * record. Loading and unloading advance only while the harness is stepped, so tests assert before
 * and after steps to pin down what happens at once and what takes frames. Level indices count from
 * 0, while scene names and the HUD count from 1.
 */
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Tests.Support;
using static Sneakpaw.Game.LevelFlow.GameController;

namespace Sneakpaw.Game.Tests.LevelFlow;

public sealed class LevelFlowTests
{
    [Fact]
    public void FirstLaunchLoadsLevel1AndTheHudShows1()
    {
        using var h = new LevelFlowHarness();
        // Starting the game does not load a level yet; the first frame begins that, and further
        // frames complete it.
        Assert.Equal(LevelLoadState.NotLoaded, h.Controller.CurLevelLoadState);
        h.Step();
        Assert.Equal(LevelLoadState.LoadingInProgress, h.Controller.CurLevelLoadState);
        h.StepUntilLoaded();

        Assert.Equal("Level_1", h.LoadedLevelName);
        Assert.Equal("Level_1", h.Runtime.Scenes.ActiveScene!.Name);
        Assert.Equal(0, h.Controller.CurrentLoadedLevelSceneIndex);
        Assert.True(h.Controller.IsLevelRunningNormally);
        Assert.Equal(1, h.Hud.LevelNumber);
        Assert.True(h.Hud.IsShown);
        Assert.True(h.Controller._obj_OnboardingFingerMove!.ActiveSelf);
        // The level is already running at this point although the menu is still showing.
        Assert.True(h.Controller.ShowingMenu);
        Assert.True(h.Runtime.Screen.NeverSleep);
        Assert.Same(h.Controller, GameController.Instance);
    }

    [Fact]
    public void StartButtonOnlyClosesTheMainMenu()
    {
        using var h = new LevelFlowHarness();
        h.StepUntilLoaded();
        h.MainMenu.ClickStart();
        // The level was loaded before the click, so the button must leave the load state alone and
        // cause no second load.
        Assert.Equal(["Close"], h.MainMenu.Calls);
        Assert.Equal(LevelLoadState.FullyLoaded, h.Controller.CurLevelLoadState);
    }

    [Fact]
    public void FirstMovementHidesHintAndButtonsAndReportsTheStart()
    {
        using var h = new LevelFlowHarness();
        h.StepUntilLoaded();
        // Called directly in place of a real move. The Start event belongs to this call, not to
        // loading or to the start button.
        h.Controller.SetCatDidTheFirstMovementInCurrentLevel();
        Assert.False(h.Controller._obj_OnboardingFingerMove!.ActiveSelf);
        Assert.False(h.Controller._obj_SkinMenuButton!.ActiveSelf);
        Assert.False(h.Controller.ShowingMenu);
        Assert.Equal([(ProgressEvent.Start, 0)], h.Recorder.Events);
    }

    [Fact]
    public void SuccessStoresProgressBeforeTheEndScreensAndContinueLoadsTheNextLevel()
    {
        using var h = new LevelFlowHarness();
        h.StepUntilLoaded();
        h.Controller.SetCurrentLevelFinishedSuccessfully();

        // Checked before any further step: progress is stored within the call itself, so quitting
        // on the end screen cannot lose it. The fallback of −1 makes a missing key fail the test.
        Assert.Equal(1, h.Prefs.GetInt(IOKey_LastLevelIndex, -1));
        Assert.Equal(1, h.Prefs.GetInt(IOKey_MaxUnlockedLevelIndex, -1));
        Assert.Equal([(ProgressEvent.Complete, 0)], h.Recorder.Events);
        Assert.False(h.Controller.IsLevelRunningNormally);
        Assert.False(h.LevelCat.CatMovement!.IsMovementAllowed);
        // Unloading starts in the same call and needs the steps below to finish.
        Assert.Equal(LevelLoadState.UnloadingInProgress, h.Controller.CurLevelLoadState);
        Assert.True(h.SkinProgress.IsShown);
        Assert.True(h.Controller._obj_CatRender!.ActiveSelf);
        Assert.Equal("Close", h.Hud.Calls[^1]);

        // A second exit contact in the same frame must not skip a level.
        h.Controller.SetCurrentLevelFinishedSuccessfully();
        Assert.Equal(1, h.Controller.SelectedLevelIndex);

        // Afterwards no level is loaded and none is on its way; the next one waits for Continue.
        h.Step(3);
        Assert.Equal(LevelLoadState.NotLoaded, h.Controller.CurLevelLoadState);
        Assert.Null(h.LoadedLevelName);

        h.SkinProgress.ClickContinue();
        Assert.False(h.Controller._obj_CatRender!.ActiveSelf);
        h.StepUntilLoaded();
        Assert.Equal("Level_2", h.LoadedLevelName);
        Assert.Equal(2, h.Hud.LevelNumber);
    }

    [Fact]
    public void RelaunchResumesAtTheStoredLevel()
    {
        string folder = TestRuntime.NewFolder();
        try
        {
            // The inner block disposes the first game before the second opens the same folder, so
            // only what was stored can carry the level over.
            using (var first = new LevelFlowHarness(dataFolder: folder))
            {
                first.StepUntilLoaded();
                first.Controller.SetCurrentLevelFinishedSuccessfully();
            }
            using var second = new LevelFlowHarness(dataFolder: folder);
            second.StepUntilLoaded();
            Assert.Equal("Level_2", second.LoadedLevelName);
            Assert.Equal(2, second.Hud.LevelNumber);
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }

    /// <summary>
    /// In the first row the default of 1.5 s applies and the custom 0 is ignored; the other rows
    /// wait for their custom time.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0f, 1.5f, 0)]
    [InlineData(1, false, 0.7f, 0.7f, 1)]
    [InlineData(1, false, 0.6f, 0.6f, 1)]
    public void FailScreenFollowsItsDelayInRealTimeEvenAtTimeScaleZero(int image, bool useDefault, float custom, float expectedDelay, int expectedImage)
    {
        using var h = new LevelFlowHarness();
        h.StepUntilLoaded();
        // Scaled time stands still from here, so the delay can only run out if it counts real
        // time.
        h.Runtime.Time.TimeScale = 0f;
        h.Controller.SetCurrentLevelFailed(image, useDefault, custom);
        Assert.False(h.Controller.IsLevelRunningNormally);
        Assert.Equal([(ProgressEvent.Fail, 0)], h.Recorder.Events);

        // One frame short of the delay: 1.5 / 0.05 = 30, so 29 frames pass without the screen and
        // two more must bring it. Rounding prevents a float quotient just under a whole number
        // from losing a frame.
        int framesBefore = (int)Math.Round(expectedDelay / 0.05f) - 1;
        h.Step(framesBefore, 0.05f);
        Assert.False(h.LevelFail.IsShown);
        // The level stays loaded during the delay and is gone once the fail screen shows.
        Assert.Equal(LevelLoadState.FullyLoaded, h.Controller.CurLevelLoadState);
        h.Step(2, 0.05f);
        Assert.True(h.LevelFail.IsShown);
        Assert.Equal(expectedImage, h.LevelFail.CatImage);
        Assert.Null(h.LoadedLevelName);

        // Retry replays the same level.
        h.Runtime.Time.TimeScale = 1f;
        h.Step(2);
        h.LevelFail.ClickNext();
        Assert.Equal("Close", h.LevelFail.Calls[^1]);
        h.StepUntilLoaded();
        Assert.Equal("Level_1", h.LoadedLevelName);
        // Failing must not move the stored level on; a key that was never written reads as 0 here
        // as well.
        Assert.Equal(0, h.Prefs.GetInt(IOKey_LastLevelIndex, 0));
    }

    [Fact]
    public void ASecondFailureRestartsTheRoutineWithTheLatestDelayAndImage()
    {
        using var h = new LevelFlowHarness();
        h.StepUntilLoaded();
        h.Controller.SetCurrentLevelFailed(0, true, 0f);      // 1.5 s, image 0
        h.Step(10, 0.1f);                                      // 1.0 s in
        h.Controller.SetCurrentLevelFailed(1, false, 0.6f);   // restarts: 0.6 s from now, image 1
        h.Step(5, 0.1f);                                       // 1.5 s after the first: the first routine is gone
        // Only 0.5 s of the new 0.6 s have passed, while the first delay of 1.5 s would be due
        // now.
        Assert.False(h.LevelFail.IsShown);
        h.Step(2, 0.1f);
        Assert.True(h.LevelFail.IsShown);
        Assert.Equal(1, h.LevelFail.CatImage);
        // A single Show proves that the first routine was replaced and did not run on beside the
        // second.
        Assert.Single(h.LevelFail.Calls, "Show");
    }

    [Fact]
    public void TestModeOverwritesBothStoredIndices()
    {
        string folder = TestRuntime.NewFolder();
        try
        {
            using (var first = new LevelFlowHarness(dataFolder: folder))
            {
                // Leaves 2 and 5 in the folder, both above the test index of 1, so the second game
                // has to lower them.
                first.Controller.SetSelectedLevelIndex(2);
                first.Controller.SetMaxUnlockedLevelIndex(5);
            }
            using var h = new LevelFlowHarness(dataFolder: folder, configure: c => { c._isTestMode = true; c._testModeLevelIndex = 1; });
            // Read before any step, so the overwrite belongs to start-up. Here the highest
            // unlocked index does go down, from 5 to 1.
            Assert.Equal(1, h.Prefs.GetInt(IOKey_LastLevelIndex, -1));
            Assert.Equal(1, h.Prefs.GetInt(IOKey_MaxUnlockedLevelIndex, -1));
            Assert.True(h.Controller.IsTestMode);
            h.StepUntilLoaded();
            Assert.Equal("Level_2", h.LoadedLevelName);
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }

    [Fact]
    public void StoredIndicesAreReadWithoutARangeCheckAndMaxOnlyGrows()
    {
        // Start-up is held back so that the values are in place before the Main scene brings up
        // the controller that reads them.
        using var h = new LevelFlowHarness(start: false);
        h.Prefs.SetInt(IOKey_MaxUnlockedLevelIndex, 7);
        h.Prefs.SetInt(IOKey_LastLevelIndex, 1);
        h.Runtime.Scenes.LoadNow("Main");
        Assert.Equal(1, h.Controller.SelectedLevelIndex);
        Assert.Equal(7, h.Controller.MaxUnlockedLevelIndex);
        h.Controller.SetSelectedLevelIndex(2);
        // Selecting 2 stays below the unlocked 7, so the maximum is left as it is.
        Assert.Equal(7, h.Prefs.GetInt(IOKey_MaxUnlockedLevelIndex));
        h.Controller.IncreaseSelectedLevelIndex();
        // Raising the selection from 2 to 3 is stored at once.
        Assert.Equal(3, h.Prefs.GetInt(IOKey_LastLevelIndex));
        // The name is the index plus one, formed without asking whether that level is loaded or
        // unlocked.
        Assert.Equal("Level_58", h.Controller.GetLevelName(57));
    }
}
