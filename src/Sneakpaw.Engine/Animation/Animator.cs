using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Animation;

public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: frozen at a time scale of 0.</summary>
    Normal,
    /// <summary>Real time: UI controls keep animating while the game is paused.</summary>
    UnscaledTime,
}

public enum AnimatorLogKind { TriggerSet, TriggerReset, StateEntered, Event }

/// <summary>One thing an animator did, for tests and debugging.</summary>
public readonly record struct AnimatorLogEntry(int Frame, AnimatorLogKind Kind, string Name);

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object. Ticked after LateUpdate: it advances
/// the current state's clip, fires the clip's events as the play head passes them, writes the
/// animated values, then takes at most one transition (any-state transitions first).
/// <para>A trigger stays set until a transition consumes it or it is reset. While the object is
/// inactive, trigger, bool and float requests are logged but dropped; when the animator stops
/// being live it returns to the default state with default parameters (unless
/// <see cref="KeepStateOnDisable"/>), so a reopened screen starts its graph afresh.</para>
/// </summary>
public sealed class Animator : Behaviour
{
    private const int HistoryLimit = 256;

    private AnimatorController? _controller;
    private float[] _floats = [];
    private bool[] _bools = [];
    private AnimatorState? _state;
    private float _stateTime;
    private float _clipTime;
    private int _eventCursor;
    private int _entries;
    private ClipBinding? _binding;
    // The state was set quietly (new controller, re-enable); its entry runs at the next tick.
    private bool _entryPending;
    private readonly Dictionary<AnimationClip, ClipBinding> _bindings = new();
    private readonly Dictionary<(Transform, AnimatedProperty), float> _restPose = new();
    private readonly List<AnimatorLogEntry> _history = new(HistoryLimit);
    private HashSet<string>? _warned;
    private Dictionary<long, string>? _missing;
    private AnimationSystem? _system;
    private float _speed = 1f;

