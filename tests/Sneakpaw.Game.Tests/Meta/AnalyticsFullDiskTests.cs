/*
 * Checks how the analytics log behaves when its storage runs out of room. The first test swaps the
 * log's file for an in-memory stream with a size limit, and the second fills a small mounted disk
 * under a running game. Both write more events than fit, then expect complete JSON lines, a single
 * log message and a quit that does not throw.
 */
using Sneakpaw.Engine.Storage;
using Sneakpaw.Game.Services.Analytics;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Game.Tests.Meta;

/// <summary>A full disk under the analytics log: whole lines only, one log line, a quiet quit.</summary>
public class AnalyticsFullDiskTests
{
    [Fact]
    public void Events_that_do_not_fit_leave_whole_lines_one_message_and_a_quiet_quit()
    {
        using var h = new MetaHarness();
        h.Step(3);
        var disk = new FullDiskStream(300);
        var log = AnalyticsLog.Of(h.Runtime);
        // The swap must come before the events, so that they all go to the limited stream.
        log.UseFile(new LineAppender(() => disk));
        // The names alone, "test" with "event_0" to "event_29", come to 350 characters, more than
        // the 300 the stream is given.
        for (int i = 0; i < 30; i++) log.Write("test", "event_" + i, ("n", i));

        var text = System.Text.Encoding.UTF8.GetString(disk.ToArray());
        Assert.EndsWith("\n", text, StringComparison.Ordinal);
        // Parse throws on a cut-off object, so half a line fails the test.
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries)) System.Text.Json.JsonDocument.Parse(line).Dispose();
        Assert.Single(h.Runtime.Log.Lines, l => l.Contains("analytics events are kept in memory only", StringComparison.Ordinal));
        // Events that the disk refused must still be in memory.
        Assert.True(log.Lines.Count >= 30);
        h.Runtime.Quit(); // disposes the analytics log
    }

    [SkippableFact]
    public void On_a_real_full_disk_quitting_does_not_throw_and_the_file_holds_whole_lines()
    {
        using var disk = SmallTmpfs.TryMount(64);
        // The injected fault above covers the logic; this one needs the right to mount a small disk.
        Skip.If(disk == null, "no small tmpfs could be mounted here (needs Linux and the right to mount)");
        Assert.NotNull(disk);
        var data = Path.Combine(disk.Path, "data");
        using (var h = new MetaHarness(dataFolder: data))
        {
            h.Step(3);
            // Filled only after the game has started, so the start itself still has room to write.
            disk.Fill();
            var log = AnalyticsLog.Of(h.Runtime);
            // The padding alone is 20,000 characters.
            for (int i = 0; i < 100; i++) log.Write("test", "event_" + i, ("padding", new string('p', 200)));
            h.Step(3);
            h.Runtime.Quit();
            Assert.Single(h.Runtime.Log.Lines, l => l.Contains("analytics events are kept in memory only", StringComparison.Ordinal));
        }
        var path = Path.Combine(data, AnalyticsLog.FileName);
        // The file may be missing or empty: what matters is that no partial line is left.
        if (File.Exists(path))
        {
            var text = File.ReadAllText(path);
            Assert.True(text.Length == 0 || text.EndsWith('\n'));
            foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries)) System.Text.Json.JsonDocument.Parse(line).Dispose();
        }
    }
}
