namespace Sneakpaw.Desktop;

/// <summary>
/// For --stats: the time from a frame's input poll to the end of the swap that shows the picture
/// made from it, kept apart for pictures swapped at once and pictures swapped a frame late, with
/// the frame intervals of each so the latency can be given in frames too.
/// </summary>
public sealed class InputLatency
{
    private sealed class Samples
    {
        public double[] Latency = new double[4096], Interval = new double[4096];
        public int Count;

        public void Add(double latency, double interval)
        {
            if (Count == Latency.Length)
            {
                Array.Resize(ref Latency, Count * 2);
                Array.Resize(ref Interval, Count * 2);
            }
            Latency[Count] = latency;
            Interval[Count] = interval;
            Count++;
        }
    }

    private readonly Samples _atOnce = new(), _late = new();

    /// <summary>Adds one shown picture: its poll-to-swap time and the interval of the frame it was made in.</summary>
    public void Add(bool late, double latencyMs, double frameIntervalMs)
        => (late ? _late : _atOnce).Add(latencyMs, frameIntervalMs);

    public int Count(bool late) => (late ? _late : _atOnce).Count;

    /// <summary>
    /// "input to picture: at once median 12.30 ms (0.74 frames), p99 ...; late swap ..." for the
    /// orders that showed pictures in this run, or null when none did (headless).
    /// </summary>
    public string? Report()
    {
        string? a = Part(false), b = Part(true);
        if (a == null && b == null) return null;
        return "input to picture: " + (a != null && b != null ? a + "; " + b : a ?? b);
    }

    private string? Part(bool late)
    {
        var s = late ? _late : _atOnce;
        if (s.Count == 0) return null;
        // The first pictures wait for shaders and caches; they say nothing about steady play.
        int skip = Math.Min(s.Count / 10, 30);
        var latency = s.Latency.AsSpan(skip, s.Count - skip);
        double median = FrameStats.Percentile(latency, 50), p99 = FrameStats.Percentile(latency, 99);
        double interval = FrameStats.Percentile(s.Interval.AsSpan(skip, s.Count - skip), 50);
        double frames(double ms) => interval > 0 ? ms / interval : 0;
        return FormattableString.Invariant(
            $"{Window.FrameOrder.Name(late)} median {median:0.00} ms ({frames(median):0.00} frames), p99 {p99:0.00} ms ({frames(p99):0.00} frames) over {s.Count - skip} pictures");
    }
}
