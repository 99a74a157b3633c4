namespace Sneakpaw.Desktop.Window;

/// <summary>How a frame's picture reaches the screen (--frame-order).</summary>
public enum FrameOrderMode
{
    /// <summary>The renderer chooses: at once, unless software GL's raster wait is long enough that overlapping it with the next step keeps the rate.</summary>
    Auto,
    /// <summary>Poll, step, draw and swap in one frame: the least latency.</summary>
    Immediate,
    /// <summary>The picture is swapped at the next frame's start, after its step: a software rasteriser draws meanwhile.</summary>
    Late,
    /// <summary>Measuring: the two orders take turns in blocks of frames, so one run gives both latencies.</summary>
    Alternate,
}

/// <summary>
/// Chooses, frame by frame, whether the picture is swapped at once or one frame late. The late
/// swap buys something only where the picture is rastered on the CPU after the draw calls are
/// handed over (software GL): its threads then draw while the next frame polls and steps. It
/// costs a whole frame of latency, so it is taken only when a frame drawn and swapped at once no
/// longer fits its period and the raster wait is a good part of it; a real GPU draws
/// asynchronously anyway, and a frame there is always swapped at once.
/// </summary>
internal sealed class FrameOrder
{
    /// <summary>Frames in a measuring window, and in a block of the alternate mode.</summary>
    public const int Window = 30;
    /// <summary>A frame swapped at once that takes more than this share of its period is too slow.</summary>
    public const double LateShare = 0.9;
    /// <summary>...and its raster wait must be at least this share of the period for the late swap to help.</summary>
    public const double RasterShare = 0.25;
    /// <summary>Back to the swap at once when the estimated cost stays under this share for <see cref="CalmWindows"/> windows.</summary>
    public const double CalmShare = 0.6;
    public const int CalmWindows = 8;

    private readonly FrameOrderMode _mode;
    private readonly bool _softwareGl;
    private double _periodMs;
    private int _count, _calm;
    private double _work, _raster;
    private long _frames;

    public FrameOrder(FrameOrderMode mode, bool softwareGl, double periodMs)
    {
        _mode = mode;
        _softwareGl = softwareGl;
        _periodMs = periodMs;
        IsLate = mode == FrameOrderMode.Late;
    }

    /// <summary>This frame's picture waits for the next frame's start.</summary>
    public bool IsLate { get; private set; }

    /// <summary>Frames seen, and how many of them swapped late (for --stats).</summary>
    public long Frames => _frames;
    public long LateFrames { get; private set; }

    /// <summary>The frame period the choice is held against (the pacer's).</summary>
    public double PeriodMs
    {
        get => _periodMs;
        set => _periodMs = value > 0 ? value : _periodMs;
    }

    /// <summary>
    /// Adds the frame just finished: <paramref name="workMs"/> polling, stepping and issuing draws,
    /// <paramref name="rasterMs"/> waiting in swaps (the raster wait on software GL). Decides the next frame's order.
    /// </summary>
    public void AddFrame(double workMs, double rasterMs)
    {
        _frames++;
        if (IsLate) LateFrames++;
        switch (_mode)
        {
            case FrameOrderMode.Alternate:
                IsLate = _frames / Window % 2 == 1;
                return;
            case FrameOrderMode.Auto when _softwareGl:
                break;
            default:
                return;
        }
        _work += workMs;
        _raster += rasterMs;
        if (++_count < Window) return;
        double work = _work / _count, raster = _raster / _count;
        _count = 0; _work = 0; _raster = 0;
        if (!IsLate)
        {
            if (work + raster > LateShare * _periodMs && raster > RasterShare * _periodMs) { IsLate = true; _calm = 0; }
            return;
        }
        // Late, the raster partly hides behind the next step; at once it would add to the frame in full.
        if (work + raster < CalmShare * _periodMs) { if (++_calm >= CalmWindows) { IsLate = false; _calm = 0; } }
        else _calm = 0;
    }

    public static string Name(bool late) => late ? "late swap" : "at once";
}
