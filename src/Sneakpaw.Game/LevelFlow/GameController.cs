using System.Globalization;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Game.Audio;

namespace Sneakpaw.Game.LevelFlow;

/// <summary>
/// Runs the game from level to level: progress in the preferences, the endless shuffled loop,
/// additive level scene loads and unloads, and the success and fail sequences.
/// </summary>
public sealed class GameController : Behaviour
{
    /// <summary>
    /// The usual round is NotLoaded, LoadingInProgress, FullyLoaded, UnloadingInProgress,
    /// NotLoaded. UnloadingInProgressThenLoadNewLevel goes straight on to LoadingInProgress, and a
    /// failed load falls back to NotLoaded.
    /// </summary>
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
    /// <summary>Set once the player has made a first move: the drag hint shows no more.</summary>
    public const string IOKey_SteeringHintLearned = OnboardingFingerHint.IOKey_Learned;

    public const string Log_InvalidLoopingIndex = "Valid shuffled looping level index cannot be loaded!";

    // Authored in the main scene.
    public int _numOfLevels;
    public int _loopingLevelBaseIndex = 20;
    /// <summary>The level ids in play order, when the content has a playlist: stored progress follows them when the order changes.</summary>
    public IReadOnlyList<string>? _levelIds;
    /// <summary>The order before level ids, for progress stored back then.</summary>
    public IReadOnlyList<string?> _formerLevelIds = Array.Empty<string?>();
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

    private bool _isLevelRunningNormally;

    // The main scene's systems the flow tells about levels, taken once at wake; each may be absent.
    private ILevelAdServices? _adServices;
    private ILevelReviewGate? _reviewGate;
    private ILevelProgressTracker? _progressTracker;
    internal IPreviewTrailSource? TrailSource { get; private set; }
    internal ILevelWinCelebration? WinCelebration { get; private set; }

    // The level flow by concern; each part reads the authored fields above.
    internal readonly LevelProgress Progress;
    internal readonly LevelBestTimes BestTimes;
    internal readonly LevelSceneLoader Loader;
    internal readonly LevelEndSequences EndSequences;
    internal readonly LevelFeedback Feedback;
    internal readonly LevelMenuHookup Menu;
    internal readonly OnboardingFingerHint Finger;

    public GameController()
    {
        Progress = new LevelProgress(this);
        BestTimes = new LevelBestTimes(this);
        Loader = new LevelSceneLoader(this);
        EndSequences = new LevelEndSequences(this);
        Feedback = new LevelFeedback(this);
        Menu = new LevelMenuHookup(this);
        Finger = new OnboardingFingerHint(this);
    }

    /// <summary>
    /// The controller of the executing runtime; found among the active objects once and kept, null
    /// when there is none. Outside a running frame it throws instead of answering null.
    /// </summary>
    public static GameController? Instance => GameRuntime.RequireExecuting("GameController.Instance").Singletons.Find<GameController>(includeInactive: false);

    public bool IsTestMode => _isTestMode;
    public int CurrentLoadedLevelSceneIndex => Loader.SceneIndex;
    public int CatLayerMask => _catLayerMask;
    public int PoliceVisionLayerMask => _policeVisionLayerMask;
    public int PoliceDetectionLayerMask => _policeDetectionLayerMask;
    public int SelectedLevelIndex => Progress.SelectedLevelIndex;
    /// <summary>
    /// The level is being played: loaded, neither won nor lost, and the player can act (the title
    /// menu is no longer over it). The level runs on behind the menu, but nothing can end it there.
    /// </summary>
    public bool IsLevelRunningNormally => _isLevelRunningNormally && !IsWaitingForPlayer;
    /// <summary>A level is loaded and neither won nor lost, whatever lies over it.</summary>
    public bool IsLevelInPlay => _isLevelRunningNormally;
    /// <summary>A level is up but the title menu (or another cover, the cosmetics menu) is over it, so the player cannot steer.</summary>
    public bool IsWaitingForPlayer => _uiGroup_MainMenu is { IsOpen: true } || AnyLevelCoverOpen();

    private bool AnyLevelCoverOpen()
    {
        for (int i = 0; i < _levelCovers.Count; i++)
            if (_levelCovers[i].IsOpen) return true;
        return false;
    }
    public IInGameHudScreen? UIGroup_InGameHud => _uiGroup_InGameHUD;
    public bool ShowingMenu => Menu.ShowingMenu;
    public LevelLoadState CurLevelLoadState => Loader.State;
    public int MaxUnlockedLevelIndex => Progress.MaxUnlockedLevelIndex;

    public const string IOKey_BestTimeMs = "BestTimeMs";
    /// <summary>1 once the level at that logical index was won with no guard ever having the cat in view.</summary>
    public const string IOKey_UnseenWin = "UnseenWin";
    /// <summary>1 when the level's best time was made at the assist speed.</summary>
    public const string IOKey_BestTimeAssisted = "BestTimeAssisted";

