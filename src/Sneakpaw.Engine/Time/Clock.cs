namespace Sneakpaw.Engine;

/// <summary>The wall clock, injected so that tests choose the date.</summary>
public interface IClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
    /// <summary>Called once per frame with the real seconds that passed.</summary>
    void Advance(double realSeconds);
}

public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one place that reads the machine's clock
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
    public void Advance(double realSeconds) { }
}

/// <summary>A clock that moves only with the frames (or when told), for repeatable runs.</summary>
public sealed class ManualClock : IClock
{
    private DateTime _utc;

    public ManualClock(DateTime utcStart, TimeSpan? localOffset = null)
    {
        _utc = DateTime.SpecifyKind(utcStart, DateTimeKind.Utc);
        LocalOffset = localOffset ?? TimeSpan.Zero;
    }

    public TimeSpan LocalOffset { get; set; }
    /// <summary>When true (default) each frame's real time moves the clock on.</summary>
    public bool FollowsFrames { get; set; } = true;
    public DateTime UtcNow => _utc;
    public DateTime Now => DateTime.SpecifyKind(_utc + LocalOffset, DateTimeKind.Local);

    public void Set(DateTime utc) => _utc = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
    public void Skip(TimeSpan span) => _utc += span;
    public void Advance(double realSeconds)
    {
        if (FollowsFrames) _utc = _utc.AddTicks((long)(realSeconds * TimeSpan.TicksPerSecond));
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
