namespace Sneakpaw.Engine.Animation;

/// <summary>
/// Ticks every live animator, then every running tween, once per frame after LateUpdate.
/// One per runtime, made on first use and kept as a service.
/// </summary>
public sealed class AnimationSystem : IRuntimeSystem
{
    private readonly GameRuntime _runtime;
    private readonly TickList<Animator> _animators = new();
    private readonly TickList<Tween> _tweens = new();

    private AnimationSystem(GameRuntime runtime) => _runtime = runtime;

    public static AnimationSystem Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var s = runtime.GetService<AnimationSystem>();
        if (s != null) return s;
        s = new AnimationSystem(runtime);
        runtime.SetService(s);
        runtime.AddSystem(RuntimePhase.Animation, s);
        return s;
    }

    public int AnimatorCount => _animators.Count;
    public int TweenCount => _tweens.Count;

    internal void Add(Animator a) => _animators.Add(a);
    internal void Remove(Animator a) => _animators.Remove(a);
    internal void Add(Tween t) => _tweens.Add(t);
    internal void Remove(Tween t) => _tweens.Remove(t);

    void IRuntimeSystem.Tick(GameRuntime runtime, RuntimePhase phase)
    {
        var time = _runtime.Time;
        int n = _animators.BeginPass();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = _animators[i];
                if (a == null) continue;
                try { a.Tick(a.DeltaFor(time)); }
                catch (Exception e) { _runtime.BehaviourFailed(a, "animation step", e); }
            }
        }
        finally { _animators.EndPass(); }

        n = _tweens.BeginPass();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = _tweens[i];
                if (t == null) continue;
                try { t.Step(t.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime); }
                catch (Exception e) { _runtime.Log.Exception(e); t.Kill(); }
            }
        }
        finally { _tweens.EndPass(); }
    }
}

/// <summary>An ordered list that may change while it is walked: removals leave a hole, closed after the pass; additions join the next pass.</summary>
internal sealed class TickList<T> where T : class
{
    private readonly List<T?> _items = new();
    /// <summary>
    /// Compares by reference and turns away duplicates; it also keeps Count right while _items
    /// still has holes.
    /// </summary>
    private readonly HashSet<T> _members = new(ReferenceEqualityComparer.Instance);
    private bool _iterating;
    private bool _holes;

    public int Count => _members.Count;

    public void Add(T item)
    {
        if (_members.Add(item)) _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_members.Remove(item)) return;
        int i = -1;
        for (int k = 0; k < _items.Count; k++) if (ReferenceEquals(_items[k], item)) { i = k; break; }
        if (i < 0) return;
        if (_iterating) { _items[i] = null; _holes = true; }
        else _items.RemoveAt(i);
    }

    public int BeginPass()
    {
        _iterating = true;
        return _items.Count;
    }

    public T? this[int index] => _items[index];

    public void EndPass()
    {
        _iterating = false;
        if (!_holes) return;
        _holes = false;
        // By hand: RemoveAll's delegate is made at its first use in the process, mid-play.
        int kept = 0;
        for (int i = 0; i < _items.Count; i++)
            if (_items[i] is { } item) _items[kept++] = item;
        _items.RemoveRange(kept, _items.Count - kept);
    }
}
