namespace Qavo.CustomYields;

/// <summary>
/// Waits <see cref="duration"/> seconds and reports an interpolated value on every query: the
/// first query already includes one frame's time, the last one reports exactly <see cref="to"/>.
/// </summary>
public sealed class Lerp : CustomYield
{
    private readonly Action<float>? action;
    private readonly float duration;
    private readonly bool useUnscaledTime;
    private readonly float from;
    private readonly float to;
    private float timer;

    /// <summary>0 → 1 over <paramref name="duration"/> scaled seconds.</summary>
    public Lerp(float duration, Action<float>? action) : this(duration, 0f, 1f, false, action) { }

    /// <summary>0 → 1 over <paramref name="duration"/> seconds of the chosen time.</summary>
    public Lerp(float duration, bool useUnscaledTime, Action<float>? action) : this(duration, 0f, 1f, useUnscaledTime, action) { }

    public Lerp(float duration, float from, float to, Action<float>? action) : this(duration, from, to, false, action) { }

    public Lerp(float duration, float from, float to, bool useUnscaledTime, Action<float>? action)
    {
        // Also refuses NaN, which would otherwise never end.
        if (!(duration > 0f)) throw new ArgumentException("Duration must be bigger than zero.");
        this.duration = duration;
        this.from = from;
        this.to = to;
        this.useUnscaledTime = useUnscaledTime;
        this.action = action;
    }

    public Lerp(float duration, Vector2 from, Vector2 to, Action<Vector2>? action) : this(duration, from, to, false, action) { }

    public Lerp(float duration, Vector2 from, Vector2 to, bool useUnscaledTime, Action<Vector2>? action)
        : this(duration, 0f, 1f, useUnscaledTime, action == null ? null : l => action(from + (to - from) * Clamp01(l))) { }

    public Lerp(float duration, Vector3 from, Vector3 to, Action<Vector3>? action) : this(duration, from, to, false, action) { }

    public Lerp(float duration, Vector3 from, Vector3 to, bool useUnscaledTime, Action<Vector3>? action)
        : this(duration, 0f, 1f, useUnscaledTime, action == null ? null : l => action(from + (to - from) * Clamp01(l))) { }

    /// <summary>A colour (r, g, b, a), componentwise, over scaled seconds.</summary>
    public Lerp(float duration, Vector4 from, Vector4 to, Action<Vector4>? action) : this(duration, from, to, false, action) { }

    /// <summary>A colour (r, g, b, a), componentwise, over seconds of the chosen time.</summary>
    public Lerp(float duration, Vector4 from, Vector4 to, bool useUnscaledTime, Action<Vector4>? action)
        : this(duration, 0f, 1f, useUnscaledTime, action == null ? null : l => action(from + (to - from) * Clamp01(l))) { }

    protected override bool KeepRunning()
    {
        timer += DeltaTime(useUnscaledTime);
        if (timer >= duration)
        {
            action?.Invoke(to);
            return false;
        }
        action?.Invoke(from + (to - from) * Clamp01(timer / duration));
        return true;
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
