using System.Diagnostics;

namespace Sneakpaw.Desktop.Window;

/// <summary>
/// Holds frames to a rate on a deadline schedule: naps while a nap surely ends before the
/// deadline, then a short spin to it. How long a nap really takes is measured as it goes (on a
/// busy machine a 1 ms nap can take several), so napping stops early enough and the spin stays a
/// short tail. A wait that ends late shortens the next one: the schedule, not the last wake-up,
/// sets each deadline. Where the swap already waits for the display, the deadline has passed and
/// nothing is added. A frame late by more than a whole period resets the schedule rather than
/// rushing to catch up. A rate of null paces nothing.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>The spin before the deadline never starts earlier than this.</summary>
    public const double MinSpin = 0.0002;
    private readonly long _start = Stopwatch.GetTimestamp();
    private double _deadline = double.NaN;
    private double _period;
    // A nap's measured length, slowly forgetting: naps stop when one more might overrun.
    private double _napSeconds = 0.0011;

    public FramePacer(double? framesPerSecond = 60.0) => SetRate(framesPerSecond);

    /// <summary>Frames per second to hold, or null for none.</summary>
    public double? Rate { get; private set; }

    public double PeriodSeconds => _period;

    public void SetRate(double? framesPerSecond)
    {
        double? rate = framesPerSecond is > 0 and < 10_000 ? framesPerSecond : null;
        if (rate == Rate) return;
        Rate = rate;
        _period = rate is { } r ? 1.0 / r : 0;
        _deadline = double.NaN;
    }

    private double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public void Wait()
    {
        if (Rate == null) return;
        double now = Now;
        if (double.IsNaN(_deadline) || now > _deadline + _period) { _deadline = now + _period; return; }
        while (_deadline - now > _napSeconds + MinSpin)
        {
            Thread.Sleep(1);
            double woke = Now;
            _napSeconds += (woke - now - _napSeconds) * (woke - now > _napSeconds ? 0.5 : 0.05);
            now = woke;
        }
        while (Now < _deadline) Thread.SpinWait(32);
        _deadline += _period;
    }
}
