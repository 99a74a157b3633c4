/*
 * Plays shipped solutions headless without a mixer, so sounds land in a RecordingSoundBackend that
 * counts them by name. Play runs a level to its outcome, insists that it was won, and returns the
 * game's audio object with that back end. The tests compare the counts of the two, or watch the
 * back end frame by frame through the callback.
 */
using Sneakpaw.Desktop.Tests.Replay;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.Audio;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Desktop.Tests.Audio;

/// <summary>The effects of play, heard by the recording back end over shipped solutions.</summary>
public class PlaySoundsTests
{
    /// <summary>
    /// The run is disposed on return, so callers read just the counters left in the two objects.
    /// Whatever must be seen while playing goes through afterFrame, called after each step.
    /// </summary>
    private static (GameAudio Audio, RecordingSoundBackend Sound) Play(string level, Action<GameHost.HeadlessReplay>? afterFrame = null)
    {
        using var run = new GameHost.HeadlessReplay(ReplayText.Load(MixedReplay.Solution(level)), SolutionTests.ContentFolder);
        while (run.Watch.Outcome == null && run.Step()) afterFrame?.Invoke(run);
        Assert.Equal(LevelOutcomeKind.Won, run.Watch.Outcome?.Kind);
        return (run.Runtime.Singletons.Get<GameAudio>()!, (RecordingSoundBackend)SoundManager.Of(run.Runtime).Backend);
    }

    [Theory]
    [InlineData("first-steps", false)]   // nowhere to hide
    [InlineData("hiding-box", true)]     // walks in the box
    [InlineData("cabinet-lesson", true)] // walks through a cabinet
    public void The_cats_steps_go_soft_where_it_hides(string level, bool softSteps)
    {
        var (audio, sound) = Play(level);
        Assert.True(audio.CatSteps > 15, $"{level}: only {audio.CatSteps} steps");
        // Soft steps are played under the same sound name as loud ones, so the plays match all the
        // steps. The soft ones are a part of them and must stay below the total.
        Assert.Equal(audio.CatSteps, sound.PlayCount(SoundNames.CatStep));
        Assert.Equal(softSteps, audio.SoftCatSteps > 0);
        Assert.True(audio.SoftCatSteps < audio.CatSteps);
    }

    [Theory]
    [InlineData("patrol", true)]
    [InlineData("first-guard", false)]   // its guard stands still
    public void Walking_guards_are_heard(string level, bool heard)
        => Assert.Equal(heard, Play(level).Sound.PlayCount(SoundNames.GuardStep) > 0);

    [Theory]
    [InlineData("hiding-box", true)]
    [InlineData("first-guard", false)]   // the solution keeps well away from the view
    public void Slipping_away_from_the_edge_of_a_view_breathes_out(string level, bool breath)
    {
        var (audio, sound) = Play(level);
        Assert.Equal(breath, audio.NearMisses > 0);
        // Checked in both cases: with no near miss, the sound must not have played either.
        Assert.Equal(audio.NearMisses, sound.PlayCount(SoundNames.NearMiss));
    }

    [Fact]
    public void A_wall_that_breaks_cracks_once()
        => Assert.Equal(1, Play("brick-wall").Sound.PlayCount(SoundNames.WallCrack));

    [Fact]
    public void The_belt_hums_while_the_cat_rides_it_and_stops_after()
    {
        // Per-frame hum counts of 0, 1, 1, 0 set humming at the second frame and stopped at the
        // fourth. The play count of 1 below then rules out a restart.
        bool humming = false, stopped = false;
        var (_, sound) = Play("fast-lane", run =>
        {
            var rec = (RecordingSoundBackend)SoundManager.Of(run.Runtime).Backend;
            if (rec.PlayingCount(SoundNames.BeltHum) > 0) humming = true;
            else if (humming) stopped = true;
        });
        Assert.True(humming && stopped, "the hum never started and stopped");
        Assert.Equal(1, sound.PlayCount(SoundNames.BeltHum));
    }

    [Fact]
    public void A_trail_picked_up_chimes()
        => Assert.Equal(1, Play("walls").Sound.PlayCount(SoundNames.Pickup));
}
