using System.Numerics;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Animation;

/// <summary>
/// A running change of a transform's local scale over a duration. <see cref="Kill"/> stops it
/// where it is without completing; finishing calls the completion callback once. Ticked with the
/// animators, in scaled time unless <see cref="UnscaledTime"/> is set. A tween whose object is
/// destroyed ends quietly.
/// </summary>
public sealed class Tween
{
    private readonly AnimationSystem _system;
    private Vector3 _from;
    private float _elapsed;
    private Action? _onComplete;

    private Tween(Transform target, Vector3 from, Vector3 to, float duration, Easing easing)
    {
        Target = target;
        _from = from;
        To = to;
        Duration = duration;
        Easing = easing;
        _system = AnimationSystem.Of(target.Runtime);
        _system.Add(this);
    }

    /// <summary>Scales <paramref name="transform"/> from its current local scale to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public static Tween Scale(Transform transform, Vector3 target, float duration, Easing easing = Easing.OutQuad)
    {
        ArgumentNullException.ThrowIfNull(transform);
        CheckTweenable(transform, duration, nameof(transform));
        return new Tween(transform, transform.LocalScale, target, duration, easing);
    }

    private static void CheckTweenable(Transform transform, float duration, string argument)
    {
        if (!float.IsFinite(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween duration must be zero or positive");
        if (!transform.IsAlive) throw new ArgumentException($"Cannot tween destroyed '{transform.Name}'", argument);
    }

    public static Tween Scale(Transform transform, float uniformTarget, float duration, Easing easing = Easing.OutQuad)
        => Scale(transform, new Vector3(uniformTarget), duration, easing);

    /// <summary>
    /// A tween of <paramref name="transform"/> that is not running, made while its object is built
    /// so that later changes of scale (<see cref="Rescale"/>) make no new tween each time.
    /// </summary>
    public static Tween Idle(Transform transform)
    {
        var t = Scale(transform, transform.LocalScale, 0f);
        t.Kill();
        return t;
    }

    /// <summary>
    /// Starts this tween afresh, from its transform's current local scale to <paramref name="target"/>,
    /// as <see cref="Scale(Transform, Vector3, float, Easing)"/> would with a new one; a running one
    /// is stopped first without completing.
    /// </summary>
    public Tween Rescale(Vector3 target, float duration, Easing easing = Easing.OutQuad)
    {
        CheckTweenable(Target, duration, nameof(target));
        Kill();
        _from = Target.LocalScale;
        To = target;
        Duration = duration;
        Easing = easing;
        UnscaledTime = false;
        return Run();
    }

    public Tween Rescale(float uniformTarget, float duration, Easing easing = Easing.OutQuad)
        => Rescale(new Vector3(uniformTarget), duration, easing);

    public Transform Target { get; }
    public Vector3 To { get; private set; }
    public float Duration { get; private set; }
    public Easing Easing { get; private set; }
    public float Elapsed => _elapsed;
    /// <summary>Still changing the scale.</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool UnscaledTime { get; set; }

    /// <summary>Called once when the tween reaches its end (never after <see cref="Kill"/>).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    public Tween SetUnscaledTime(bool unscaled = true)
    {
        UnscaledTime = unscaled;
        return this;
    }

    /// <summary>Stops the tween; the scale stays where it is and no completion is raised.</summary>
    public void Kill()
    {
        if (!IsActive) return;
        IsActive = false;
        _onComplete = null;
        _system.Remove(this);
    }

    /// <summary>
    /// Runs the tween again from the scale it started at, as a new tween of the same change would
    /// (for a pooled object whose scale is back where it was); a running one is restarted.
    /// </summary>
    public Tween Restart()
    {
        if (!Target.IsAlive) throw new InvalidOperationException($"Cannot restart a tween of destroyed '{Target.Name}'");
        if (IsActive) _system.Remove(this);
        _onComplete = null;
        return Run();
    }

    private Tween Run()
    {
        _elapsed = 0f;
        IsActive = true;
        IsComplete = false;
        _system.Add(this);
        return this;
    }

    /// <summary>Jumps to the end and raises the completion.</summary>
    public void Complete()
    {
        if (!IsActive) return;
        _elapsed = Duration;
        Step(0f);
    }

    internal void Step(float dt)
    {
        if (!IsActive) return;
        if (!Target.IsAlive || !Target.GameObject.IsAlive) { Kill(); return; }
        _elapsed = MathF.Min(Duration, _elapsed + dt);
        float p = Duration <= 0f ? 1f : _elapsed / Duration;
        float e = p >= 1f ? 1f : Easings.Evaluate(Easing, p);
        Target.LocalScale = _from + (To - _from) * e;
        if (p < 1f) return;
        IsActive = false;
        IsComplete = true;
        _system.Remove(this);
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }
}
