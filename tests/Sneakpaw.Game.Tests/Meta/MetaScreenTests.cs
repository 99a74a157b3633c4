using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Services.Settings;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Meta;

public class MetaScreenTests
{
    private static (MetaHarness H, MetaScreenParts Screens) Make()
    {
        var h = new MetaHarness(catalogue: CatalogueFixtures.SkinsOnly(3));
        var canvas = UIElements.CreateCanvas(h.Scene, "Canvas");
        var screens = MetaScreens.Build(canvas);
        h.Step();
        return (h, screens);
    }

    [Fact]
    public void Progress_bar_fills_over_three_seconds_of_game_time_before_the_continue_button_appears()
    {
        var (h, s) = Make();
        using var _ = h;
        var screen = s.SkinProgress;
        screen.Show();
        h.Parts.SkinProgression.AddProgress();
        h.Step(75, 0.02f); // 1.5 s
        Assert.InRange(screen.progressBar!.Value, 0.1f, 0.15f);
        Assert.False(screen.continueButton!.GameObject.ActiveSelf);
        h.Parts.SkinProgression.AddProgress(); // ignored while the bar animates
        h.Step(80, 0.02f);
        Assert.Equal(0.25f, screen.progressBar.Value);
        Assert.Equal(0.25f.ToString("P0", System.Globalization.CultureInfo.CurrentCulture), screen.progressText!.Value);
        Assert.True(screen.animator!.WasTriggerSet("ShowButton"));
        Assert.True(screen.continueButton.GameObject.ActiveSelf);
        Assert.False(screen.unlockButton!.GameObject.ActiveSelf);

        int left = 0;
        screen.Event_OnStartNextLevel += () => left++;
        screen.continueButton.Click();
        Assert.Equal(1, left);
    }

    [Fact]
    public void A_full_bar_reveals_unlock_and_refuse_and_out_of_content_plays_its_look()
    {
        var (h, s) = Make();
        using var _ = h;
        var screen = s.SkinProgress;
        h.Record.UnlockProgress = 3;
        screen.Show();
        h.Parts.SkinProgression.AddProgress();
        h.Step(160, 0.02f);
        Assert.True(screen.animator!.WasTriggerSet("UnlockComplete"));
        Assert.True(screen.unlockButton!.GameObject.ActiveSelf && screen.refuseButton!.GameObject.ActiveSelf);
        Assert.False(screen.continueButton!.GameObject.ActiveSelf);
        Assert.NotNull(h.Cosmetics.PreviewSkin);
        screen.refuseButton.Click();
        Assert.Null(h.Cosmetics.PreviewSkin);

        h.Record.CosmeticsUnlockStatus = [true, true, true, true, true];
        screen.Show();
        h.Parts.SkinProgression.AddProgress();
        h.Step(2);
        Assert.True(screen.animator.WasTriggerSet("OutOfContent"));
        Assert.True(screen.continueButton.GameObject.ActiveSelf);
    }

    [Fact]
    public void Settings_screen_shows_the_version_syncs_its_toggles_and_switches_the_sound()
    {
        var (h, s) = Make();
        using var _ = h;
        SettingsSystem.SetAudio(false);
        var menu = s.Settings;
        s.SettingsGear.Click();
        h.Step();
        Assert.True(menu.GameObject.ActiveSelf);
        Assert.Matches(@"^v\d+\.\d+\.\d+", menu._version!.Value);
        Assert.False(menu.SoundToggle!.IsOn);
        Assert.True(menu.HapticToggle!.IsOn);

        menu.SoundToggle.IsOn = true;
        Assert.True(SettingsSystem.IsAudioOn);
        Assert.Equal(0f, h.MasterDb);
        menu.HapticToggle.IsOn = false;
        Assert.False(SettingsSystem.IsHapticsOn);
        menu.CloseButton!.Click();
        h.Step(20);
        Assert.False(menu.GameObject.ActiveSelf);
        // Reopening syncs the toggles to the stored switches without writing them.
        SettingsSystem.SetAudio(false);
        menu.Show();
        Assert.False(menu.SoundToggle.IsOn);
        Assert.False(SettingsSystem.IsAudioOn);
    }
}
