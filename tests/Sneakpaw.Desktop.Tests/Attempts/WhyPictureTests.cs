/*
 * Runs --replay with --why in process through GameHost.Run and checks the exit code, the printed
 * text and the PNG. Pictures and generated tapes go to a temporary folder that the constructor
 * makes and Dispose removes.
 */
using Sneakpaw.Game.Attempts;

namespace Sneakpaw.Desktop.Tests.Attempts;

/// <summary>--replay FILE --why PNG draws the catch of a lost replay and keeps --replay's exit code.</summary>
public sealed class WhyPictureTests : IDisposable
{
    /// <summary>
    /// The fresh Guid keeps test cases from sharing a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sneakpaw-why-" + Guid.NewGuid().ToString("N"));

    public WhyPictureTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still in use must not turn a finished test into a failure.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Arguments the parser refuses throw here with its message, so the refusal test calls Parse
    /// directly.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = CommandLine.Parse(args, out var error) ?? throw new ArgumentException(error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = GameHost.Run(o, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The four numbers shape the losing tape, and the last text is the cause expected in the
    /// output, so they have to change together.
    /// </summary>
    [Theory]
    [InlineData("patrol", 60, 0f, -60f, 400, "seen by Patrol guard")]
    [InlineData("red-hot-guns", 60, 0f, -60f, 50, "hit by a bullet")]
    [InlineData("power-and-lasers", 60, 0f, 60f, 50, "shocked by a live floor")]
    public void A_lost_replay_gets_its_picture_and_the_failed_exit_code(string level, int prefix, float dx, float dy, int hold, string cause)
    {
        string file = AttemptTapes.Save(FailRewindTests.Lost(level, prefix, dx, dy, hold), _dir, level);
        string png = Path.Combine(_dir, level + ".png");
        var r = Run("--headless", "--replay", file, "--why", png);
        Assert.True(r.Code == GameHost.ExitFailed, $"exit {r.Code}: {r.Out}{r.Err}");
        Assert.Contains($"why: {png} ({cause})", r.Out);
        var bytes = File.ReadAllBytes(png);
        // Bytes 1 to 3 of a PNG signature spell its name; the length rules out a file with little
        // more than a header.
        Assert.True(bytes.Length > 1000 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G', "a PNG was written");
        if (Environment.GetEnvironmentVariable("SNEAKPAW_KEEP_WHY") is { Length: > 0 } keep) File.Copy(png, Path.Combine(keep, level + ".png"), true);
    }

    [Fact]
    public void A_won_replay_has_no_catch_to_draw_and_keeps_its_exit_code()
    {
        string file = Path.Combine(Replay.SolutionTests.ContentFolder, "solutions", "first-guard.replay");
        string png = Path.Combine(_dir, "won.png");
        var r = Run("--headless", "--replay", file, "--why", png);
        Assert.Equal(GameHost.ExitWon, r.Code);
        // The notice goes to the error output while the exit code still reports the win.
        Assert.Contains("--why: nothing caught the cat in this replay", r.Err);
        Assert.False(File.Exists(png));
    }

    [Fact]
    public void Why_without_a_replay_is_refused()
    {
        Assert.Null(CommandLine.Parse(["--why", "x.png"], out var error));
        Assert.Equal("--why draws the catch of a replay: give --replay FILE too", error);
    }
}
