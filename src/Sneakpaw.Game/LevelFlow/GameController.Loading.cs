/*
 * Swaps level scenes asynchronously, with _curLevelLoadState deciding which requests go ahead.
 * StartSelectedLevel loads directly unless a level is fully loaded; then it unloads that one first
 * and the unload handler starts the load. A finished load makes the scene active, prepares the
 * level services and HUD and marks the level as running. An unregistered name or a failed load
 * ends in LevelSceneMissing instead.
 */
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.Mechanisms.Guns;

namespace Sneakpaw.Game.LevelFlow;

// Loading and unloading the level scenes, by the load-state table.
public sealed partial class GameController
{
    /// <summary>
    /// Dropped while a load is running or already queued behind an unload. During a plain
    /// UnloadingInProgress it goes ahead: the state becomes LoadingInProgress, so the unload
    /// handler, if it comes later, matches neither of its cases and leaves the new load alone.
    /// </summary>
    public void StartSelectedLevel()
    {
        if (_curLevelLoadState is LevelLoadState.LoadingInProgress or LevelLoadState.UnloadingInProgressThenLoadNewLevel) return;
        _isLevelRunningNormally = false;
        if (_curLevelLoadState == LevelLoadState.FullyLoaded)
        {
            // The selected level is resolved when the unload handler starts the load, not here.
            TryUnloadCurrentLevelScene(true);
            return;
        }
        LoadCurrentLevelSceneNow();
        Play(startLevelFeedback);
        StopElectricLoop();
    }

    private void LoadCurrentLevelSceneNow()
    {
        if (_curLevelLoadState is LevelLoadState.LoadingInProgress or LevelLoadState.FullyLoaded) return;
        _curLevelLoadState = LevelLoadState.LoadingInProgress;
        int sceneIndex = ResolveSelectedLevelSceneIndex();
        _curLoadedLevelSceneIndex = sceneIndex;
        string name = GetLevelName(sceneIndex);
        var scenes = Runtime.Scenes;
        if (!scenes.IsRegistered(name))
        {
            LevelSceneMissing(name, "there is no level scene of that name");
            return;
        }
        // Attached only for a registered name, and before the request, so its outcome has a
        // listener.
        scenes.SceneLoaded += _onSceneLoaded;
        scenes.SceneLoadFailed += _onSceneLoadFailed;
        _pendingLoad = scenes.LoadSceneAsync(name);
    }

    private void OnGameLevelSceneLoadingFinished(Scene scene)
    {
        // An event for another scene is ignored and the handlers stay attached for the pending
        // one.
        if (_pendingLoad == null || scene != _pendingLoad.Scene) return;
        var scenes = Runtime.Scenes;
        scenes.SceneLoaded -= _onSceneLoaded;
        scenes.SceneLoadFailed -= _onSceneLoadFailed;
        _pendingLoad = null;
        _curLoadedLevelScene = scene;
        scenes.SetActiveScene(scene);
        BurstTimer.PrewarmBullets(scene);
        Find<ILevelAdServices>()?.Preload();
        // Going back into a level is not a new visit: no review request over the rewound play.
        if (!SuppressProgressEvents) Find<ILevelReviewGate>()?.OnLevelFinished(_selectedLevelIndex);
        Find<ILevelProgressTracker>()?.PrepareLevel(_selectedLevelIndex);
        _isLevelRunningNormally = true;
        _curLevelLoadState = LevelLoadState.FullyLoaded;
        _levelPlayStartTime = -1f;
        if (_uiGroup_InGameHUD != null)
        {
            _uiGroup_InGameHUD.Show();
            // The index counts from zero: index 0 shows as level 1.
            _uiGroup_InGameHUD.SetLevelNumber(_selectedLevelIndex + 1);
        }
        ShowOnboardingMovingFinger();
        ShowMenuButtons();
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
        // Also reached before a load has subscribed; removing a handler that is not attached does
        // nothing.
        UnsubscribeSceneEvents();
        _pendingLoad = null;
        _curLoadedLevelScene = null;
        _curLoadedLevelSceneIndex = -1;
        // Left at LoadingInProgress, the state would make StartSelectedLevel refuse every retry.
        _curLevelLoadState = LevelLoadState.NotLoaded;
        Runtime.Log.Error($"Level scene '{name}' cannot be loaded: {reason}");
        if (_uiGroupLevelFail == null) return;
        _uiGroup_MainMenu?.CloseWithDefaultDelay();
        _uiGroupLevelFail.Show();
        _isFailScreenShown = true;
        _uiGroupLevelFail.SetLoadError(true);
        _uiGroupLevelFail.SetCatImage(1);
    }

    public void TryUnloadCurrentLevelScene(bool shouldLoadNewLevelAfterUnload)
    {
        // A second call during an unload does nothing, so it cannot turn a plain unload into one
        // that loads again.
        if (_curLevelLoadState != LevelLoadState.FullyLoaded) return;
        _uiGroup_InGameHUD?.CloseWithDefaultDelay();
        var scenes = Runtime.Scenes;
        scenes.SceneUnloaded += _onSceneUnloaded;
        _curLevelLoadState = shouldLoadNewLevelAfterUnload
            ? LevelLoadState.UnloadingInProgressThenLoadNewLevel
            : LevelLoadState.UnloadingInProgress;
        var scene = _curLoadedLevelScene;
        _curLoadedLevelScene = null;
        if (scene != null) scenes.UnloadSceneAsync(scene);
        _isLevelRunningNormally = false;
        _curLoadedLevelSceneIndex = -1;
    }

    private void OnGameLevelSceneUnloadingFinished(Scene scene)
    {
        Runtime.Scenes.SceneUnloaded -= _onSceneUnloaded;
        // The queued case keeps its state for the call, since LoadCurrentLevelSceneNow refuses
        // only LoadingInProgress and FullyLoaded.
        if (_curLevelLoadState == LevelLoadState.UnloadingInProgress) _curLevelLoadState = LevelLoadState.NotLoaded;
        else if (_curLevelLoadState == LevelLoadState.UnloadingInProgressThenLoadNewLevel) LoadCurrentLevelSceneNow();
    }

    private void UnsubscribeSceneEvents()
    {
        var scenes = Runtime.Scenes;
        scenes.SceneLoaded -= _onSceneLoaded;
        scenes.SceneLoadFailed -= _onSceneLoadFailed;
        scenes.SceneUnloaded -= _onSceneUnloaded;
    }
}
