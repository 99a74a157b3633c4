/*
 * Plays the game through buttons reported to the runtime's controls, mixed with taps on the
 * on-screen controls, and checks steering, pausing, menus and stored settings. Each test builds
 * its own harness and either stays at the title, behind which a level is already loaded, or goes
 * straight to play with StepUntilPlaying. Screens take several frames to open and close, so tests
 * wait with StepUntil until a control is pressable or a screen is gone before they go on. Results
 * are read from the live objects and from the preferences.
 */
using Sneakpaw.Engine.Input;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.CosmeticsMenu;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Scenario;

/// <summary>The desktop habits, played through the keys and pad buttons of the controls input.</summary>
public sealed class DesktopPlayTests
{
    /// <summary>
    /// The button stays down until Let reports it up, so the frames stepped between the two calls
    /// are the length of the hold.
    /// </summary>
    private static void Hold(GameHarness h, ControlButton b) => h.Runtime.Controls.Report(b, true);
    private static void Let(GameHarness h, ControlButton b) => h.Runtime.Controls.Report(b, false);

    /// <summary>
    /// Reports down and up with no frame between them, so a press that begins and ends between two
    /// frames must still count. The two frames afterwards give the game time to act on it.
    /// </summary>
    private static void Tap(GameHarness h, ControlButton b)
    {
        Hold(h, b);
        Let(h, b);
        h.Step(2);
    }

    private static GamePause Pause(GameHarness h) => h.Find<GamePause>();

    [Fact]
    public void Level_one_is_won_with_the_keyboard_alone_from_the_title()
    {
        using var h = new GameHarness();
        // The level is fully loaded while the title still covers it, so being loaded does not yet
        // mean being in play.
        h.StepUntil(() => h.LoadedLevelName == "Level_1" && h.Controller.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded, 60, "level 1 loaded");
        // Enter presses the title's PLAY.
        h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "PLAY pressable");
        Tap(h, ControlButton.Confirm);
        // The steering key goes down only once the title is inactive, so the whole walk belongs to
        // the level.
        h.StepUntil(() => !h.MainMenu.GameObject.ActiveInHierarchy, 200, "the title closed");

        var start = h.CatPosition;
        Hold(h, ControlButton.Up);
        // A failed level would end this wait too; the level_finish event and the stored index
        // checked below show that it was a win.
        h.StepUntil(() => !h.Controller.IsLevelRunningNormally, 600, "the exit reached by W");
        Let(h, ControlButton.Up);

