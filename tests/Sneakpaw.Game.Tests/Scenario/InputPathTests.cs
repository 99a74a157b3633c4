/*
 * Sends presses, releases and drags to the main scene at awkward moments: inside a single frame,
 * between physics steps, and on the first frame the playfield can be pressed. QuickTap, or
 * PressTouch followed by ReleaseTouch with no step between, puts a whole click into one frame, and
 * the frames stepped afterwards show whether it was noticed. The tests wait on IsPressable before
 * acting, because a control can exist before it accepts a press.
 */
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Game.Tests.Scenario;

/// <summary>What a player's mouse does to the whole main scene: clicks, quick clicks and early drags.</summary>
public sealed class InputPathTests
{
    [Theory]
    [InlineData("SoundToggle", SettingsSystem._audioActive)]
    [InlineData("HapticToggle", SettingsSystem._hapticActive)]
    public void A_click_on_a_settings_switch_flips_it_and_stores_the_preference(string toggleName, string key)
    {
        using var h = new GameHarness();
        h.StepUntil(() => h.LoadedLevelName == "Level_1", 20, "Level_1 loaded");
        h.TapWhenReady(h.Named<Button>("SettingsGear"));
        h.StepUntil(() => h.Settings.GameObject.ActiveInHierarchy, 10, "settings open");
        var toggle = h.Named<Toggle>(toggleName);
        Assert.True(toggle.IsOn);

        h.TapWhenReady(toggle);
        Assert.False(toggle.IsOn);
        // The fallback of -1 matches neither switch state, so a preference that was never written
        // fails the check.
        Assert.Equal(0, h.Prefs.GetInt(key, -1));
        // The theory also runs for the haptic switch, whose key has no bearing on IsAudioOn.
        if (key == SettingsSystem._audioActive) Assert.False(SettingsSystem.IsAudioOn);

        // Switching back on gives the quick tap below an on state to flip, so a lost click cannot
        // pass unnoticed.
        h.Tap(toggle);
        Assert.True(toggle.IsOn);
        Assert.Equal(1, h.Prefs.GetInt(key, -1));

        h.QuickTap(toggle);                                     // pressed and released inside one frame
        Assert.False(toggle.IsOn);
        Assert.Equal(0, h.Prefs.GetInt(key, -1));
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_presses_PLAY()
    {
        using var h = new GameHarness();
        h.StepUntil(() => h.LoadedLevelName == "Level_1", 20, "Level_1 loaded");
        var play = h.MainMenu.UICtrl_BtnStart!;
        h.StepUntil(() => h.IsPressable(play), 100, "PLAY shown");
        h.QuickTap(play);
        h.StepUntil(() => !h.MainMenu.GameObject.ActiveInHierarchy, 60, "the menu closed after a one-frame click");
    }

    [Theory]
    [InlineData(0.02f, 0)]
    // Four frames to a physics step: the tap lands on each of them, most of which run no step.
    [InlineData(0.005f, 0)]
    [InlineData(0.005f, 1)]
    [InlineData(0.005f, 2)]
    [InlineData(0.005f, 3)]
    public void A_one_frame_tap_on_the_playfield_is_a_touch_for_steering(float frameTime, int frameOffset)
    {
        using var h = new GameHarness(frameTime: frameTime);
        h.StepUntilPlaying("Level_1");
        h.StepUntil(() => h.IsPressable(h.InputView), 100, "the playfield open");
        // The offset moves the tap to a different frame within the physics step: at 0.005 s, four
        // frames make 0.02 s, so offsets 0 to 3 cover each position.
        h.Step(frameOffset);
        Assert.True(h.Controller.ShowingMenu);
        h.Runtime.PressTouch(GameHarness.PlayfieldPoint);
        h.Runtime.ReleaseTouch();
        // Even at 0.005 s a frame, eight frames last 0.04 s, so about two physics steps run after
        // the tap and the steering can see it.
        h.Step(8);
        Assert.False(h.Controller.ShowingMenu);                  // the first movement of the level happened
        Assert.Equal(new[] { ("level_start", 0) }, h.ProgressEvents);
        // The tap must also end: neither the touch surface nor the cat's movement may stay
        // switched on after the release.
        Assert.False(h.InputView.IsOn);
        Assert.False(h.Cat.CatMovement!.IsInputActive);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.02f)]
    public void A_drag_begun_on_the_first_frame_the_playfield_takes_presses_moves_the_cat(float frameTime)
    {
        using var h = new GameHarness(frameTime: frameTime);
        h.StepUntil(() => h.LoadedLevelName == "Level_1", 30, "Level_1 loaded");
        h.TapWhenReady(h.MainMenu.UICtrl_BtnStart!);
        // The first frame a press reaches the touch surface: press there and drag at once.
        h.StepUntil(() => h.IsPressable(h.InputView), 100, "the playfield open");
        var start = h.CatPosition;
        h.Runtime.PressTouch(GameHarness.PlayfieldPoint);
        h.Step();
        for (int i = 0; i < 30; i++)
        {
            // The target is the same in each pass: the finger jumps 60 pixels up and is held
            // there, for 0.5 s at 1/60 s a frame or 0.6 s at 0.02 s.
            h.Runtime.MoveTouch(GameHarness.PlayfieldPoint + new Vector2(0f, 60f));
            h.Step();
        }
        Assert.True(h.CatPosition.Z - start.Z > 0.5f, $"the cat moved {h.CatPosition.Z - start.Z} m");
    }
}
