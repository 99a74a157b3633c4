using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Routines;

namespace Sneakpaw.Engine.Core;

/// <summary>
/// A component with an enabled flag and lifecycle calls. Order within one frame:
/// input → fixed steps (every <see cref="FixedUpdate"/>, physics step, trigger calls) → every
/// <see cref="Update"/> → due frame routines and delayed calls → every <see cref="LateUpdate"/>
/// → animators and tweens → drawing → end of frame (destroys, scene completions).
/// <para><see cref="Awake"/> runs once, when the object is first active in the hierarchy;
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> whenever the behaviour becomes live or stops
/// being live; <see cref="Start"/> once, before the first fixed step or update after it became live;
/// <see cref="OnDestroy"/> when a behaviour that has awoken is destroyed.</para>
/// <para>Within a phase behaviours run by <see cref="ExecutionOrderAttribute"/> order, then in
/// creation order. Behaviours that become live during a phase join it the next time it runs.
/// Deactivating the object stops every frame routine the behaviour owns; clearing
/// <see cref="Enabled"/> does not.</para>
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    private bool _awoken;
    private bool _live;
    internal bool Started;
    internal bool StartQueued;
    internal long Sequence;
    internal int Order;
    internal BehaviourMessages Messages;
    // Phase lists this behaviour wants to be in, and the ones it physically sits in.
    internal byte WantedPhases;
    internal byte ListedPhases;
    internal List<FrameRoutine>? OwnedRoutines;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsAlive || !GameObject.ActiveInHierarchy) return;
            if (value) GoLive();
            else GoDormant(stopRoutines: false);
        }
    }

    /// <summary>Enabled and on an object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _live;

    internal override void Attach(GameObject owner)
    {
        base.Attach(owner);
        var info = BehaviourTypeInfo.Of(GetType());
        Messages = info.Messages;
        Order = info.Order;
        Sequence = owner.Runtime.NextSequence();
    }

    // Made with the type, at load: a lambda's delegate is made at its first call in the process,
    // and the first OnDisable or OnDestroy of a run comes mid-play (a pick-up, a bullet put away).
    private static readonly Action<Behaviour> CallAwake = static b => b.Awake();
    private static readonly Action<Behaviour> CallOnEnable = static b => b.OnEnable();
    private static readonly Action<Behaviour> CallOnDisable = static b => b.OnDisable();
    private static readonly Action<Behaviour> CallOnDestroy = static b => b.OnDestroy();

    internal void ActivateFromObject()
    {
        if (!_awoken)
        {
            _awoken = true;
            Runtime.SafeCall(this, CallAwake);
            if (!IsAlive || !GameObject.ActiveInHierarchy) return;
        }
        if (_enabled && !_live) GoLive();
    }

    internal void DeactivateFromObject()
    {
        if (_live) GoDormant(stopRoutines: true);
        else Runtime.Routines.StopAllOwnedBy(this);
    }

    private void GoLive()
    {
        _live = true;
        Runtime.RegisterLive(this);
        Runtime.SafeCall(this, CallOnEnable);
        if (_live && !Started && !StartQueued) Runtime.QueueStart(this);
    }

    private void GoDormant(bool stopRoutines)
    {
        _live = false;
        Runtime.UnregisterLive(this);
        if (stopRoutines) Runtime.Routines.StopAllOwnedBy(this);
        Runtime.SafeCall(this, CallOnDisable);
    }

    internal void RunStart()
    {
        StartQueued = false;
        if (Started || !_live) return;
        Started = true;
        Start();
    }

    internal override void DestroyNowInternal()
    {
        if (_live) GoDormant(stopRoutines: true);
        Runtime.Routines.StopAllOwnedBy(this);
        if (_awoken) Runtime.SafeCall(this, CallOnDestroy);
        base.DestroyNowInternal();
    }

    // --- frame routines -----------------------------------------------------------------------

    /// <summary>Starts a frame routine owned by this behaviour; its first step runs at once.</summary>
    public FrameRoutine StartRoutine(System.Collections.IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(FrameRoutine? handle) => handle?.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAllOwnedBy(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delaySeconds"/> of scaled time, unless this behaviour is gone.</summary>
    public FrameRoutine Invoke(Action action, float delaySeconds) => Runtime.Routines.Delay(this, delaySeconds, action);

    /// <summary>As <see cref="Invoke(Action, float)"/>, reusing the handle of an earlier call that is over (see <see cref="RoutineScheduler.Delay(Behaviour?, float, Action, FrameRoutine?)"/>).</summary>
    public FrameRoutine Invoke(Action action, float delaySeconds, FrameRoutine? reuse) => Runtime.Routines.Delay(this, delaySeconds, action, reuse);

    // --- lifecycle calls --------------------------------------------------------------------

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationFocus(bool focused) { }
    protected internal virtual void OnApplicationQuit() { }
}
