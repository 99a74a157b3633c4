/*
 * Measures how fast recorded replays play headless once the process is warm, and prints one table
 * row per replay file. Run picks the files and the run count, then for each file loads the tape
 * once, discards three warm-up plays and times the rest through PlayOnce. Garbage collector and
 * JIT counters are read before and after the timed plays, and their differences are divided by the
 * number of runs. Median and Span reduce the timings to the printed figures.
 */
using System.Diagnostics;
using System.Globalization;
using Sneakpaw.Desktop;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Bench.Replay;

/// <summary>
/// Warm replays in one process, as <c>--check</c> plays a list of files: for each file, after
/// warm-up plays, the median of the scene's build (a fresh headless game, the level loaded) and
/// of the play to the outcome, the time per frame and the speed against real time.
/// <code>dotnet run -c Release --project bench/Sneakpaw.Bench -- replays [--runs N] [FILE.replay ...]</code>
/// Without files it plays the shipped solutions of about ten seconds.
/// </summary>
public static class ReplaySpeed
{
    private static readonly string[] TenSecondLevels = ["box-and-power", "box-under-turner", "cannon-two-guards", "brick-cell"];

    public static int Run(string[] args)
    {
        int runs = 15;
        var files = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // The increment consumes the number after the switch, so it isn't taken for a file
            // name.
            if (args[i] == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], CultureInfo.InvariantCulture);
            else files.Add(args[i]);
        }
        string content = ContentFolder();
        if (files.Count == 0)
            foreach (var id in TenSecondLevels) files.Add(Path.Combine(content, "solutions", id + ".replay"));

        Console.WriteLine($"warm replays, {runs} runs each after 3 warm-up plays; median (min-max)");
        Console.WriteLine($"{"file",-28} {"level s",8} {"frames",7} {"build ms",18} {"play ms",18} {"us/frame",9} {"x real",7} {"MB/run",7} {"GC ms/run",9} {"gen0/1/2 per run",16} {"jit/run",7}");
        foreach (var file in files)
        {
            var tape = ReplayText.Load(file);
            for (int i = 0; i < 3; i++) PlayOnce(tape, content, out _, out _, out _);
            var build = new double[runs];
            var play = new double[runs];
            var total = new double[runs];
            LevelOutcome outcome = default!;
            int frames = 0;
            // Counters start after the warm-up plays, which keeps first-time compilation and
            // set-up allocations out of the averages. They are process-wide and span the whole
            // loop, so they cover building and disposing each game as well as playing it.
            long bytes0 = GC.GetTotalAllocatedBytes(precise: true);
            var pause0 = GC.GetTotalPauseDuration();
            long jit0 = System.Runtime.JitInfo.GetCompiledMethodCount();
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            for (int i = 0; i < runs; i++)
            {
                outcome = PlayOnce(tape, content, out build[i], out play[i], out frames);
                // Summed per run because the median of the sums can differ from the sum of the two
                // medians.
                total[i] = build[i] + play[i];
            }
            double mb = (GC.GetTotalAllocatedBytes(precise: true) - bytes0) / 1e6 / runs;
            double gcMs = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds / runs;
            // The runtime counts a collection of an older generation in the younger ones too, so
            // the three figures overlap and must not be added up.
            string gens = string.Create(CultureInfo.InvariantCulture,
                $"{(GC.CollectionCount(0) - g0) / (double)runs:0.0}/{(GC.CollectionCount(1) - g1) / (double)runs:0.0}/{(GC.CollectionCount(2) - g2) / (double)runs:0.0}");
            double jit = (System.Runtime.JitInfo.GetCompiledMethodCount() - jit0) / (double)runs;
            // Build time counts here: a 10 s level with a median total of 50 ms gives 10 / 0.05 =
            // 200 times real time.
            double speed = outcome.Seconds / (Median(total) / 1000.0);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetFileNameWithoutExtension(file),-28} {outcome.Seconds,8:0.00} {frames,7} {Span(build),18} {Span(play),18} {Median(play) * 1000.0 / frames,9:0.0} {speed,7:0} {mb,7:0.0} {gcMs,9:0.0} {gens,16} {jit,7:0.0}") +
                (outcome.Kind == LevelOutcomeKind.Won ? "" : "  (" + outcome + ")"));
        }
        return 0;
    }

    /// <summary>
    /// The game is disposed on return, after the last timestamp, so tear-down is in neither time.
    /// </summary>
    private static LevelOutcome PlayOnce(ReplayTape tape, string content, out double buildMs, out double playMs, out int frames)
    {
        long t0 = Stopwatch.GetTimestamp();
        using var run = new GameHost.HeadlessReplay(tape, content, echoLog: false);
        long t1 = Stopwatch.GetTimestamp();
        frames = 0;
        while (run.Watch.Outcome == null && run.Step()) frames++;
        long t2 = Stopwatch.GetTimestamp();
        buildMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        playMs = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        // A tape that runs out before the level is decided becomes a failure, which Run appends to
        // the row.
        return run.Watch.Outcome ?? new LevelOutcome(LevelOutcomeKind.Failed, "the replay ended before the level did", run.Watch.Seconds);
    }

    private static double Median(double[] xs)
    {
        // Sorts a copy, leaving the caller's timings in run order. Needs at least one value; 4, 1,
        // 3, 2 gives (2 + 3) / 2 = 2.5.
        var s = (double[])xs.Clone();
        Array.Sort(s);
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2.0;
    }

    private static string Span(double[] xs) => string.Create(CultureInfo.InvariantCulture, $"{Median(xs):0.0} ({xs.Min():0.0}-{xs.Max():0.0})");

    private static string ContentFolder()
    {
        // Climbs from the program's folder towards the root; playlist.yaml marks the right folder,
        // so another one named content is passed over.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "playlist.yaml"))) return candidate;
        }
        throw new DirectoryNotFoundException("the repository's content folder was not found above " + AppContext.BaseDirectory);
    }
}
