/*
 * Tests the software mixer by rendering blocks of samples and reading levels, peaks and voice
 * counts from it. Most tests replace the synthesiser with one that returns a constant level, so
 * the expected output is a plain product or sum of gains. They cover how gains multiply, voice
 * limits, loops, the limiter, the number of samples a frame renders, and memory allocated while
 * mixing.
 */
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Content;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Engine.Tests.Audio;

public class MixerTests
{
    private static SoundTable Sounds(params SoundDefinition[] defs)
    {
        // A definition the table refuses fails here, not later as an unexplained silence.
        var t = new SoundTable();
        foreach (var d in defs) Assert.True(t.TryAdd(d));
        return t;
    }

    private static SoundDefinition Def(string name, SoundGroupKind group = SoundGroupKind.Effects, float volume = 1f)
        => new() { Name = name, Recipe = SoundRecipe.Click, Group = group, Volume = volume };

    /// <summary>A mixer whose every sound is a constant level for a second, so gains read straight off the output.</summary>
    private static SoftwareMixer Constant(float level, params SoundDefinition[] defs)
    {
        var m = new SoftwareMixer(_ => Enumerable.Repeat(level, AudioFormat.SampleRate).ToArray());
        m.Load(Sounds(defs));
        return m;
    }

    /// <summary>
    /// Gives the level at the end of a block. Tests that change gains throw one block away and read
    /// the next, so they do not depend on how a change takes effect within the first.
    /// </summary>
    private static float Last(SoftwareMixer m, int samples = 1024)
    {
        var buf = new float[samples];
        m.Render(buf);
        return buf[^1];
    }

    [Theory]
    [InlineData(MixerGroup.Effects, SoundGroupKind.Effects)]
    [InlineData(MixerGroup.Interface, SoundGroupKind.Interface)]
    [InlineData(MixerGroup.Effects, SoundGroupKind.Loops)]
    public void A_group_gain_a_sounds_volume_a_play_gain_and_the_master_multiply(MixerGroup group, SoundGroupKind kind)
    {
        var m = Constant(0.5f, Def("a", kind, volume: 0.8f));
        m.SetGroupGain(group, 0.5f);
        m.SetMasterGain(0.5f);
        m.Play("a", 0.5f);
        Last(m);
        // Loops play at their volume; one-shots at the play's gain of it too.
        float expected = 0.5f * 0.8f * 0.5f * 0.5f * (kind == SoundGroupKind.Loops ? 1f : 0.5f);
        // The product is 0.1 for the loop and 0.05 for the one-shots.
        Assert.Equal(expected, Last(m), 5);
        // Silencing the other group must change nothing; for the loop this also shows that it
        // follows the Effects gain and not Interface.
        m.SetGroupGain(group == MixerGroup.Effects ? MixerGroup.Interface : MixerGroup.Effects, 0f);
        Last(m);
        Assert.Equal(expected, Last(m), 5);
    }

    [Fact]
    public void An_effect_holds_four_voices_and_an_interface_sound_one()
    {
        var m = Constant(0.01f, Def("fx"), Def("ui", SoundGroupKind.Interface));
        // Six starts against a limit of four; the counts are read without rendering in between, so
        // starting and stopping must update them at once.
        for (int i = 0; i < 6; i++) m.Play("fx");
        Assert.Equal(SoftwareMixer.VoicesPerEffect, m.PlayingVoices);
        m.Play("ui");
        m.Play("ui");
        Assert.Equal(SoftwareMixer.VoicesPerEffect + 1, m.PlayingVoices);
        m.StopAll("fx");
        Assert.Equal(1, m.PlayingVoices);
    }

    [Fact]
    public void A_loop_plays_once_however_often_started_until_stopped()
    {
        var m = Constant(0.1f, Def("hum", SoundGroupKind.Loops));
        m.Play("hum");
        m.Play("hum");
        Last(m);
        // A second copy of the loop would add up to 0.2.
        Assert.Equal(0.1f, Last(m), 5);
        m.StopAll("hum");
        Assert.False(m.IsLoopPlaying("hum"));
        Assert.Equal(0f, Last(m));
    }

    [Fact]
    public void The_limiter_keeps_a_pile_of_loud_sounds_under_its_ceiling()
    {
        var names = Enumerable.Range(0, 8).Select(i => Def("s" + i)).ToArray();
        var m = Constant(0.9f, names);
        foreach (var d in names) m.Play(d.Name);
        var buf = new float[1024];
        for (int i = 0; i < 40; i++) m.Render(buf);
        // Eight sounds at 0.9 sum to 7.2 before limiting, which proves the limiter had real work
        // to do.
        Assert.True(m.PeakBeforeLimiter > 7f);
        Assert.True(m.PeakOut <= PeakLimiter.Ceiling);
        Assert.True(m.Limiter.LowestGain < 0.2f);
    }

    [Fact]
    public void Advance_renders_exactly_the_frames_seconds_carrying_the_fraction_of_a_sample()
    {
        // No sound is loaded or played: the sink only counts samples, and silence must be
        // delivered in full too.
        var m = new SoftwareMixer(_ => null);
        var sink = new CountingSink();
        m.AddSink(sink);
        float[] frames = [1f / 60f, 0.004f, 0.033f, 0.0171f, 1f / 3f];
        double total = 0;
        for (int i = 0; i < 300; i++) { float dt = frames[i % frames.Length]; m.Advance(dt); total += dt; }
        // The 300 steps add up to about 24 seconds. Dropping the fraction of a sample at each step
        // could lose far more than the one or two samples allowed here.
        Assert.InRange(sink.Count, (long)Math.Floor(total * AudioFormat.SampleRate) - 1, (long)Math.Ceiling(total * AudioFormat.SampleRate));
        Assert.Equal(sink.Count, m.SamplesRendered);
    }

    [Fact]
    public void Mixing_a_frame_with_music_and_effects_allocates_nothing()
    {
        var m = Constant(0.1f, Def("fx"), Def("hum", SoundGroupKind.Loops));
        m.LoadMusic(MusicFile.Parse(SequencerTests.TwoThemes));
        m.PlayMusic("calm", MusicTiming.Now);
        m.Play("hum");
        int frame = 0;
        long bytes = Allocations.SteadyStateBytes(() =>
        {
            // An effect lasts one second and starts six times a second, more than its four voices,
            // so starts at the voice limit are measured as well.
            if (frame++ % 10 == 0) m.Play("fx");
            m.SetMusicLayer("tension", frame % 60 / 60f);
            m.Advance(1f / 60f);
        }, 200);
        Assert.Equal(0, bytes);
    }

    private sealed class CountingSink : IAudioSink
    {
        public long Count;
        public void Write(ReadOnlySpan<float> samples) => Count += samples.Length;
    }
}
