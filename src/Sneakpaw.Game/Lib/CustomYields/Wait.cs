namespace Qavo.CustomYields;

/// <summary>Waits <see cref="duration"/> seconds (any value: zero or less ends at the first query).</summary>
public sealed class Wait : CustomYield
{
    private float timer;
    private readonly float duration;
    private readonly bool useUnscaledTime;

    public Wait(float duration, bool useUnscaledTime)
    {
        this.duration = duration;
        this.useUnscaledTime = useUnscaledTime;
    }

    protected override bool KeepRunning()
    {
        timer += DeltaTime(useUnscaledTime);
        return timer < duration;
    }
}
