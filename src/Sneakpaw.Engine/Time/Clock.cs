namespace Sneakpaw.Engine;

/// <summary>The wall clock, injected so that tests choose the date.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
    /// <summary>Called once per frame with the real seconds that passed.</summary>
    void Advance(double realSeconds);
}

/// <summary>
/// The dates the game works with. The save keeps 64-bit file times (from 1601 on), and the game
/// adds days or hours to the clock (a deal's day, reminders five days on), so a clock set far
/// outside (a machine at 1600 or 9999, a hand-made replay) is held at these bounds instead of
/// throwing in every such sum.
/// </summary>
public static class ClockRange
{
    public static readonly DateTime MinUtc = new(1602, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    public static readonly DateTime MaxUtc = new(9998, 12, 31, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>The latest due time kept for something set from the clock (a reminder days on): a year past the clock's bound.</summary>
    public static readonly DateTime MaxDueUtc = new(9999, 12, 1, 0, 0, 0, DateTimeKind.Utc);

    public static bool Contains(DateTime utc) => utc >= MinUtc && utc <= MaxUtc;

    /// <summary>A due time the game can compare, show and store: from the clock's first date to <see cref="MaxDueUtc"/>.</summary>
    public static bool ContainsDue(DateTime utc) => utc >= MinUtc && utc <= MaxDueUtc;

    public static DateTime ClampDue(DateTime utc)
        => DateTime.SpecifyKind(utc < MinUtc ? MinUtc : utc > MaxDueUtc ? MaxDueUtc : utc, DateTimeKind.Utc);

    public static DateTime Clamp(DateTime utc)
        => DateTime.SpecifyKind(utc < MinUtc ? MinUtc : utc > MaxUtc ? MaxUtc : utc, DateTimeKind.Utc);

    /// <summary><paramref name="utc"/> moved on by <paramref name="ticks"/>, held at the bounds.</summary>
    public static DateTime Advance(DateTime utc, long ticks)
    {
        long room = ticks >= 0 ? MaxUtc.Ticks - utc.Ticks : MinUtc.Ticks - utc.Ticks;
        return Clamp(new DateTime(ticks >= 0 ? utc.Ticks + Math.Min(ticks, Math.Max(0, room)) : utc.Ticks + Math.Max(ticks, Math.Min(0, room)), DateTimeKind.Utc));
    }

    /// <summary>Local time for <paramref name="utc"/> with <paramref name="offset"/>, held at the bounds.</summary>
    public static DateTime Local(DateTime utc, TimeSpan offset)
        => DateTime.SpecifyKind(Advance(utc, offset.Ticks), DateTimeKind.Local);
}

public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one place that reads the machine's clock
    public DateTime UtcNow => ClockRange.Clamp(DateTime.UtcNow);
    public DateTime Now
    {
        get
        {
            var utc = DateTime.UtcNow;
            if (ClockRange.Contains(utc)) return DateTime.Now;
            return ClockRange.Local(ClockRange.Clamp(utc), TimeZoneInfo.Local.BaseUtcOffset);
        }
    }
#pragma warning restore RS0030
    public void Advance(double realSeconds) { }
}

/// <summary>A clock that moves only with the frames (or when told), for repeatable runs.</summary>
public sealed class ManualClock : IClock
{
    private DateTime _utc;

    public ManualClock(DateTime utcStart, TimeSpan? localOffset = null)
    {
        _utc = ClockRange.Clamp(utcStart);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public TimeSpan LocalOffset { get; set; }
    /// <summary>When true (default) each frame's real time moves the clock on.</summary>
    public bool FollowsFrames { get; set; } = true;
    public DateTime UtcNow => _utc;
    public DateTime Now => ClockRange.Local(_utc, LocalOffset);

    public void Set(DateTime utc) => _utc = ClockRange.Clamp(utc);
    public void Skip(TimeSpan span) => _utc = ClockRange.Advance(_utc, span.Ticks);
    public void Advance(double realSeconds)
    {
        // Saturates: a frame's time never takes the clock past its bounds (nor a NaN anywhere).
        if (!FollowsFrames || !(realSeconds > 0)) return;
        double ticks = Math.Min(realSeconds * TimeSpan.TicksPerSecond, long.MaxValue / 2.0);
        _utc = ClockRange.Advance(_utc, (long)ticks);
    }
}

/// <summary>Conversions between dates and the 64-bit file times that stored records use.</summary>
public static class FileTimes
{
    public static long ToFileTime(DateTime local) => local.ToFileTime();
    public static long ToFileTimeUtc(DateTime utc) => utc.ToFileTimeUtc();
    public static DateTime FromFileTime(long fileTime) => DateTime.FromFileTime(fileTime);
    public static DateTime FromFileTimeUtc(long fileTime) => DateTime.FromFileTimeUtc(fileTime);
}
