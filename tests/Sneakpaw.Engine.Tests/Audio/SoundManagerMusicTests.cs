/*
 * Checks SoundManager between the game and its sound back end: which music requests it passes on,
 * how frames move a software mixer forward, and when a played sound shows a caption. Some tests
 * read the calls kept by a recording back end, others install a manager with a real mixer and step
 * the test runtime frame by frame. Sounds and themes are parsed from short texts, so no content
 * folder is needed.
 */
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Audio;

public class SoundManagerMusicTests
{
    /// <summary>
    /// A looping theme asked for twice reaches the back end once, while one that plays once is sent
    /// each time. The unknown name is sent as "-", meaning no theme, on the default timing, a beat;
    /// its repeat adds neither a call nor a log line.
    /// </summary>
    [Fact]
    public void Music_goes_to_the_back_end_once_per_change_and_an_unknown_theme_is_silence_said_once()
    {
        using var t = new TestRuntime();
        var sound = SoundManager.Of(t.Runtime);
        var rec = (RecordingSoundBackend)sound.Backend;
        sound.Music = MusicFile.Parse(SequencerTests.TwoThemes);
        sound.PlayMusic("calm", MusicTiming.NextBar);
        sound.PlayMusic("calm", MusicTiming.NextBar);
        sound.PlayMusic("hit", MusicTiming.Now);
        sound.PlayMusic("hit", MusicTiming.Now);   // a sting asked again starts again
        sound.PlayMusic("nope");
        sound.PlayMusic("nope");
        Assert.Equal(["music calm bar", "music hit now", "music hit now", "music - beat"], rec.Calls.Where(c => c.StartsWith("music", StringComparison.Ordinal)));
        Assert.Null(sound.MusicTheme);
        Assert.Single(t.Runtime.Log.Lines, l => l.Contains("Music theme 'nope' is not defined", StringComparison.Ordinal));
    }

    [Fact]
    public void Installed_it_moves_the_back_end_on_by_each_frames_real_seconds_and_ages_the_captions()
    {
        using var t = new TestRuntime();
        var mixer = new SoftwareMixer(_ => null);
        var sound = SoundManager.Install(t.Runtime, new SoundManager(mixer));
        Assert.Same(sound, SoundManager.Of(t.Runtime));
        sound.Captions.Enabled = true;
        sound.Captions.Show("Power on");
        t.Runtime.Time.TimeScale = 0f;          // a frozen game (an ad) still moves the sound on
        // Thirty frames of 1/60 s make half a second, 22050 samples; the tolerance of 2 covers
        // rounding of the frame time. The next 150 frames bring the total to three seconds, past
        // the caption's life.
        t.Runtime.Step(30, 1f / 60f);
        Assert.Equal(AudioFormat.SampleRate / 2, mixer.SamplesRendered, 2d);
        t.Runtime.Step(150, 1f / 60f);
        Assert.Equal(0, sound.Captions.Count);
    }

    [Fact]
    public void Muted_for_a_replay_of_play_it_neither_plays_nor_moves_the_output_on()
    {
        using var t = new TestRuntime();
        var mixer = new SoftwareMixer(_ => [0.5f, 0.5f]);
        var sound = SoundManager.Install(t.Runtime, new SoundManager(mixer));
        sound.Sounds = SoundFile.Parse("sounds:\n  - { name: shot, synth: shot, caption: Shot fired }\n");
        sound.Captions.Enabled = true;
        sound.Muted = true;
        sound.Play("shot");
        t.Runtime.Step(20, 1f / 60f);
        Assert.Equal(0, mixer.SamplesRendered);
        Assert.Equal(0, mixer.PlayingVoices);
        Assert.Equal(0, sound.Captions.Count);
        sound.Muted = false;
        // One frame after unmuting renders 735 samples, one frame's worth: the twenty muted frames
        // are not caught up.
        t.Runtime.Step(1, 1f / 60f);
        Assert.Equal(AudioFormat.SampleRate / 60, mixer.SamplesRendered);
    }

    [Fact]
    public void A_sound_with_a_caption_shows_it_when_played_and_captions_are_on()
    {
        var sound = new SoundManager(new RecordingSoundBackend());
        sound.Sounds = SoundFile.Parse("sounds:\n  - { name: shot, synth: shot, caption: Shot fired }\n  - { name: pop, synth: pop }\n");
        sound.Play("shot");
        Assert.Equal(0, sound.Captions.Count);
        sound.Captions.Enabled = true;
        // Pop has no caption, so the single entry counted below can only come from the second
        // shot, the one played with captions on.
        sound.Play("pop");
        sound.Play("shot", 0.3f);
        Assert.Equal(1, sound.Captions.Count);
        Assert.Equal("Shot fired", sound.Captions.Text(0));
    }

    /// <summary>
    /// The rows lie on either side of the allowed length, one empty and one of 44 characters. The
    /// caption is the fourth line of the text, which the error must name.
    /// </summary>
    [Theory]
    [InlineData("caption: \"\"", "a caption is 1 to 32 characters")]
    [InlineData("caption: This caption is far too long to fit one line", "a caption is 1 to 32 characters")]
    public void A_bad_caption_is_an_error_with_its_line(string caption, string message)
    {
        var e = Assert.Throws<ContentException>(() => SoundFile.Parse($"sounds:\n  - name: shot\n    synth: shot\n    {caption}\n"));
        Assert.Contains("sounds.yaml:4:", e.Message);
        Assert.Contains(message, e.Message);
    }
}
