/*
 * Drives the skin progress and settings screens of the main scene and checks what they show and
 * change. Wins come from LevelRoutes and button presses go through GameHarness taps, so the
 * screens run as in play. Bar animation and screen changes take frames, so the tests step between
 * an action and its check.
 */
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Save;
using Sneakpaw.Game.Services.Settings;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Meta;

/// <summary>The skin progress and settings screens of the whole main scene, played through the touch input.</summary>
public class MetaScreenTests
{
    [Fact]
    public void Progress_bar_fills_over_three_seconds_of_game_time_before_the_continue_button_appears()
    {
        using var h = new GameHarness();
        var screen = h.SkinProgress;
        LevelRoutes.Win(h, 0);                                  // the win opens the screen and adds progress
        h.StepUntil(() => screen.GameObject.ActiveSelf, 5, "the skin progress screen");
        h.StepSeconds(1.5f);
        // One win is worth a quarter of the bar. Halfway through the three seconds it should show
        // about 0.125; the range allows for the frames spent waiting for the screen.
        Assert.InRange(screen.progressBar!.Value, 0.1f, 0.15f);
        Assert.False(screen.continueButton!.GameObject.ActiveSelf);
        h.Find<SkinProgressionSystem>().AddProgress(); // ignored while the bar animates
        h.Step(80);
        // Still one quarter: had the extra AddProgress counted, the bar would stand at 0.5.
        Assert.Equal(0.25f, screen.progressBar.Value);
        // The percent format differs between cultures, so the expected text is formatted the same
        // way instead of being written out.
        Assert.Equal(0.25f.ToString("P0", System.Globalization.CultureInfo.CurrentCulture), screen.progressText!.Value);
        Assert.True(screen.animator!.WasTriggerSet("ShowButton"));
        Assert.True(screen.continueButton.GameObject.ActiveSelf);
        Assert.False(screen.unlockButton!.GameObject.ActiveSelf);

        int left = 0;
        screen.Event_OnStartNextLevel += () => left++;
        h.TapWhenReady(screen.continueButton);
        Assert.Equal(1, left);
    }

    [Fact]
    public void A_full_bar_reveals_unlock_and_refuse_and_out_of_content_plays_its_look()
    {
        using var h = new GameHarness();
        var screen = h.SkinProgress;
        var cs = h.Find<CosmeticsSystem>();
        h.Step();
        var record = h.Find<SaveGameSystem>().data!;
        // Three quarters are already earned, so the next win fills the bar.
        record.UnlockProgress = 3;
        LevelRoutes.Win(h, 0);
        h.Step(160);
        Assert.True(screen.animator!.WasTriggerSet("UnlockComplete"));
        Assert.True(screen.unlockButton!.GameObject.ActiveSelf && screen.refuseButton!.GameObject.ActiveSelf);
        Assert.False(screen.continueButton!.GameObject.ActiveSelf);
        Assert.NotNull(cs.PreviewSkin);
        h.TapWhenReady(screen.refuseButton);
        // Refusing must also end the preview, or the cat would go on wearing a skin that is not
        // owned.
        Assert.Null(cs.PreviewSkin);

        // With every cosmetic owned there is nothing left to offer, so the next win shows the
        // continue button within two frames instead of filling the bar.
        record.CosmeticsUnlockStatus = Enumerable.Repeat(true, cs.Cosmetics.Count).ToList();
        LevelRoutes.Win(h, 1);
        h.Step(2);
        Assert.True(screen.animator.WasTriggerSet("OutOfContent"));
        Assert.True(screen.continueButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Settings_screen_shows_the_version_syncs_its_toggles_and_switches_the_sound()
    {
        // The sound is stored as off before the scene loads. Haptics has no stored value here, so
        // the check below also shows that it is on by default.
        using var h = new GameHarness(beforeLoad: rt => rt.Preferences.SetInt(SettingsSystem._audioActive, 0));
        var menu = h.Settings;
        var gear = h.Named<Button>("SettingsGear");
        float MasterDb() => SoundManager.Of(h.Runtime).MasterVolumeDb;
        h.TapWhenReady(gear);
        h.Step();
        Assert.True(menu.GameObject.ActiveSelf);
        // Only the start is fixed, a v and three numbers; a suffix may follow.
        Assert.Matches(@"^v\d+\.\d+\.\d+", menu._version!.Value);
        Assert.False(menu.SoundToggle!.IsOn);
        Assert.True(menu.HapticToggle!.IsOn);
        Assert.Equal(SettingsSystem.OffDb, MasterDb());

        h.TapWhenReady(menu.SoundToggle);
        Assert.True(SettingsSystem.IsAudioOn);
        Assert.Equal(0f, MasterDb());
        h.Tap(menu.HapticToggle);
        Assert.False(SettingsSystem.IsHapticsOn);
        h.Tap(menu.CloseButton!);
        // Closing takes some frames before the screen's object goes inactive.
        h.Step(20);
        Assert.False(menu.GameObject.ActiveSelf);
        // Reopening syncs the toggles to the stored switches without writing them.
        SettingsSystem.SetAudio(false);
        h.TapWhenReady(gear);
        Assert.False(menu.SoundToggle.IsOn);
        // If syncing the toggle counted as a tap, it would flip the stored switch back on.
        Assert.False(SettingsSystem.IsAudioOn);
    }
}
