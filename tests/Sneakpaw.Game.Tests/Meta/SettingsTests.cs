/*
 * Covers the stored audio and haptics switches and the effect of audio on the master mixer level,
 * which is 0 dB when on and -80 dB when off. SettingsSystem is static, so each test builds a
 * harness first and then reads the switches through it. The restart test opens two harnesses in
 * turn on one folder to show that the preferences persist.
 */
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Game.Tests.Meta;

public class SettingsTests
{
    [Fact]
    public void Fresh_install_has_both_switches_on_and_the_mixer_at_zero()
    {
        using var h = new MetaHarness();
        Assert.True(SettingsSystem.IsAudioOn);
        Assert.True(SettingsSystem.IsHapticsOn);
        Assert.Equal(0f, h.MasterDb);
    }

    [Theory]
    [InlineData(1, true, 0f)]
    [InlineData(0, false, -80f)]
    [InlineData(2, false, -80f)]
    [InlineData(-1, false, -80f)]
    public void Only_a_stored_one_reads_as_on(int stored, bool on, float db)
    {
        // Stored before the build, so that the value is there when the settings are first applied
        // to the mixer.
        using var h = new MetaHarness(beforeBuild: rt => rt.Preferences.SetInt(SettingsSystem._audioActive, stored));
        Assert.Equal(on, SettingsSystem.IsAudioOn);
        Assert.Equal(db, h.MasterDb);
    }

    [Fact]
    public void Sound_switch_survives_a_restart_and_haptics_touch_only_their_preference()
    {
        var folder = TestRuntime.NewFolder();
        try
        {
            using (var h = new MetaHarness(folder))
            {
                SettingsSystem.SetAudio(false);
                Assert.Equal(-80f, h.MasterDb);
                SettingsSystem.SetHaptic(false);
                Assert.Equal(-80f, h.MasterDb);
                // The default passed is 1, so a result of 0 proves that the preference was really
                // written.
                Assert.Equal(0, h.Runtime.Preferences.GetInt(SettingsSystem._hapticActive, 1));
            }
            using (var h = new MetaHarness(folder))
            {
                Assert.False(SettingsSystem.IsAudioOn);
                Assert.False(SettingsSystem.IsHapticsOn);
                Assert.Equal(-80f, h.MasterDb);
                // Switching audio on after a pause must still bring the mixer back to 0 dB.
                SettingsSystem.PauseAudio();
                SettingsSystem.SetAudio(true);
                Assert.Equal(0f, h.MasterDb);
            }
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }
}
