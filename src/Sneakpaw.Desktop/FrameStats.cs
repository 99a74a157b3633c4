namespace Sneakpaw.Desktop;

/// <summary>Frame times of a run, for the median and 99th percentile printed by --stats.</summary>
public sealed class FrameStats
{
    private double[] _frame;
    private double[] _work;
    private double[] _present;
    private int _count;

    public FrameStats(int expectedFrames = 4096)
    {
        _frame = new double[Math.Max(16, expectedFrames)];
        _work = new double[_frame.Length];
        _present = new double[_frame.Length];
    }

    public int Count => _count;

    /// <summary>
    /// Adds one frame, in milliseconds: the whole frame interval, the part spent updating and
    /// issuing draws, and the part spent presenting (on software GL the pixels are made there).
    /// </summary>
    public void Add(double frameMs, double workMs, double presentMs = 0)
    {
        if (_count == _frame.Length)
        {
            Array.Resize(ref _frame, _count * 2);
            Array.Resize(ref _work, _count * 2);
            Array.Resize(ref _present, _count * 2);
        }
        _frame[_count] = frameMs;
        _work[_count] = workMs;
        _present[_count] = presentMs;
        _count++;
    }

    public static double Percentile(ReadOnlySpan<double> values, double p)
    {
        if (values.Length == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        // Nearest rank: the smallest value with at least p of the values at or below it.
        int rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Report()
    {
        // The first frames build shaders and caches; they say nothing about steady play.
        int skip = Math.Min(_count / 10, 30);
        var f = _frame.AsSpan(skip, _count - skip);
        var w = _work.AsSpan(skip, _count - skip);
        var p = _present.AsSpan(skip, _count - skip);
        string line = FormattableString.Invariant(
            $"frames: {_count} (first {skip} not counted); frame time median {Percentile(f, 50):0.00} ms, p99 {Percentile(f, 99):0.00} ms; update+draw median {Percentile(w, 50):0.00} ms, p99 {Percentile(w, 99):0.00} ms");
        // A headless run presents nothing.
        return p.IndexOfAnyExcept(0.0) < 0 ? line
            : line + FormattableString.Invariant($"; present median {Percentile(p, 50):0.00} ms, p99 {Percentile(p, 99):0.00} ms");
    }

    /// <summary>
    /// The --render-floor line: medians of the renderer's frames (draw + present) against the
    /// raw floor's, each side's frames recorded as "frame" = draw + present, "work" = draw; with
    /// <paramref name="sceneOnly"/>, also the renderer's frames drawn without screen layers.
    /// </summary>
    public static string FloorComparison(FrameStats game, FrameStats floor, int width, int height, FrameStats? sceneOnly = null)
    {
        var g = Medians(game);
        var f = Medians(floor);
        string line = FormattableString.Invariant(
            $"game vs raw floor at {width}x{height}: {g.Total / Math.Max(1e-9, f.Total):0.00}x (draw+present median {g.Total:0.00} ms against {f.Total:0.00} ms, p99 {g.P99:0.00} against {f.P99:0.00}; draw {g.Draw:0.00} / {f.Draw:0.00} ms, present {g.Present:0.00} / {f.Present:0.00} ms; {game._count} and {floor._count} frames)");
        if (sceneOnly == null || sceneOnly._count == 0) return line;
        var s = Medians(sceneOnly);
        return line + FormattableString.Invariant(
            $"; without screen layers {s.Total / Math.Max(1e-9, f.Total):0.00}x ({s.Total:0.00} ms: draw {s.Draw:0.00}, present {s.Present:0.00})");
    }

    private static (double Total, double P99, double Draw, double Present) Medians(FrameStats s)
    {
        int skip = Math.Min(s._count / 10, 15);
        var total = s._frame.AsSpan(skip, s._count - skip);
        return (Percentile(total, 50), Percentile(total, 99),
            Percentile(s._work.AsSpan(skip, s._count - skip), 50), Percentile(s._present.AsSpan(skip, s._count - skip), 50));
    }
}
