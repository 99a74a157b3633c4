/*
 * Checks that LogRing drops its oldest lines once full and still reads oldest first, and that
 * EngineLog, whose Lines are capped at MemoryLines, stays bounded in the same way.
 */
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Engine.Tests.Storage;

public class LogRingTests
{
    [Theory]
    [InlineData(3, 2, new[] { "0", "1" })]
    [InlineData(3, 3, new[] { "0", "1", "2" })]
    [InlineData(3, 4, new[] { "1", "2", "3" })]
    [InlineData(3, 10, new[] { "7", "8", "9" })]
    [InlineData(1, 5, new[] { "4" })]
    public void Keeps_the_newest_lines_oldest_first(int capacity, int added, string[] kept)
    {
        var ring = new LogRing(capacity);
        for (int i = 0; i < added; i++) ring.Add(i.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.Equal(kept, ring.ToArray());
        Assert.Equal(kept.Length, ring.Count);
        Assert.Equal(kept[^1], ring[ring.Count - 1]);
        // Ten lines into a ring of three drop seven and keep 7, 8 and 9.
        Assert.Equal(Math.Max(0, added - capacity), ring.Dropped);
        // The limit is the count, not the capacity: with two lines in a ring of three, index 2
        // already throws.
        Assert.Throws<ArgumentOutOfRangeException>(() => ring[ring.Count]);
    }

    [Fact]
    public void The_engine_log_stays_bounded_however_long_the_run()
    {
        using var log = new EngineLog(null, echoToStandardError: false);
        for (int i = 0; i < EngineLog.MemoryLines + 500; i++) log.Info("line " + i);

        Assert.Equal(EngineLog.MemoryLines, log.Lines.Count);
        Assert.Equal("line 500", log.Lines[0]);
        Assert.True(log.Contains("line " + (EngineLog.MemoryLines + 499)));
        Assert.DoesNotContain("line 499", log.Lines);
    }
}
