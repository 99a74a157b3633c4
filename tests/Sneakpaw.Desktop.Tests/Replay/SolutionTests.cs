using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Desktop.Tests.Replay;

/// <summary>
/// Every level of the playlist ships a solution, content/solutions/ID.replay, that wins it when
/// played headlessly; and a player who just stands still once they can act is safe for a while.
/// A new level needs only its entry in the playlist and its solution file.
/// </summary>
public class SolutionTests
{
    public static string ContentFolder { get; } = FindRepositoryContent();

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var id in Playlist.LoadFrom(ContentFolder)!.Ids) data.Add(id);
        return data;
    }

    private static ReplayTape SolutionOf(string level)
    {
        string file = Path.Combine(ContentFolder, "solutions", level + ReplayText.Extension);
        Assert.True(File.Exists(file), $"{level} has no solution: record one to content/solutions/{level}{ReplayText.Extension} (README, Making a level)");
        var tape = ReplayText.Load(file);
        Assert.True(tape.Header.LevelId == level, $"{level}'s solution plays level '{tape.Header.LevelId ?? tape.Header.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)}', not '{level}'");
        return tape;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_is_won_by_its_solution_and_never_failed(string level)
    {
        var tape = SolutionOf(level);
        using var run = new GameHost.HeadlessReplay(tape, ContentFolder);
        while (run.Watch.Outcome == null && run.Step()) { }
        var outcome = run.Watch.Outcome;
        Assert.True(outcome is { Kind: LevelOutcomeKind.Won }, $"{level}: {outcome?.ToString() ?? "the solution ends before the level does"}");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Standing_still_from_the_moment_the_player_can_act_is_safe_for_3_seconds(string level)
    {
        var tape = SolutionOf(level);
        using var run = new GameHost.HeadlessReplay(tape, ContentFolder);
        while (run.Watch.PlayerCanActAt == null)
            Assert.True(run.Step(), $"{level}: the solution ends before the player can act");
        run.Pointer.LiftAll();
        // A solution scripted with keys may hold one at that moment: standing still lets go of it too.
        run.Runtime.Controls.ReleaseAll();
        double from = run.Watch.Seconds;
        while (run.Watch.Seconds - from < 3.0) run.StepIdle(GameHost.FixedDelta);
        Assert.True(run.Watch.Outcome == null, $"{level}: standing still from {from:0.00} s: {run.Watch.Outcome}");
    }

    private static string FindRepositoryContent()
    {
        // The repository's own content, not the copy beside the test program (which keeps deleted files).
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Sneakpaw.slnx"))) return Path.Combine(dir.FullName, "content");
        throw new InvalidOperationException("the repository (Sneakpaw.slnx) is not above " + AppContext.BaseDirectory);
    }
}

/// <summary>The game steers in layout pixels: a solution recorded in the 540x960 window wins in a bigger one.</summary>
public class WindowSizeSolutionTests
{
    [Theory]
    [InlineData("red-hot-guns", 1080, 1920)]
    [InlineData("first-guard", 810, 1440)]
    public void A_solution_wins_at_another_window_size(string level, int width, int height)
    {
        string text = File.ReadAllText(Path.Combine(SolutionTests.ContentFolder, "solutions", level + ReplayText.Extension));
        Assert.Contains("\nscreen 540 960\n", text, StringComparison.Ordinal);
        string file = Path.Combine(Path.GetTempPath(), $"sneakpaw-{Guid.NewGuid():N}{ReplayText.Extension}");
        try
        {
            File.WriteAllText(file, text.Replace("\nscreen 540 960\n", $"\nscreen {width} {height}\n", StringComparison.Ordinal));
            var tape = ReplayText.Load(file);
            Assert.Equal(height, tape.Header.ScreenHeight);
            using var run = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder);
            while (run.Watch.Outcome == null && run.Step()) { }
            Assert.True(run.Watch.Outcome is { Kind: LevelOutcomeKind.Won }, $"{level} at {width}x{height}: {run.Watch.Outcome?.ToString() ?? "no outcome"}");
        }
        finally { File.Delete(file); }
    }
}
