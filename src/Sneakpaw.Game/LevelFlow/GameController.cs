using System.Collections;
using System.Globalization;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Routines;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.Audio;
using Sneakpaw.Game.Cats;

namespace Sneakpaw.Game.LevelFlow;

/// <summary>
/// Runs the game from level to level: progress in the preferences, the endless shuffled loop,
/// additive level scene loads and unloads, and the success and fail sequences.
/// </summary>
public sealed partial class GameController : Behaviour
{
    public enum LevelLoadState
    {
        NotLoaded = 0,
        LoadingInProgress = 1,
        FullyLoaded = 2,
        UnloadingInProgress = 3,
        UnloadingInProgressThenLoadNewLevel = 4,
    }

    public const string Tag_Cat = "Cat";
    public const string Tag_Police = "Police";
    public const string Tag_BulletPortal = "BulletPortal";
    public const string Tag_BulletElecButton = "BulletElecButton";
    public const string Tag_BulletLaserButton = "BulletLaserButton";
    public const string Tag_BreakableWallBlock = "BreakableWallBlock";
    public const string Tag_BreakableWallVisionBlock = "BreakableWallVisionBlock";
    public const string Tag_PushableObject = "PushableObject";
    public const string Tag_BulletCanPass = "BulletCanPass";
    public const string Str_Level = "Level_";
    public const string IOKey_LastLevelIndex = "LastLevelIndex";
    public const string IOKey_LoopingLevelIndex = "LoopingLevelIndex";
    public const string IOKey_MaxUnlockedLevelIndex = "MaxUnlockedLevelIndex";

    public const string Log_InvalidLoopingIndex = "Valid shuffled looping level index cannot be loaded!";

    // Authored in the main scene.
    public int _numOfLevels;
    public int _loopingLevelBaseIndex = 20;
    public bool _isTestMode;
    public int _testModeLevelIndex;
    public bool isTestModeCosmetics;
    public float _showGameOverDelay = 1.5f;
    public int _catLayerMask;
    public int _policeVisionLayerMask;
    public int _policeDetectionLayerMask;
    public IMainMenuScreen? _uiGroup_MainMenu;
    public IInGameHudScreen? _uiGroup_InGameHUD;
    public ISkinProgressScreen? _uiGroup_SkinProgress;
    public ITrailClaimScreen? _uiGroup_TrailClaim;
    public ILevelFailScreen? _uiGroupLevelFail;
    public IGameFinishScreen? _uiGroup_GameFinish;
    public GameObject? _obj_OnboardingFingerMove;
    public GameObject? _obj_SkinMenuButton;
    public GameObject? _obj_DealButton;
    public GameObject? _obj_CatRender;
    /// <summary>Screens that may cover a level while it runs (the cosmetics menu); the level cannot end under them.</summary>
    public List<ILevelCover> _levelCovers = new();
    public IFeedbackPlayer? startLevelFeedback;
    public IFeedbackPlayer? winFeedback;
    public IFeedbackPlayer? loseFeedback;
    public IFeedbackPlayer? electricShockFeedback;
    public IFeedbackPlayer? objectDropFeedback;
    public IFeedbackPlayer? tankBulletCreate;
    public IFeedbackPlayer? tankBulletCreate_NoHaptics;
    public IFeedbackPlayer? tankBulletDestroy;
    public IFeedbackPlayer? tankBulletDestroy_NoHaptics;

    // Held for the attribution hand-shake of the ad services; the level flow does not use them.
    public string? _attributionUserId;
    public float _attributionTimeout = 5f;

    private LevelLoadState _curLevelLoadState = LevelLoadState.NotLoaded;
    private int _selectedLevelIndex;
    private int _maxUnlockedLevelIndex;
    private int _curLoadedLevelSceneIndex = -1;
    private bool _isLevelRunningNormally;
    private bool _showingMenu;
    private FrameRoutine? _co_ShowGameOverMenu;

    // The scene of the current (or loading) level, and the load we wait for.
    private Scene? _curLoadedLevelScene;
    private SceneOperation? _pendingLoad;
    private readonly Action<Scene> _onSceneLoaded;
    private readonly Action<Scene> _onSceneUnloaded;
    private readonly Action<Scene, Exception> _onSceneLoadFailed;

