/*
 * Builds replay tapes that lose a level on purpose and checks what a rewind makes of them. Two
 * tests step a HeadlessReplay and read the recorder behind LevelRewind; the others save a tape to
 * the temporary folder and judge GameHost.Run by its exit code and printed text. Lost supplies the
 * losing tape, and RewindThenWin plays it once to measure the fail frame and the rewind target
 * before it splices the solution back in. Attempt frames count from where recording begins and
 * tape frames from the tape's start, so an index must be shifted between them.
 */
using Sneakpaw.Desktop.Tests.Replay;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.Attempts;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Desktop.Tests.Attempts;

/// <summary>
/// Lost attempts, made from a solution's start and a stroke of our own into a guard's view, a
/// gun's line or a live floor: REWIND on the fail screen recreates the state of 3 s before the
/// catch exactly, a recording that rewinds and then wins replays to the win, and a rewind the
/// attempt cannot do is refused with its line.
/// </summary>
public sealed class FailRewindTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the Guid gives every case a folder of its
    /// own and equal file names cannot collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sneakpaw-rewind-" + Guid.NewGuid().ToString("N"));

    public FailRewindTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing a test that has already given its result.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The solution's first <paramref name="prefix"/> frames, then a drag by (dx, dy) held <paramref name="hold"/> frames, then standing still.</summary>
    internal static ReplayTape Lost(string level, int prefix, float dx, float dy, int hold)
    {
        // With prefix 60 and hold 400, a solution of at least 60 frames gives 61 frames here (the
        // last lifts the fingers), 403 from the drag and 300 idle: 764 in all.
        var tape = AttemptTapes.Prefix(AttemptTapes.Solution(level), prefix);
        AttemptTapes.Drag(tape, dx, dy, hold);
        // The idle frames, 5 s at 1/60 s each, keep the tape running after the stroke;
        // PlayToFailScreen fails if the tape ends before the screen shows.
        AttemptTapes.Idle(tape, 300);
        return tape;
    }

    internal static void PlayToFailScreen(GameHost.HeadlessReplay run, string what)
    {
        // Looks the controller up afresh on each pass, so no reference is kept across a step.
        var gc = () => run.Runtime.Scenes.FindFirst<GameController>()!;
        while (!gc().IsFailScreenShown)
            Assert.True(run.Step(), $"{what}: the tape ends before the fail screen");
    }

    public static TheoryData<string, int, float, float, int, DetectionKind> LostAttempts() => new()
    {
        { "first-guard", 60, 0f, -60f, 400, DetectionKind.Guard },
        { "patrol", 60, 0f, -60f, 400, DetectionKind.Guard },
        { "red-hot-guns", 60, 0f, -60f, 50, DetectionKind.Bullet },
        { "gun-and-power", 60, 0f, -60f, 60, DetectionKind.Bullet },
        { "power-and-lasers", 60, 0f, 60f, 50, DetectionKind.Shock },
    };

    [Theory]
    [MemberData(nameof(LostAttempts))]
    public void Rewind_from_the_fail_screen_recreates_the_state_of_3_seconds_before_the_catch(string level, int prefix, float dx, float dy, int hold, DetectionKind cause)
    {
        // The same tape object feeds both the rewound run and the reference run, so any difference
        // in state comes from the rewind.
        var tape = Lost(level, prefix, dx, dy, hold);
        using var run = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder);
        PlayToFailScreen(run, level);
        var rewind = LevelRewind.Of(run.Runtime);
        var detection = rewind.Recorder.Detection;
        Assert.Equal(cause, detection.Kind);
        var attempt = rewind.Recorder.Current!;
        int target = rewind.TargetFrame(3f);
        double back = attempt.TimeAt(detection.Frame) - attempt.TimeAt(target);
        // Frames are 1/60 s (about 0.017 s), so the 0.02 s tolerance allows the target to be one
        // frame off. A target at the start of play passes whatever the distance.
        Assert.True(target == attempt.PlayStartFrame || Math.Abs(back - 3.0) < 0.02, $"{level}: goes back {back:0.000} s to frame {target}");
        int freeBefore = PrefabPool.Of(run.Runtime).CountFree();

        run.Pointer.Apply(ReplayEvent.RewindTo(target));

        // The reference never rewinds: it plays forward and stops at the target. The compared
        // lines include the bits of the game clock and fixed clock, so the rewind must restore
        // time as well as poses.
        using var reference = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder);
        RewindEquivalenceTests.PlayToAttemptFrame(reference, target, level);
        LevelState.AssertSame(LevelState.Of(reference.Runtime), LevelState.Of(run.Runtime), $"{level} ({cause}) rewound to attempt frame {target}");
        // The pool got its bullets back with the old level and lent them again: none lost, none doubled.
        Assert.Equal(PrefabPool.Of(reference.Runtime).CountFree(), PrefabPool.Of(run.Runtime).CountFree());
        Assert.True(freeBefore >= 0);
        var gc = run.Runtime.Scenes.FindFirst<GameController>()!;
        Assert.False(gc.IsFailScreenShown);
        Assert.True(gc.IsWaitingForPlayer, "the count-in holds the level before the player takes over");
    }

    [Fact]
    public void The_detection_names_the_guard_the_caught_cue_shows()
    {
        using var run = new GameHost.HeadlessReplay(Lost("patrol", 60, 0f, -60f, 400), SolutionTests.ContentFolder);
        // Stepping stops on the first frame that has a detection, without waiting for the fail
        // screen, so cue and recorder are read at the catch.
        var rec = LevelRewind.Of(run.Runtime).Recorder;
        while (!rec.Detection.IsSet) Assert.True(run.Step(), "never caught");
        var cue = run.Runtime.Scenes.FindFirst<CaughtCue>()!;
        Assert.Same(cue.Guard, rec.Detection.Guard);
        Assert.True(rec.Detection.FanCount > 2, "the fan at that moment is kept");
        // The fan's first point is the guard's eye; the remaining points follow it.
        Assert.Equal(rec.Detection.Eye, rec.Detection.Fan[0]);
    }

    /// <summary>The lost first-guard attempt, the rewind the fail screen asks for, the count-in, then the solution from there.</summary>
    private ReplayTape RewindThenWin(out int target) => RewindThenWin(out target, out _);

    private ReplayTape RewindThenWin(out int target, out int tapeFrameOfAttemptStart)
    {
        var solution = AttemptTapes.Solution("first-guard");
        var lost = Lost("first-guard", 60, 0f, -60f, 400);
        int failFrame;
        using (var run = new GameHost.HeadlessReplay(lost, SolutionTests.ContentFolder))
        {
            var rec = LevelRewind.Of(run.Runtime).Recorder;
            int f = 0;
            // Counts the steps taken until recording starts; that count turns an attempt frame
            // into a tape frame.
            while (!rec.IsRecording) { Assert.True(run.Step()); f++; }
            tapeFrameOfAttemptStart = f;
            PlayToFailScreen(run, "first-guard");
            failFrame = run.Player.Frame;
            target = LevelRewind.Of(run.Runtime).TargetFrame(3f);
        }
        // Copies the lost frames before failFrame and adds one that lifts the fingers, so the
        // rewind arrives on a frame of its own with no finger down.
        var tape = AttemptTapes.Prefix(lost, failFrame);
        tape.AddFrame(AttemptTapes.Dt);
        tape.AddEvent(ReplayEvent.RewindTo(target));
        // The count-in, then the solution's input from the frame gone back to.
        AttemptTapes.Idle(tape, (int)MathF.Ceiling(LevelRewind.CountInSeconds / AttemptTapes.Dt));
        // If the attempt began at tape frame 10 and target were 40, the solution would resume at
        // its frame 50.
        AttemptTapes.Rest(tape, solution, tapeFrameOfAttemptStart + target);
        return tape;
    }

    [Fact]
    public void A_recording_that_rewinds_after_a_catch_and_then_wins_replays_to_the_win()
    {
        var file = AttemptTapes.Save(RewindThenWin(out _), _dir, "rewind-win");
        var o = CommandLine.Parse(["--headless", "--replay", file], out var error) ?? throw new ArgumentException(error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = GameHost.Run(o, output, errors);
        Assert.True(code == GameHost.ExitWon, $"exit {code}: {output}{errors}");
        Assert.Contains("outcome: won at ", output.ToString());
    }

    [Fact]
    public void A_rewind_inside_a_rewound_attempt_goes_back_into_it_and_still_wins()
    {
        var once = RewindThenWin(out int target, out int start);
        var solution = AttemptTapes.Solution("first-guard");
        // Must equal the count-in length used in RewindThenWin, rounded up so that the solution's
        // input does not start while the level is still held.
        int countIn = (int)MathF.Ceiling(LevelRewind.CountInSeconds / AttemptTapes.Dt);
        // Into the rewound attempt a while, then back to the same frame again, then the solution on.
        int rewindAt = once.FrameCount - (solution.FrameCount - (start + target)) + 40;
        // Subtracting the solution's tail from the length finds where it resumed. With 700 frames,
        // a 500-frame solution and start + target = 50, the tail is 450, so it resumes at 250 and
        // the cut falls at 290. The copied part keeps the first rewind event.
        var tape = AttemptTapes.Prefix(once, rewindAt);
        tape.AddFrame(AttemptTapes.Dt);
        tape.AddEvent(ReplayEvent.RewindTo(target));
        AttemptTapes.Idle(tape, countIn);
        AttemptTapes.Rest(tape, solution, start + target);
        var file = AttemptTapes.Save(tape, _dir, "rewind-twice");
        var o = CommandLine.Parse(["--headless", "--replay", file], out var error) ?? throw new ArgumentException(error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = GameHost.Run(o, output, errors);
        Assert.True(code == GameHost.ExitWon, $"exit {code}: {output}{errors}");
    }

    [Theory]
    [InlineData(100_000, "rewind to frame 100000, but the attempt reached only")]
    public void A_rewind_to_a_frame_the_attempt_never_reached_is_refused_with_its_line(int frame, string problem)
    {
        var tape = RewindThenWin(out _);
        // The same recording, its rewind pointed past what the attempt played.
        string text;
        using (var w = new StringWriter()) { ReplayText.Write(tape, w); text = w.ToString(); }
        // Splitting and joining on the same character keeps the line count, so the index found
        // here still matches the file.
        var lines = text.Split('\n');
        int at = Array.FindIndex(lines, l => !l.StartsWith('#') && l.Contains(" rewind ", StringComparison.Ordinal));
        lines[at] = System.Text.RegularExpressions.Regex.Replace(lines[at], @"rewind \d+", $"rewind {frame}");
        string file = Path.Combine(_dir, "bad-rewind.replay");
        File.WriteAllText(file, string.Join('\n', lines));
        var o = CommandLine.Parse(["--headless", "--replay", file], out var error) ?? throw new ArgumentException(error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = GameHost.Run(o, output, errors);
        Assert.True(code == GameHost.ExitBadFile, $"exit {code}: {output}{errors}");
        // The index is zero-based and the reported line one-based, hence the + 1. The expected
        // text stops before the number of frames reached, which depends on the run.
        Assert.Contains($"bad-rewind.replay:{at + 1}: {problem}", errors.ToString());
        Assert.DoesNotContain("outcome:", output.ToString());
    }
}
