/*
 * Plays the same tapes under different player settings and compares the samples the mixer put out.
 * Play stores the preferences and has SettingsSystem apply them before the first frame; the test
 * then steps the run and reads its Capture. Since the mixer starts at full level and glides to the
 * stored gains, measurements skip that first stretch. Tests that compare two runs sample by sample
 * or by ratio hand both the same SharedSamples.
 */
using Sneakpaw.Engine.Audio;
using Sneakpaw.Game.Audio;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Desktop.Tests.Audio;

/// <summary>The player's volumes, sound switch and captions, as the mixed output of a replay shows them.</summary>
public class MixSettingsTests
{
    // Past the gains' first glide from full level to the stored one.
    private const int Settle = AudioFormat.SampleRate / 10;

    /// <summary>
    /// Volumes are percentages. The caller steps the run and disposes it. Without shared samples
    /// the run makes its own.
    /// </summary>
    private static MixedReplay Play(string tape, int music, int effects, int master = 100, bool audio = true, bool captions = false, SharedSamples? samples = null)
    {
        var play = new MixedReplay(tape, samples: samples == null ? null : samples.Make, beforePlay: rt =>
        {
            // These must be stored before UpdateAudio below, which is what brings them into effect
            // for the run.
            rt.Preferences.SetInt(AudioMixSettings._musicVolumePercent, music);
            rt.Preferences.SetInt(AudioMixSettings._effectsVolumePercent, effects);
            rt.Preferences.SetInt(SettingsSystem._masterVolumePercent, master);
            rt.Preferences.SetInt(SettingsSystem._audioActive, audio ? 1 : 0);
            rt.Preferences.SetInt(AudioMixSettings._captions, captions ? 1 : 0);
            rt.Scenes.FindFirst<SettingsSystem>()!.UpdateAudio();
        });
        return play;
    }

    /// <summary>
    /// Loudness of the whole run after the opening glide, which would otherwise add sound at the
    /// wrong level.
    /// </summary>
    private static double Rms(MixedReplay p) => p.Capture.Rms(Settle, p.Capture.Samples.Count);

    [Theory]
    [InlineData(100, 0, 50, 0)]   // the music alone, at half its volume
    [InlineData(0, 100, 0, 50)]   // the effects alone
    public void A_group_volume_scales_what_is_mixed_and_the_other_group_stays_out(int music, int effects, int halfMusic, int halfEffects)
    {
        string tape = MixedReplay.Solution("gun-target");
        var samples = new SharedSamples();
        using var full = Play(tape, music, effects, samples: samples);
        full.PlayToOutcome();
        using var half = Play(tape, halfMusic, halfEffects, samples: samples);
        half.PlayToOutcome();
        // Equal lengths show that the volume did not change how the replay played, so the two
        // loudness figures cover the same stretch.
        Assert.Equal(full.Capture.Samples.Count, half.Capture.Samples.Count);
        Assert.True(Rms(full) > 0.002, $"nothing to scale: {Rms(full)}");
        // 50 % is −6 dB: half the amplitude, on the master's curve (the limiter never acts this quiet).
        Assert.Equal(1f, full.Mixer.Limiter.LowestGain);
        // Loudness grows in step with gain, so the ratio of the two runs is the gain itself,
        // compared to two decimals.
        Assert.Equal(AudioMixSettings.Gain(50), Rms(half) / Rms(full), 2);
    }