    public GameController()
    {
        _onSceneLoaded = OnGameLevelSceneLoadingFinished;
        _onSceneUnloaded = OnGameLevelSceneUnloadingFinished;
        _onSceneLoadFailed = OnGameLevelSceneLoadingFailed;
    }

    /// <summary>
    /// The controller of the executing runtime; found among the active objects once and kept. Null
    /// when there is none or no runtime is executing.
    /// </summary>
    public static GameController? Instance => GameRuntime.Executing?.Singletons.Find<GameController>(includeInactive: false);

    public bool IsTestMode => _isTestMode;
    public int CurrentLoadedLevelSceneIndex => _curLoadedLevelSceneIndex;
    public int CatLayerMask => _catLayerMask;
    public int PoliceVisionLayerMask => _policeVisionLayerMask;
    public int PoliceDetectionLayerMask => _policeDetectionLayerMask;
    public int SelectedLevelIndex => _selectedLevelIndex;
    /// <summary>
    /// The level is being played: loaded, neither won nor lost, and the player can act (the title
    /// menu is no longer over it). The level runs on behind the menu, but nothing can end it there.
    /// </summary>
    public bool IsLevelRunningNormally => _isLevelRunningNormally && !IsWaitingForPlayer;
    /// <summary>A level is up but the title menu (or another cover, the cosmetics menu) is over it, so the player cannot steer.</summary>
    public bool IsWaitingForPlayer => _uiGroup_MainMenu is { IsOpen: true } || AnyLevelCoverOpen();

    private bool AnyLevelCoverOpen()
    {
        for (int i = 0; i < _levelCovers.Count; i++)
            if (_levelCovers[i].IsOpen) return true;
        return false;
    }
    public IInGameHudScreen? UIGroup_InGameHud => _uiGroup_InGameHUD;
    public bool ShowingMenu => _showingMenu;
    public LevelLoadState CurLevelLoadState => _curLevelLoadState;
    public int MaxUnlockedLevelIndex => _maxUnlockedLevelIndex;

    // --- start-up ---------------------------------------------------------------------------

    protected override void Awake()
    {
        Find<ILevelAdServices>()?.Initialize();
        Runtime.Screen.NeverSleep = true;
        Init();
        if (_uiGroup_MainMenu != null) _uiGroup_MainMenu.StartClicked += OnMainMenuStartClicked;
        if (_uiGroupLevelFail != null) _uiGroupLevelFail.NextClicked += OnLevelFailNextClicked;
        if (_uiGroup_SkinProgress != null) _uiGroup_SkinProgress.Event_OnStartNextLevel += OnSkinProgressStartNextLevel;
        if (_uiGroup_TrailClaim != null) _uiGroup_TrailClaim.Event_Finish += OnTrailClaimFinish;
    }

    protected override void Start() => StartSelectedLevel();

    protected override void OnDestroy()
    {
        if (_uiGroup_MainMenu != null) _uiGroup_MainMenu.StartClicked -= OnMainMenuStartClicked;
        if (_uiGroupLevelFail != null) _uiGroupLevelFail.NextClicked -= OnLevelFailNextClicked;
        if (_uiGroup_SkinProgress != null) _uiGroup_SkinProgress.Event_OnStartNextLevel -= OnSkinProgressStartNextLevel;
        if (_uiGroup_TrailClaim != null) _uiGroup_TrailClaim.Event_Finish -= OnTrailClaimFinish;
        UnsubscribeSceneEvents();
        Runtime.Singletons.Clear(this);
    }

    private void Init()
    {
        var prefs = Runtime.Preferences;
        if (_isTestMode)
        {
            SetSelectedLevelIndex(_testModeLevelIndex);
            SetMaxUnlockedLevelIndex(_testModeLevelIndex);
        }
        else
        {
            _maxUnlockedLevelIndex = prefs.GetInt(IOKey_MaxUnlockedLevelIndex, 0);
            _selectedLevelIndex = prefs.GetInt(IOKey_LastLevelIndex, 0);
        }
    }

    // --- progress ---------------------------------------------------------------------------

