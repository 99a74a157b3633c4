namespace Qavo.CustomYields;

/// <summary>
/// Calls an action after <c>delay</c> seconds and then every <see cref="period"/> seconds; never
/// ends by itself (stop its frame routine). Time beyond a period is dropped, not carried over.
/// </summary>
public sealed class Repeat : CustomYield
{
    private float timer;
    private readonly Action? action;
    private readonly float period;
    private readonly bool useUnscaledTime;

    public Repeat(Action? action, float period, float delay, bool useUnscaledTime)
    {
        if (!(period > 0f)) throw new ArgumentException("Period must be positive");
        if (!(delay >= 0f)) throw new ArgumentException("Delay must not be negative");
        this.action = action;
        this.period = period;
        this.useUnscaledTime = useUnscaledTime;
        timer = -delay;
    }

    protected override bool KeepRunning()
    {
        timer += DeltaTime(useUnscaledTime);
        if (timer < 0f) return true;
        action?.Invoke();
        timer = -period;
        return true;
    }
}
