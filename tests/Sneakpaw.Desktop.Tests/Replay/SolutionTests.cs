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
        foreach (var id in LevelIds()) data.Add(id);
        return data;
    }

    public static IReadOnlyList<string> LevelIds() => Playlist.LoadFrom(ContentFolder)!.Ids;

    public static IEnumerable<string> ShortcutNames()
        => Directory.GetFiles(Path.Combine(ContentFolder, "solutions"), "*" + ContentLibrary.ShortcutInfix + "*" + ReplayText.Extension)
            .Order(StringComparer.Ordinal).Select(f => Path.GetFileNameWithoutExtension(f)!);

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

    /// <summary>
    /// A player never presses at the recorded frame: the play after the PLAY tap, shifted later by
    /// a few frames, still wins (every wait in it has room).
    /// </summary>
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_solution_still_wins_with_its_play_shifted_after_the_PLAY_tap(string level)
    {
        var tape = SolutionOf(level);
        var failures = new List<string>();
        foreach (int shift in ShiftedFrames)
        {
            using var run = new GameHost.HeadlessReplay(Shifted(tape, shift), ContentFolder);
            while (run.Watch.Outcome == null && run.Step()) { }
            // The recording ends on the frame it won; the shifted play gets the frames it was moved by.
            for (int i = 0; i < 60 && run.Watch.Outcome == null; i++) run.StepIdle(GameHost.FixedDelta);
            if (run.Watch.Outcome is not { Kind: LevelOutcomeKind.Won }) failures.Add($"+{shift}: {run.Watch.Outcome?.ToString() ?? "no outcome"}");
        }
        Assert.True(failures.Count == 0, $"{level} shifted by frames: {string.Join("; ", failures)}");
    }

    /// <summary>
    /// Every wait the solution makes (the finger up for at least <see cref="WaitFrames"/> frames
    /// after PLAY) has room: the rest of the play, started a quarter second earlier or later, still
    /// wins, so each window is at least half a second wide.
    /// </summary>
    [SkippableTheory]
    [MemberData(nameof(Levels))]
    public void Every_wait_in_the_solution_has_half_a_second_of_room(string level)
    {
        Skip.If(TightWaits.TryGetValue(level, out var tight), $"{level}: {tight}");
        var tape = SolutionOf(level);
        var failures = new List<string>();
        foreach (var (start, length) in Waits(tape))
            foreach (int by in new[] { -WaitRoom, WaitRoom })
            {
                if (length + by < StrokeGap) continue;
                using var run = new GameHost.HeadlessReplay(Rewaited(tape, start, length, by), ContentFolder);
                while (run.Watch.Outcome == null && run.Step()) { }
                for (int i = 0; i < 60 && run.Watch.Outcome == null; i++) run.StepIdle(GameHost.FixedDelta);
                if (run.Watch.Outcome is not { Kind: LevelOutcomeKind.Won })
                    failures.Add($"the wait at frame {start} ({length} frames) {(by < 0 ? "cut" : "drawn out")} by {WaitRoom}: {run.Watch.Outcome?.ToString() ?? "no outcome"}");
            }
        Assert.True(failures.Count == 0, $"{level}: {string.Join("; ", failures)}");
    }

    /// <summary>
    /// Solutions whose waits are still tighter than half a second, as measured; each must be
    /// recorded again with its waits in the middle of their windows (or the level given room), and
    /// then leaves this list.
    /// </summary>
    public static readonly Dictionary<string, string> TightWaits = new()
    {
    };

    /// <summary>A quarter second either way: a window of half a second.</summary>
    public const int WaitRoom = 15;
    /// <summary>Shorter finger-up runs only separate two strokes.</summary>
    public const int WaitFrames = 20;
    /// <summary>Two strokes need this many frames between them to stay two.</summary>
    public const int StrokeGap = 6;

    /// <summary>The solution's waits after the PLAY tap: (first quiet frame, number of quiet frames) with the finger up.</summary>
    public static List<(int Start, int Length)> Waits(ReplayTape tape)
    {
        var waits = new List<(int, int)>();
        bool played = false, down = false;
        int keysHeld = 0, quietFrom = -1;
        for (int f = 0; f < tape.FrameCount; f++)
        {
            var events = tape.Events(f);
            if (events.Length > 0)
            {
                if (played && !down && keysHeld == 0 && quietFrom >= 0 && f - quietFrom >= WaitFrames) waits.Add((quietFrom, f - quietFrom));
                foreach (var e in events)
                {
                    if (e.Kind == ReplayEventKind.Down) down = true;
                    else if (e.Kind == ReplayEventKind.Up) { down = false; played = true; }
                    // A held key steers as a held finger does: its frames are a move, not a wait.
                    else if (e.Kind == ReplayEventKind.KeyDown) keysHeld++;
                    else if (e.Kind == ReplayEventKind.KeyUp) { keysHeld = Math.Max(0, keysHeld - 1); played = true; }
                }
                quietFrom = down || keysHeld > 0 ? -1 : f + 1;
            }
        }
        return waits;
    }

    /// <summary><paramref name="tape"/> with the quiet run at <paramref name="start"/> made <paramref name="by"/> frames longer (or shorter).</summary>
    public static ReplayTape Rewaited(ReplayTape tape, int start, int length, int by)
    {
        var changed = new ReplayTape(tape.Header);
        for (int f = 0; f < tape.FrameCount; f++)
        {
            if (by < 0 && f >= start && f < start - by) continue;
            changed.AddFrame(tape.Delta(f));
            foreach (var e in tape.Events(f)) changed.AddEvent(e);
            if (by > 0 && f == start) for (int i = 0; i < by; i++) changed.AddFrame(tape.Delta(f));
        }
        return changed;
    }

    /// <summary>Shifts checked: the ends of 1 to 12 frames and two between, to keep the run short.</summary>
    public static readonly int[] ShiftedFrames = [1, 4, 8, 12];

    /// <summary><paramref name="tape"/> with <paramref name="frames"/> quiet frames after the first finger lift (the PLAY tap).</summary>
    public static ReplayTape Shifted(ReplayTape tape, int frames)
    {
        var shifted = new ReplayTape(tape.Header);
        bool inserted = false;
        for (int f = 0; f < tape.FrameCount; f++)
        {
            shifted.AddFrame(tape.Delta(f));
            bool lift = false;
            foreach (var e in tape.Events(f))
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
        return shifted;
    }

    /// <summary>Par: the solution's time from the first move to the exit, plus a quarter, rounded up to half a second.</summary>
    public static float ParFor(float solutionSeconds) => MathF.Ceiling(solutionSeconds * 1.25f * 2f) / 2f;

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_par_time_is_the_solutions_time_with_a_margin(string level)
    {
        var tape = SolutionOf(level);
        using var run = new GameHost.HeadlessReplay(tape, ContentFolder);
        while (run.Watch.Outcome == null && run.Step()) { }
        var gc = run.Runtime.Scenes.FindFirst<GameController>()!;
        int position = Playlist.LoadFrom(ContentFolder)!.IndexOf(level);
        float solution = gc.GetBestTime(position) ?? throw new InvalidOperationException($"{level}: the solution set no time");
        float expected = ParFor(solution);
        Assert.True(gc.GetParTime(position) == expected,
            $"{level}: par {gc.GetParTime(position)?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}, but its solution takes {solution:0.00} s: write '{level}: {expected.ToString(System.Globalization.CultureInfo.InvariantCulture)}' under par in playlist.yaml");
        Assert.True(solution <= expected, $"{level}: the solution itself misses par");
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

    /// <summary>Every shortcut, content/solutions/ID.shortcut-NAME.replay, by file name without the extension.</summary>
    public static TheoryData<string> Shortcuts()
    {
        var data = new TheoryData<string>();
        foreach (var name in ShortcutNames()) data.Add(name);
        return data;
    }

    /// <summary>
    /// A shortcut tries the obvious way around what the level teaches (walking beside the belt,
    /// past the guard without the cabinet); the level is only a puzzle if that loses.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void Each_shortcut_fails(string shortcut)
    {
        string level = shortcut[..shortcut.IndexOf(ContentLibrary.ShortcutInfix, StringComparison.Ordinal)];
        var tape = ReplayText.Load(Path.Combine(ContentFolder, "solutions", shortcut + ReplayText.Extension));
        Assert.True(tape.Header.LevelId == level, $"{shortcut} plays level '{tape.Header.LevelId}', not '{level}'");
        using var run = new GameHost.HeadlessReplay(tape, ContentFolder);
        while (run.Watch.Outcome == null && run.Step()) { }
        Assert.False(run.Watch.Outcome is { Kind: LevelOutcomeKind.Won }, $"{shortcut} wins {level}: {run.Watch.Outcome}; the level does not need what it teaches");
    }

    /// <summary>Levels that do not yet ship a shortcut. The list only shrinks: a level on it that gains one must leave it.</summary>
    public static readonly string[] WithoutShortcutYet =
    [
        "factory-run",
    ];

    [Fact]
    public void Every_level_ships_a_shortcut_that_must_fail()
    {
        var with = ShortcutNames().Select(s => s[..s.IndexOf(ContentLibrary.ShortcutInfix, StringComparison.Ordinal)]).ToHashSet();
        var missing = LevelIds().Where(l => !with.Contains(l)).ToArray();
        Assert.True(missing.Order().SequenceEqual(WithoutShortcutYet.Order()),
            $"without a shortcut: {string.Join(", ", missing)}; listed as such: {string.Join(", ", WithoutShortcutYet)}");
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