    public void SetSelectedLevelIndex(int index)
    {
        _selectedLevelIndex = index;
        if (_maxUnlockedLevelIndex < index) SetMaxUnlockedLevelIndex(index);
        Runtime.Preferences.SetInt(IOKey_LastLevelIndex, _selectedLevelIndex);
    }

    public void IncreaseSelectedLevelIndex() => SetSelectedLevelIndex(SelectedLevelIndex + 1);

    public void SetMaxUnlockedLevelIndex(int index)
    {
        _maxUnlockedLevelIndex = index;
        Runtime.Preferences.SetInt(IOKey_MaxUnlockedLevelIndex, index);
    }

    public string GetLevelName(int index) => Str_Level + (index + 1).ToString(CultureInfo.InvariantCulture);

    private static string LoopingKey(int logicalIndex) => IOKey_LoopingLevelIndex + logicalIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>The scene index that plays the selected logical level.</summary>
    private int ResolveSelectedLevelSceneIndex()
    {
        if (_selectedLevelIndex < _numOfLevels) return _selectedLevelIndex;
        var prefs = Runtime.Preferences;
        string key = LoopingKey(_selectedLevelIndex);
        int value = prefs.GetInt(key, -1);
        if (value < 0)
        {
            GenerateAndSaveShuffledLoopedLevelSceneIndices(_selectedLevelIndex);
            value = prefs.GetInt(key, -1);
        }
        if (value < _loopingLevelBaseIndex || value >= _numOfLevels)
        {
            Runtime.Log.Error(Log_InvalidLoopingIndex);
            value = Runtime.Random.Range(_loopingLevelBaseIndex, _numOfLevels);
        }
        return value;
    }

    public void GenerateAndSaveShuffledLoopedLevelSceneIndices(int logicalIndexStart)
    {
        var pool = new List<int>(Math.Max(0, _numOfLevels - _loopingLevelBaseIndex));
        for (int i = _loopingLevelBaseIndex; i < _numOfLevels; i++) pool.Add(i);
        var result = new List<int>(pool.Count);
        while (pool.Count > 0)
        {
            int i = Runtime.Random.Range(0, pool.Count);
            result.Add(pool[i]);
            pool.RemoveAt(i);
        }
        var prefs = Runtime.Preferences;
        for (int k = 0; k < result.Count; k++) prefs.SetInt(LoopingKey(logicalIndexStart + k), result[k]);
    }

    // --- helpers ----------------------------------------------------------------------------

    /// <summary>An optional collaborator: a runtime service, else the first one in the loaded scenes.</summary>
    private T? Find<T>() where T : class
        => Runtime.GetService<T>() ?? Runtime.Scenes.FindFirst<T>(includeInactive: true);

    private void TrackProgress(ProgressEvent e)
    {
        if (!SuppressProgressEvents) Find<ILevelProgressTracker>()?.TrackProgress(e, _selectedLevelIndex);
    }

    private void StopElectricLoop() => SoundManager.Of(Runtime).StopAll(SoundNames.ElectricLoop);

    private static void Play(IFeedbackPlayer? feedback) => feedback?.PlayFeedbacks();

    public void PlayElectricShockFeedback() => Play(electricShockFeedback);
    public void PlayObjectDropFeedback() => Play(objectDropFeedback);
    public void PlayTankBulletCreateFeedback(bool doHaptics) => Play(doHaptics ? tankBulletCreate : tankBulletCreate_NoHaptics);
    public void PlayTankBulletDestroyFeedback(bool doHaptics) => Play(doHaptics ? tankBulletDestroy : tankBulletDestroy_NoHaptics);

    public void ShowOnboardingMovingFinger() => _obj_OnboardingFingerMove?.SetActive(true);
    public void HideOnboardingMovingFinger() => _obj_OnboardingFingerMove?.SetActive(false);

    public void ShowMenuButtons()
    {
        _obj_SkinMenuButton?.SetActive(true);
        _obj_DealButton?.SetActive(true);
        _showingMenu = true;
    }

    public void HideMenuButtons()
    {
        _obj_SkinMenuButton?.SetActive(false);
        _obj_DealButton?.SetActive(false);
        _showingMenu = false;
    }

    // --- first move, success, fail ------------------------------------------------------------

    public void SetCatDidTheFirstMovementInCurrentLevel()
    {
        HideOnboardingMovingFinger();
        HideMenuButtons();
        MarkLevelPlayStart();
        TrackProgress(ProgressEvent.Start);
    }

