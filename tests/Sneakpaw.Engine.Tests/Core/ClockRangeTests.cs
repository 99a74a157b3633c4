/*
 * Checks that a manual clock stays inside ClockRange however it is started, advanced or skipped,
 * and that ordinary advances still add exact time.
 */
namespace Sneakpaw.Engine.Tests.Core;

public class ClockRangeTests
{
    public static TheoryData<DateTime, double, long> Extremes => new()
    {
        { DateTime.MaxValue, 1.0, -8 },
        { new DateTime(9999, 12, 31, 23, 59, 59, DateTimeKind.Utc), 1e300, 14 },
        { DateTime.MinValue, 0.016, -12 },
        { new DateTime(1600, 1, 1, 0, 0, 0, DateTimeKind.Utc), double.NaN, -5 },
        { new DateTime(1601, 1, 1, 0, 0, 0, DateTimeKind.Utc), double.PositiveInfinity, 0 },
    };

    [Theory]
    [MemberData(nameof(Extremes))]
    public void A_clock_at_the_ends_of_time_holds_at_its_bounds_and_never_throws(DateTime start, double frameSeconds, long offsetHours)
    {
        var clock = new ManualClock(start, TimeSpan.FromHours(offsetHours));
        // Adding 1e300 seconds to a plain DateTime would throw, so the clock has to bound the step
        // itself.
        for (int i = 0; i < 300; i++) clock.Advance(frameSeconds);
        clock.Skip(TimeSpan.MaxValue);
        clock.Skip(TimeSpan.MinValue);
        clock.Skip(TimeSpan.FromDays(3));
        Assert.True(ClockRange.Contains(clock.UtcNow));
        // The results are dropped because not throwing is the check. File times begin in 1601, so
        // the lower bound must leave room for a day back and for the offset.
        _ = clock.Now;
        // What the game does with the clock: a day back, five days on, and a file time.
        _ = clock.UtcNow.AddDays(-1).ToFileTimeUtc();
        _ = clock.UtcNow.AddHours(128);
        _ = clock.Now.AddDays(-1).ToFileTime();
    }

    [Fact]
    public void The_advance_moves_a_clock_inside_its_bounds_as_before()
    {
        var start = new DateTime(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);
        var clock = new ManualClock(start, TimeSpan.FromHours(-8));
        clock.Advance(1.5);
        Assert.Equal(start.AddSeconds(1.5), clock.UtcNow);
        Assert.Equal(start.AddSeconds(1.5).AddHours(-8), clock.Now);
        // A negative advance is ignored: the clock stays at start plus 1.5 seconds.
        clock.Advance(-3);
        Assert.Equal(start.AddSeconds(1.5), clock.UtcNow);
    }
}
