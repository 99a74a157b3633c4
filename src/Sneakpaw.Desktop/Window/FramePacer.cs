using System.Diagnostics;

namespace Sneakpaw.Desktop.Window;

/// <summary>
/// Holds frames to a steady 60 Hz on a deadline schedule (sleep most of the gap, spin the last
/// millisecond). Where the swap already waits for the display, the deadline has passed and
/// nothing is added. A frame that runs late resets the schedule rather than rushing to catch up.
/// </summary>
internal sealed class FramePacer(double framesPerSecond = 60.0)
{
    private readonly double _period = 1.0 / framesPerSecond;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _deadline = double.NaN;

    public void Wait()
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (double.IsNaN(_deadline) || now > _deadline + _period) { _deadline = now + _period; return; }
        double remaining = _deadline - now;
        if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.0015));
        while (_clock.Elapsed.TotalSeconds < _deadline) Thread.SpinWait(64);
        _deadline += _period;
    }
}
