namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// Chooses the scale the 3D scene is drawn at from the measured cost of recent frames. Software GL
/// pays for every pixel on the CPU, so a big window can cost more than a frame has; a GPU pays
/// for them out of sight and shows it only as frames that miss the display's refresh. The scene is then
/// drawn into a smaller target and scaled up, while the screens above it stay sharp. A frame's
/// cost is the time from its start to its present, without the pacing wait. The scale drops a step
/// at once when frames run late and climbs back only after a long calm spell whose cost leaves
/// room for the bigger picture, so it does not swing to and fro.
/// </summary>
internal sealed class DynamicResolution
{
    public static readonly float[] Steps = [1f, 0.85f, 0.7f, 0.6f, 0.5f];
    /// <summary>Frames in a measuring window.</summary>
    public const int Window = 30;
    /// <summary>Above this share of the frame period the mean cost steps the scale down (12.5 ms of 60 Hz's 16.7); a shared machine needs slack.</summary>
    public const double DownShare = 0.75;
    /// <summary>Frames over a whole period in one window that also step down.</summary>
    public const int LateFramesDown = 3;
    /// <summary>Calm windows in a row before a step up is tried.</summary>
    public const int CalmWindowsUp = 8;
    /// <summary>The frame period at 60 Hz, the period until the pacer says otherwise.</summary>
    public const double PeriodMs60 = 1000.0 / 60.0;

    private double _periodMs = PeriodMs60;

    /// <summary>The frame period the costs are held against (the display's, or the frame cap's).</summary>
    public double PeriodMs => _periodMs;
    private double DownMs => DownShare * _periodMs;

    public void SetPeriod(double periodMs)
    {
        if (periodMs > 0 && double.IsFinite(periodMs)) _periodMs = periodMs;
    }

    private int _step;
    private int _count, _late, _calm;
    private double _sum;

    public bool Enabled { get; set; } = true;

    /// <summary>The scale of the scene's side lengths: 1 draws at full resolution.</summary>
    public float Scale => Enabled ? Steps[_step] : 1f;

    /// <summary>
    /// Adds one frame's cost in milliseconds. <paramref name="missed"/>: the frame came later
    /// than its period though its cost fits (a GPU drawing asynchronously, whose own time the CPU
    /// never sees, missed the display's refresh).
    /// </summary>
    public void AddFrame(double costMs, bool missed = false)
    {
        if (!Enabled) { Reset(); return; }
        _sum += costMs;
        if (costMs > PeriodMs || missed) _late++;
        if (++_count < Window) return;
        double mean = _sum / _count;
        if ((mean > DownMs || _late >= LateFramesDown) && _step < Steps.Length - 1)
        {
            _step++;
            _calm = 0;
        }
        else if (_step > 0 && _late == 0 && mean * Ratio(_step - 1, _step) < DownMs * 0.8)
        {
            if (++_calm >= CalmWindowsUp) { _step--; _calm = 0; }
        }
        else _calm = 0;
        _count = 0; _late = 0; _sum = 0;
    }

    // Pixels grow with the square of the scale; half of a frame's cost is taken as pixel work.
    private static double Ratio(int to, int from)
    {
        double area = Steps[to] * Steps[to] / (Steps[from] * Steps[from]);
        return 0.5 + 0.5 * area;
    }

    private void Reset()
    {
        _step = 0; _count = 0; _late = 0; _calm = 0; _sum = 0;
    }
}