    public void SetCurrentLevelFinishedSuccessfully()
    {
        // An exit reached twice, or after the cat was caught, must not skip a level.
        if (!_isLevelRunningNormally) return;
        TrackProgress(ProgressEvent.Complete);
        _isLevelRunningNormally = false;
        RecordBestTime();
        AdvanceAfterWin();
        StopElectricLoop();
        var cat = Cat.Instance;
        if (cat.Exists()) cat!.CatMovement?.SetIsMovementAllowed(false);
        FinishLevelCallback();
    }

    private void FinishLevelCallback()
    {
        TryUnloadCurrentLevelScene(false);
        var trails = Find<IPreviewTrailSource>();
        if (trails is { HasPreviewTrail: true } && _uiGroup_TrailClaim != null) _uiGroup_TrailClaim.Show();
        else ShowSkinProgressUI();
        Play(winFeedback);
        Find<ILevelWinCelebration>()?.Celebrate();
    }

    private void OnTrailClaimFinish()
    {
        _uiGroup_TrailClaim?.CloseWithDefaultDelay();
        ShowSkinProgressUI();
    }

    public void ShowTrailClaimUI() => _uiGroup_TrailClaim?.Show();

    public void ShowSkinProgressUI()
    {
        if (_uiGroup_SkinProgress == null)
        {
            // Without the level-complete screen nothing would ever start the next level.
            StartSelectedLevel();
            return;
        }
        _obj_CatRender?.SetActive(true);
        _uiGroup_SkinProgress.Show();
        Runtime.Scenes.FindFirst<ISkinProgression>(includeInactive: false)?.AddProgress();
    }

    private void OnSkinProgressStartNextLevel()
    {
        _uiGroup_SkinProgress?.CloseWithDefaultDelay();
        StartSelectedLevel();
        _obj_CatRender?.SetActive(false);
    }

    public void SetCurrentLevelFailed(int catLevelFailImageIndex, bool useDefaultDelay, float customDelay)
    {
        TrackProgress(ProgressEvent.Fail);
        _isLevelRunningNormally = false;
        if (_co_ShowGameOverMenu != null)
        {
            StopRoutine(_co_ShowGameOverMenu);
            _co_ShowGameOverMenu = null;
        }
        Play(loseFeedback);
        FailLevelCallback(catLevelFailImageIndex, useDefaultDelay, customDelay);
    }

    private void FailLevelCallback(int catLevelFailImageIndex, bool useDefaultDelay, float customDelay)
    {
        float delay = useDefaultDelay ? _showGameOverDelay : customDelay;
        _co_ShowGameOverMenu = StartRoutine(Co_UnloadCurLevelAndShowLevelFailMenu(delay, catLevelFailImageIndex));
    }

    private IEnumerator Co_UnloadCurLevelAndShowLevelFailMenu(float delay, int catLevelFailImageIndex)
    {
        yield return new WaitForSecondsRealtime(delay);
        _co_ShowGameOverMenu = null;
        TryUnloadCurrentLevelScene(false);
        CloseOtherScreens();
        if (_uiGroupLevelFail == null)
        {
            // No fail screen to press retry on: replay at once.
            StartSelectedLevel();
            yield break;
        }
        _uiGroupLevelFail.Show();
        _isFailScreenShown = true;
        _uiGroupLevelFail.SetLoadError(false);
        _uiGroupLevelFail.SetCatImage(catLevelFailImageIndex);
    }

    // The fail screen stands alone: any other screen still open (title menu, settings) goes first.
    private void CloseOtherScreens()
    {
        foreach (var screen in Runtime.Scenes.FindAll<UI.UIGroup>())
            if (!ReferenceEquals(screen, _uiGroupLevelFail) && !ReferenceEquals(screen, _uiGroup_InGameHUD)) screen.CloseNow();
    }

    private void OnLevelFailNextClicked()
    {
        _isFailScreenShown = false;
        _uiGroupLevelFail?.CloseWithDefaultDelay();
        StartSelectedLevel();
    }

    private void OnMainMenuStartClicked() => _uiGroup_MainMenu?.CloseWithDefaultDelay();
}
