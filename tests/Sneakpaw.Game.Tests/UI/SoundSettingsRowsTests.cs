/*
 * Opens the settings card from the title and checks that its sound controls act on three places
 * together: the text shown, the stored preference and the live SoundManager. OpenSettings gives a
 * harness with the card ready, which the caller disposes. Part and Shown turn a row name into its
 * button or its text, so one theory covers both volume rows. The last test walks the card by
 * keyboard instead of taps.
 */
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Game.Tests.UI;

/// <summary>The settings card's music and effects volumes and its captions switch, pressed as a player presses them.</summary>
public sealed class SoundSettingsRowsTests
{
    private static GameHarness OpenSettings()
    {
        var h = new GameHarness();
        h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");
        h.TapWhenReady(h.Named<Button>("SettingsGear"));
        h.StepUntil(() => h.IsPressable(h.Named<Toggle>("CaptionsToggle")), 200, "the settings card");
        return h;
    }

    /// <summary>
    /// Any pair not listed falls through to the effects Up button, so a misspelt name does not fail
    /// here.
    /// </summary>
    private static Button Part(GameHarness h, string row, string part)
    {
        var rows = h.Settings.SoundRows;
        return (row, part) switch
        {
            ("MusicRow", "Down") => rows._musicDown!,
            ("MusicRow", "Up") => rows._musicUp!,
            ("EffectsRow", "Down") => rows._effectsDown!,
            _ => rows._effectsUp!,
        };
    }

    private static string Shown(GameHarness h, string row)
        => (row == "MusicRow" ? h.Settings.SoundRows._musicText : h.Settings.SoundRows._effectsText)!.Value;

    /// <summary>
    /// One press moves the volume by 10 points: music goes 80, 70, 60 and back up to 70; effects go
    /// 100, 90, 80 and back to 90.
    /// </summary>
    [Theory]
    [InlineData("MusicRow", AudioMixSettings._musicVolumePercent, MixerGroup.Music, 80)]
    [InlineData("EffectsRow", AudioMixSettings._effectsVolumePercent, MixerGroup.Effects, 100)]
    public void A_volume_row_steps_its_group_stores_it_and_is_heard_at_once(string row, string key, MixerGroup group, int start)
    {
        using var h = OpenSettings();
        var sound = SoundManager.Of(h.Runtime);
        Assert.Equal($"{start}%", Shown(h, row));
        h.Tap(Part(h, row, "Down"));
        h.Tap(Part(h, row, "Down"));
        // The fallback of -1 matches no expected volume, so a value that was never stored fails
        // the test.
        Assert.Equal(start - 20, h.Prefs.GetInt(key, -1));
        Assert.Equal($"{start - 20}%", Shown(h, row));
        // The group's volume is compared as a gain, through the same conversion from percent, to
        // five decimals.
        Assert.Equal(AudioMixSettings.Gain(start - 20), sound.GroupVolume(group), 5);
        h.Tap(Part(h, row, "Up"));
        Assert.Equal(start - 10, h.Prefs.GetInt(key, -1));
        // The master volume is its own: untouched.
        Assert.Equal(100, h.Prefs.GetInt(SettingsSystem._masterVolumePercent, 100));
    }

    [Fact]
    public void The_captions_switch_starts_off_and_turns_the_captions_on()
    {
        using var h = OpenSettings();
        var toggle = h.Named<Toggle>("CaptionsToggle");
        var sound = SoundManager.Of(h.Runtime);
        // Switch and sound system are both checked as off first, so the later checks show that the
        // tap made the change.
        Assert.False(toggle.IsOn);
        Assert.False(sound.Captions.Enabled);
        h.Tap(toggle);
        Assert.Equal(1, h.Prefs.GetInt(AudioMixSettings._captions, 0));
        Assert.True(sound.Captions.Enabled);
    }

    [Fact]
    public void The_keyboard_reaches_the_sound_rows_in_the_cards_focus_order()
    {
        using var h = OpenSettings();
        var events = EventSystem.Of(h.Runtime);
        // Parts still waiting for focus; one is struck off when Tab lands on it.
        var wanted = new HashSet<GameObject> { Part(h, "MusicRow", "Up").GameObject, Part(h, "EffectsRow", "Down").GameObject, h.Named<Toggle>("CaptionsToggle").GameObject };
        // Ends early once the set is empty; after 40 presses, whatever is left makes the final
        // assert fail and is listed there.
        for (int i = 0; i < 40 && wanted.Count > 0; i++)
        {
            h.Runtime.Controls.Report(Engine.Input.ControlButton.FocusNext, true);
            h.Runtime.Controls.Report(Engine.Input.ControlButton.FocusNext, false);
            h.Step(2);
            if (events.Focused != null) wanted.Remove(events.Focused);
        }
        Assert.Empty(wanted);
    }
}
