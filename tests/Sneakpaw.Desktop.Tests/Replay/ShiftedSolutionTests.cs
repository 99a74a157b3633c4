using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Desktop.Tests.Replay;

/// <summary>
/// Fair steering: a solution played a little later after PLAY still wins. Waiting 1 to 12 frames
/// (up to a fifth of a second) moves every press against the 50 Hz physics step, so a press or a
/// first move that depended on which frame a step happened to see would lose somewhere here.
/// </summary>
public class ShiftedSolutionTests
{
    public static TheoryData<string> Levels() => SolutionTests.Levels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_solution_wins_with_its_play_shifted_1_to_12_frames_after_PLAY(string level)
    {
        var tape = ReplayText.Load(Path.Combine(SolutionTests.ContentFolder, "solutions", level + ReplayText.Extension));
        var outcomes = new string?[13];
        Parallel.For(1, 13, shift =>
        {
            using var run = new GameHost.HeadlessReplay(ShiftedAfterFirstTap(tape, shift), SolutionTests.ContentFolder);
            while (run.Watch.Outcome == null && run.Step()) { }
            outcomes[shift] = run.Watch.Outcome is { Kind: LevelOutcomeKind.Won } ? null
                : $"shifted {shift}: {run.Watch.Outcome?.ToString() ?? "the solution ends before the level does"}";
        });
        var lost = outcomes.Where(o => o != null).ToArray();
        Assert.True(lost.Length == 0, $"{level}: " + string.Join("; ", lost));
    }

    /// <summary>The tape with <paramref name="frames"/> quiet frames after its first lift (the PLAY tap's).</summary>
    public static ReplayTape ShiftedAfterFirstTap(ReplayTape tape, int frames)
    {
        var shifted = new ReplayTape(tape.Header);
        bool inserted = false;
        for (int f = 0; f < tape.FrameCount; f++)
        {
            shifted.AddFrame(tape.Delta(f));
            bool lift = false;
            foreach (ref readonly var e in tape.Events(f))
            {
                shifted.AddEvent(e);
                lift |= e.Kind == ReplayEventKind.Up;
            }
            if (lift && !inserted)
            {
                for (int i = 0; i < frames; i++) shifted.AddFrame(tape.Delta(f));
                inserted = true;
            }
        }
        Assert.True(inserted, "the solution never lifts a finger: it has no PLAY tap");
        return shifted;
    }
}

/// <summary>A recording made before presses kept their own point and time replays with the old timing, so it stays exact.</summary>
public class ReplayPressTimingTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void The_format_of_a_replay_chooses_its_press_timing(int format, bool legacy)
    {
        string text = $"sneakpaw-replay {format}\ngame 1\ncontent x\nseed 1\nlevel 0\nclock 2026-03-14T09:00:00Z\nscreen 540 960\nframes\n0.016666668\nend 1\n";
        var tape = ReplayText.Parse(new StringReader(text), "old.replay");
        Assert.Equal(format, tape.Header.Format);
        using var run = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder);
        Assert.Equal(legacy, run.Runtime.Options.LegacyPressTiming);
        // Written out again, it keeps its format.
        var written = new StringWriter();
        ReplayText.Write(tape, written);
        Assert.StartsWith($"sneakpaw-replay {format}\n", written.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_recording_is_made_with_the_current_press_timing()
    {
        Assert.Equal(ReplayHeader.CurrentFormat, new ReplayHeader().Format);
        Assert.False(new ReplayHeader().HasLegacyPressTiming);
    }
}

/// <summary>Drawing between steps is for the eye only: a replay plays the same with it or without.</summary>
public class InterpolationReplayTests
{
    [Theory]
    [InlineData("bank-shot")]
    [InlineData("red-hot-guns")]
    public void A_replay_is_bit_identical_with_and_without_interpolation(string level)
    {
        var tape = ReplayText.Load(Path.Combine(SolutionTests.ContentFolder, "solutions", level + ReplayText.Extension));
        List<System.Numerics.Vector3> Play(bool interpolates)
        {
            using var run = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder);
            var registry = Sneakpaw.Engine.Rendering.RenderRegistry.Of(run.Runtime);
            registry.IsWatched = true;              // as in the window: the picture's own work runs too
            registry.Interpolates = interpolates;
            var path = new List<System.Numerics.Vector3>();
            while (run.Watch.Outcome == null && run.Step())
                path.Add(run.Runtime.Scenes.FindFirst<Sneakpaw.Game.Cats.Cat>()?.Transform.Position ?? new System.Numerics.Vector3(float.NaN));
            Assert.Equal(LevelOutcomeKind.Won, run.Watch.Outcome?.Kind);
            return path;
        }
        var with = Play(true);
        var without = Play(false);
        Assert.Equal(with.Count, without.Count);
        for (int i = 0; i < with.Count; i++)
            Assert.True(with[i].Equals(without[i]) || (float.IsNaN(with[i].X) && float.IsNaN(without[i].X)), $"frame {i + 1}: {with[i]} against {without[i]}");
    }
}
