using System.Globalization;
using System.Text.RegularExpressions;

namespace Sneakpaw.Desktop.Tests.Replay;

/// <summary>
/// What a player's process allocates the first time through: each solution replayed once in a
/// fresh program, its --stats allocation line read. In one test process the runtime's first uses
/// (comparers, delegates, a physics solver made per thread) happen once and later runs look clean;
/// a player's run meets each of them mid-play unless it is made at load.
/// <para>Headless over every solution (but the levels <see cref="PlayAllocationTests"/> lists as
/// still allocating), and in the real window on a virtual screen over the heaviest levels (all of
/// them with SNEAKPAW_WINDOW_ALLOCATION=all): no allocation in play from a second after the player
/// can act to the outcome; after it, the win screens may build what they show as they first open.
/// A frame in which another thread's allocations ran a collection reads its retired buffer as
/// allocated and is counted apart; one such frame in a run is let pass. The runtime itself now
/// and then allocates on the main thread (a method compiled again mid-run, about 96 KB at a
/// frame that differs from run to run, more often on a loaded machine): a level that allocates
/// in play is played again, twice at most, and the quietest run counts, since the game's own
/// first uses allocate at the same frame in every run.</para>
/// </summary>
[Collection(AllocationCollection.Name)]
public partial class FirstRunAllocationTests
{
    /// <summary>Frames after the outcome that may allocate: the level's end and the win screens' first openings.</summary>
    public const int WinScreenFrames = 3;

    /// <summary>
    /// The levels the window plays by default: the most work per frame, guns, lasers, a cannon, and
    /// the most boxes of one kind in view (a group's instance room once grew mid-play there), and a
    /// first drag well into play (the steering ring's first painting once built a native call's stub).
    /// </summary>
    public static readonly string[] WindowLevels = ["red-hot-guns", "gun-target", "box-and-power", "gun-and-power", "power-under-guard", "turning-guard"];

    internal readonly record struct AllocationLine(long MenuBytes, int MenuFrames, long PlayBytes, int PlayFrames, long AfterBytes, int AfterFrames, int PlayCollections, string Text);

    [GeneratedRegex(@"^allocated after frame \d+: .*; menus (\d+) B in (\d+), play (\d+) B in (\d+), after the outcome (\d+) B in (\d+); frames of play with a collection (\d+)\)", RegexOptions.Multiline)]
    private static partial Regex AllocationPattern();

    internal static AllocationLine? Parse(string output)
    {
        var m = AllocationPattern().Match(output);
        if (!m.Success) return null;
        long L(int g) => long.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        int I(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        int end = output.IndexOf('\n', m.Index);
        return new AllocationLine(L(1), I(2), L(3), I(4), L(5), I(6), I(7), end < 0 ? output[m.Index..] : output[m.Index..end]);
    }

    private static string Solution(string level) => Path.Combine(SolutionTests.ContentFolder, "solutions", level + ".replay");

    private static string[] ReplayArgs(string level, bool headless)
    {
        var args = new List<string> { "--replay", Solution(level), "--stats", "--content", SolutionTests.ContentFolder };
        if (headless) args.Add("--headless");
        return [.. args];
    }

    private const int Tries = 3;

    private static bool CleanInPlay(AllocationLine? line) => line is { PlayBytes: 0, PlayCollections: <= 1 };

    /// <summary>Runs <paramref name="levels"/> a few at a time, each again while it allocates in play (<see cref="Tries"/> at most); each level's quietest allocation line, or the output that lacked one.</summary>
    /// <param name="window">each run in the window on a virtual screen of its own (windows sharing a screen take each other's focus, and a level without it pauses)</param>
    private static List<(string Level, AllocationLine? Line, string Output)> RunAll(IReadOnlyList<string> levels, bool window, int atOnce)
    {
        var results = new (string, AllocationLine?, string)[levels.Count];
        Parallel.For(0, levels.Count, new ParallelOptions { MaxDegreeOfParallelism = atOnce }, i =>
        {
            using var screen = window ? VirtualScreen.TryStart() : null;
            for (int attempt = 0; attempt < Tries; attempt++)
            {
                var (code, output) = GameProcess.Run(ReplayArgs(levels[i], headless: !window), screen?.Display);
                var line = code == GameHost.ExitWon ? Parse(output) : null;
                if (attempt == 0 || (line is { } l && (results[i].Item2 is not { } best || l.PlayBytes < best.PlayBytes))) results[i] = (levels[i], line, output);
                if (line == null || CleanInPlay(line)) break;
            }
        });
        return [.. results];
    }

    private static string Describe(IEnumerable<(string Level, AllocationLine? Line, string Output)> bad)
        => string.Join("\n", bad.Select(b => $"{b.Level}: {(b.Line is { } l ? l.Text : "no allocation line (not won?): " + b.Output)}"));

    [Fact]
    public void A_first_headless_run_of_each_solution_allocates_nothing_in_play()
    {
        var levels = PlayAllocationTests.LevelNames();
        var results = RunAll(levels, window: false, atOnce: Math.Clamp(Environment.ProcessorCount / 2, 1, 8));
        var bad = results.Where(r => !CleanInPlay(r.Line)).ToList();
        Assert.True(bad.Count == 0, $"first runs allocating in play:\n{Describe(bad)}");
    }

    [XvfbFact]
    public void A_first_run_in_the_window_allocates_nothing_in_play_and_the_win_screens_only_as_they_open()
    {
        Assert.True(VirtualScreen.FindXvfb() != null, "Xvfb is not installed; CI must install it (apt-get install xvfb)");
        bool all = Environment.GetEnvironmentVariable("SNEAKPAW_WINDOW_ALLOCATION") == "all";
        var levels = all ? PlayAllocationTests.LevelNames() : [.. WindowLevels];
        // Replays in the window run at 60 frames a second: side by side, or the suite waits a minute.
        var results = RunAll(levels, window: true, atOnce: all ? 6 : WindowLevels.Length);
        var bad = results.Where(r => !CleanInPlay(r.Line) || r.Line!.Value.AfterFrames > WinScreenFrames).ToList();
        Assert.True(bad.Count == 0, $"window runs allocating in play, or in more than {WinScreenFrames} frames after the outcome:\n{Describe(bad)}");
    }

    [Theory]
    [InlineData("allocated after frame 60: 0 bytes per frame (448 bytes in 1 of 500 frames; menus 448 B in 1, play 0 B in 0, after the outcome 0 B in 0; frames of play with a collection 0): 90 menu 448 B", 448, 1, 0, 0)]
    [InlineData("frames: 3\nallocated after frame 60: 1 bytes per frame (100 bytes in 2 of 90 frames; menus 0 B in 0, play 88 B in 1, after the outcome 12 B in 1; frames of play with a collection 1): 70 play 88 B, 80 after 12 B\n", 0, 0, 88, 1)]
    public void The_stats_line_is_read_by_phase(string output, long menuBytes, int menuFrames, long playBytes, int playFrames)
    {
        var line = Parse(output);
        Assert.NotNull(line);
        Assert.Equal((menuBytes, menuFrames, playBytes, playFrames), (line.Value.MenuBytes, line.Value.MenuFrames, line.Value.PlayBytes, line.Value.PlayFrames));
    }
}
