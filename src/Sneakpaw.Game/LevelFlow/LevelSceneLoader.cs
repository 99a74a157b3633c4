using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.Mechanisms.Guns;
using static Sneakpaw.Game.LevelFlow.GameController;

namespace Sneakpaw.Game.LevelFlow;

/// <summary>
/// Loads and unloads the level scenes by the load-state table: one additive load or unload at a
/// time, subscribed to exactly the scene notification it waits for.
/// </summary>
internal sealed class LevelSceneLoader
{
    private readonly GameController _owner;
    private LevelLoadState _state = LevelLoadState.NotLoaded;
    private int _sceneIndex = -1;
    // The scene of the current (or loading) level, and the load we wait for.
    private Scene? _scene;
    private SceneOperation? _pendingLoad;
    private readonly Action<Scene> _onSceneLoaded;
    private readonly Action<Scene> _onSceneUnloaded;
    private readonly Action<Scene, Exception> _onSceneLoadFailed;

    public LevelSceneLoader(GameController owner)
    {
        _owner = owner;
        _onSceneLoaded = OnGameLevelSceneLoadingFinished;
        _onSceneUnloaded = OnGameLevelSceneUnloadingFinished;
        _onSceneLoadFailed = OnGameLevelSceneLoadingFailed;
    }

    public LevelLoadState State => _state;
    public int SceneIndex => _sceneIndex;

    public void LoadCurrentLevelSceneNow()
    {
        if (_state is LevelLoadState.LoadingInProgress or LevelLoadState.FullyLoaded) return;
        _state = LevelLoadState.LoadingInProgress;
        int sceneIndex = _owner.Progress.ResolveSelectedLevelSceneIndex();
        _sceneIndex = sceneIndex;
        string name = _owner.Guest?.SceneName ?? _owner.GetLevelName(sceneIndex);
        var scenes = _owner.Runtime.Scenes;
        if (!scenes.IsRegistered(name))
        {
            LevelSceneMissing(name, "there is no level scene of that name");
            return;
        }
        scenes.SceneLoaded += _onSceneLoaded;
        scenes.SceneLoadFailed += _onSceneLoadFailed;
        _pendingLoad = scenes.LoadSceneAsync(name);
    }

    /// <summary>Called by the controller once the loaded level is ready to be played.</summary>
    public void MarkFullyLoaded() => _state = LevelLoadState.FullyLoaded;

    private void OnGameLevelSceneLoadingFinished(Scene scene)
    {
        if (_pendingLoad == null || scene != _pendingLoad.Scene) return;
        var scenes = _owner.Runtime.Scenes;
        scenes.SceneLoaded -= _onSceneLoaded;
        scenes.SceneLoadFailed -= _onSceneLoadFailed;
        _pendingLoad = null;
        _scene = scene;
        scenes.SetActiveScene(scene);
        BurstTimer.PrewarmBullets(scene);
        _owner.OnLevelSceneLoaded();
    }

    private void OnGameLevelSceneLoadingFailed(Scene scene, Exception error)
    {
        if (_pendingLoad == null || scene != _pendingLoad.Scene) return;
        LevelSceneMissing(scene.Name, error.Message);
    }

    // A level that cannot be built leaves nothing loaded and says so on the fail screen, whose
    // retry tries again; the player's progress is left as it was.
    private void LevelSceneMissing(string name, string reason)
    {
        UnsubscribeSceneEvents();
        _pendingLoad = null;
        _scene = null;
        _sceneIndex = -1;
        _state = LevelLoadState.NotLoaded;
        _owner.Runtime.Log.Error($"Level scene '{name}' cannot be loaded: {reason}");
        _owner.EndSequences.ShowLoadError();
    }

    /// <summary>Starts the unload of the level scene; false (nothing done) unless a level is fully loaded.</summary>
    public bool TryUnload(bool shouldLoadNewLevelAfterUnload)
    {
        if (_state != LevelLoadState.FullyLoaded) return false;
        _owner._uiGroup_InGameHUD?.CloseWithDefaultDelay();
        var scenes = _owner.Runtime.Scenes;
        scenes.SceneUnloaded += _onSceneUnloaded;
        _state = shouldLoadNewLevelAfterUnload
            ? LevelLoadState.UnloadingInProgressThenLoadNewLevel
            : LevelLoadState.UnloadingInProgress;
        var scene = _scene;
        _scene = null;
        if (scene != null) scenes.UnloadSceneAsync(scene);
        _sceneIndex = -1;
        return true;
    }

    private void OnGameLevelSceneUnloadingFinished(Scene scene)
    {
        _owner.Runtime.Scenes.SceneUnloaded -= _onSceneUnloaded;
        if (_state == LevelLoadState.UnloadingInProgress) _state = LevelLoadState.NotLoaded;
        else if (_state == LevelLoadState.UnloadingInProgressThenLoadNewLevel) LoadCurrentLevelSceneNow();
    }

    public void UnsubscribeSceneEvents()
    {
        var scenes = _owner.Runtime.Scenes;
        scenes.SceneLoaded -= _onSceneLoaded;
        scenes.SceneLoadFailed -= _onSceneLoadFailed;
        scenes.SceneUnloaded -= _onSceneUnloaded;
    }
}
