namespace Sneakpaw.Engine.Animation;

/// <summary>One curve of a clip: which object (a path of child names below the animator, "" for itself), which property.</summary>
public sealed record ClipCurve(string Path, AnimatedProperty Property, AnimationCurve Curve, bool Additive);

/// <summary>A named callback at a clip time, sent to the <see cref="IAnimationEventReceiver"/>s on the animator's object.</summary>
public readonly record struct AnimationEvent(float Time, string Name);

/// <summary>
/// Curves over time plus events. Additive curves add to (position, rotation) or multiply (scale,
/// colour, alpha) the pose the object had when the animator first touched it, so a bobbing
/// pick-up keeps its authored place.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> _curves = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
        Loop = loop;
    }

    public string Name { get; }
    public bool Loop { get; set; }
    public IReadOnlyList<ClipCurve> Curves => _curves;
    /// <summary>Sorted by time (events added at the same time keep their order).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The clip's length: set explicitly, else the last key or event time.</summary>
    public float Length
    {
        get
        {
            if (_length is { } l) return l;
            float max = 0f;
            foreach (var c in _curves) max = MathF.Max(max, c.Curve.Duration);
            foreach (var e in _events) max = MathF.Max(max, e.Time);
            return max;
        }
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A clip length must be zero or positive");
            _length = value;
        }
    }

    public AnimationClip Add(AnimatedProperty property, AnimationCurve curve, string path = "")
    {
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(path);
        _curves.Add(new ClipCurve(path, property, curve, Additive: false));
        return this;
    }

    public AnimationClip AddAdditive(AnimatedProperty property, AnimationCurve curve, string path = "")
    {
        ArgumentNullException.ThrowIfNull(curve);
        ArgumentNullException.ThrowIfNull(path);
        _curves.Add(new ClipCurve(path, property, curve, Additive: true));
        return this;
    }

    public AnimationClip AddEvent(float time, string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (!float.IsFinite(time) || time < 0f) throw new ArgumentOutOfRangeException(nameof(time), time, "An event time must be zero or positive");
        int at = _events.Count;
        while (at > 0 && _events[at - 1].Time > time) at--;
        _events.Insert(at, new AnimationEvent(time, name));
        return this;
    }
}
