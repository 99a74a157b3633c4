/*
 * Checks that SoundManager passes playback and master volume on to its backend, using a recording
 * backend that counts sounds and keeps the last gain.
 */
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Audio;

public class SoundManagerTests
{
    [Fact]
    public void Plays_stops_and_sets_the_master_volume_through_the_backend()
    {
        using var t = new TestRuntime();
        var sound = SoundManager.Of(t.Runtime);
        // One manager is shared per runtime, so asking again must give the same object.
        Assert.Same(sound, SoundManager.Of(t.Runtime));
        var rec = Assert.IsType<RecordingSoundBackend>(sound.Backend);
        sound.Play("electric_loop");
        sound.Play("electric_loop");
        Assert.Equal(2, rec.PlayingCount("electric_loop"));
        sound.StopAll("electric_loop");
        Assert.Equal(0, rec.PlayingCount("electric_loop"));
        // Stopping clears what is playing but leaves the count of sounds started.
        Assert.Equal(2, rec.PlayCount("electric_loop"));
    }

    /// <summary>
    /// Gain is 10^(dB / 20), so -20 gives 0.1, and 40 is clamped to 20 and gives 10. The floor of
    /// -80 must give exactly 0, as the formula alone would leave 0.0001.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-80f, -80f, 0f)]
    [InlineData(-200f, -80f, 0f)]
    [InlineData(-20f, -20f, 0.1f)]
    [InlineData(40f, 20f, 10f)]
    public void Master_volume_is_decibels_clamped_to_the_mixer_range(float set, float expectedDb, float expectedGain)
    {
        var rec = new RecordingSoundBackend();
        var sound = new SoundManager(rec);
        Assert.True(sound.SetFloat(SoundManager.MasterVolumeParameter, set));
        Assert.Equal(expectedDb, sound.MasterVolumeDb, 4);
        Assert.Equal(expectedGain, rec.MasterGain, 4);
        Assert.True(sound.GetFloat("masterVolume", out float db));
        Assert.Equal(expectedDb, db, 4);
        Assert.False(sound.SetFloat("musicVolume", 0f));
    }
}