    /// <summary>True while a level chosen in the level select is played instead of the stored progress.</summary>
    public bool IsReplayingEarlierLevel => Progress.IsReplayingEarlierLevel;

    /// <summary>The logical level the stored progress stands at (what PLAY continues).</summary>
    public int ProgressLevelIndex => Progress.ProgressLevelIndex;

    /// <summary>The level-fail screen was opened and not yet left.</summary>
    public bool IsFailScreenShown => EndSequences.IsFailScreenShown;

    // --- start-up ---------------------------------------------------------------------------

    protected override void Awake()
    {
        _adServices = Optional<ILevelAdServices>();
        _reviewGate = Optional<ILevelReviewGate>();
        _progressTracker = Optional<ILevelProgressTracker>();
        TrailSource = Optional<IPreviewTrailSource>();
        WinCelebration = Optional<ILevelWinCelebration>();
        _adServices?.Initialize();
        Runtime.Screen.NeverSleep = true;
        Progress.Init();
        Menu.Subscribe();
    }

    protected override void Start() => StartSelectedLevel();

    protected override void OnDestroy()
    {
        Menu.Unsubscribe();
        Loader.UnsubscribeSceneEvents();
        Runtime.Singletons.Clear(this);
    }

    // --- progress ---------------------------------------------------------------------------

    public void SetSelectedLevelIndex(int index) => Progress.SetSelectedLevelIndex(index);

    public void IncreaseSelectedLevelIndex() => SetSelectedLevelIndex(SelectedLevelIndex + 1);

    public void SetMaxUnlockedLevelIndex(int index) => Progress.SetMaxUnlockedLevelIndex(index);

    /// <summary>
    /// Scene names count from one: index 0 gives "Level_1".
    /// </summary>
    public string GetLevelName(int index) => Str_Level + (index + 1).ToString(CultureInfo.InvariantCulture);

    public void GenerateAndSaveShuffledLoopedLevelSceneIndices(int logicalIndexStart)
        => Progress.GenerateAndSaveShuffledLoopedLevelSceneIndices(logicalIndexStart);

    /// <summary>The best time of logical level <paramref name="index"/> in seconds, or null before it was first won.</summary>
    public float? GetBestTime(int index) => BestTimes.GetBestTime(index);
    public bool IsBestTimeAssisted(int index) => BestTimes.IsBestTimeAssisted(index);

    /// <summary>Par times by logical level, from the playlist (a level past them, or without one, has none).</summary>
    public IReadOnlyList<float?> _parSeconds = Array.Empty<float?>();

    /// <summary>The par time of logical level <paramref name="index"/> in seconds, or null when it has none.</summary>
    public float? GetParTime(int index) => index >= 0 && index < _parSeconds.Count ? _parSeconds[index] : null;

    /// <summary>Whether logical level <paramref name="index"/> was ever won without a guard having the cat in view.</summary>
    public bool WasWonUnseen(int index) => BestTimes.WasWonUnseen(index);

    /// <summary>A guard has the cat in view this frame (the cat may be safe in a cabinet): the run is no longer unseen.</summary>
    public void NoteCatSighted() => BestTimes.NoteCatSighted();

    // --- loading ----------------------------------------------------------------------------

    public void StartSelectedLevel()
    {
        if (CurLevelLoadState is LevelLoadState.LoadingInProgress or LevelLoadState.UnloadingInProgressThenLoadNewLevel) return;
        _isLevelRunningNormally = false;
        if (CurLevelLoadState == LevelLoadState.FullyLoaded)
        {
            TryUnloadCurrentLevelScene(true);
            return;
        }
        Loader.LoadCurrentLevelSceneNow();
        Feedback.PlayStartLevel();
        StopElectricLoop();
    }

    public void TryUnloadCurrentLevelScene(bool shouldLoadNewLevelAfterUnload)
    {
        Finger.SaveLearned();
        if (Loader.TryUnload(shouldLoadNewLevelAfterUnload)) _isLevelRunningNormally = false;
    }

    // The level scene has loaded and is the active scene: make it playable.
    internal void OnLevelSceneLoaded()
    {
        int level = SelectedLevelIndex;
        _adServices?.Preload();
        // Going back into a level is not a new visit: no review request over the rewound play.
        if (!SuppressProgressEvents) _reviewGate?.OnLevelFinished(level);
        _progressTracker?.PrepareLevel(level);
        _isLevelRunningNormally = true;
        Loader.MarkFullyLoaded();
        BestTimes.ForgetLevelPlayStart();
        if (_uiGroup_InGameHUD != null)
        {
            _uiGroup_InGameHUD.Show();
            _uiGroup_InGameHUD.SetLevelNumber(level + 1);
        }
        ShowOnboardingMovingFinger();
        ShowMenuButtons();
    }

    // --- going back into a level: its play is simulated again from its load, so it reloads quietly

    /// <summary>While true (play being simulated again), the level's start, fail and finish are not reported again.</summary>
    public bool SuppressProgressEvents { get; set; }

