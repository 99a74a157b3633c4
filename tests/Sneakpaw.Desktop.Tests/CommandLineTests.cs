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
    public void Parses_options_and_names_the_bad_one(string line, string? error)
    {
        var options = CommandLine.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries), out var actual);
        Assert.Equal(error, actual);
        Assert.Equal(error == null, options != null);
    }

    [Fact]
    public void Reads_every_value()
    {
        var o = CommandLine.Parse(["--data-dir", "/tmp/d", "--dev", "--level", "3", "--frames", "600", "--screenshot", "a.png", "--stats", "--headless", "--seed", "-5"], out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.Equal(("/tmp/d", true, 3, 600, "a.png", true, true, -5), (o.DataDir, o.Dev, o.Level, o.Frames, o.Screenshot, o.Stats, o.Headless, o.Seed));
    }
}
