/*
 * Replays the recorded solution of three levels without a window and checks that a trail pick-up
 * turns up in the scene, that the run is won, and that a preview trail is set by then.
 */
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Desktop.Tests.Replay;

/// <summary>The levels with a trail pick-up ship solutions that take it on the way to the exit.</summary>
public class TrailSolutionTests
{
    [Theory]
    [InlineData("walls")]
    [InlineData("first-guard")]
    [InlineData("patrol")]
    public void The_solution_picks_up_the_trail_before_it_wins(string level)
    {
        var tape = ReplayText.Load(Path.Combine(SolutionTests.ContentFolder, "solutions", level + ReplayText.Extension));
        using var run = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder);
        // The steps spent searching advance the same run, so the loop below carries on from
        // wherever the search stopped.
        Assert.NotNull(run.Runtime.Scenes.FindFirst<TrailPickup>(includeInactive: true) ?? StepUntilPickup(run));
        while (run.Watch.Outcome == null && run.Step()) { }
        Assert.True(run.Watch.Outcome is { Kind: LevelOutcomeKind.Won }, $"{level}: {run.Watch.Outcome}");
        var cosmetics = run.Runtime.Scenes.FindFirst<CosmeticsSystem>(includeInactive: true)!;
        Assert.NotNull(cosmetics.PreviewTrail);
    }

    private static TrailPickup? StepUntilPickup(GameHost.HeadlessReplay run)
    {
        // Step runs before each lookup, so a tape that ends early gives null.
        for (int i = 0; i < 120 && run.Step(); i++)
            if (run.Runtime.Scenes.FindFirst<TrailPickup>(includeInactive: true) is { } p) return p;
        return null;
    }
}
