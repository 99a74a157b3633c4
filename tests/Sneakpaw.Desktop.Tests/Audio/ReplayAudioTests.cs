/*
 * Plays shipped replays through MixedReplay and judges the sound by its captured samples and by
 * the mixer's music state. The callback of PlayToOutcome runs once after each frame, so the lists
 * filled there are indexed by frame and can be lined up with the moment CaughtCue first shows. The
 * tests cover loudness limits, the rise of tension before a catch, the start of the alarm, and the
 * musical timing of theme changes.
 */
using Sneakpaw.Desktop.Tests.Replay;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Game.Audio;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Desktop.Tests.Audio;

/// <summary>The game's mixed sound over shipped replays: what the player hears as they play.</summary>
public class ReplayAudioTests
{
    /// <summary>
    /// Samples mixed in one frame at 60 frames a second, used as the width of a one-frame window.
    /// </summary>
    private const int SamplesPerFrame = AudioFormat.SampleRate / 60;

    [Theory]
    [MemberData(nameof(SolutionTests.Levels), MemberType = typeof(SolutionTests))]
    public void A_solution_mixes_below_full_scale_with_music_and_effects(string level)
    {
        using var play = new MixedReplay(MixedReplay.Solution(level));
        // The extra second lets the sound that follows the outcome into the limits checked below.
        play.PlayToOutcome(after: 1.0);
        Assert.Equal(LevelOutcomeKind.Won, play.Run.Watch.Outcome?.Kind);
        // The small margin is for float rounding at the ceiling.
        Assert.True(play.Mixer.PeakOut <= PeakLimiter.Ceiling + 1e-6f, $"{level}: peak {play.Mixer.PeakOut} over the limiter's ceiling");
        Assert.True(play.Capture.Peak(0, play.Capture.Samples.Count) < 1f);
        // Not a silent mix that trivially stays under: the title and the level are heard.
        Assert.True(play.Capture.Rms(0, AudioFormat.SampleRate / 2) > 0.003, $"{level}: the title is silent");
        // The last three seconds, of which one lies after the outcome. A shorter run is measured
        // from its start, as Rms raises a negative start to 0.
        Assert.True(play.Capture.Rms(play.Capture.Samples.Count - 3 * AudioFormat.SampleRate, play.Capture.Samples.Count) > 0.003, $"{level}: the end of the level is silent");
    }

    [Fact]
    public void The_tension_rises_as_the_guards_view_nears_the_cat_before_the_catch()
    {
        using var play = new MixedReplay(MixedReplay.Fixture("first-guard-caught.replay"));
        var tension = new List<float>();
        var layer = new List<float>();
        // Stays -1 until the cue first shows, then keeps that frame's index.
        int caughtAt = -1;
        play.PlayToOutcome(() =>
        {
            var audio = play.Runtime.Singletons.Get<GameAudio>()!;
            tension.Add(audio.Tension);
            layer.Add(play.Mixer.Music.LayerLevel(MusicNames.TensionLayer));
            if (caughtAt < 0 && play.Runtime.Singletons.Get<CaughtCue>() is { IsShowing: true }) caughtAt = tension.Count - 1;
        });
        Assert.Equal(LevelOutcomeKind.Failed, play.Run.Watch.Outcome?.Kind);
        // Also makes sure that the 30 frames looked back over below exist.
        Assert.True(caughtAt > 60, "the fixture is caught by a guard");
        int canAct = play.Run.Watch.PlayerCanActFrame;
        Assert.True(tension[canAct] < 0.05f, $"calm at the start: {tension[canAct]}");
        // The highest tension in the 30 frames before the catch: a catch at frame 200 looks at 170
        // to 199.
        float before = tension.Skip(caughtAt - 30).Take(30).Max();
        Assert.True(before > 0.5f, $"the tension before the catch only reached {before}");
        // The level's music carries it: its tension layer was up when the "!" came.
        Assert.True(layer.Skip(caughtAt - 10).Take(10).Max() > 0.3f);
        // And it rose on the way there, not at once.
        int firstUp = tension.FindIndex(t => t > 0.1f);
        // FindIndex gives -1 if the tension never passed 0.1, which falls below the range and
        // fails too.
        Assert.InRange(firstUp, canAct + 1, caughtAt - 5);
    }

