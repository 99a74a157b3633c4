/*
 * Runs replay checks inside the test process and judges them by exit code and printed text. Most
 * tests go through Check, which parses a command line as the program would and hands GameHost.Run
 * two string writers in place of the console. The picture test steps a HeadlessReplay itself
 * instead, because it has to look into the runtime after the outcome. xUnit builds a new instance
 * for each test, so the temporary folder made in the constructor belongs to one test and goes when
 * that test is disposed.
 */
namespace Sneakpaw.Desktop.Tests.Replay;

/// <summary>--check: replays played headless to their outcome, one line each, one exit code for all.</summary>
public sealed class ReplayCheckTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sneakpaw-check-" + Guid.NewGuid().ToString("N"));

    public ReplayCheckTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open leaves the folder behind rather than failing a test that passed;
        // exceptions other than IOException still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private static string Solution(string id) => Path.Combine(SolutionTests.ContentFolder, "solutions", id + ".replay");

    private static (int Code, string Out, string Err) Check(params string[] files)
    {
        // Arguments that don't parse give null and throw here, so a mistyped option can't pass for
        // one of the exit codes under test.
        var o = CommandLine.Parse(["--check", .. files, "--content", SolutionTests.ContentFolder], out var error) ?? throw new ArgumentException(error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = GameHost.Run(o, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// Nobody looks at a headless replay, so it draws none of the game's own pictures (the wheel,
    /// the stars, the hazard and belt icons, the catch badge, the fail portrait): drawing them was
    /// most of building a game. The same level under a watched game has them.
    /// </summary>
    [Theory]
    [InlineData("box-and-power")]
    [InlineData("factory-run")]
    [InlineData("between-the-fans.shortcut-straight-for-the-door")]
    public void A_headless_replay_draws_no_pictures_and_plays_as_before(string id)
    {
        var tape = Engine.Replay.ReplayText.Load(Solution(id));
        using var run = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder, echoLog: false);
        while (run.Watch.Outcome == null && run.Step()) { }
        // The loop also stops when the tape runs out; Outcome is then still null and reading Value
        // throws, which fails the test.
        var outcome = run.Watch.Outcome!.Value;
        Assert.Equal(id.Contains(".shortcut-", StringComparison.Ordinal) ? Game.LevelFlow.LevelOutcomeKind.Failed : Game.LevelFlow.LevelOutcomeKind.Won, outcome.Kind);
        var pictures = Engine.Rendering.GeneratedTextures.Of(run.Runtime);
        Assert.True(pictures.Count == 0, string.Join(", ", pictures.Names));

        using var watched = new GameHarness(dataFolder: null);
        // The counterpart to the empty count above: a watched game must list these names, or a
        // registry that recorded nothing would pass too.
        watched.StepUntil(() => watched.LoadedLevelName == "Level_1", 60, "Level_1 loaded");
        var drawn = Engine.Rendering.GeneratedTextures.Of(watched.Runtime);
        Assert.True(drawn.Contains(Game.UI.Screens.WheelTextures.Disc) && drawn.Contains(Game.UI.CosmeticsMenu.MenuGlyphs.Padlock) && drawn.Contains(Game.UI.Screens.MetaScreens.StarTexture),
            string.Join(", ", drawn.Names));
    }

    [Fact]
    public void Every_file_gets_its_outcome_line_and_all_won_exits_zero()
    {
        var (code, output, _) = Check(Solution("first-steps"), Solution("walls"));
        Assert.Equal(GameHost.ExitWon, code);
        // Dropping empty entries removes the piece after the last line break, so two files give
        // exactly two lines.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("first-steps.replay: outcome: won at ", lines[0]);
        Assert.StartsWith("walls.replay: outcome: won at ", lines[1]);
        Assert.Contains("x real time)", lines[1]);
    }

    [Fact]
    public void A_replay_that_ends_before_the_level_fails_the_check_and_the_rest_still_play()
    {
        // The solution's header and 100 quiet frames: the title, never the level's end.
        var lines = File.ReadAllLines(Solution("walls"));
        // The index plus one is a count: Take keeps the header up to and including the "frames"
        // line. One frame time and "idle 99" then make the 100 that "end" states.
        int body = Array.IndexOf(lines, "frames") + 1;
        var cut = lines.Take(body).Concat(["0.016666668", "idle 99", "end 100"]);
        string shortTape = Path.Combine(_dir, "short.replay");
        File.WriteAllLines(shortTape, cut);

        // The failing tape goes first, so the second file's line proves that the check carried on.
        var (code, output, errors) = Check(shortTape, Solution("first-steps"));
        Assert.True(code == GameHost.ExitFailed, output + errors);
        Assert.Contains("short.replay: outcome: failed (the replay ended before the level did)", output);
        Assert.Contains("first-steps.replay: outcome: won", output);
    }

    [Fact]
    public void An_unreadable_file_is_named_and_exits_two()
    {
        string bad = Path.Combine(_dir, "bad.replay");
        File.WriteAllText(bad, "not a replay\n");
        var (code, output, errors) = Check(bad, Solution("first-steps"));
        Assert.Equal(GameHost.ExitBadFile, code);
        Assert.Contains("--check:", errors);
        Assert.Contains("first-steps.replay: outcome: won", output);
    }
}
