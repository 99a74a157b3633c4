/*
 * Checks how CommandLine.Parse turns arguments into options, or into an error that tells the
 * player what to change. The large theory runs whole command lines, good and bad, against the
 * expected message. The tests after it read the parsed values back, and the last one feeds a
 * parsed touch script to a runtime's input. Parse returns null when it refuses a line, so tests
 * that expect success read its result directly.
 */
using Sneakpaw.Desktop;

namespace Sneakpaw.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Each case is a command line and its expected error, where null means the line is accepted.
    /// The bad lines cover missing values, values out of range, unknown words and options that
    /// contradict each other. An option directly followed by another option counts as having no
    /// value, as in "--screenshot --stats".
    /// </summary>
    [Theory]
    [InlineData("--frames 120", null)]
    [InlineData("--frames 0", "--frames needs a frame count of 1 or more")]
    [InlineData("--frames", "--frames needs a frame count of 1 or more")]
    [InlineData("--screenshot", "--screenshot needs a file name")]
    [InlineData("--screenshot --stats", "--screenshot needs a file name")]
    [InlineData("--level -1", "--level needs a level index of 0 or more")]
    [InlineData("--seed x", "--seed needs an integer")]
    [InlineData("--full-screen", "unknown option '--full-screen'")]
    [InlineData("shot.png", "unknown option 'shot.png'")]
    [InlineData("--touch tap:270,730@40 --touch drag:270,600>270,200@60-200", null)]
    [InlineData("--touch", "--touch needs a stroke")]
    [InlineData("--touch tap:270@40", "'tap:270@40' is not tap:X,Y@F, drag:X1,Y1>X2,Y2@F1-F2 or wheel:N@F (frames 1 or more, a drag ending after it starts)")]
    [InlineData("--touch drag:1,2>3,4@50-10", "'drag:1,2>3,4@50-10' is not tap:X,Y@F, drag:X1,Y1>X2,Y2@F1-F2 or wheel:N@F (frames 1 or more, a drag ending after it starts)")]
    [InlineData("--touch swipe", "'swipe' is not tap:X,Y@F, drag:X1,Y1>X2,Y2@F1-F2 or wheel:N@F")]
    [InlineData("--record run.replay --headless --level 2 --touch tap:270,730@40 --fixed-step", null)]
    [InlineData("--record", "--record needs a file name")]
    [InlineData("--replay a.replay --headless --trace t.png", null)]
    [InlineData("--replay", "--replay needs a file name")]
    [InlineData("--trace t.png", "--trace draws a replay: give --replay FILE too")]
    [InlineData("--replay a.replay --record b.replay", "--replay and --record do not go together (record a new run without --replay)")]
    [InlineData("--replay a.replay --level 1", "--replay plays the level it was recorded on: leave out --level")]
    [InlineData("--replay a.replay --seed 1", "--replay uses the seed it was recorded with: leave out --seed")]
    [InlineData("--replay a.replay --touch tap:1,1@1", "--replay plays its recorded input: leave out --touch")]
    [InlineData("--window 1080x1920", null)]
    [InlineData("--window 1080", "--window needs a size WxH, e.g. 1080x1920 (each side 64 to 16384)")]
    [InlineData("--window 0x100", "--window needs a size WxH, e.g. 1080x1920 (each side 64 to 16384)")]
    [InlineData("--window -5x100", "--window needs a size WxH, e.g. 1080x1920 (each side 64 to 16384)")]
    [InlineData("--window 100x99999", "--window needs a size WxH, e.g. 1080x1920 (each side 64 to 16384)")]
    [InlineData("--scene-scale 0.5", null)]
    [InlineData("--scene-scale 0.1", "--scene-scale needs a scale from 0.25 to 1")]
    [InlineData("--scene-scale x", "--scene-scale needs a scale from 0.25 to 1")]
    [InlineData("--window", "--window needs a size WxH, e.g. 1080x1920 (each side 64 to 16384)")]
    [InlineData("--render-floor --window 1080x1920 --level 16", null)]
    [InlineData("--render-floor --headless", "--render-floor measures drawing: it needs the window, leave out --headless")]
    [InlineData("--check a.replay b.replay --content c", null)]
    [InlineData("--check", "--check needs one or more replay files")]
    [InlineData("--check --stats", "--check needs one or more replay files")]
    [InlineData("--check a.replay --replay b.replay", "--check plays its own files: leave out --replay and --record")]
    [InlineData("--check a.replay --level 2", "--check plays each file's recorded level, seed and input: leave out --level, --seed, --touch and --key")]
    [InlineData("--check a.replay --window 1080x1920", "--check runs headless to each outcome: leave out the window, drawing and frame options")]
    public void Parses_options_and_names_the_bad_one(string line, string? error)
    {
        // Splits at spaces only, so a case here cannot hold an argument with a space in it.
        var options = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var actual);
        // The whole message is compared, so a change to its wording in the parser has to be made
        // in the cases above as well.
        Assert.Equal(error, actual);
        // Options and error exclude each other: there is a result exactly when there is no error.
        Assert.Equal(error == null, options != null);
    }

    [Fact]
    public void Check_takes_every_word_up_to_the_next_option_as_a_file()
    {
        // The list ends at --stats, which must still take effect as an option of its own and not
        // be swallowed as a third file.
        var options = CommandLine.Parse(["--check", "a.replay", "b.replay", "--stats"], out _);
        Assert.Equal(["a.replay", "b.replay"], options!.Check);
        Assert.True(options.Stats);
    }

    [Fact]
    public void Reads_the_window_size()
    {
        // The capital X is deliberate: the separator is accepted in either case. Width comes
        // first.
        Assert.Equal((1080, 1920), CommandLine.Parse(["--window", "1080X1920"], out _)!.Window);
        // With no --window the size is null, so a caller can tell "not given" from a given size.
        Assert.Null(CommandLine.Parse(["--stats"], out _)!.Window);
        Assert.True(CommandLine.Parse(["--fullscreen"], out _)!.Fullscreen);
        Assert.False(CommandLine.Parse(["--stats"], out _)!.Fullscreen);
    }

    [Fact]
    public void Reads_every_value()
    {
        // All options go in one line, so one that took too many or too few words would upset those
        // after it. The seed of -5 shows that a leading minus does not turn a value into an
        // option.
        var o = CommandLine.Parse(["--data-dir", "/tmp/d", "--dev", "--level", "3", "--frames", "600", "--screenshot", "a.png", "--stats", "--headless", "--seed", "-5", "--showcase"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        // Compared as one tuple, so both sides must list the values in the same order.
        Assert.Equal(("/tmp/d", true, 3, 600, "a.png", true, true, -5, true), (o.DataDir, o.Dev, o.Level, o.Frames, o.Screenshot, o.Stats, o.Headless, o.Seed, o.Showcase));
    }

    /// <summary>
    /// Feed is called with chosen frame numbers around a drag over frames 10 to 20. It returns
    /// false at 9 and 21, just outside the drag, and true at 10, 15 and 20.
    /// </summary>
    [Fact]
    public void A_scripted_drag_holds_moves_and_lifts_finger_zero()
    {
        var o = CommandLine.Parse(["--touch", "drag:0,960>540,0@10-20"], out _)!;
        // A bare runtime is enough here, since the pointer acts on its Input and no level is
        // needed.
        using var runtime = new Engine.GameRuntime(new Engine.RuntimeOptions { EchoLogToStandardError = false });
        var pointer = Engine.Replay.LayoutPointer.Of(runtime);
        Assert.False(o.Touches.Feed(pointer, 9));
        Assert.True(o.Touches.Feed(pointer, 10));
        Assert.True(runtime.Input.IsDown(0));
        Assert.True(o.Touches.Feed(pointer, 15));
        // The last frame still belongs to the drag, so Feed returns true, yet the finger is
        // already up after it. The touch therefore ends on frame 20, not on 21.
        Assert.True(o.Touches.Feed(pointer, 20));
        Assert.False(runtime.Input.IsDown(0));
        Assert.False(o.Touches.Feed(pointer, 21));
    }
}
