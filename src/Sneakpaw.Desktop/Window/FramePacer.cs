using System.Diagnostics;

namespace Sneakpaw.Desktop.Window;

/// <summary>
/// Holds frames to a steady 60 Hz on a deadline schedule: short naps while more than
/// <see cref="SpinWindow"/> remains, then a spin to the deadline. On a busy machine a wake-up
/// can come a few milliseconds late; the naps re-check the clock and the spin absorbs what is
/// left, where one long sleep would lose the frame. Where the swap already waits for the
/// display, the deadline has passed and nothing is added. A frame late by more than a whole
/// period resets the schedule rather than rushing to catch up.
/// </summary>
internal sealed class FramePacer(double framesPerSecond = 60.0)
{
    /// <summary>Seconds before the deadline when napping stops.</summary>
    public const double SpinWindow = 0.002;
    private readonly double _period = 1.0 / framesPerSecond;
    private readonly long _start = Stopwatch.GetTimestamp();
    private double _deadline = double.NaN;

    private double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;

    public void Wait()
    {
        double now = Now;
        if (double.IsNaN(_deadline) || now > _deadline + _period) { _deadline = now + _period; return; }
        while (_deadline - Now > SpinWindow) Thread.Sleep(1);
        while (Now < _deadline) Thread.SpinWait(32);
        _deadline += _period;
    }
}