    /// <summary>A stable id for a trigger, parameter or state name (FNV-1a over its characters; never 0).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        uint h = 2166136261;
        foreach (char c in name) { h ^= c; h *= 16777619; }
        return h == 0 ? 1 : unchecked((int)h);
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            value?.Prepare();
            _controller = value;
            _bindings.Clear();
            _binding = null;
            _state = null;
            if (value == null) { _floats = []; _bools = []; return; }
            _floats = new float[value.Parameters.Count];
            _bools = new bool[value.Parameters.Count];
            PrepareBindings();
            ResetToDefaults();
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;
    public bool KeepStateOnDisable { get; set; }

    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "Animator speed must be zero or positive");
    }

    public AnimatorState? CurrentState => _state;
    public string? CurrentStateName => _state?.Name;
    public int CurrentStateHash => _state?.Hash ?? 0;
    /// <summary>Seconds since the current state was entered (state speed included).</summary>
    public float StateTime => _stateTime;
    /// <summary>Played fraction of the current clip; above 1 once a clip has ended (or looped).</summary>
    public float NormalizedTime
    {
        get
        {
            float len = _state?.Clip?.Length ?? 0f;
            return len > 0f ? _stateTime / len : 1f;
        }
    }

    public bool IsInState(string name) => _state != null && _state.Name == name;

    /// <summary>Raised after a state is entered (by a transition or <see cref="Play(string, float)"/>).</summary>
    public event Action<Animator, AnimatorState>? StateEntered;

    // --- history ------------------------------------------------------------------------------

    /// <summary>The most recent triggers set and reset, states entered and events fired, oldest first.</summary>
    public IReadOnlyList<AnimatorLogEntry> History => _history;

    public void ClearHistory() => _history.Clear();

    public int CountInHistory(AnimatorLogKind kind, string name)
    {
        int n = 0;
        foreach (var e in _history) if (e.Kind == kind && e.Name == name) n++;
        return n;
    }

    public bool WasTriggerSet(string name) => CountInHistory(AnimatorLogKind.TriggerSet, name) > 0;
    public bool WasStateEntered(string name) => CountInHistory(AnimatorLogKind.StateEntered, name) > 0;

    private void Record(AnimatorLogKind kind, string name)
    {
        if (_history.Count >= HistoryLimit) _history.RemoveRange(0, HistoryLimit / 2);
        _history.Add(new AnimatorLogEntry(Time.FrameCount, kind, name));
    }

    // --- parameters ---------------------------------------------------------------------------

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));
    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public bool GetBool(string name) => GetBool(StringToHash(name));
    public float GetFloat(string name) => GetFloat(StringToHash(name));
    public bool IsTriggerSet(string name) => IsTriggerSet(StringToHash(name));

    public void SetTrigger(int id)
    {
        int p = Param(id, AnimatorParameterType.Trigger, out string name);
        if (_controller != null) Record(AnimatorLogKind.TriggerSet, name);
        if (p >= 0 && Accepting) _bools[p] = true;
    }

    public void ResetTrigger(int id)
    {
        int p = Param(id, AnimatorParameterType.Trigger, out string name);
        if (_controller != null) Record(AnimatorLogKind.TriggerReset, name);
        if (p >= 0) _bools[p] = false;
    }

    public bool IsTriggerSet(int id)
    {
        int p = Param(id, AnimatorParameterType.Trigger, out _);
        return p >= 0 && _bools[p];
    }

    public void SetBool(int id, bool value)
    {
        int p = Param(id, AnimatorParameterType.Bool, out _);
        if (p >= 0 && Accepting) _bools[p] = value;
    }

    public bool GetBool(int id)
    {
        int p = Param(id, AnimatorParameterType.Bool, out _);
        return p >= 0 && _bools[p];
    }

    public void SetFloat(int id, float value)
    {
        int p = Param(id, AnimatorParameterType.Float, out _);
        if (p >= 0 && Accepting) _floats[p] = value;
    }

    public float GetFloat(int id)
    {
        int p = Param(id, AnimatorParameterType.Float, out _);
        return p >= 0 ? _floats[p] : 0f;
    }

    private bool Accepting => GameObject.ActiveInHierarchy;

    // An animator without a controller animates nothing: its parameters go nowhere, said once,
    // and a repeat builds no text.
    private int Param(int id, AnimatorParameterType type, out string name)
    {
        var c = _controller;
        if (c == null)
        {
            name = "";
            WarnOnce("has no controller: its parameters go nowhere");
            return -1;
        }
        int p = c.ParameterIndex(id);
        if (p >= 0 && c.Parameters[p].Type == type) { name = c.Parameters[p].Name; return p; }
        name = MissingName(id, type, c);
        return -1;
    }

    // The controller lacks the parameter: said once, and the name kept so a repeat builds nothing.
    private string MissingName(int id, AnimatorParameterType type, AnimatorController c)
    {
        long key = ((long)type << 32) | (uint)id;
        _missing ??= new Dictionary<long, string>();
        if (_missing.TryGetValue(key, out var known)) return known;
        var name = "#" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _missing.Add(key, name);
        WarnOnce($"has no {type.ToString().ToLowerInvariant()} parameter with id {id} in controller '{c.Name}'");
        return name;
    }

    // --- playing ------------------------------------------------------------------------------

    /// <summary>Enters a state at once, at a fraction of its clip; an unknown name is logged and ignored.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        var s = _controller?.StateByHash(StringToHash(stateName));
        if (s == null || s.Name != stateName) { WarnOnce($"has no state '{stateName}'"); return; }
        Enter(s, normalizedTime * (s.Clip?.Length ?? 0f));
    }

    public void Play(int stateHash, float normalizedTime = 0f)
    {
        var s = _controller?.StateByHash(stateHash);
        if (s == null) { WarnOnce($"has no state with id {stateHash}"); return; }
        Enter(s, normalizedTime * (s.Clip?.Length ?? 0f));
    }

    /// <summary>Advances by <paramref name="deltaTime"/> seconds; the animation system calls this every frame.</summary>
    public void Tick(float deltaTime)
    {
        var state = _state;
        if (state == null) return;
        if (_entryPending)
        {
            Enter(state, 0f);
            if (_state == state) TakeTransitionFrom(state);
            return;
        }
        int entries = _entries;
        if (!Advance(deltaTime * _speed * state.Speed, entries)) return;
        _binding?.Apply(_clipTime);
        TakeTransitionFrom(state);
    }

    private void TakeTransitionFrom(AnimatorState state)
    {
        var next = ChooseTransition(state);
        if (next != null) Enter(next, 0f);
    }

    private void ResetToDefaults()
    {
        var c = _controller;
        if (c == null) return;
        for (int i = 0; i < c.Parameters.Count; i++)
        {
            _floats[i] = c.Parameters[i].DefaultFloat;
            _bools[i] = c.Parameters[i].Type == AnimatorParameterType.Bool && c.Parameters[i].DefaultBool;
        }
        _state = c.DefaultStateResolved;
        _stateTime = 0f;
        _clipTime = 0f;
        _binding = null;
        _entries++;
        _entryPending = true;
    }

    private void Enter(AnimatorState state, float startTime)
    {
        _entryPending = false;
        _state = state;
        _stateTime = MathF.Max(0f, startTime);
        int entries = ++_entries;
        var clip = state.Clip;
        _binding = clip == null ? null : Bind(clip);
        float len = clip?.Length ?? 0f;
        _clipTime = clip == null ? 0f : clip.Loop && len > 0f ? _stateTime % len : MathF.Min(_stateTime, len);
        _eventCursor = 0;
        if (clip != null)
            while (_eventCursor < clip.Events.Count && clip.Events[_eventCursor].Time < _clipTime) _eventCursor++;
        _binding?.CaptureStart();
        Record(AnimatorLogKind.StateEntered, state.Name);
        StateEntered?.Invoke(this, state);
        if (entries != _entries) return;
        if (clip != null && !FireDue(_clipTime, entries)) return;
        _binding?.Apply(_clipTime);
    }

    /// <summary>Moves the play head; false when an event handler moved the animator elsewhere.</summary>
    private bool Advance(float step, int entries)
    {
        _stateTime += step;
        var clip = _state!.Clip;
        if (clip == null) return true;
        float len = clip.Length;
        if (!clip.Loop || len <= 0f)
        {
            _clipTime = MathF.Min(_stateTime, len);
            return FireDue(_clipTime, entries);
        }
        _clipTime += step;
        int wraps = 0;
        while (_clipTime >= len)
        {
            if (!FireDue(len, entries)) return false;
            _clipTime -= len;
            _eventCursor = 0;
            // A huge step (a long stall) must not spin here; drop whole loops beyond a few.
            if (++wraps >= 4) _clipTime %= len;
        }
        return FireDue(_clipTime, entries);
    }

    private bool FireDue(float clipTime, int entries)
    {
        var events = _state!.Clip!.Events;
        while (_eventCursor < events.Count && events[_eventCursor].Time <= clipTime)
        {
            var e = events[_eventCursor++];
            Record(AnimatorLogKind.Event, e.Name);
            Dispatch(e.Name);
            if (entries != _entries || !IsAlive) return false;
        }
        return true;
    }

    private void Dispatch(string name)
    {
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not IAnimationEventReceiver r || !c.IsAlive || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
            try { r.OnAnimationEvent(name); }
            catch (Exception ex) { Runtime.Log.Exception(ex, c); }
        }
    }

    private AnimatorState? ChooseTransition(AnimatorState current)
    {
        var any = _controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.Target == current) continue;
            if (Holds(t)) return Take(t);
        }
        var own = current.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Holds(own[i])) return Take(own[i]);
        return null;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.ExitTime is { } exit && NormalizedTime < exit) return false;
        var conds = t.Conditions;
        var idx = t.ParamIndex;
        for (int i = 0; i < idx.Length; i++)
        {
            int p = idx[i];
            var c = conds[i];
            bool ok = c.Mode switch
            {
                ConditionMode.If => _bools[p],
                ConditionMode.IfNot => !_bools[p],
                ConditionMode.Greater => _floats[p] > c.Threshold,
                _ => _floats[p] < c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    private AnimatorState Take(AnimatorTransition t)
    {
        var ps = _controller!.Parameters;
        foreach (int p in t.ParamIndex)
            if (ps[p].Type == AnimatorParameterType.Trigger) _bools[p] = false;
        return t.Target!;
    }

    private ClipBinding Bind(AnimationClip clip)
    {
        if (!_bindings.TryGetValue(clip, out var b))
        {
            b = new ClipBinding(clip, Transform, _restPose, WarnOnce);
            _bindings.Add(clip, b);
        }
        b.Resolve();
        return b;
    }

    // Storage for every clip of the controller, made with it (while a level or screen is built) so
    // the first play of each state later allocates nothing; targets are still taken at that play.
    private void PrepareBindings()
    {
        var states = _controller?.States;
        if (states == null) return;
        int curves = 0;
        for (int i = 0; i < states.Count; i++)
        {
            var clip = states[i].Clip;
            if (clip == null || _bindings.ContainsKey(clip)) continue;
            _bindings.Add(clip, new ClipBinding(clip, Transform, _restPose, WarnOnce));
            curves += clip.Curves.Count;
        }
        _restPose.EnsureCapacity(_restPose.Count + curves);
    }

    private void WarnOnce(string what)
    {
        _warned ??= new HashSet<string>();
        if (!_warned.Add(what)) return;
        Runtime.Log.Warning($"Animator on '{GameObject.Name}' {what}");
    }

    // --- lifecycle ----------------------------------------------------------------------------

    protected internal override void OnEnable()
    {
        _system ??= AnimationSystem.Of(Runtime);
        _system.Add(this);
    }

    protected internal override void OnDisable()
    {
        _system?.Remove(this);
        if (!KeepStateOnDisable) ResetToDefaults();
    }

    internal float DeltaFor(GameTime time) => UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
}