    /// <summary>Stops a pending fail sequence, closes the fail screen and loads the selected level again.</summary>
    public void ReloadLevelForRewind()
    {
        EndSequences.CancelPendingFail();
        EndSequences.CloseFailScreen();
        StartSelectedLevel();
        // The HUD comes back with the level as at its first load, not half way through a close.
        (_uiGroup_InGameHUD as UI.UIGroup)?.CloseNow();
    }

    /// <summary>Adds a cover that holds the level (no steering, nothing ends it) while it is open; added once.</summary>
    public void AddLevelCover(ILevelCover cover)
    {
        if (!_levelCovers.Contains(cover)) _levelCovers.Add(cover);
    }

    // --- what a desktop player does besides: restart, title, replay an unlocked level ---------

    /// <summary>Unloads and reloads the level being played (or failed), keeping its index.</summary>
    public void RestartLevel()
    {
        if (CurLevelLoadState is LevelLoadState.LoadingInProgress or LevelLoadState.UnloadingInProgressThenLoadNewLevel) return;
        EndSequences.CloseFailScreen();
        StartSelectedLevel();
    }

    /// <summary>Back to the title over the level the progress stands at.</summary>
    public void ReturnToMainMenu()
    {
        var guest = Guest;
        Guest = null;
        Progress.LeaveEarlierLevel();
        EndSequences.CloseFailScreen();
        StartSelectedLevel();
        _uiGroup_MainMenu?.Show();
        // A guest level left for the title goes back to where it came from (the editor, My levels).
        guest?.Host.OnGuestLevelLeft();
    }

    /// <summary>
    /// Plays logical level <paramref name="index"/> (0 up to the highest unlocked) without writing
    /// the progress keys; winning it comes back to the stored progress.
    /// </summary>
    public void PlayUnlockedLevel(int index)
    {
        Guest = null;
        if (index < 0 || index > MaxUnlockedLevelIndex)
        {
            Runtime.Log.Error($"Level {index + 1} is not unlocked yet and was not started");
            return;
        }
        Progress.SelectForReplay(index);
        EndSequences.CloseFailScreen();
        StartSelectedLevel();
    }

    /// <summary>The level from outside the playlist being played, or null for the playlist's.</summary>
    public GuestLevel? Guest { get; private set; }

    /// <summary>Plays <paramref name="level"/> (its scene registered) without touching the stored progress; Retry replays it.</summary>
    public void PlayGuestLevel(GuestLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        Progress.LeaveEarlierLevel();
        Guest = level;
        EndSequences.CloseFailScreen();
        StartSelectedLevel();
    }

    /// <summary>A guest level won: its host hears the time, and the title comes back over the stored progress.</summary>
    internal void FinishGuestLevel(GuestLevel guest, float? seconds)
    {
        Guest = null;
        TryUnloadCurrentLevelScene(true);
        _uiGroup_MainMenu?.Show();
        guest.Host.OnGuestLevelWon(seconds);
    }

    // --- helpers ----------------------------------------------------------------------------

    internal void TrackProgress(ProgressEvent e)
    {
        // A player's own level is not one of the game's: it reports nothing as one.
        if (!SuppressProgressEvents && Guest == null) _progressTracker?.TrackProgress(e, SelectedLevelIndex);
    }

    internal void StopElectricLoop() => SoundManager.Of(Runtime).StopAll(SoundNames.ElectricLoop);

    internal void SetLevelRunningNormally(bool running) => _isLevelRunningNormally = running;

    public void PlayElectricShockFeedback() => Feedback.PlayElectricShock();
    public void PlayObjectDropFeedback() => Feedback.PlayObjectDrop();
    public void PlayTankBulletCreateFeedback(bool doHaptics) => Feedback.PlayTankBulletCreate(doHaptics);
    public void PlayTankBulletDestroyFeedback(bool doHaptics) => Feedback.PlayTankBulletDestroy(doHaptics);

    public void ShowOnboardingMovingFinger() => Finger.Show();
    public void HideOnboardingMovingFinger() => Finger.Hide();

    public void ShowMenuButtons() => Menu.ShowMenuButtons();
    public void HideMenuButtons() => Menu.HideMenuButtons();

    // --- first move, success, fail ------------------------------------------------------------

    public void SetCatDidTheFirstMovementInCurrentLevel()
    {
        HideOnboardingMovingFinger();
        HideMenuButtons();
        BestTimes.MarkLevelPlayStart();
        TrackProgress(ProgressEvent.Start);
    }

    public void SetCurrentLevelFinishedSuccessfully()
    {
        // An exit reached twice, or after the cat was caught, must not skip a level.
        if (!_isLevelRunningNormally) return;
        EndSequences.Succeed();
    }

    public void ShowTrailClaimUI() => _uiGroup_TrailClaim?.Show();

    public void ShowSkinProgressUI() => EndSequences.ShowSkinProgressUI();

    public void SetCurrentLevelFailed(int catLevelFailImageIndex, bool useDefaultDelay, float customDelay)
        => EndSequences.Fail(catLevelFailImageIndex, useDefaultDelay, customDelay);
}