    /// <summary>
    /// Holds only while mixing is plain addition: if the limiter turned the combined run down, it
    /// would no longer equal the two single runs added up.
    /// </summary>
    [Fact]
    public void Music_and_effects_together_are_the_sum_of_each_alone()
    {
        string tape = MixedReplay.Solution("first-guard");
        var samples = new SharedSamples();
        using var music = Play(tape, 40, 0, samples: samples);
        music.PlayToOutcome();
        using var effects = Play(tape, 0, 40, samples: samples);
        effects.PlayToOutcome();
        using var both = Play(tape, 40, 40, samples: samples);
        both.PlayToOutcome();
        Assert.Equal(music.Capture.Samples.Count, both.Capture.Samples.Count);
        float worst = 0f;
        int at = 0;
        // Keeps the largest difference and its position, so a failure can name the sample that is
        // furthest off.
        for (int i = Settle; i < both.Capture.Samples.Count; i++)
        {
            float d = MathF.Abs(both.Capture.Samples[i] - music.Capture.Samples[i] - effects.Capture.Samples[i]);
            if (d > worst) { worst = d; at = i; }
        }
        Assert.True(worst < 1e-4f, $"off by {worst} at {at} of {both.Capture.Samples.Count}: {both.Capture.Samples[at]} = {music.Capture.Samples[at]} + {effects.Capture.Samples[at]}");
    }

    [Theory]
    [InlineData(false, 100)]  // the sound switch off silences everything, whatever the volumes
    [InlineData(true, 0)]     // so does the master volume at 0
    public void The_sound_switch_and_the_master_silence_all(bool audioOn, int master)
    {
        using var play = Play(MixedReplay.Solution("gun-target"), 100, 100, master, audioOn);
        play.PlayToOutcome();
        // Exactly zero, not merely quiet: one sample above or below it after the glide fails.
        Assert.Equal(0f, play.Capture.Peak(Settle, play.Capture.Samples.Count));
    }

    [Fact]
    public void An_ad_silences_the_mix_and_its_end_brings_it_back()
    {
        using var play = Play(MixedReplay.Solution("gun-target"), 100, 100);
        // A third of a second of play first, so there is a running mix to silence.
        for (int i = 0; i < 20; i++) play.Run.StepIdle(1f / 60f);
        using (play.Runtime.Enter()) SettingsSystem.PauseAudio();
        int from = play.Capture.Samples.Count;
        for (int i = 0; i < 30; i++) play.Run.StepIdle(1f / 60f);
        // Skips a twentieth of a second after the pause for the gain to glide down. The 30 frames
        // last half a second, which leaves about 0.45 seconds that must be fully silent.
        Assert.Equal(0f, play.Capture.Peak(from + Settle / 2, play.Capture.Samples.Count));
        using (play.Runtime.Enter()) SettingsSystem.ResumeAudio();
        // Marked afresh, so the silence just measured does not pull down the loudness after the
        // resume.
        from = play.Capture.Samples.Count;
        for (int i = 0; i < 30; i++) play.Run.StepIdle(1f / 60f);
        Assert.True(play.Capture.Rms(from + Settle / 2, play.Capture.Samples.Count) > 0.002);
    }

    [Fact]
    public void Captions_come_with_their_cues_only_when_on()
    {
        using var on = Play(MixedReplay.Fixture("first-guard-caught.replay"), 100, 100, captions: true);
        var sound = SoundManager.Of(on.Runtime);
        bool alertedWithTheMark = false;
        on.PlayToOutcome(() =>
        {
            // Becomes true in a frame that shows both the cue and the caption, and stays true from
            // then on.
            if (on.Runtime.Singletons.Get<CaughtCue>() is { IsShowing: true } && !alertedWithTheMark)
                alertedWithTheMark = sound.Captions.IsShowing("Guard alerted");
        });
        Assert.True(alertedWithTheMark, "\"Guard alerted\" is not up in the frame of the \"!\"");

        using var guns = Play(MixedReplay.Solution("gun-target"), 100, 100, captions: true);
        bool shot = false;
        // Looked up after every frame and latched, because a caption may be gone again by the
        // outcome.
        guns.PlayToOutcome(() => shot |= SoundManager.Of(guns.Runtime).Captions.IsShowing("Shot fired"));
        Assert.True(shot, "no \"Shot fired\" over a level of guns");

        using var off = Play(MixedReplay.Solution("gun-target"), 100, 100, captions: false);
        off.PlayToOutcome();
        // A running total, so a caption that came and went during the play would still be counted.
        Assert.Equal(0, SoundManager.Of(off.Runtime).Captions.ShownTotal);
    }
}
