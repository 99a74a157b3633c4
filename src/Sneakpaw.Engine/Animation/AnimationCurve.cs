namespace Sneakpaw.Engine.Animation;

/// <summary>A key of a curve: the value at a time, and the easing of the segment that starts here.</summary>
public readonly record struct Keyframe(float Time, float Value, Easing Ease = Easing.Linear);

/// <summary>
/// A value over time made of eased segments between keys. Before the first key the first value
/// holds, after the last key the last value. A curve may start "from current": its first key's
/// value is replaced by whatever the property holds when the state is entered, so a transition
/// blends from wherever an interrupted animation left off.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException("A curve needs at least one key", nameof(keys));
        for (int i = 0; i < keys.Length; i++)
        {
            if (!float.IsFinite(keys[i].Time) || !float.IsFinite(keys[i].Value))
                throw new ArgumentException($"Key {i} of the curve is not a finite number", nameof(keys));
            if (i > 0 && keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException($"Key {i} of the curve ({keys[i].Time}) comes before key {i - 1} ({keys[i - 1].Time})", nameof(keys));
        }
        _keys = (Keyframe[])keys.Clone();
    }

    public IReadOnlyList<Keyframe> Keys => _keys;
    public float Duration => _keys[^1].Time;
    public float StartValue => _keys[0].Value;
    public float EndValue => _keys[^1].Value;
    /// <summary>The first key's value is taken from the property when the state is entered.</summary>
    public bool StartsFromCurrent { get; private init; }

    public static AnimationCurve Constant(float value) => new(new Keyframe(0f, value));

    /// <summary>From <paramref name="from"/> at 0 to <paramref name="to"/> at <paramref name="duration"/>.</summary>
    public static AnimationCurve Ease(float from, float to, float duration, Easing easing = Easing.Linear)
        => new(new Keyframe(0f, from, easing), new Keyframe(MathF.Max(0f, duration), to));

    /// <summary>From whatever the property holds at state entry to <paramref name="to"/>.</summary>
    public static AnimationCurve FromCurrent(float to, float duration, Easing easing = Easing.Linear)
        => new(new Keyframe(0f, to, easing), new Keyframe(MathF.Max(0f, duration), to)) { StartsFromCurrent = true };

    /// <summary>A copy whose first key is taken from the property at state entry.</summary>
    public AnimationCurve StartingFromCurrent() => new(_keys) { StartsFromCurrent = true };

    public float Evaluate(float time) => Evaluate(time, _keys[0].Value);

    /// <summary>Evaluates with the first key's value replaced by <paramref name="firstValue"/>.</summary>
    public float Evaluate(float time, float firstValue)
    {
        var keys = _keys;
        // The end wins over the start, so a zero-length curve lands on its last key at once.
        if (time >= keys[^1].Time) return keys.Length == 1 ? firstValue : keys[^1].Value;
        if (time <= keys[0].Time) return firstValue;
        int hi = 1;
        while (keys[hi].Time < time) hi++;
        var a = keys[hi - 1];
        var b = keys[hi];
        float av = hi - 1 == 0 ? firstValue : a.Value;
        float span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        float p = Easings.Evaluate(a.Ease, (time - a.Time) / span);
        return av + (b.Value - av) * p;
    }
}
