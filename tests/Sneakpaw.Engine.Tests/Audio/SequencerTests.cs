/*
 * Drives MusicSequencer by rendering exact numbers of samples and then reading its state, so time
 * here is counted in samples and no audio device is involved. Each test parses the small theme
 * text, asks for a theme with Play, renders up to a chosen moment and checks what plays, when it
 * started or how loud a layer is. Requests wait for the playing theme's beat or bar, which is why
 * the order of Play and Render calls matters in every test.
 */
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Content;

namespace Sneakpaw.Engine.Tests.Audio;

public class SequencerTests
{
    // 120 beats a minute: 22050 samples a beat, 88200 a bar.
    internal const string TwoThemes = """
        instruments:
          - { name: tone, wave: sine, attack: 0.001, decay: 0.01, sustain: 1, release: 0.01, volume: 0.5 }
        patterns:
          - { name: beat, instrument: tone, steps_per_beat: 1, notes: "A4 A4 A4 A4" }
        themes:
          - { name: calm, tempo: 120, layers: [ { name: bed, patterns: [beat] }, { name: tension, patterns: [beat], level: 0 } ] }
          - { name: busy, tempo: 150, layers: [ { name: bed, patterns: [beat] } ] }
          - { name: hit, tempo: 120, loop: false, layers: [ { name: bed, patterns: [beat] } ] }
        """;

    private const int Beat = 22050;

    private static MusicSequencer Make() => new(MusicFile.Parse(TwoThemes));

    /// <summary>
    /// Blocks of 700 samples do not divide a beat (22050 / 700 = 31.5), so changes can fall inside
    /// a block. From 30000, the beat at 44100 comes 100 samples into the 21st block, and a
    /// sequencer that only switched between blocks would miss the expected sample.
    /// </summary>
    private static void Render(MusicSequencer s, int samples)
    {
        var buf = new float[700];
        while (samples > 0) { int n = Math.Min(samples, buf.Length); s.Render(buf.AsSpan(0, n)); samples -= n; }
    }

    /// <summary>
    /// Sample 30000 lies in the second beat, so the next beat is 44100 and the next bar 88200. One
    /// sample past a bar line waits for the whole next bar, 176400.
    /// </summary>
    [Theory]
    [InlineData(MusicTiming.Now, 30000, 30000)]
    [InlineData(MusicTiming.NextBeat, 30000, 2 * Beat)]
    [InlineData(MusicTiming.NextBeat, 2 * Beat, 2 * Beat)]      // asked exactly on a beat: that beat
    [InlineData(MusicTiming.NextBar, 30000, 4 * Beat)]
    [InlineData(MusicTiming.NextBar, 4 * Beat + 1, 8 * Beat)]
    public void A_change_lands_on_the_playing_themes_grid(MusicTiming timing, int askAt, int landsAt)
    {
        var s = Make();
        Assert.True(s.Play("calm", MusicTiming.NextBar));     // nothing plays: it starts at once
        Render(s, askAt);
        s.Play("busy", timing);
        Assert.Equal("busy", s.Upcoming);
        // Ten beats are longer than the longest wait in the rows, just under one bar, so the
        // change has landed by the end.
        Render(s, 10 * Beat);
        var c = s.Change(s.ChangeCount - 1);
        Assert.Equal("busy", c.Theme);
        Assert.Equal(landsAt, c.StartedAt);
        Assert.Equal(0, s.Change(0).StartedAt);
        Assert.Equal("busy", s.Playing);
    }

    [Fact]
    public void Asking_for_the_playing_theme_again_changes_nothing_and_an_unknown_one_is_refused()
    {
        var s = Make();
        s.Play("calm", MusicTiming.Now);
        Render(s, 5000);
        s.Play("calm", MusicTiming.NextBeat);
        Render(s, 3 * Beat);
        // The second request is not even queued as a restart: after three more beats the first
        // start is still the only change.
        Assert.Equal(1, s.ChangeCount);
        Assert.False(s.Play("nope", MusicTiming.Now));
    }

    /// <summary>
    /// The shift is the key's distance from C taken the short way round: A is 9 up or 3 down, and
    /// -3 is used.
    /// </summary>
    [Theory]
    [InlineData("A", 0, -3)]   // a fanfare written in C plays in A, three down
    [InlineData("D", 0, 2)]
    [InlineData("C", 5, 0)]    // moved patterns do not move the key the theme names
    public void A_theme_in_the_levels_key_plays_in_the_key_of_the_theme_before(string key, int transpose, int expected)
    {
        // The first Replace gives calm its key and transpose, the second makes hit follow the
        // level's key. Doubled braces are literal ones in an interpolated string.
        var s = new MusicSequencer(MusicFile.Parse(TwoThemes.Replace("{ name: calm, tempo: 120,", $"{{ name: calm, tempo: 120, key: {key}, transpose: {transpose},")
            .Replace("{ name: hit, tempo: 120,", "{ name: hit, tempo: 120, key: level,")));
        s.Play("calm", MusicTiming.Now);
        Render(s, 100);
        Assert.Equal(transpose, s.Transpose);
        s.Play("hit", MusicTiming.Now);
        Render(s, 100);
        Assert.Equal(expected, s.Transpose);
    }

    [Fact]
    public void A_theme_played_once_ends_by_itself()
    {
        var s = Make();
        s.Play("hit", MusicTiming.Now);
        // The theme is one bar of four beats: two beats in it still plays, and at five it has
        // ended and its last note has been released.
        Render(s, 2 * Beat);
        Assert.Equal("hit", s.Playing);
        Render(s, 3 * Beat);
        Assert.Null(s.Playing);
        Assert.Equal(0, s.ActiveVoices);
    }

    [Fact]
    public void A_layer_glides_to_its_level_and_is_silent_at_zero()
    {
        var s = Make();
        s.Play("calm", MusicTiming.Now);
        Render(s, 100);
        Assert.Equal(0f, s.LayerLevel("tension"));
        s.SetLayer("tension", 1f);
        // 441 samples are a hundredth of a second, when the glide must have begun but still be
        // under halfway. A full second later it has arrived.
        Render(s, 441);
        float early = s.LayerLevel("tension");
        Render(s, AudioFormat.SampleRate);
        Assert.InRange(early, 0.01f, 0.5f);
        Assert.Equal(1f, s.LayerLevel("tension"), 2);
        Assert.Equal(0f, s.LayerLevel("no such layer"));
    }

    [Fact]
    public void A_change_cuts_the_old_themes_notes_within_a_few_hundredths_of_a_second()
    {
        var s = Make();
        s.Play("calm", MusicTiming.Now);
        Render(s, Beat / 2);
        // A null theme stops the music. It comes half a beat in, while a note with full sustain is
        // sounding, so the silence has to come from the cut.
        s.Play(null, MusicTiming.Now);
        // A twentieth of a second, 2205 samples, is allowed for the fade; after it each sample
        // must be exactly zero.
        Render(s, AudioFormat.SampleRate / 20);
        var buf = new float[256];
        s.Render(buf);
        Assert.All(buf, x => Assert.Equal(0f, x));
        Assert.Null(s.Playing);
    }
}
