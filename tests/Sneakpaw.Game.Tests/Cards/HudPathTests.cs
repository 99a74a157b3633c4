/*
 * Takes the game out of play and back in by different routes, then checks the HUD. In the theory
 * the switch walks the chosen path, and a common ending waits for the expected level and checks
 * the HUD, its level number and its pause button. A second test restarts a level of the endless
 * loop, where the scene is not known beforehand and the number follows from the count of authored
 * levels.
 */
using Sneakpaw.Engine.Input;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Cards;

/// <summary>Every way back into play ends with the level's HUD up and pressable.</summary>
public sealed class HudPathTests
{
    private static void Tap(GameHarness h, ControlButton b)
    {
        h.Runtime.Controls.Report(b, true);
        h.Runtime.Controls.Report(b, false);
        h.Step(2);
    }

    /// <summary>
    /// Each value is one route. A new one needs a case in the switch and an InlineData line, or it
    /// is not exercised. Within this class the name hides System.IO.Path.
    /// </summary>
    public enum Path { RKey, EscThenR, PauseRestart, MainMenuThenPlay, LevelSelectFromMainMenu, Retry, NextLevel }

    [Theory]
    [InlineData(Path.RKey)]
    [InlineData(Path.EscThenR)]
    [InlineData(Path.PauseRestart)]
    [InlineData(Path.MainMenuThenPlay)]
    [InlineData(Path.LevelSelectFromMainMenu)]
    [InlineData(Path.Retry)]
    [InlineData(Path.NextLevel)]
    public void The_hud_is_shown_after_every_path_into_play(Path path)
    {
        using var h = new GameHarness();
        h.StepUntilPlaying("Level_1");
        var pause = h.Find<UIGroup_Pause>();
        // Only NextLevel moves on to another level, so only that case changes the expected name
        // and number.
        string expected = "Level_1";
        int number = 1;
        switch (path)
        {
            case Path.RKey:
                Tap(h, ControlButton.Restart);
                break;
            case Path.EscThenR:
                Tap(h, ControlButton.Back);
                // Proves that the pause took hold, so that Restart is tried under the pause card
                // and not in plain play as in RKey.
                Assert.True(h.Find<GamePause>().IsPaused);
                Tap(h, ControlButton.Restart);
                break;
            case Path.PauseRestart:
                Tap(h, ControlButton.Back);
                h.TapWhenReady(pause._btnRestart!);
                break;
            case Path.MainMenuThenPlay:
                Tap(h, ControlButton.Back);
                h.TapWhenReady(pause._btnMainMenu!);
                // Both conditions are needed: the title could be open before the level behind it
                // has finished loading.
                h.StepUntil(() => h.Controller.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded && h.MainMenu.IsOpen, 100, "the title over the level");
                h.Step(30);
                // The title over a level shows the level pill.
                Assert.True(h.Hud.GameObject.ActiveInHierarchy && !h.Hud.IsInClosingProcess, "the HUD under the title");
                h.PressPlay();
                break;
            case Path.LevelSelectFromMainMenu:
                Tap(h, ControlButton.Back);
                h.TapWhenReady(pause._btnMainMenu!);
                h.StepUntil(() => h.MainMenu.IsOpen, 100, "the title");
                h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnLevels"));
                var select = h.Find<UIGroup_LevelSelect>();
                // The first tile is level 1, so the expected name and number stand.
                h.TapWhenReady(select._tiles[0].Button);
                break;
            case Path.Retry:
                // The failure is set by a direct call, so no guard has to catch the cat. The fail
                // card's button then plays the same level again, which keeps Level_1 expected.
                h.Controller.SetCurrentLevelFailed(1, false, 0.1f);
                h.TapWhenReady(h.LevelFail.UICtrl_BtnNext!, 300);
                break;
            case Path.NextLevel:
                // Held until the level stops running normally and then released, so the key is not
                // still down when Level_2 starts.
                h.Runtime.Controls.Report(ControlButton.Up, true);
                h.StepUntil(() => !h.Controller.IsLevelRunningNormally, 600, "level 1 won");
                h.Runtime.Controls.Report(ControlButton.Up, false);
                h.ContinueFromSkinProgress();
                expected = "Level_2";
                number = 2;
                break;
        }
        // The name is checked along with the state, so NextLevel cannot be satisfied by Level_1
        // still running.
        h.StepUntil(() => h.LoadedLevelName == expected && h.Controller.IsLevelRunningNormally, 300, expected + " in play");
        // Forty more steps give a late close time to show: a HUD that was up for a moment and then
        // went away fails below.
        h.Step(40);
        Assert.True(h.Hud.GameObject.ActiveInHierarchy, "the HUD is shown");
        Assert.False(h.Hud.IsInClosingProcess, "the HUD is not closing");
        Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), h.Hud._txtLevelNumber!.Value);
        Assert.True(h.IsPressable(h.Named<Sneakpaw.Engine.UI.Button>("HudPauseButton")), "the pause button can be pressed");
    }

    [Fact]
    public void The_hud_comes_back_after_a_restart_in_the_endless_loop()
    {
        // This game is opened only to read the number of authored levels, and is disposed before
        // the real one starts. The using declaration disposes it once more at the end, so Dispose
        // must bear a second call.
        using var probe = new GameHarness();
        int levels = probe.Controller._numOfLevels;
        probe.Dispose();
        // The first logical level past the authored ones: a shuffled scene of the loop.
        using var h = new GameHarness(testModeLevelIndex: levels);
        h.StepUntil(() => h.Controller.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded, 100, "a looped level loaded");
        h.PressPlay();
        h.StepUntil(() => h.Controller.IsLevelRunningNormally, 100, "the looped level in play");
        // The loop is shuffled, so the scene's name is read from the game. The restart must bring
        // back that same scene and not draw another.
        string scene = h.LoadedLevelName!;
        Tap(h, ControlButton.Restart);
        h.StepUntil(() => h.Controller.IsLevelRunningNormally && h.LoadedLevelName == scene, 200, "the same looped scene again");
        h.Step(40);
        Assert.True(h.Hud.GameObject.ActiveInHierarchy && !h.Hud.IsInClosingProcess, "the HUD is shown");
        // The index counts from zero and the HUD from one: with 10 authored levels, index 10 would
        // show as 11.
        Assert.Equal((levels + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), h.Hud._txtLevelNumber!.Value);
    }
}
