using System.Diagnostics;
using System.Globalization;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Desktop;

/// <summary>
/// <c>--check FILE...</c>: plays replays headless to their outcome and says how each ended, for
/// tools that wait on the answer (the editor's import check, CI, a bug report). It starts no
/// window, sound, fonts or pictures, echoes no log, and plays every file in one process, each on
/// a fresh game, so a list of files pays the start-up once. One line a file:
/// <c>Level_4.replay: outcome: won at 6.12 s (0.021 s, 291x real time)</c>.
/// Exits 0 when every file was won, 3 when one failed, 2 when one could not be read.
/// </summary>
internal static class ReplayCheck
{
    public static int Run(IReadOnlyList<string> files, string content, TextWriter output, TextWriter errors)
    {
        int exit = GameHost.ExitWon;
        // One fingerprint per level file for the whole list: the content does not change under one check.
        var hashes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string file in files)
        {
            long start = Stopwatch.GetTimestamp();
            ReplayTape tape;
            try { tape = ReplayText.Load(file); }
            catch (ReplayFormatException e)
            {
                errors.WriteLine($"Sneakpaw: --check: {e.Message}");
                exit = GameHost.ExitBadFile;
                continue;
            }
            if (StartChecks.ReplayLevelProblem(file, tape.Header, content) is { } levelProblem)
            {
                errors.WriteLine($"Sneakpaw: --check: {levelProblem}");
                exit = GameHost.ExitBadFile;
                continue;
            }
            int level = LevelReference.PositionOf(tape.Header, content, out _);
            string levelFile = GameHost.LevelFileName(level, content);
            if (!hashes.TryGetValue(levelFile, out var hash)) hashes[levelFile] = hash = ContentHash.Of(content, levelFile);
            GameHost.WarnIfMadeElsewhere(tape.Header, hash, file, errors);
            var outcome = Play(tape, content);
            double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Path.GetFileName(file)}: {outcome} ({seconds:0.000} s, {outcome.Seconds / Math.Max(1e-9, seconds):0}x real time)"));
            if (outcome.Kind != LevelOutcomeKind.Won && exit == GameHost.ExitWon) exit = GameHost.ExitFailed;
        }
        return exit;
    }

    /// <summary>Plays <paramref name="tape"/> on a fresh headless game until the level's outcome or the tape's end.</summary>
    internal static LevelOutcome Play(ReplayTape tape, string? content)
    {
        using var run = new GameHost.HeadlessReplay(tape, content, echoLog: false);
        while (run.Watch.Outcome == null && run.Step()) { }
        return run.Watch.Outcome ?? new LevelOutcome(LevelOutcomeKind.Failed, "the replay ended before the level did", run.Watch.Seconds);
    }
}
