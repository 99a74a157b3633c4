/*
 * Tests that a recorded run plays back exactly, and that replay text is written, read and refused
 * as specified. Several tests go through Run, which sends command-line arguments to the game host
 * in-process and collects the exit code, both outputs and the cat's positions. A recording is made
 * first, its file is then played, and AssertSamePath compares the two position lists. Other tests
 * leave out the host for part or all of their work: they drive a ReplayRecorder around a
 * GameRuntime by hand, or pass strings straight to ReplayText.
 */
using System.Numerics;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.Cats;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Desktop.Tests.Replay;

public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name gives each
    /// case a folder of its own and fixed names such as "keys.replay" cannot collide.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sneakpaw-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// xUnit calls this after each test case. A file still held open makes the delete throw
    /// IOException, which is swallowed so that leftover temp files do not fail a test; other
    /// exceptions still surface.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Builds a path only; nothing is created. Inside this class the name hides System.IO.File,
    /// which is why the calls that read and write files spell out the namespace.
    /// </summary>
    private string File(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Stands in the list for a moment without a cat, so that positions keep their index. The
    /// one-argument constructor puts NaN in X, Y and Z, and NaN never equals itself under ==, so
    /// paths have to be compared by their bits.
    /// </summary>
    private static readonly Vector3 NoCat = new(float.NaN);

    private static Vector3 CatAt(GameRuntime runtime) => runtime.Scenes.FindFirst<Cat>() is { } c ? c.Transform.Position : NoCat;

    /// <summary>
    /// Arguments the parser rejects throw here with its message, so a mistyped test fails at once
    /// instead of looking like an exit code of the host. The callback adds one position per call,
    /// which the tests read as one per frame: index 0 is frame 1.
    /// </summary>
    private static (int Code, string Out, string Err, List<Vector3> Cat) Run(params string[] args)
    {
        var o = CommandLine.Parse(args, out var error) ?? throw new ArgumentException(error);
        var output = new StringWriter();
        var errors = new StringWriter();
        var cat = new List<Vector3>();
        int code = GameHost.Run(o, output, errors, r => cat.Add(CatAt(r)));
        return (code, output.ToString(), errors.ToString(), cat);
    }

    /// <summary>
    /// The counts are compared first, so a replay that stops early is reported as such and the
    /// index below stays valid for both lists.
    /// </summary>
    private static void AssertSamePath(List<Vector3> recorded, List<Vector3> replayed)
    {
        Assert.Equal(recorded.Count, replayed.Count);
        for (int i = 0; i < recorded.Count; i++)
        {
            // Bit for bit: the same float values, NaN (no cat yet) included.
            var a = recorded[i];
            var b = replayed[i];
            // Comparing bits is stricter than == in one way, as 0 and -0 differ, and looser in
            // another, as a NaN matches a NaN with the same bits.
            Assert.True(BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
                        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
                        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z),
                $"frame {i + 1}: recorded {a}, replayed {b}");
        }
    }

    [Fact]
    public void A_scripted_headless_recording_replays_bit_for_bit_to_the_same_outcome()
    {
        var file = File("l4.replay");
        // The first guard: tap PLAY, then steer round the guard's gap with two strokes.
        string level = Sneakpaw.Engine.Content.Playlist.LoadFrom(SolutionTests.ContentFolder)!.IndexOf("first-guard").ToString(System.Globalization.CultureInfo.InvariantCulture);
        // Both strokes move at the same pace: 912 pixels left over 60-136 and 2064 up over
        // 142-314, each 12 per count. Their ends have negative coordinates, so the finger travels
        // on past the screen edge.
        var rec = Run("--headless", "--level", level, "--record", file, "--touch", "tap:270,730@30",
            "--touch", "drag:270,480>-642,480@60-136", "--touch", "drag:270,480>270,-1584@142-314");
        Assert.Equal(0, rec.Code);
        // The win is required before the replay is compared; otherwise two runs that both got
        // nowhere could match and pass.
        Assert.Contains("outcome: won at ", rec.Out);

        var play = Run("--headless", "--replay", file);
        Assert.Equal(GameHost.ExitWon, play.Code);
        // The whole output has to agree, including the time after "won at"; Trim ignores only
        // whitespace at the two ends.
        Assert.Equal(rec.Out.Trim(), play.Out.Trim());
        Assert.DoesNotContain("warning", play.Err);
        AssertSamePath(rec.Cat, play.Cat);
    }

    [Fact]
    public void A_keyboard_recording_replays_bit_for_bit_and_records_its_keys()
    {
        var file = File("keys.replay");
        // Level 1 with the keyboard only: Enter presses PLAY, W walks the cat up to the exit.
        var rec = Run("--headless", "--level", "0", "--record", file, "--key", "Confirm@30", "--key", "Up@60-400");
        Assert.Equal(0, rec.Code);
        Assert.Contains("outcome: won at ", rec.Out);
        var text = System.IO.File.ReadAllText(file);
        // An event follows the frame's delta on the same line, hence the leading space. The file
        // holds the names given to --key, not those of the physical keys.
        Assert.Contains(" key Confirm down", text);
        Assert.Contains(" key Up down", text);

        var play = Run("--headless", "--replay", file);
        Assert.Equal(GameHost.ExitWon, play.Code);
        Assert.Equal(rec.Out.Trim(), play.Out.Trim());
        AssertSamePath(rec.Cat, play.Cat);
    }

    [Fact]
    public void Uneven_recorded_frames_replay_bit_for_bit()
    {
        var file = File("uneven.replay");
        // No host writes the header here, so it must describe the run below by hand: the replay
        // sets itself up from these values. The hash is taken for the same level number as Level.
        var header = new ReplayHeader
        {
            GameVersion = GameHost.GameVersion, ContentHash = ContentHash.Of(SolutionTests.ContentFolder, GameHost.LevelFileName(1, SolutionTests.ContentFolder)), Seed = 77, Level = 1,
            ClockUtc = new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc), ScreenWidth = 540, ScreenHeight = 960,
        };
        var recorded = new List<Vector3>();
        // Seed, clock and screen size repeat the header's. If one side changes alone, the replay
        // starts from other conditions than the recording did.
        using (var runtime = new GameRuntime(GameHost.TapedRuntimeOptions(header.Seed, header.ClockUtc, 540, 960, SolutionTests.ContentFolder, headless: true, dev: false)))
        {
            var pointer = LayoutPointer.Of(runtime);
            // The return value is dropped: the call is made for its effect on the runtime, before
            // the scenes load.
            SoundManager.Of(runtime);
            // This inner block closes the recorder while the runtime and pointer still exist, and
            // before Run opens the file; a replay without its "end" line would be refused.
            using (var recorder = new ReplayRecorder(file, header, pointer))
            {
                GameHost.LoadScenes(runtime, header.Level);
                // Frames of uneven length, as a busy window gives them: 4 ms to 60 ms.
                float[] pattern = [0.016f, 0.004f, 0.033f, 0.0171f, 0.06f, 0.011f, 0.0166f, 0.025f];
                for (int f = 1; f <= 420; f++)
                {
                    // The order matters: pointer changes between BeginFrame and EndFrame belong to
                    // this frame, and only then does the runtime step. EndFrame and Step must get
                    // the same dt, or the tape would hold another time than the one simulated.
                    recorder.BeginFrame(runtime.Screen);
                    if (f == 40) pointer.Set(0, new Vector2(270, 730));         // PLAY
                    if (f == 42) pointer.Lift(0);
                    // The first Set, at frame 80, puts the finger down at (270, 480); by frame 399
                    // it has reached about (-783, -62), well off the screen.
                    if (f >= 80 && f < 400) pointer.Set(0, new Vector2(270 - (f - 80) * 3.3f, 480 - (f - 80) * 1.7f)); // a slow curve up and left
                    if (f == 400) pointer.Lift(0);
                    // Frame 1 takes 0.004 and frame 8 wraps round to 0.016. Eight frames last
                    // 0.1827 s, so all 420 come to about 9.6 s.
                    float dt = pattern[f % pattern.Length];
                    recorder.EndFrame(dt);
                    runtime.Step(dt);
                    recorded.Add(CatAt(runtime));
                }
            }
        }
        // Index 100 is frame 101, 21 frames into the drag, so the check compares the last position
        // with one from early in the stroke.
        Assert.True(recorded[^1] != recorded[100], "the cat should have moved");

        var play = Run("--headless", "--replay", file);
        // The tape stops after 420 frames with the level undecided, so "failed" is the expected
        // result here; what counts is that every frame up to there matches.
        Assert.Contains("outcome: failed (the replay ended before the level did)", play.Out);
        Assert.Equal(GameHost.ExitFailed, play.Code);
        AssertSamePath(recorded, play.Cat);
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing()
    {
        var header = new ReplayHeader { GameVersion = "t", ContentHash = "x", ClockUtc = DateTime.UnixEpoch };
        using var runtime = new GameRuntime(new RuntimeOptions { EchoLogToStandardError = false });
        var pointer = LayoutPointer.Of(runtime);
        using var recorder = new ReplayRecorder(File("alloc.replay"), header, pointer);
        int f = 0;
        // The counter f is captured and runs on from call to call, so any 500 calls in a row hold
        // ten lifts, each followed by a new press.
        long bytes = Allocations.SteadyStateBytes(() =>
        {
            f++;
            recorder.BeginFrame(runtime.Screen);
            // X changes on each call, so the finger moves in every frame it is down. The modulo
            // binds first: Y runs from 200 to 202.22 in steps of 0.37, which gives the recorder
            // fractions to write as well as whole numbers.
            if (f % 50 == 0) pointer.Lift(0);
            else pointer.Set(0, new Vector2(100 + f % 300, 200 + f % 7 * 0.37f));
            // Two calls in three use the longer delta, so the recorder meets both a repeated delta
            // and a changed one.
            recorder.EndFrame(f % 3 == 0 ? 0.016f : 0.0171234f);
        }, stepsPerWindow: 500);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Recording_to_a_path_that_cannot_be_written_fails_before_the_run()
    {
        // The parent folder is never created, so opening the file for writing has to fail.
        var r = Run("--headless", "--record", Path.Combine(_dir, "no-such-folder", "x.replay"));
        Assert.Equal(1, r.Code);
        Assert.StartsWith("Sneakpaw: --record: cannot write '", r.Err);
        Assert.Empty(r.Cat); // not one frame ran
    }

    [Fact]
    public void A_replay_made_with_other_content_warns_and_still_plays()
    {
        var text = System.IO.File.ReadAllText(Path.Combine(SolutionTests.ContentFolder, "solutions", "first-steps.replay"));
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            // Only header lines can match these prefixes, since a frame line starts with a number
            // or "idle". The frames are therefore kept as they were.
            if (lines[i].StartsWith("content ", StringComparison.Ordinal)) lines[i] = "content 0000000000000000000000000000000000000000000000000000000000000000";
            if (lines[i].StartsWith("game ", StringComparison.Ordinal)) lines[i] = "game 0.9";
        }
        var file = File("other.replay");
        System.IO.File.WriteAllText(file, string.Join('\n', lines));
        var r = Run("--headless", "--replay", file, "--content", SolutionTests.ContentFolder);
        // The warning shortens the hash to 12 characters. The text stops after "here " because
        // what follows depends on the current content.
        Assert.Contains("Sneakpaw: warning: other.replay was recorded with other content (000000000000, here ", r.Err);
        Assert.Contains("Sneakpaw: warning: other.replay was recorded by game version 0.9, this is ", r.Err);
        // Only the labels were altered, not the content or the input, so the run still wins: a
        // mismatch warns but does not refuse.
        Assert.Equal(GameHost.ExitWon, r.Code);
        Assert.Contains("outcome: won at ", r.Out);
    }

    [Fact]
    public void A_trace_draws_the_level_with_the_paths_headless()
    {
        var png = File("trace.png");
        var r = Run("--headless", "--replay", Path.Combine(SolutionTests.ContentFolder, "solutions", "first-guard.replay"), "--trace", png);
        Assert.Equal(GameHost.ExitWon, r.Code);
        Assert.Contains($"trace: {png}", r.Out);
        var bytes = System.IO.File.ReadAllBytes(png);
        // Bytes 1 to 3 of a PNG signature are the letters P, N and G. The length check rules out a
        // file that holds little more than a header.
        Assert.True(bytes.Length > 1000 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G');
    }

    private const string Head = "sneakpaw-replay 1\ngame 1\ncontent x\nseed 1\nlevel 0\nclock 2026-03-14T09:00:00Z\nscreen 540 960\nframes\n";

    /// <summary>
    /// "idle N" repeats the last delta for N more frames: one frame and "idle 5" make 6, so "end 7"
    /// is refused, and one frame and "idle 4000000" exceed the limit by one. A truncated file is
    /// reported at its last line. Messages are compared whole, down to the typographic minus in the
    /// stick case.
    /// </summary>
    [Theory]
    [InlineData("", "bad.replay: empty file: not a replay")]
    [InlineData("hello\n", "bad.replay:1: not a replay file: the first line must be 'sneakpaw-replay 2'")]
    [InlineData("sneakpaw-replay 3\n", "bad.replay:1: replay format 3 is not supported (this game reads formats 1 to 2)")]
    [InlineData("sneakpaw-replay 0\n", "bad.replay:1: replay format 0 is not supported (this game reads formats 1 to 2)")]
    [InlineData("sneakpaw-replay 1\ngame 1\nframes\nend 0\n", "bad.replay:3: the header lacks: content, seed, level, clock, screen")]
    [InlineData("sneakpaw-replay 1\ngame 1\ncolour red\n", "bad.replay:3: unknown header line 'colour' (expected game, content, seed, level, clock, screen or frames)")]
    [InlineData("sneakpaw-replay 1\nseed many\n", "bad.replay:2: seed 'many' is not a whole number")]
    [InlineData("sneakpaw-replay 1\nclock yesterday\n", "bad.replay:2: clock 'yesterday' is not a date and time (like 2026-03-14T09:00:00Z)")]
    [InlineData("sneakpaw-replay 1\nclock 9999-12-31T23:59:59Z\n", "bad.replay:2: clock '9999-12-31T23:59:59Z' is outside 1602-01-01 to 9998-12-31")]
    [InlineData("sneakpaw-replay 1\nclock 0001-01-01T00:00:00Z\n", "bad.replay:2: clock '0001-01-01T00:00:00Z' is outside 1602-01-01 to 9998-12-31")]
    [InlineData("sneakpaw-replay 1\ngame 1\n", "bad.replay:2: truncated: the file ends inside its header (no 'frames' line)")]
    [InlineData(Head + "0.016\n0.016 down 0 270 730\n", "bad.replay:10: truncated: the file ends after 2 frames without its 'end' line")]
    [InlineData(Head + "0.016\nidle 5\nend 7\n", "bad.replay:11: 'end 7' but the file holds 6 frames (cut or edited?)")]
    [InlineData(Head + "0.016\nend 1\n0.016\n", "bad.replay:11: text after the 'end' line")]
    [InlineData(Head + "0.0x6\n", "bad.replay:9: '0.0x6' is not a frame delta in seconds (a frame line starts with one)")]
    [InlineData(Head + "-0.5\n", "bad.replay:9: frame delta -0.5 is outside 0 to 10 seconds")]
    [InlineData(Head + "NaN\n", "bad.replay:9: 'NaN' is not a frame delta in seconds (a frame line starts with one)")]
    [InlineData(Head + "idle 3\n", "bad.replay:9: 'idle' before any frame: its delta is unknown")]
    [InlineData(Head + "0.016\nidle 4000000\n", "bad.replay:10: too many frames (a replay holds at most 4000000)")]
    [InlineData(Head + "0.016 jump 0\n", "bad.replay:9: unknown event 'jump' (expected down, move, up, key, stick, screen or rewind)")]
    [InlineData(Head + "0.016 stick 1.5 0\n", "bad.replay:9: a stick deflection is −1 to 1 each way")]
    [InlineData(Head + "0.016 down 0 270\n", "bad.replay:9: incomplete event: expected 'down F X Y'")]
    [InlineData(Head + "0.016 down 12 1 1\n", "bad.replay:9: finger 12 is outside 0 to 9")]
    [InlineData(Head + "0.016 down 0 1 Infinity\n", "bad.replay:9: 'Infinity' is not a position in layout pixels")]
    [InlineData(Head + "0.016 down 0 1 1e9\n", "bad.replay:9: position 1e9 is far outside the screen")]
    [InlineData(Head + "0.016 move 0 1 1\n", "bad.replay:9: finger 0 moves while it is not down")]
    [InlineData(Head + "0.016 up 3\n", "bad.replay:9: finger 3 is lifted while it is not down")]
    [InlineData(Head + "0.016 down 0 1 1 down 0 2 2\n", "bad.replay:9: finger 0 goes down while it is already down")]
    [InlineData(Head + "0.016 key Space sideways\n", "bad.replay:9: key Space must go 'down' or 'up', not 'sideways'")]
    [InlineData(Head + "0.016 screen 0 960\n", "bad.replay:9: screen size must be 1 to 16384 pixels each way")]
    [InlineData(Head + "0.016\n0.016 rewind -4\n", "bad.replay:10: rewind to frame -4: past the start of the attempt (frames count from 0)")]
    [InlineData(Head + "0.016 rewind soon\n", "bad.replay:9: rewind frame 'soon' is not a whole number")]
    [InlineData(Head + "0.016 rewind\n", "bad.replay:9: incomplete event: expected 'rewind FRAME'")]
    [InlineData("sneakpaw-replay 1\n\0\0\0\n", "bad.replay:2: holds a NUL character: not a replay text file")]
    public void A_bad_replay_is_refused_with_its_line_and_what_is_wrong(string text, string message)
    {
        // No file is involved: the name is only a label for the message. Assert.Throws wants
        // exactly this exception type, so a derived one would fail too.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayText.Parse(new StringReader(text), "bad.replay"));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void An_overlong_line_is_refused_without_reading_it_whole()
    {
        // The ninth line is 5005 characters long, 5 for the delta and 5000 spaces, against a limit
        // of 1024.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayText.Parse(new StringReader(Head + "0.016" + new string(' ', 5000) + "\n"), "bad.replay"));
        Assert.Equal("bad.replay:9: line longer than 1024 characters", e.Message);
    }

    [Fact]
    public void A_bad_or_oversized_replay_file_exits_2_with_the_reason_and_plays_nothing()
    {
        var garbled = File("garbled.replay");
        System.IO.File.WriteAllText(garbled, Head + "0.016\n0.016 down 0 270 730\n0.01#6\n");
        var r = Run("--headless", "--replay", garbled);
        Assert.Equal(GameHost.ExitBadFile, r.Code);
        Assert.Equal("Sneakpaw: --replay: garbled.replay:11: '0.01#6' is not a frame delta in seconds (a frame line starts with one)", r.Err.Trim());
        Assert.Empty(r.Cat);

        var huge = File("huge.replay");
        // One byte over the limit, the smallest size that must be refused. The file holds only NUL
        // bytes, which the parser refuses as well, so the expected message also shows that the
        // size is checked first.
        using (var s = System.IO.File.Create(huge)) s.SetLength(ReplayText.MaxFileBytes + 1); // sparse: costs no disk
        r = Run("--headless", "--replay", huge);
        Assert.Equal(GameHost.ExitBadFile, r.Code);
        Assert.Equal($"Sneakpaw: --replay: huge.replay: too large ({ReplayText.MaxFileBytes + 1} bytes; a replay file holds at most {ReplayText.MaxFileBytes} bytes)", r.Err.Trim());

        r = Run("--headless", "--replay", File("missing.replay"));
        Assert.Equal(GameHost.ExitBadFile, r.Code);
        Assert.Equal("Sneakpaw: --replay: missing.replay: no such file", r.Err.Trim());

        // Once it played whichever level the game loops to past the last one.
        var elsewhere = File("elsewhere.replay");
        // A numeric level counts from 0 in the file and from 1 in the message, so 999 is reported
        // as 1000.
        System.IO.File.WriteAllText(elsewhere, Head.Replace("level 0", "level 999") + "0.016\nend 1\n");
        r = Run("--headless", "--replay", elsewhere, "--content", SolutionTests.ContentFolder);
        Assert.Equal(GameHost.ExitBadFile, r.Code);
        Assert.Equal("Sneakpaw: --replay: elsewhere.replay was recorded on level 1000 of the order before level ids, a level this content no longer has", r.Err.Trim());
        Assert.Empty(r.Cat);

        // A replay names its level by id; one this content lacks is refused, not played elsewhere.
        System.IO.File.WriteAllText(elsewhere, Head.Replace("level 0", "level no-such-level") + "0.016\nend 1\n");
        r = Run("--headless", "--replay", elsewhere, "--content", SolutionTests.ContentFolder);
        Assert.Equal(GameHost.ExitBadFile, r.Code);
        Assert.Equal("Sneakpaw: --replay: elsewhere.replay plays level 'no-such-level', which this content does not have", r.Err.Trim());
    }

    [Fact]
    public void The_written_text_reads_back_as_the_same_tape()
    {
        // The tape is built in memory. An event belongs to the frame added last, so the calls
        // below make eight frames: 0 is quiet, 1 has the press and the new screen size, 2 to 6 are
        // quiet, and 7 has the key and the lift.
        var tape = new ReplayTape(new ReplayHeader { GameVersion = "1.2", ContentHash = "abc", Seed = -3, Level = 4, ClockUtc = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), ScreenWidth = 608, ScreenHeight = 1080 });
        tape.AddFrame(1f / 60f);
        tape.AddFrame(1f / 60f);
        tape.AddEvent(new ReplayEvent(ReplayEventKind.Down, 0, 270.015625f, 729.5f));
        tape.AddEvent(new ReplayEvent(ReplayEventKind.Screen, 0, 700, 1244));
        // These five have no events and repeat the delta before them, so the writer can fold them
        // into the "idle 5" expected below.
        for (int i = 0; i < 5; i++) tape.AddFrame(1f / 60f);
        // More digits than a float holds: the written decimal must still read back as the same
        // bits.
        tape.AddFrame(0.0123456789f);
        tape.AddEvent(new ReplayEvent(ReplayEventKind.KeyDown, 0, 0, 0, "Space"));
        // The finger went down in frame 1; without that press the reader would refuse this lift.
        tape.AddEvent(new ReplayEvent(ReplayEventKind.Up, 0, 0, 0));
        var text = new StringWriter();
        ReplayText.Write(tape, text);
        Assert.Contains("\nidle 5\n", text.ToString());
        var back = ReplayText.Parse(new StringReader(text.ToString()));
        Assert.Equal((1.2.ToString(System.Globalization.CultureInfo.InvariantCulture), "abc", -3, 4, tape.Header.ClockUtc, 608, 1080),
            (back.Header.GameVersion, back.Header.ContentHash, back.Header.Seed, back.Header.Level, back.Header.ClockUtc, back.Header.ScreenWidth, back.Header.ScreenHeight));
        Assert.Equal(tape.FrameCount, back.FrameCount);
        for (int f = 0; f < tape.FrameCount; f++)
        {
            Assert.Equal(BitConverter.SingleToInt32Bits(tape.Delta(f)), BitConverter.SingleToInt32Bits(back.Delta(f)));
            // Elements are compared in order, so two events swapped within a frame would fail.
            Assert.Equal(tape.Events(f).ToArray(), back.Events(f).ToArray());
        }
    }
}
