using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Routines;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Engine;

/// <summary>
/// The engine: owns the scenes, the clocks, the frame loop and the services. The same runtime
/// runs in the window and headless; a host calls <see cref="Step(float)"/> once per frame.
/// See <see cref="Behaviour"/> for the order of one frame.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    private const int MaxFixedStepsPerFrame = 20;
    private const byte FixedBit = 1, UpdateBit = 2, LateBit = 4;

    private readonly BehaviourList _fixed = new(FixedBit);
    private readonly BehaviourList _update = new(UpdateBit);
    private readonly BehaviourList _late = new(LateBit);
    private readonly List<Behaviour> _startQueue = new(64);
    private readonly List<Behaviour> _startBatch = new(64);
    private List<GameObject> _destroyObjects = new(32);
    private List<Component> _destroyComponents = new(8);
    // The batch being torn down; swapped with the queue so a drain allocates nothing.
    private List<GameObject> _destroyingObjects = new(32);
    private List<Component> _destroyingComponents = new(8);
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<(int Order, IRuntimeSystem System)>[] _systems;
    private long _sequence;

    // The ambient runtime flows with the execution context, so parallel tests and a second game
    // on another thread each see their own. It is only set when it changes: a host that steps one
    // runtime pays for the write once, not every frame. Whether the runtime is executing at all
    // is its own depth count, so a runtime left behind in the context is never mistaken for one.
    private static readonly AsyncLocal<GameRuntime?> s_ambient = new();
    private int _executionDepth;

    /// <summary>
    /// The runtime executing right now: inside its <see cref="Step(float)"/>, a scene build of
    /// <see cref="SceneManager.LoadNow"/>, its pause, focus and quit announcements, or an explicit
    /// <see cref="Enter"/> scope. Null anywhere else. Static faces of the game (the named
    /// <c>Instance</c> properties, static events, wait objects) resolve through it; everything else
    /// reaches its runtime through its own object (<see cref="Component.Runtime"/>).
    /// </summary>
    public static GameRuntime? Executing
    {
        get
        {
            var r = s_ambient.Value;
            return r != null && r._executionDepth > 0 ? r : null;
        }
    }

    /// <summary>The executing runtime; a clear error naming <paramref name="what"/> when none is (static faces read outside a frame).</summary>
    public static GameRuntime RequireExecuting(string what)
        => Executing ?? throw new InvalidOperationException(
            $"{what} was used outside a running game: no runtime is executing (step it, or enter it with runtime.Enter())");

    /// <summary>True while this runtime is the executing one (see <see cref="Executing"/>).</summary>
    public bool IsExecuting => _executionDepth > 0 && ReferenceEquals(s_ambient.Value, this);

    /// <summary>
    /// Makes this runtime the executing one until the scope is disposed; nests safely inside
    /// another runtime's scope. Hosts and tests use it around work done between frames.
    /// </summary>
    public RuntimeScope Enter()
    {
        var outer = s_ambient.Value;
        if (!ReferenceEquals(outer, this)) s_ambient.Value = this;
        _executionDepth++;
        return new RuntimeScope(this, outer != null && outer._executionDepth > 0 ? outer : null);
    }

    internal void Leave(GameRuntime? outer)
    {
        _executionDepth--;
        // Give the context back to the runtime that was executing around us, if any; otherwise
        // leave ourselves in place (not executing) so the next frame's entry writes nothing.
        if (outer != null && !ReferenceEquals(outer, this)) s_ambient.Value = outer;
    }

    public GameRuntime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        DataFolder = Options.DataFolder;
        Log = new EngineLog(DataFolder, Options.EchoLogToStandardError);
        Clock = Options.Clock ?? new SystemClock();
        Random = new GameRandom(Options.Seed);
        Time = new GameTime();
        Input = new TouchInput();
        Screen = new ScreenInfo { Width = Options.ScreenWidth, Height = Options.ScreenHeight };
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Singletons = new SingletonRegistry(this);
        Preferences = new Preferences(DataFolder, Log);
        var phases = Enum.GetValues<RuntimePhase>();
        _systems = new List<(int, IRuntimeSystem)>[phases.Length];
        for (int i = 0; i < _systems.Length; i++) _systems[i] = new();
        Physics = new PhysicsWorld(this);
        AddSystem(RuntimePhase.FixedStep, Physics);
    }

    public RuntimeOptions Options { get; }
    public string? DataFolder { get; }
    public bool IsDevelopmentBuild => Options.IsDevelopmentBuild;
    public bool IsHeadless => Options.Headless;
    public EngineLog Log { get; }
    public IClock Clock { get; }
    public GameRandom Random { get; }
    public GameTime Time { get; }
    public TouchInput Input { get; }
    /// <summary>Keys and pad buttons as game controls (steering, pause, confirm…).</summary>
    public ControlInput Controls { get; } = new();
    /// <summary>Characters and editing keys for the text field being edited.</summary>
    public TextEntry Typing { get; } = new();
    public ScreenInfo Screen { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public Preferences Preferences { get; }
    public PhysicsWorld Physics { get; }
    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; } = true;
    public bool QuitRequested { get; private set; }

    /// <summary>Raised once when the game asks to end or the window closes.</summary>
    public event Action? Quitting;
    /// <summary>Raised at the end of every fixed step (hosts keep poses for interpolation).</summary>
    public event Action? FixedStepCompleted;

    // --- services and systems ---------------------------------------------------------------

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void RemoveService<T>() where T : class => _services.Remove(typeof(T));

    /// <summary>The runtime's own <typeparamref name="T"/>, made on first use (per-runtime state behind the game's static faces).</summary>
    public T GetOrAddService<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = new T();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>The components of which this runtime has one: registered or found once, then cached.</summary>
    public SingletonRegistry Singletons { get; }
    public T GetRequiredService<T>() where T : class
        => GetService<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} service is registered");

    /// <summary>Adds a system ticked at <paramref name="phase"/>; lower order runs first.</summary>
    public void AddSystem(RuntimePhase phase, IRuntimeSystem system, int order = 0)
    {
        var list = _systems[(int)phase];
        int at = list.Count;
        while (at > 0 && list[at - 1].Order > order) at--;
        list.Insert(at, (order, system));
    }

    public void RemoveSystem(IRuntimeSystem system)
    {
        foreach (var list in _systems) list.RemoveAll(e => e.System == system);
    }

    // --- the frame --------------------------------------------------------------------------

    public void Step(int frames, float deltaTime)
    {
        for (int i = 0; i < frames; i++) Step(deltaTime);
    }

    /// <summary>Runs one frame of <paramref name="realDeltaTime"/> real seconds (clamped to a third of a second).</summary>
    public void Step(float realDeltaTime)
    {
        using var scope = Enter();
        Time.FrameCount++;
        Time.BeginFrame(realDeltaTime);
        Clock.Advance(Time.UnscaledDeltaTime);

        Input.BeginFrame();
        for (int i = 0; i < Input.TouchCount; i++)
            if (Input.GetTouch(i).Phase == TouchPhase.Began) { Controls.NoteDevice(InputDevice.Pointer); break; }
        Controls.BeginFrame();
        Typing.BeginFrame();
        RunSystems(RuntimePhase.Input);

        RunStarts();
        double step = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.Accumulator + 1e-9 >= step)
        {
            Time.Accumulator -= step;
            if (steps++ >= MaxFixedStepsPerFrame) { Time.Accumulator = 0; break; }
            Time.FixedTimeD += step;
            Time.InFixedStep = true;
            RunStarts();
            Dispatch(_fixed, static b => b.FixedUpdate(), nameof(Behaviour.FixedUpdate));
            RunSystems(RuntimePhase.FixedStep);
            Routines.TickFixed();
            Time.InFixedStep = false;
            FixedStepCompleted?.Invoke();
        }
        if (Time.Accumulator < 0) Time.Accumulator = 0;
        Time.FixedStepAlpha = (float)Math.Clamp(Time.Accumulator / step, 0, 1);

        RunStarts();
        Dispatch(_update, static b => b.Update(), nameof(Behaviour.Update));
        Routines.TickFrame();
        Dispatch(_late, static b => b.LateUpdate(), nameof(Behaviour.LateUpdate));
        RunSystems(RuntimePhase.Animation);
        RunSystems(RuntimePhase.PreRender);

        EndOfFrame();
    }

    private void Dispatch(BehaviourList list, Action<Behaviour> call, string callName)
    {
        int n = list.BeginPass();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = list[i];
                // Nothing is updated before its Start.
                if (!list.IsWanted(b) || !b.Started) continue;
                try { call(b); }
                catch (Exception e) { BehaviourFailed(b, callName, e); }
            }
        }
        finally { list.EndPass(); }
    }

    /// <summary>
    /// A behaviour's own call threw. Development runs and tests get the exception thrown on;
    /// otherwise it is logged once, with the object's path, and the behaviour is switched off, so a
    /// broken piece neither floods the log every frame nor acts half-way again.
    /// </summary>
    internal void BehaviourFailed(Behaviour b, string callName, Exception e)
    {
        if (Options.RethrowBehaviourFailures) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e);
        string where = b.IsAlive && b.GameObject.IsAlive ? b.GameObject.Path : b.ToString();
        Log.Error($"'{where}' ({b.GetType().Name}).{callName} threw and is switched off: {e}");
        b.Enabled = false;
    }

    private void RunSystems(RuntimePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].System.Tick(this, phase); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var b = _startBatch[i];
                try { b.RunStart(); }
                catch (Exception e) { BehaviourFailed(b, nameof(Behaviour.Start), e); }
            }
            _startBatch.Clear();
        }
    }

    private void EndOfFrame()
    {
        // Destroys may queue more destroys (OnDestroy handlers); drain until quiet.
        while (_destroyObjects.Count > 0 || _destroyComponents.Count > 0)
        {
            if (_destroyComponents.Count > 0)
            {
                var comps = _destroyComponents;
                _destroyComponents = _destroyingComponents;
                _destroyingComponents = comps;
                for (int i = 0; i < comps.Count; i++)
                {
                    var c = comps[i];
                    if (!c.IsAlive) continue;
                    c.DestroyNowInternal();
                    c.GameObject.RemoveComponent(c);
                }
                comps.Clear();
            }
            if (_destroyObjects.Count > 0)
            {
                var objs = _destroyObjects;
                _destroyObjects = _destroyingObjects;
                _destroyingObjects = objs;
                for (int i = 0; i < objs.Count; i++)
                {
                    var go = objs[i];
                    // A return is a teardown that keeps the object; a destroy in the same frame wins.
                    if (go.Returning && !go.IsDestroying)
                    {
                        go.Returning = false;
                        PrefabPool.Of(this).Deactivate(go);
                    }
                    else
                    {
                        go.Returning = false;
                        go.DestroyNow();
                    }
                }
                objs.Clear();
            }
        }
        // A pooled object put away this frame may be rented before the next pass of its lists.
        _fixed.Compact();
        _update.Compact();
        _late.Compact();
        Scenes.CompleteDueOperations();
    }

    // --- lifecycle plumbing -----------------------------------------------------------------

    internal long NextSequence() => ++_sequence;

    internal void RegisterLive(Behaviour b)
    {
        var m = b.Messages;
        if ((m & BehaviourMessages.FixedUpdate) != 0) _fixed.Add(b);
        if ((m & BehaviourMessages.Update) != 0) _update.Add(b);
        if ((m & BehaviourMessages.LateUpdate) != 0) _late.Add(b);
    }

    internal void UnregisterLive(Behaviour b)
    {
        _fixed.Remove(b);
        _update.Remove(b);
        _late.Remove(b);
    }

    internal void QueueStart(Behaviour b)
    {
        b.StartQueued = true;
        _startQueue.Add(b);
    }

    internal void SafeCall(Behaviour b, Action<Behaviour> call)
    {
        try { call(b); }
        // A missing collaborator is a broken load, not a frame's mishap: it fails the load.
        catch (Exception e) when (e is not MissingCollaboratorException && !Options.RethrowBehaviourFailures) { Log.Exception(e, b); }
    }

    // --- destruction ------------------------------------------------------------------------

    public void Destroy(GameObject obj)
    {
        if (!obj.IsAlive || obj.IsDestroying) return;
        obj.MarkDestroying();
        _destroyObjects.Add(obj);
    }

    /// <summary>Queues a pooled object to go back to its pool with this frame's destroys.</summary>
    internal void QueueReturn(GameObject obj)
    {
        if (!obj.IsAlive || obj.IsDestroying || obj.Returning || obj.Pooled is not { Free: false }) return;
        obj.Returning = true;
        _destroyObjects.Add(obj);
    }

    public void Destroy(GameObject obj, float delaySeconds)
    {
        if (delaySeconds <= 0f) { Destroy(obj); return; }
        Routines.DelayDestroy(obj, delaySeconds);
    }

    public void Destroy(Component component)
    {
        if (component is Transform t) { Destroy(t.GameObject); return; }
        if (!component.IsAlive) return;
        _destroyComponents.Add(component);
    }

    // --- application events -----------------------------------------------------------------

    // The host calls these every frame; the announcing halves are apart so an unchanged state
    // costs nothing (a lambda capturing the argument is allocated on entry to its method).
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        using var scope = Enter();
        AnnouncePause(paused);
    }

    private void AnnouncePause(bool paused)
    {
        foreach (var b in Scenes.FindAll<Behaviour>())
            if (b.IsActiveAndEnabled && (b.Messages & BehaviourMessages.ApplicationPause) != 0)
                SafeCall(b, p => p.OnApplicationPause(paused));
    }

    public void SetFocus(bool focused)
    {
        if (HasFocus == focused) return;
        HasFocus = focused;
        using var scope = Enter();
        AnnounceFocus(focused);
    }

    private void AnnounceFocus(bool focused)
    {
        foreach (var b in Scenes.FindAll<Behaviour>())
            if (b.IsActiveAndEnabled && (b.Messages & BehaviourMessages.ApplicationFocus) != 0)
                SafeCall(b, f => f.OnApplicationFocus(focused));
    }

    /// <summary>Asks the host to end the game; behaviours hear OnApplicationQuit once.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        using var scope = Enter();
        foreach (var b in Scenes.FindAll<Behaviour>())
            if (b.IsActiveAndEnabled && (b.Messages & BehaviourMessages.ApplicationQuit) != 0)
                SafeCall(b, static q => q.OnApplicationQuit());
        Quitting?.Invoke();
    }

    // --- simulated touch (tests, headless runs) ---------------------------------------------

    public void PressTouch(System.Numerics.Vector2 screenPosition, int fingerId = 0) => Input.Report(fingerId, screenPosition);
    public void MoveTouch(System.Numerics.Vector2 screenPosition, int fingerId = 0) => Input.Report(fingerId, screenPosition);
    public void ReleaseTouch(int fingerId = 0) => Input.Lift(fingerId);

    public void Dispose()
    {
        if (ReferenceEquals(s_ambient.Value, this)) s_ambient.Value = null;
        Physics.Dispose();
        Log.Dispose();
    }
}
