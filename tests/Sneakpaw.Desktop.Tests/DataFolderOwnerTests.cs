/*
 * Checks that one game at a time holds a data folder, and that the progress stored there survives
 * a refused start and a level picked on the command line. The tests write preferences into a
 * temporary folder, take the lock in this process or through a child game, and then read exit
 * codes, error text and the stored keys. A run that finishes returns 0 and a refused one returns
 * 2. Start launches the child games, and their error stream must be drained either there or by the
 * caller. The last test stands apart and checks that blank option values are rejected.
 */
using System.Diagnostics;
using Sneakpaw.Engine.Storage;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Desktop.Tests;

/// <summary>One game per data folder, and a level looked at from the command line moves no progress.</summary>
public class DataFolderOwnerTests
{
    private static string Prefs(HostileFolder f) => Path.Combine(f.Data, Preferences.FileName);

    [Fact]
    public void A_second_game_on_a_held_folder_says_so_in_one_line_exits_2_and_touches_nothing()
    {
        using var f = new HostileFolder();
        File.WriteAllText(Prefs(f), """{"LastLevelIndex": 5, "MaxUnlockedLevelIndex": 5}""");
        // Bytes are compared, not values, so even a rewrite of the same numbers in another layout
        // would show.
        var before = File.ReadAllBytes(Prefs(f));
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(f.Data, out var first, out _));
        // The lock stays held for the whole block, so the game run inside it meets a folder
        // already taken, although both are in one process.
        using (first)
        {
            var errors = new StringWriter();
            var options = CommandLine.Parse(["--headless", "--frames", "5", "--data-dir", f.Data, "--level", "1"], out _)!;
            Assert.Equal(2, GameHost.Run(options, TextWriter.Null, errors));
            Assert.Equal($"Sneakpaw is already running with this data folder ({f.Data})", errors.ToString().Trim());
        }
        Assert.Equal(before, File.ReadAllBytes(Prefs(f)));
        // No log file may appear, so the refusal has to come before the log is opened in that
        // folder.
        Assert.False(File.Exists(Path.Combine(f.Data, EngineLog.FileName)));
    }

    [Fact]
    public void The_lock_holds_between_processes_and_a_killed_holder_leaves_it_free()
    {
        using var f = new HostileFolder();
        // The game's assembly is expected beside the tests' own, where the dotnet host can run it.
        var program = Path.Combine(AppContext.BaseDirectory, "Sneakpaw.Desktop.dll");
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(f.Data, out var held, out _));
        using (held)
        {
            var (code, errors) = RunGame(program, "--headless", "--frames", "2", "--data-dir", f.Data);
            Assert.Equal(2, code);
            Assert.Equal($"Sneakpaw is already running with this data folder ({f.Data})", errors.Trim());
        }
        // A holder killed mid-run: its lock went with it.
        using (var holder = Start(program, true, "--headless", "--frames", "100000", "--data-dir", f.Data))
        {
            // A refused game leaves no log, as the test above shows, so the log's appearance tells
            // that the child has got past the lock. The wait polls every 20 ms for at most 20
            // seconds; if the child never took the lock, the next assertion fails.
            var deadline = Stopwatch.StartNew();
            while (!File.Exists(Path.Combine(f.Data, EngineLog.FileName)) && deadline.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
            Assert.Equal(DataFolderLock.Outcome.HeldByAnother, DataFolderLock.TryAcquire(f.Data, out _, out _));
            // Kill gives the child no chance to release anything itself. The wait matters because
            // the system frees the lock only as the process ends, and the check below would
            // otherwise race with that.
            holder.Kill();
            holder.WaitForExit();
        }
        Assert.Equal(DataFolderLock.Outcome.Acquired, DataFolderLock.TryAcquire(f.Data, out var after, out _));
        // Released by hand, before f is disposed at the end of the method.
        after!.Dispose();
    }

    [Fact]
    public async Task Two_copies_started_together_one_plays_the_other_is_refused_and_the_progress_stays()
    {
        using var f = new HostileFolder();
        // Progress stored under the shipped level order, so the start moves nothing.
        var seeded = new Preferences(f.Data, new EngineLog(null, echoToStandardError: false));
        var playlist = Sneakpaw.Engine.Content.Playlist.LoadFrom(Replay.SolutionTests.ContentFolder)!;
        LevelOrderMigration.Run(seeded, playlist.Ids, playlist.Former);
        seeded.SetInt(GameController.IOKey_LastLevelIndex, 3);
        seeded.SetInt(GameController.IOKey_MaxUnlockedLevelIndex, 4);
        var program = Path.Combine(AppContext.BaseDirectory, "Sneakpaw.Desktop.dll");
        // Long enough that the second is surely refused while the first still holds the folder.
        string[] args = ["--headless", "--frames", "60000", "--fixed-step", "--data-dir", f.Data];
        using var a = Start(program, false, args);
        using var b = Start(program, false, args);
        // Either copy may be the refused one, so both error streams are read from the start. Start
        // was told not to drain them, and an unread pipe could fill up and stall its game.
        var errors = new[] { a.StandardError.ReadToEndAsync(), b.StandardError.ReadToEndAsync() };
        // One limit of 60 seconds covers both waits together; when it runs out, the wait throws
        // and the test fails.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await a.WaitForExitAsync(timeout.Token);
        await b.WaitForExitAsync(timeout.Token);
        var codes = new[] { a.ExitCode, b.ExitCode }.Order().ToArray();
        // Sorted, because which copy wins is left to chance: exit codes 2 and 0 count the same as
        // 0 and 2.
        Assert.Equal([0, 2], codes);
        // Picks the error text of the copy that returned 2: index 0 when that is a, otherwise
        // index 1.
        var refused = await errors[a.ExitCode == 2 ? 0 : 1];
        Assert.Contains($"Sneakpaw is already running with this data folder ({f.Data})", refused);
        // A fresh instance reads what the games left on disk, not what the seeding instance holds
        // in memory.
        var prefs = new Preferences(f.Data, new EngineLog(null, echoToStandardError: false));
        Assert.Equal(3, prefs.GetInt(GameController.IOKey_LastLevelIndex));
        Assert.Equal(4, prefs.GetInt(GameController.IOKey_MaxUnlockedLevelIndex));
    }

    [Fact]
    public void A_level_looked_at_from_the_command_line_leaves_the_progress_keys_as_they_were()
    {
        using var f = new HostileFolder();
        File.WriteAllText(Prefs(f), """{"LastLevelIndex": 5, "MaxUnlockedLevelIndex": 7}""");
        var options = CommandLine.Parse(["--headless", "--frames", "10", "--data-dir", f.Data, "--level", "2"], out _)!;
        int selected = -1;
        // The callback notes the selected level and keeps the last known value when no controller
        // is found. If none ever turns up, -1 remains and the next assertion fails; without that
        // check, unchanged keys could just mean the level was never opened.
        Assert.Equal(0, GameHost.Run(options, TextWriter.Null, TextWriter.Null, r => selected = r.Singletons.Find<GameController>(includeInactive: false)?.SelectedLevelIndex ?? selected));
        Assert.Equal(2, selected);
        var prefs = new Preferences(f.Data, new EngineLog(null, echoToStandardError: false));
        Assert.Equal(5, prefs.GetInt(GameController.IOKey_LastLevelIndex));
        Assert.Equal(7, prefs.GetInt(GameController.IOKey_MaxUnlockedLevelIndex));
    }

    [Theory]
    [InlineData("--data-dir")]
    [InlineData("--content")]
    [InlineData("--record")]
    [InlineData("--screenshot")]
    public void An_empty_value_is_no_value(string option)
    {
        Assert.Null(CommandLine.Parse([option, ""], out var error));
        Assert.StartsWith(option + " needs", error);
        // Spaces alone count as empty too.
        Assert.Null(CommandLine.Parse([option, "  "], out _));
    }

    /// <summary>
    /// Starts the game through the dotnet host and drops its standard output, so that pipe can't
    /// fill and block it. With drainErrors the error text is dropped as well; without it the caller
    /// must read StandardError. The two can't be mixed, since a Process refuses a direct read once
    /// line events have begun. The caller disposes the result.
    /// </summary>
    private static Process Start(string program, bool drainErrors, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        info.ArgumentList.Add("exec");
        info.ArgumentList.Add(program);
        foreach (var a in args) info.ArgumentList.Add(a);
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        if (drainErrors)
        {
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
        }
        return p;
    }

    /// <summary>
    /// Runs a game to its end and returns its exit code and error text. The read begins before the
    /// wait, so a long error text can't block the child. After 30 seconds the child is killed and a
    /// TimeoutException is thrown.
    /// </summary>
    private static (int Code, string Errors) RunGame(string program, params string[] args)
    {
        using var p = Start(program, false, args);
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30))) { p.Kill(); throw new TimeoutException("the game did not exit"); }
        return (p.ExitCode, errors.GetAwaiter().GetResult());
    }
}
