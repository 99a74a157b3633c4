using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.LevelFlow;
using Xunit;

namespace Sneakpaw.Desktop.Tests.Replay;

/// <summary>
/// A shortcut must lose however late the player starts it, not only at the delays it was recorded
/// with: where two gates (a gun, a patrol, a turner) run on different beats, their gaps line up
/// sooner or later. Each level here is swept at delays spread over a whole round of its gates.
/// </summary>
public class ShortcutSweepTests
{
    public static TheoryData<string, int[]> Sweeps() => new()
    {
        // The patrol's round is 576 frames, the gun beats twice in it; 42-95 used to get through.
        { "gun-and-patrol.shortcut-through-the-gun", [0, 42, 60, 77, 95, 150, 210, 255, 300, 340, 380, 430, 500, 560] },
        // The patrol's round is 660 frames, the turner goes round twice in it; 240-252 and 584-656 used to get through.
        { "two-guards.shortcut-without-waiting", [0, 40, 100, 160, 200, 240, 252, 290, 324, 400, 470, 530, 584, 620, 656] },
    };

    [Theory]
    [MemberData(nameof(Sweeps))]
    public void The_shortcut_loses_at_every_start_delay_over_a_whole_round(string shortcut, int[] delays)
    {
        var tape = ReplayText.Load(Path.Combine(SolutionTests.ContentFolder, "solutions", shortcut + ReplayText.Extension));
        var won = new bool[delays.Length];
        Parallel.For(0, delays.Length, i =>
        {
            using var run = new GameHost.HeadlessReplay(ShiftedSolutionTests.ShiftedAfterFirstTap(tape, delays[i]), SolutionTests.ContentFolder);
            while (run.Watch.Outcome == null && run.Step()) { }
            won[i] = run.Watch.Outcome is { Kind: LevelOutcomeKind.Won };
        });
        var through = delays.Where((_, i) => won[i]).ToArray();
        Assert.True(through.Length == 0, $"{shortcut} wins when started {string.Join(", ", through)} frames late");
    }
}