    [Fact]
    public void The_first_level_played_to_its_solution_stays_calm()
    {
        using var play = new MixedReplay(MixedReplay.Solution("first-steps"));
        float most = 0f;
        // Keeps the highest value of the whole run, so a single tense frame is enough to fail.
        play.PlayToOutcome(() => most = MathF.Max(most, play.Runtime.Singletons.Get<GameAudio>()!.Tension));
        Assert.Equal(LevelOutcomeKind.Won, play.Run.Watch.Outcome?.Kind);
        Assert.True(most < 0.05f, $"tension {most}");
    }

    [Fact]
    public void The_alarm_starts_within_a_frame_of_the_guards_exclamation_and_cuts_the_level_music()
    {
        using var play = new MixedReplay(MixedReplay.Fixture("first-guard-caught.replay"));
        var clocks = new List<long>();
        int caughtAt = -1;
        string? themeBefore = null;
        play.PlayToOutcome(() =>
        {
            // Read after the frame, so each entry is the music clock at that frame's end.
            clocks.Add(play.Mixer.Music.Clock);
            if (caughtAt < 0 && play.Runtime.Singletons.Get<CaughtCue>() is { IsShowing: true }) caughtAt = clocks.Count - 1;
            // No longer updated once the cue shows, which leaves the theme of the last frame
            // before the catch.
            if (caughtAt < 0) themeBefore = play.Mixer.Music.Playing;
        }, after: 0.5);
        Assert.True(caughtAt > 0);
        Assert.Equal("sneak", themeBefore);
        MusicChange? sting = null;
        for (int i = 0; i < play.Mixer.Music.ChangeCount; i++)
            if (play.Mixer.Music.Change(i).Theme == MusicNames.Sting) sting = play.Mixer.Music.Change(i);
        Assert.NotNull(sting);
        // The frame that showed the "!" is the frame whose sound begins with the sting.
        long frameStart = clocks[caughtAt - 1];
        Assert.InRange(sting.Value.StartedAt, frameStart, frameStart + SamplesPerFrame);
        Assert.Equal(MusicTiming.Now, sting.Value.Timing);
    }

    [Fact]
    public void Music_changes_land_on_the_beat_or_bar_of_the_theme_they_replace()
    {
        using var play = new MixedReplay(MixedReplay.Solution("gun-target"));
        play.PlayToOutcome(after: 2.0);
        var music = play.Mixer.Music;
        int checkedChanges = 0;
        var themes = new List<string?>();
        for (int i = 0; i < music.ChangeCount; i++)
        {
            var c = music.Change(i);
            themes.Add(c.Theme);
            // A change made at once has no beat to wait for, and without a previous tempo there is
            // no grid to measure against.
            if (c.Timing == MusicTiming.Now || c.PreviousSamplesPerBeat <= 0) continue;
            // Length of one beat or bar in samples: at 1,000 samples a beat and 4 beats a bar, a
            // bar is 4,000. A change 8,000 samples after the old theme's origin is then 2 units
            // in, which is on the bar.
            double unit = c.PreviousSamplesPerBeat * (c.Timing == MusicTiming.NextBar ? c.PreviousBeatsPerBar : 1);
            double beats = (c.StartedAt - c.PreviousOrigin) / unit;
            // The distance to the nearest whole unit is turned back into samples, and may be one
            // sample at most.
            Assert.True(Math.Abs(beats - Math.Round(beats)) * unit <= 1.0, $"{c.Theme} landed {beats:0.000} {c.Timing} units after the last theme began");
            Assert.True(c.StartedAt - c.RequestedAt < unit + 1, $"{c.Theme} waited longer than one {c.Timing}");
            checkedChanges++;
        }
        // Changes with no theme are left out of the order.
        Assert.Equal(["title", "prowl", "win"], themes.Where(t => t != null).Take(3));
        // Without this, a run whose changes were all skipped would pass with nothing checked.
        Assert.True(checkedChanges >= 2, $"only {checkedChanges} timed changes: {string.Join(", ", themes)}");
    }
}