        Assert.True(h.CatPosition.Z > start.Z + 8f);
        Assert.Contains(("level_finish", 0), h.ProgressEvents);
        Assert.Equal(1, h.Prefs.GetInt(GameController.IOKey_LastLevelIndex, 0));
    }

    [Fact]
    public void Diagonal_keys_steer_at_full_speed_and_letting_go_stops_the_steering()
    {
        using var h = new GameHarness();
        h.StepUntilPlaying("Level_1");
        var start = h.CatPosition;
        Hold(h, ControlButton.Up);
        Hold(h, ControlButton.Right);
        h.Step(20);
        Assert.True(h.Cat.CatMovement!.IsSteeringByControls);
        var moved = h.CatPosition - start;
        // Requiring more than 0.3 on both axes rules out one key overriding the other, and
        // near-equal distances mean the cat went at about 45 degrees.
        Assert.True(moved.X > 0.3f && moved.Z > 0.3f, $"moved {moved}");
        Assert.Equal(moved.X, moved.Z, 1);

        Let(h, ControlButton.Up);
        Let(h, ControlButton.Right);
        h.Step(2);
        Assert.False(h.Cat.CatMovement.IsSteeringByControls);
    }

    [Fact]
    public void Esc_pauses_freezing_guards_and_game_time_and_resume_continues()
    {
        // Level 6: a guard walking its rounds, so a frozen guard shows.
        using var h = new GameHarness(testModeLevelIndex: 5);
        h.StepUntilPlaying("Level_6");
        var guard = h.Find<Police>();
        var waiting = guard.Transform.Position;
        // Waits until the guard has really moved, so that his stillness later comes from the pause
        // and not from a guard who never walks.
        h.StepUntil(() => guard.Transform.Position != waiting, 300, "the guard walking");
        Tap(h, ControlButton.Back);
        Assert.True(Pause(h).IsPaused);
        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        // Read after the pause has begun. At time scale zero the 100 frames below must add nothing
        // to it, hence the exact comparison.
        float scaled = h.Runtime.Time.TimeSinceStart;
        var guardPose = guard.Transform.Position;
        var guardTurn = guard.Transform.Rotation;
        h.Step(100);
        Assert.Equal(scaled, h.Runtime.Time.TimeSinceStart);
        Assert.Equal(guardPose, guard.Transform.Position);
        Assert.Equal(guardTurn, guard.Transform.Rotation);
        Assert.True(h.IsPressable(h.Find<UIGroup_Pause>()._btnResume!));
        // Steering keys do nothing under the pause card.
        Hold(h, ControlButton.Up);
        h.Step(10);
        Let(h, ControlButton.Up);
        Assert.False(h.Cat.CatMovement!.IsSteeringByControls);

        // Resuming goes through the card's own button here, and must bring the time scale back to
        // 1 so that the clock runs on from the value it was frozen at.
        h.Tap(h.Find<UIGroup_Pause>()._btnResume!);
        Assert.False(Pause(h).IsPaused);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        h.Step(10);
        Assert.True(h.Runtime.Time.TimeSinceStart > scaled);
        Assert.DoesNotContain(h.ProgressEvents, e => e.Event == "level_fail");
    }

    [Fact]
    public void Losing_the_window_focus_pauses_a_level_but_not_the_title()
    {
        using var h = new GameHarness();
        h.StepUntil(() => h.LoadedLevelName == "Level_1" && h.Controller.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded, 60, "level 1 loaded");
        h.Runtime.SetFocus(false);
        h.Step();
        Assert.False(Pause(h).IsPaused);
        // Focus is given back before play starts, so that the second loss is a real change from
        // focused to unfocused.
        h.Runtime.SetFocus(true);

        h.StepUntilPlaying("Level_1");
        h.Runtime.SetFocus(false);
        h.Step();
        Assert.True(Pause(h).IsPaused);
        // The window is still without focus at this point, so the pause button must be able to end
        // the pause on its own.
        Tap(h, ControlButton.Pause);
        Assert.False(Pause(h).IsPaused);
    }

    [Fact]
    public void R_restarts_the_level_with_the_cat_back_at_its_start()
    {
        using var h = new GameHarness();
        h.StepUntilPlaying("Level_1");
        var start = h.CatPosition;
        Hold(h, ControlButton.Up);
        h.Step(30);
        Let(h, ControlButton.Up);
        // The cat has to be clearly away from its start, or finding it there after the restart
        // would prove nothing.
        Assert.True(h.CatPosition.Z > start.Z + 0.5f);

        Tap(h, ControlButton.Restart);
        // The level's name is the same before and after the restart, so it is the cat's position
        // below that shows the level was set up anew.
        h.StepUntil(() => h.Controller.IsLevelRunningNormally && h.LoadedLevelName == "Level_1", 60, "level 1 reloaded");
        Assert.Equal(start.X, h.CatPosition.X, 2);
        Assert.Equal(start.Z, h.CatPosition.Z, 2);
        Assert.Equal(0, h.Prefs.GetInt(GameController.IOKey_LastLevelIndex, 0));
    }

    [Fact]
    public void The_level_select_plays_an_earlier_level_and_winning_it_returns_to_the_stored_progress()
    {
        // The preferences are filled before the game loads, so it starts as if for a returning
        // player: index 3 is Level_4, with four levels unlocked.
        using var h = new GameHarness(beforeLoad: rt =>
        {
            GameHarness.StoreShippedOrder(rt);
            rt.Preferences.SetInt(GameController.IOKey_LastLevelIndex, 3);
            rt.Preferences.SetInt(GameController.IOKey_MaxUnlockedLevelIndex, 3);
        });
        h.StepUntil(() => h.LoadedLevelName == "Level_4" && h.Controller.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded, 60, "level 4 behind the title");

        var select = h.Find<UIGroup_LevelSelect>();
        h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnLevels"));
        h.StepUntil(() => h.IsPressable(select._tiles[0].Button), 200, "the tiles");
        // With a highest unlocked index of 3, tiles 0 to 3 are shown and tile 4 is the first one
        // hidden.
        Assert.True(select._tiles[3].Root.ActiveSelf);
        Assert.False(select._tiles[4].Root.ActiveSelf);             // only what is unlocked
        Assert.True(select._tiles[3].CurrentMark.ActiveSelf);

        h.Tap(select._tiles[0].Button);
        h.StepUntil(() => h.LoadedLevelName == "Level_1" && h.Controller.IsLevelRunningNormally, 120, "level 1 from the select");
        // The title may still be playing its closing, so it passes if it is either inactive or on
        // its way out.
        Assert.False(h.MainMenu.GameObject.ActiveInHierarchy && !h.MainMenu.IsInClosingProcess);
        Assert.True(h.Controller.IsReplayingEarlierLevel);
        Assert.Equal(3, h.Prefs.GetInt(GameController.IOKey_LastLevelIndex, 0));

        Hold(h, ControlButton.Up);
        h.StepUntil(() => !h.Controller.IsLevelRunningNormally, 600, "level 1 won");
        Let(h, ControlButton.Up);
        // A first win of index 0 would store 1, as the keyboard test above shows. A replay must
        // not pull the progress back, so both keys keep 3.
        Assert.Equal(3, h.Prefs.GetInt(GameController.IOKey_LastLevelIndex, 0));
        Assert.Equal(3, h.Prefs.GetInt(GameController.IOKey_MaxUnlockedLevelIndex, 0));
        // Winning the replay moves the selection back to the stored level, which is why continuing
        // below loads Level_4 and not Level_2.
        Assert.Equal(3, h.Controller.SelectedLevelIndex);
        Assert.NotNull(h.Controller.GetBestTime(0));

        h.ContinueFromSkinProgress();
        h.StepUntil(() => h.LoadedLevelName == "Level_4" && h.Controller.IsLevelRunningNormally, 200, "back at level 4");
    }

    [Fact]
    public void Esc_on_the_title_asks_before_quitting_and_tab_then_enter_answers()
    {
        using var h = new GameHarness();
        h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");
        var quit = h.Find<UIGroup_QuitConfirm>();

        Tap(h, ControlButton.Back);
        h.StepUntil(() => h.IsPressable(quit._btnStay!), 100, "the question");
        // Back answers its own question: the first press opens it, and a second closes it without
        // asking the runtime to quit.
        Tap(h, ControlButton.Back);
        h.StepUntil(() => !quit.GameObject.ActiveInHierarchy, 100, "the question closed");
        Assert.False(h.Runtime.QuitRequested);

        Tap(h, ControlButton.Back);
        h.StepUntil(() => h.IsPressable(quit._btnQuit!), 100, "the question again");
        var events = Sneakpaw.Engine.UI.EventSystem.Of(h.Runtime);
        // Steps the focus until it lands on the quit button, without fixing the order of the
        // controls. The limit of four keeps a missing button from looping forever; the assertion
        // below then fails.
        for (int i = 0; i < 4 && events.Focused != quit._btnQuit!.GameObject; i++) Tap(h, ControlButton.FocusNext);
        Assert.Same(quit._btnQuit!.GameObject, events.Focused);
        Tap(h, ControlButton.Confirm);
        Assert.True(h.Runtime.QuitRequested);
    }

    [Fact]
    public void The_frame_cap_steps_from_no_cap_down_to_30_and_back_and_is_stored()
    {
        using var h = new GameHarness();
        h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");
        h.TapWhenReady(h.Named<Sneakpaw.Engine.UI.Button>("SettingsGear"));
        var settings = h.Settings;
        h.StepUntil(() => h.IsPressable(settings._frameCapDown!), 200, "the settings card");
        const string key = Sneakpaw.Game.Services.Settings.SettingsSystem._frameCap;
        Assert.Equal("OFF", settings._frameCapText!.Value);

        var seen = new List<(int, string)>();
        for (int i = 0; i < 5; i++)
        {
            h.Tap(settings._frameCapDown!);
            // Records the stored number and the shown text after each tap, so the two cannot drift
            // apart unnoticed.
            seen.Add((h.Prefs.GetInt(key, -1), settings._frameCapText!.Value));
        }
        // Five taps cover four values, so the last pair shows that the cap stays at 30 and does
        // not wrap round to OFF.
        Assert.Equal([(144, "144"), (120, "120"), (60, "60"), (30, "30"), (30, "30")], seen);
        // Going up from 30 passes 60, 120 and 144 and reaches OFF on the fourth tap; the fifth
        // must leave it there. No cap is stored as 0, which the default of -1 tells apart from a
        // missing key.
        for (int i = 0; i < 5; i++) h.Tap(settings._frameCapUp!);
        Assert.Equal((0, "OFF"), (h.Prefs.GetInt(key, -1), settings._frameCapText!.Value));

        // A stored value that is none of the choices reads as no cap.
        h.Prefs.SetInt(key, 75);
        h.Tap(settings._frameCapDown!);
        // Read as no cap, 75 steps down to 144, the first choice below OFF; taken as a number it
        // would have gone to 60.
        Assert.Equal(144, h.Prefs.GetInt(key, -1));
    }

    [Fact]
    public void Volume_steps_and_display_switches_are_stored()
    {
        using var h = new GameHarness();
        h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");
        h.TapWhenReady(h.Named<Sneakpaw.Engine.UI.Button>("SettingsGear"));
        var settings = h.Settings;
        h.StepUntil(() => h.IsPressable(settings._volumeDown!), 200, "the settings card");

        h.Tap(settings._volumeDown!);
        h.Tap(settings._volumeDown!);
        // Each tap takes off ten points, so two taps from 100 give 80.
        Assert.Equal(80, h.Prefs.GetInt(Sneakpaw.Game.Services.Settings.SettingsSystem._masterVolumePercent, 100));
        Assert.Equal("80%", settings._volumeText!.Value);
        Assert.True(Sneakpaw.Engine.Audio.SoundManager.Of(h.Runtime).GetFloat("masterVolume", out var db));
        // The mixer works in decibels, so the percentage is turned into 20 * log10(0.8), about
        // -1.94 dB.
        Assert.Equal(20f * MathF.Log10(0.8f), db, 3);

        h.Tap(settings._fullscreenToggle!);
        // In the switch checks from here on, the default passed to GetInt is the opposite of the
        // expected value, so a tap that stored nothing fails the test.
        Assert.Equal(1, h.Prefs.GetInt(Sneakpaw.Game.Services.Settings.SettingsSystem._fullscreen, 0));
        h.Tap(settings._vsyncToggle!);
        Assert.Equal(0, h.Prefs.GetInt(Sneakpaw.Game.Services.Settings.SettingsSystem._vsync, 1));
        Assert.False(settings._autoScaleToggle!.IsOn);
        h.Tap(settings._autoScaleToggle!);
        Assert.Equal(1, h.Prefs.GetInt(Sneakpaw.Game.Services.Settings.SettingsSystem._dynamicResolution, 0));
        h.Tap(settings._autoScaleToggle!);
        Assert.Equal(0, h.Prefs.GetInt(Sneakpaw.Game.Services.Settings.SettingsSystem._dynamicResolution, 1));
    }

    [Fact]
    public void A_drag_begun_right_after_play_steers_once_the_title_has_gone()
    {
        using var h = new GameHarness();
        h.StepUntil(() => h.LoadedLevelName == "Level_1" && h.Controller.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded, 60, "level 1 loaded");
        h.TapWhenReady(h.MainMenu.UICtrl_BtnStart!);
        var start = h.CatPosition;

        // The very next frame: down on the playfield while the title is still closing, then up the screen.
        var p = GameHarness.PlayfieldPoint;
        h.Runtime.PressTouch(p);
        h.Step();
        // The finger moves 4 pixels a frame and reaches 60 after 15 frames. For the other 45 it
        // does not move, so the cat must keep walking on a held offset alone.
        for (int i = 1; i <= 60; i++)
        {
            // Dragged 60 pixels up in the first quarter second, then held there.
            h.Runtime.MoveTouch(p + new Vector2(0f, Math.Min(i * 4f, 60f)));
            h.Step();
        }
        // The touch went down while the title was closing, so this distance shows that it was
        // neither lost nor needed a second press.
        Assert.True(h.CatPosition.Z > start.Z + 1f, $"the cat stayed at {h.CatPosition}");

        h.Runtime.ReleaseTouch();
        h.Step(3);
        Assert.False(h.Cat.CatMovement!.IsInputActive);
    }

    [Fact]
    public void Esc_closes_the_cosmetics_menu_before_it_asks_to_quit()
    {
        using var h = new GameHarness();
        h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");
        var menu = h.Find<UIGroup_CosmeticsMenu>();
        h.TapWhenReady(h.MainMenu.Transform.Find("UICtrl_BtnSkins")!.GameObject.GetComponent<UIControl>()!);
        // Being active is not enough, because a menu that is closing is active too; both
        // conditions together mean it is open.
        h.StepUntil(() => menu.GameObject.ActiveInHierarchy && !menu.IsInClosingProcess, 100, "the cosmetics menu");

        Tap(h, ControlButton.Back);
        h.StepUntil(() => !menu.GameObject.ActiveInHierarchy, 100, "the menu closed");
        // On the bare title the same key opens the quit question, so one press must act on the
        // topmost screen only and not reach the title beneath it.
        Assert.False(h.Find<UIGroup_QuitConfirm>().GameObject.ActiveInHierarchy);
    }
}
