using Sneakpaw.Desktop;

namespace Sneakpaw.Desktop.Tests;

public class CommandLineTests
{
    [Theory]
    [InlineData("--frames 120", null)]
    [InlineData("--frames 0", "--frames needs a frame count of 1 or more")]
    [InlineData("--frames", "--frames needs a frame count of 1 or more")]
    [InlineData("--screenshot", "--screenshot needs a file name")]
    [InlineData("--screenshot --stats", "--screenshot needs a file name")]
    [InlineData("--level -1", "--level needs a level index of 0 or more")]
    [InlineData("--seed x", "--seed needs an integer")]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("shot.png", "unknown option 'shot.png'")]
    [InlineData("--touch tap:270,730@40 --touch drag:270,600>270,200@60-200", null)]
    [InlineData("--touch", "--touch needs a stroke")]
    [InlineData("--touch tap:270@40", "'tap:270@40' is not tap:X,Y@F, drag:X1,Y1>X2,Y2@F1-F2 or wheel:N@F (frames 1 or more, a drag ending after it starts)")]
    [InlineData("--touch drag:1,2>3,4@50-10", "'drag:1,2>3,4@50-10' is not tap:X,Y@F, drag:X1,Y1>X2,Y2@F1-F2 or wheel:N@F (frames 1 or more, a drag ending after it starts)")]
    [InlineData("--touch swipe", "'swipe' is not tap:X,Y@F, drag:X1,Y1>X2,Y2@F1-F2 or wheel:N@F")]
    public void Parses_options_and_names_the_bad_one(string line, string? error)
    {
        var options = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var actual);
        Assert.Equal(error, actual);
        Assert.Equal(error == null, options != null);
    }

    [Fact]
    public void Reads_every_value()
    {
        var o = CommandLine.Parse(["--data-dir", "/tmp/d", "--dev", "--level", "3", "--frames", "600", "--screenshot", "a.png", "--stats", "--headless", "--seed", "-5", "--showcase"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("/tmp/d", true, 3, 600, "a.png", true, true, -5, true), (o.DataDir, o.Dev, o.Level, o.Frames, o.Screenshot, o.Stats, o.Headless, o.Seed, o.Showcase));
    }

    [Fact]
    public void A_scripted_drag_holds_moves_and_lifts_finger_zero()
    {
        var o = CommandLine.Parse(["--touch", "drag:0,960>540,0@10-20"], out _)!;
        var input = new Engine.Input.TouchInput();
        Assert.False(o.Touches.Feed(input, 9, 540, 960));
        Assert.True(o.Touches.Feed(input, 10, 540, 960));
        Assert.True(input.IsDown(0));
        Assert.True(o.Touches.Feed(input, 15, 540, 960));
        Assert.True(o.Touches.Feed(input, 20, 540, 960));
        Assert.False(input.IsDown(0));
        Assert.False(o.Touches.Feed(input, 21, 540, 960));
    }
}
