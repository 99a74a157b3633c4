using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Scenes;

/// <summary>Builds the objects of a scene into the given, still unloaded, scene.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>A pending scene load or unload; done on a later frame.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(Scene scene, bool isLoad) { Scene = scene; IsLoad = isLoad; }
    public Scene Scene { get; }
    public bool IsLoad { get; }
    public bool IsDone { get; internal set; }
    /// <summary>The error when the scene could not be built; the scene then stays unloaded.</summary>
    public Exception? Error { get; internal set; }
    public event Action<SceneOperation>? Completed;
    internal int DueFrame;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>
/// The registry of scenes by name and the loaded set. Loads are additive and complete at the
/// end of the frame after the request: the objects are built and awoken, then
/// <see cref="SceneLoaded"/> is raised; their Start calls follow on the next frame. Unloads
/// likewise destroy the scene's objects at the end of the next frame and raise
/// <see cref="SceneUnloaded"/>.
/// </summary>
public sealed class SceneManager
{
    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, SceneBuilder> _registry = new(StringComparer.Ordinal);
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneOperation> _pending = new();
    private Scene? _active;

    internal SceneManager(GameRuntime runtime) => _runtime = runtime;

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;
    /// <summary>Raised when a requested scene fails to build.</summary>
    public event Action<Scene, Exception>? SceneLoadFailed;

    public IReadOnlyList<Scene> LoadedScenes => _loaded;
    public int LoadedCount => _loaded.Count;
    public Scene? ActiveScene => _active;

    public void Register(string name, SceneBuilder builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        _registry[name] = builder;
    }

    public bool IsRegistered(string name) => _registry.ContainsKey(name);
    public IEnumerable<string> RegisteredNames => _registry.Keys;

    public Scene? GetLoaded(string name)
    {
        foreach (var s in _loaded) if (s.Name == name) return s;
        return null;
    }

    /// <summary>Builds and loads a scene at once (the main scene at start-up, tests).</summary>
    public Scene LoadNow(string name)
    {
        if (!_registry.TryGetValue(name, out var builder)) throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        var scene = new Scene(_runtime, name);
        using (_runtime.Enter()) Build(scene, builder);
        return scene;
    }

    /// <summary>Creates an empty loaded scene (used by code-built scenes and tests).</summary>
    public Scene CreateScene(string name)
    {
        var scene = new Scene(_runtime, name);
        MarkLoaded(scene);
        return scene;
    }

    public SceneOperation LoadSceneAsync(string name)
    {
        if (!_registry.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered", nameof(name));
        var op = new SceneOperation(new Scene(_runtime, name), isLoad: true) { DueFrame = _runtime.Time.FrameCount + 1 };
        _pending.Add(op);
        return op;
    }

    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        scene.IsUnloading = true;
        var op = new SceneOperation(scene, isLoad: false) { DueFrame = _runtime.Time.FrameCount + 1 };
        _pending.Add(op);
        return op;
    }

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded) throw new InvalidOperationException($"Scene '{scene.Name}' is not loaded");
        _active = scene;
    }

    /// <summary>First component of type T over the loaded scenes in load order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _loaded.Count; i++)
        {
            var found = _loaded[i].FindFirst<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        for (int i = 0; i < _loaded.Count; i++) _loaded[i].FindAll(results, includeInactive);
        return results;
    }

    internal void CompleteDueOperations()
    {
        if (_pending.Count == 0) return;
        int frame = _runtime.Time.FrameCount;
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.DueFrame > frame) continue;
            _pending.RemoveAt(i--);
            if (op.IsLoad) CompleteLoad(op);
            else CompleteUnload(op);
        }
    }

    private void CompleteLoad(SceneOperation op)
    {
        try
        {
            Build(op.Scene, _registry[op.Scene.Name]);
        }
        catch (Exception e)
        {
            op.Error = e;
            _runtime.Log.Error($"Scene '{op.Scene.Name}' could not be loaded: {e.Message}");
            SceneLoadFailed?.Invoke(op.Scene, e);
        }
        op.IsDone = true;
        op.RaiseCompleted();
    }

    private void Build(Scene scene, SceneBuilder builder)
    {
        // Built while unloaded, so nothing wakes until every object and field is in place.
        try { builder(scene); }
        catch
        {
            foreach (var root in scene.RootList.ToArray()) root.DestroyNow();
            throw;
        }
        try { MarkLoaded(scene); }
        catch (MissingCollaboratorException)
        {
            // Waking found a component without what it needs: the scene leaves nothing behind.
            Unmark(scene);
            throw;
        }
        PrepareInactiveParticles(scene);
        SceneLoaded?.Invoke(scene);
    }

    private void Unmark(Scene scene)
    {
        foreach (var root in scene.RootList.ToArray()) root.DestroyNow();
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (_active == scene) _active = _loaded.Count > 0 ? _loaded[0] : null;
    }

    // A scene's effects that wait switched off (a pick-up's cloud, a button's sparks) get their
    // particle storage now: switching one on in play then allocates nothing.
    private static void PrepareInactiveParticles(Scene scene)
    {
        var systems = new List<Rendering.ParticleSystem>();
        scene.FindAll(systems, includeInactive: true);
        foreach (var p in systems) p.EnsureAllocated();
    }

    private void MarkLoaded(Scene scene)
    {
        scene.IsLoaded = true;
        _loaded.Add(scene);
        _active ??= scene;
        var roots = scene.RootList.ToArray();
        foreach (var root in roots) root.RefreshActiveInHierarchy();
    }

    private void CompleteUnload(SceneOperation op)
    {
        var scene = op.Scene;
        if (scene.IsLoaded) Unmark(scene);
        scene.IsUnloading = false;
        op.IsDone = true;
        SceneUnloaded?.Invoke(scene);
        op.RaiseCompleted();
    }
}
