using System.Collections;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Routines;

/// <summary>
/// Runs frame routines and delayed calls. A routine's first step runs inside <see cref="Start"/>;
/// later steps run in the routine phase of a frame (after every Update) once their wait is over,
/// or right after a fixed step for <see cref="WaitForFixedUpdate"/>. Yielding a nested sequence
/// runs it in place; yielding a <see cref="FrameRoutine"/> waits for it to end.
/// Waiting allocates nothing: the scheduler only compares stored deadlines.
/// </summary>
public sealed class RoutineScheduler
{
    // Frame times are summed floats; a deadline a rounding error away counts as reached.
    private const double TimeTolerance = 1e-5;
    private readonly GameRuntime _runtime;
    private readonly List<FrameRoutine> _active = new(256);
    private readonly Stack<FrameRoutine> _freeDestroys = new(16);
    private readonly List<FrameRoutine> _pendingFree = new(16);

    internal RoutineScheduler(GameRuntime runtime) => _runtime = runtime;

    public int ActiveCount { get { int n = 0; foreach (var r in _active) if (r.IsRunning) n++; return n; } }

    public FrameRoutine Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(routine);
        var r = new FrameRoutine(this) { Owner = owner };
        if (!owner.Exists() || !owner.GameObject.ActiveInHierarchy)
        {
            _runtime.Log.Warning($"Routine could not be started because '{owner.GameObject.Name}' is inactive");
            return r;
        }
        r.IsRunning = true;
        r.Stack.Add(routine);
        (owner.OwnedRoutines ??= new List<FrameRoutine>(2)).Add(r);
        Enlist(r);
        Advance(r);
        return r;
    }

    /// <summary>Calls <paramref name="action"/> after scaled seconds; skipped when the owner has been destroyed meanwhile.</summary>
    public FrameRoutine Delay(Behaviour? owner, float seconds, Action action) => Delay(owner, seconds, action, reuse: null);

    /// <summary>
    /// As <see cref="Delay(Behaviour?, float, Action)"/>, in the handle <paramref name="reuse"/> of
    /// an earlier delayed call of the caller's when that one is over and out of the scheduler's
    /// list (a call made every few seconds then allocates nothing); else in a new handle.
    /// </summary>
    public FrameRoutine Delay(Behaviour? owner, float seconds, Action action, FrameRoutine? reuse)
    {
        ArgumentNullException.ThrowIfNull(action);
        var r = reuse != null && !reuse.IsRunning && !reuse.Listed && ReferenceEquals(reuse.Scheduler, this) && reuse.Stack.Count == 0
            ? reuse : new FrameRoutine(this);
        r.Owner = owner;
        r.DelayedAction = action;
        r.IsRunning = true;
        r.Kind = FrameRoutine.WaitKind.Scaled;
        r.Deadline = _runtime.Time.TimeD + seconds;
        Enlist(r);
        return r;
    }

    private void Enlist(FrameRoutine r)
    {
        r.Listed = true;
        _active.Add(r);
    }

    /// <summary>
    /// Destroys <paramref name="target"/> after scaled seconds unless it is gone by then. Nobody
    /// holds the handle, so it is taken from a free list and returned after it ran: no closure,
    /// no allocation once the list has grown.
    /// </summary>
    public void DelayDestroy(GameObject target, float seconds) => DelayDestroy(target, seconds, returnLife: 0);

    /// <summary>Gives pooled <paramref name="target"/> back after scaled seconds if it is still in life <paramref name="life"/>.</summary>
    internal void DelayReturn(GameObject target, int life, float seconds) => DelayDestroy(target, seconds, life);

    private void DelayDestroy(GameObject target, float seconds, int returnLife)
    {
        ArgumentNullException.ThrowIfNull(target);
        var r = _freeDestroys.Count > 0 ? _freeDestroys.Pop() : new FrameRoutine(this);
        r.Owner = null;
        r.DestroyTarget = target;
        r.ReturnLife = returnLife;
        r.IsRunning = true;
        r.Kind = FrameRoutine.WaitKind.Scaled;
        r.Deadline = _runtime.Time.TimeD + seconds;
        Enlist(r);
    }

    /// <summary>Adds <paramref name="count"/> handles to the free list of delayed destroys and returns (made at load, not in play).</summary>
    public void ReserveDelayedDestroys(int count)
    {
        for (int i = 0; i < count; i++) _freeDestroys.Push(new FrameRoutine(this));
    }

    /// <summary>A handle that is not running, to pass as the reuse of a later <see cref="Delay(Behaviour?, float, Action, FrameRoutine?)"/>.</summary>
    public FrameRoutine Idle() => new(this);

    public void Stop(FrameRoutine r)
    {
        if (!r.IsRunning) return;
        End(r);
    }

    public void StopAllOwnedBy(Behaviour owner)
    {
        var list = owner.OwnedRoutines;
        if (list == null || list.Count == 0) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var r = list[i];
            r.IsRunning = false;
            r.Stack.Clear();
            r.Custom = null;
            r.Awaited = null;
        }
        list.Clear();
    }

    private void End(FrameRoutine r)
    {
        r.IsRunning = false;
        r.Stack.Clear();
        r.Custom = null;
        r.Awaited = null;
        r.Owner?.OwnedRoutines?.RemoveReference(r);
    }

    /// <summary>The routine phase of a frame.</summary>
    internal void TickFrame()
    {
        var time = _runtime.Time;
        int frame = time.FrameCount;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (!r.IsRunning) continue;
            bool ready;
            switch (r.Kind)
            {
                case FrameRoutine.WaitKind.NextFrame: ready = frame >= r.ResumeFrame; break;
                case FrameRoutine.WaitKind.Scaled: ready = time.TimeD + TimeTolerance >= r.Deadline; break;
                case FrameRoutine.WaitKind.Real: ready = time.RealTimeD + TimeTolerance >= r.Deadline; break;
                case FrameRoutine.WaitKind.Custom:
                    if (r.LastQueryFrame == frame) { ready = false; break; }
                    r.LastQueryFrame = frame;
                    ready = !SafeKeepWaiting(r);
                    break;
                case FrameRoutine.WaitKind.Routine: ready = r.Awaited == null || !r.Awaited.IsRunning; break;
                default: ready = false; break;
            }
            if (!ready) continue;
            if (r.DestroyTarget != null) RunDelayedDestroy(r);
            else if (r.DelayedAction != null) RunDelayed(r);
            else Advance(r);
        }
        Compact();
    }

    /// <summary>Resumes routines that waited for a fixed step; called after each step's physics.</summary>
    internal void TickFixed()
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.IsRunning && r.Kind == FrameRoutine.WaitKind.Fixed) Advance(r);
        }
    }

    private bool SafeKeepWaiting(FrameRoutine r)
    {
        try { return r.Custom!.KeepWaiting; }
        catch (Exception e)
        {
            _runtime.Log.Exception(e, r.Owner);
            End(r);
            return true;
        }
    }

    private void RunDelayedDestroy(FrameRoutine r)
    {
        var target = r.DestroyTarget!;
        r.DestroyTarget = null;
        r.IsRunning = false;
        // Compact drops it from the active list before it can be handed out again.
        _pendingFree.Add(r);
        if (!target.IsAlive) return;
        if (r.ReturnLife == 0) _runtime.Destroy(target);
        else if (target.Pooled is { } p && p.Life == r.ReturnLife) _runtime.QueueReturn(target);
    }

    private void RunDelayed(FrameRoutine r)
    {
        var action = r.DelayedAction!;
        var owner = r.Owner;
        End(r);
        r.DelayedAction = null;
        if (owner != null && !owner.Exists()) return;
        try { action(); }
        catch (Exception e) { _runtime.Log.Exception(e, owner); }
    }

    private void Advance(FrameRoutine r)
    {
        var time = _runtime.Time;
        while (r.IsRunning)
        {
            var top = r.Stack[^1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _runtime.Log.Exception(e, r.Owner);
                End(r);
                return;
            }
            if (!r.IsRunning) return;
            if (!moved)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0) { End(r); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    r.Kind = FrameRoutine.WaitKind.NextFrame;
                    r.ResumeFrame = time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    r.Kind = FrameRoutine.WaitKind.Scaled;
                    r.Deadline = time.TimeD + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Kind = FrameRoutine.WaitKind.Real;
                    r.Deadline = time.RealTimeD + w.Seconds;
                    return;
                case WaitForFixedUpdate:
                    r.Kind = FrameRoutine.WaitKind.Fixed;
                    return;
                case CustomYieldInstruction c:
                    r.LastQueryFrame = time.FrameCount;
                    bool keep;
                    try { keep = c.KeepWaiting; }
                    catch (Exception e) { _runtime.Log.Exception(e, r.Owner); End(r); return; }
                    if (!r.IsRunning) return;
                    if (!keep) continue;
                    r.Kind = FrameRoutine.WaitKind.Custom;
                    r.Custom = c;
                    return;
                case FrameRoutine other:
                    if (!other.IsRunning) continue;
                    r.Kind = FrameRoutine.WaitKind.Routine;
                    r.Awaited = other;
                    return;
                case IEnumerator nested:
                    r.Stack.Add(nested);
                    continue;
                default:
                    r.Kind = FrameRoutine.WaitKind.NextFrame;
                    r.ResumeFrame = time.FrameCount + 1;
                    return;
            }
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.IsRunning) _active[w++] = r;
            else r.Listed = false;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
        for (int i = 0; i < _pendingFree.Count; i++) _freeDestroys.Push(_pendingFree[i]);
        _pendingFree.Clear();
    }
}
