namespace Sneakpaw.Engine.Animation;

public enum AnimatorParameterType { Trigger, Bool, Float }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultFloat, bool DefaultBool)
{
    public int Id { get; } = Animator.StringToHash(Name);
}

public enum ConditionMode
{
    /// <summary>A trigger is set, or a bool is true.</summary>
    If,
    /// <summary>A bool is false.</summary>
    IfNot,
    Greater,
    Less,
}

public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f);

/// <summary>
/// A move to another state: taken when every condition holds and, with an exit time, once the
/// state has played that fraction of its clip. Transitions are instant. Taking one consumes every
/// trigger its conditions name.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string destination) => Destination = destination;

    public string Destination { get; }
    public List<AnimatorCondition> Conditions { get; } = new();
    /// <summary>Normalized time (1 = end of the clip) before which the transition waits; null for none.</summary>
    public float? ExitTime { get; set; }
    /// <summary>For any-state transitions: whether it may restart the state it leads to.</summary>
    public bool CanTransitionToSelf { get; set; } = true;

    internal AnimatorState? Target;
    internal int[] ParamIndex = [];

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition OnTrigger(string trigger) => When(trigger);

    public AnimatorTransition AfterExitTime(float normalizedTime = 1f)
    {
        ExitTime = normalizedTime;
        return this;
    }
}

public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Clip = clip;
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    public List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorTransition AddTransition(string destination)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(destination);
        var t = new AnimatorTransition(destination);
        Transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

/// <summary>
/// A state machine asset: parameters, states with clips, transitions and any-state transitions.
/// Pure data, shared by every animator that uses it; the running state lives in the <see cref="Animator"/>.
/// Edits after an animator took the controller count from the next assignment of <see cref="Animator.Controller"/>.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _states = new();
    private readonly object _prepareLock = new();
    private Dictionary<int, int> _paramByHash = new();
    private Dictionary<int, AnimatorState> _stateByHash = new();

    public AnimatorController(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorState> States => _states;
    /// <summary>Checked before the current state's own transitions, in list order.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();
    /// <summary>The state entered at start and after the animator is re-enabled; the first state added when not set.</summary>
    public string? DefaultState { get; set; }

    public AnimatorController AddTrigger(string name) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Trigger, 0f, false));
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Bool, 0f, defaultValue));
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(new AnimatorParameter(name, AnimatorParameterType.Float, defaultValue, false));

    private AnimatorController AddParameter(AnimatorParameter p)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(p.Name);
        foreach (var e in _parameters)
            if (e.Name == p.Name) throw new ArgumentException($"Controller '{Name}' already has a parameter '{p.Name}'");
        _parameters.Add(p);
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        foreach (var s in _states)
            if (s.Name == name) throw new ArgumentException($"Controller '{Name}' already has a state '{name}'");
        var state = new AnimatorState(name, clip);
        _states.Add(state);
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(destination);
        var t = new AnimatorTransition(destination);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var s in _states) if (s.Name == name) return s;
        return null;
    }

    public bool HasParameter(string name)
    {
        foreach (var p in _parameters) if (p.Name == name) return true;
        return false;
    }

    // --- prepared look-ups (built once, when an animator first uses the controller) ------------

    internal int ParameterIndex(int id) => _paramByHash.TryGetValue(id, out int i) ? i : -1;
    internal AnimatorState? StateByHash(int hash) => _stateByHash.GetValueOrDefault(hash);
    internal AnimatorState DefaultStateResolved { get; private set; } = null!;

    /// <summary>
    /// Resolves names into indices and checks the graph; a broken graph is an error naming the
    /// controller. Runs whenever an animator takes the controller, so later edits are picked up.
    /// </summary>
    internal void Prepare()
    {
        lock (_prepareLock)
        {
            if (_states.Count == 0) throw new InvalidOperationException($"Controller '{Name}' has no states");
            var paramByHash = new Dictionary<int, int>();
            for (int i = 0; i < _parameters.Count; i++)
            {
                if (!paramByHash.TryAdd(_parameters[i].Id, i))
                    throw new InvalidOperationException($"Controller '{Name}': parameter '{_parameters[i].Name}' has the same id as another one");
            }
            var stateByHash = new Dictionary<int, AnimatorState>();
            foreach (var s in _states)
                if (!stateByHash.TryAdd(s.Hash, s))
                    throw new InvalidOperationException($"Controller '{Name}': state '{s.Name}' has the same id as another one");
            _paramByHash = paramByHash;
            _stateByHash = stateByHash;
            foreach (var t in AnyStateTransitions) Resolve(t, "any state");
            foreach (var s in _states)
                foreach (var t in s.Transitions) Resolve(t, $"state '{s.Name}'");
            DefaultStateResolved = DefaultState == null ? _states[0]
                : FindState(DefaultState) ?? throw new InvalidOperationException($"Controller '{Name}': default state '{DefaultState}' does not exist");
        }
    }

    private void Resolve(AnimatorTransition t, string from)
    {
        t.Target = FindState(t.Destination)
            ?? throw new InvalidOperationException($"Controller '{Name}': a transition from {from} leads to unknown state '{t.Destination}'");
        if (t.Conditions.Count == 0 && t.ExitTime == null)
            throw new InvalidOperationException($"Controller '{Name}': the transition from {from} to '{t.Destination}' needs a condition or an exit time");
        var idx = new int[t.Conditions.Count];
        for (int i = 0; i < idx.Length; i++)
        {
            var c = t.Conditions[i];
            int p = ParameterIndex(Animator.StringToHash(c.Parameter));
            if (p < 0 || _parameters[p].Name != c.Parameter)
                throw new InvalidOperationException($"Controller '{Name}': the transition from {from} to '{t.Destination}' tests unknown parameter '{c.Parameter}'");
            var type = _parameters[p].Type;
            bool ok = c.Mode switch
            {
                ConditionMode.If => type != AnimatorParameterType.Float,
                ConditionMode.IfNot => type == AnimatorParameterType.Bool,
                _ => type == AnimatorParameterType.Float,
            };
            if (!ok) throw new InvalidOperationException($"Controller '{Name}': condition {c.Mode} does not apply to {type} parameter '{c.Parameter}'");
            idx[i] = p;
        }
        t.ParamIndex = idx;
    }
}
