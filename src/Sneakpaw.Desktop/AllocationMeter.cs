namespace Sneakpaw.Desktop;

/// <summary>
/// Managed memory allocated by warm frames, for --stats. A warm frame should allocate nothing, so
/// a garbage collection never interrupts play; a few frames with a one-off allocation (a log line,
/// a first-time text) are told apart from a steady cost by counting the frames that allocated.
/// </summary>
internal struct AllocationMeter
{
    public const int WarmFrames = 60;
    private long _start, _last;
    private int _frames, _allocating;

    /// <summary>Call at the very end of frame <paramref name="frame"/> (1-based).</summary>
    public void EndFrame(int frame)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (frame <= WarmFrames) _start = now;
        else
        {
            _frames++;
            if (now != _last) _allocating++;
        }
        _last = now;
    }

    public readonly string? Report()
    {
        if (_frames == 0) return null;
        long bytes = _last - _start;
        return FormattableString.Invariant(
            $"allocated after frame {WarmFrames}: {bytes / (double)_frames:0} bytes per frame ({bytes} bytes in {_allocating} of {_frames} frames)");
    }
}
