/*
 * Covers what is left on disk when an append or a whole-file write is cut short. A stream with
 * limited room stands for the disk under LineAppender and EngineLog, a file with a torn end stands
 * for a killed process, and a small mounted tmpfs runs the whole GameRuntime out of space. In each
 * case the files are read back and compared with what memory still holds.
 */
using System.Text;
using Sneakpaw.Engine.Storage;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Engine.Tests.Storage;

/// <summary>On a full disk the logs keep whole lines only, say the failure once and never throw.</summary>
public class FullDiskTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(100)]
    [InlineData(101)]
    public void A_line_that_does_not_fit_is_cut_back_and_the_failure_said_once(int room)
    {
        var disk = new FullDiskStream(room);
        // The factory hands out the same stream however often it is called, so the bytes checked
        // below are those of one disk.
        var appender = new LineAppender(() => disk);
        using var log = EngineLog.Over(appender, echoToStandardError: false);
        for (int i = 0; i < 20; i++) log.Info($"line {i:D2} of the run"); // 19 bytes and a newline

        var text = Encoding.UTF8.GetString(disk.ToArray());
        Assert.True(text.Length == 0 || text.EndsWith('\n'), $"torn: '{text}'");
        // Comes to 0, 0, 5 and 5 lines for the four rows: with room for 7 bytes even the first
        // line must be taken back whole.
        Assert.Equal(room / 20, text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
        Assert.Single(log.Lines, l => l.Contains("log.txt could not be written", StringComparison.Ordinal));
        Assert.Equal(21, log.Lines.Count); // every line kept in memory, plus the one note
        // Together with the using declaration this disposes the log three times, so Dispose has to
        // bear repeating after a failed write.
        log.Dispose();
        log.Dispose();
    }

    [Fact]
    public void A_torn_last_line_left_by_a_killed_process_is_cut_when_the_file_is_opened()
    {
        var dir = Directory.CreateTempSubdirectory("sneakpaw-append-").FullName;
        try
        {
            var path = Path.Combine(dir, "a.jsonl");
            File.WriteAllText(path, "{\"a\":1}\n{\"b\":");
            using (var appender = new LineAppender(path))
                Assert.True(appender.TryAppend("{\"c\":3}"u8, out _));
            // The cut goes back to the last newline: the 8 bytes of the first line stay, the 5 of
            // the torn one go, and the new line starts cleanly.
            Assert.Equal("{\"a\":1}\n{\"c\":3}\n", File.ReadAllText(path));
        }
        finally { Directory.Delete(dir, true); }
    }

    [SkippableFact]
    public void On_a_real_full_disk_prefs_keep_their_file_and_the_log_keeps_whole_lines()
    {
        using var disk = SmallTmpfs.TryMount(64);
        // The injected fault above covers the logic; this one needs the right to mount a small disk.
        Skip.If(disk == null, "no small tmpfs could be mounted here (needs Linux and the right to mount)");
        Assert.NotNull(disk);
        var data = Path.Combine(disk.Path, "data");
        // This runtime stores 3 and is disposed while there is still room; the disk must be filled
        // only afterwards, or there would be no earlier file to keep.
        using (var first = new GameRuntime(new RuntimeOptions { DataFolder = data, EchoLogToStandardError = false }))
            first.Preferences.SetInt("LastLevelIndex", 3);
        disk.Fill();

        using (var rt = new GameRuntime(new RuntimeOptions { DataFolder = data, EchoLogToStandardError = false }))
        {
            for (int i = 0; i < 200; i++) rt.Preferences.SetInt("LastLevelIndex", 4 + i);
            for (int i = 0; i < 200; i++) rt.Log.Info(new string('x', 300));
            // Memory takes each value although the disk does not: the last one set is 4 + 199 =
            // 203, while the file read below still says 3.
            Assert.Equal(203, rt.Preferences.GetInt("LastLevelIndex"));
            Assert.Single(rt.Log.Lines, l => l.Contains("prefs.json could not be written", StringComparison.Ordinal));
            Assert.Single(rt.Log.Lines, l => l.Contains("log.txt could not be written", StringComparison.Ordinal));
            rt.Quit();
        }
        Assert.Contains("\"LastLevelIndex\": 3", File.ReadAllText(Path.Combine(data, Preferences.FileName)), StringComparison.Ordinal);
        var log = File.ReadAllText(Path.Combine(data, EngineLog.FileName));
        Assert.True(log.Length == 0 || log.EndsWith('\n'));
        Assert.Empty(Directory.GetFiles(data, ".*.tmp"));
    }
}
