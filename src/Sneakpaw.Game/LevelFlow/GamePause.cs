using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Game.LevelFlow;

/// <summary>The pause screen as the pause needs it.</summary>
public interface IPauseScreen : ILevelScreen
{
    event Action? ResumeClicked;
    event Action? RestartClicked;
    event Action? MainMenuClicked;
    event Action? QuitClicked;
}

/// <summary>
/// Freezes a level in play: game time stops (time scale 0, so guards, bullets and physics halt),
/// the sound is muted and the pause screen opens; resuming puts back the time scale it found.
/// Losing the window's focus pauses too. Only a level being played can be paused, so a pause never
/// shows in the level analytics.
/// </summary>
public sealed class GamePause : Behaviour
{
    public IPauseScreen? _pauseScreen;
    /// <summary>The title screen: no pause over it.</summary>
    public GameObject? _mainMenuObj;

    private bool _isPaused;
    private float _timeScaleBefore = 1f;
    private readonly Action _onResume, _onRestart, _onMainMenu, _onQuit;
    // Restart and back-to-title go through it; a pause without one only pauses.
    private GameController? _levelFlow;

    public GamePause()
    {
        _onResume = Resume;
        _onRestart = () => { Resume(); _levelFlow?.RestartLevel(); };
        _onMainMenu = () => { Resume(); _levelFlow?.ReturnToMainMenu(); };
        _onQuit = () => Runtime.Quit();
    }

    public bool IsPaused => _isPaused;

    /// <summary>A card other than the pause card (settings, skins, deal…) covers the level and holds it.</summary>
    public bool IsHeldByCard => _isHeldByCard;

    /// <summary>The level's clock is held: by the pause card or by another card over it.</summary>
    public bool IsFrozen => _isPaused || _isHeldByCard;

    private bool _isHeldByCard;

    /// <summary>A level is being played, not behind the title, not ended, not under an advert.</summary>
    public bool CanPause
    {
        get
        {
            var gc = _levelFlow;
            return gc != null && gc.IsLevelRunningNormally && !(_mainMenuObj?.ActiveInHierarchy ?? false) && Runtime.Time.TimeScale > 0f;
        }
    }

    public void Pause()
    {
        if (_isPaused || !CanPause) return;
        bool was = IsFrozen;
        _isPaused = true;
        ApplyFreeze(was);
        _pauseScreen?.Show();
    }

    public void Resume()
    {
        if (!_isPaused) return;
        bool was = IsFrozen;
        _isPaused = false;
        ApplyFreeze(was);
        _pauseScreen?.CloseWithDefaultDelay();
    }

    /// <summary>Holds the level as the pause does, without the pause card, while another card covers it.</summary>
    public void SetHeldByCard(bool held)
    {
        if (held == _isHeldByCard) return;
        bool was = IsFrozen;
        _isHeldByCard = held;
        ApplyFreeze(was);
    }

    /// <summary>
    /// Puts the hold back after something else set the clock going (an advert's end restores
    /// full speed and the sound while the card it was asked from is still up).
    /// </summary>
    public void KeepFrozen()
    {
        if (!IsFrozen || Runtime.Time.TimeScale == 0f) return;
        _timeScaleBefore = Runtime.Time.TimeScale;
        Runtime.Time.TimeScale = 0f;
        if (SettingsSystem.Instance != null) SettingsSystem.PauseAudio();
    }

    private void ApplyFreeze(bool wasFrozen)
    {
        bool frozen = IsFrozen;
        if (frozen == wasFrozen) return;
        if (frozen)
        {
            _timeScaleBefore = Runtime.Time.TimeScale;
            Runtime.Time.TimeScale = 0f;
            if (SettingsSystem.Instance != null) SettingsSystem.PauseAudio();
        }
        else
        {
            Runtime.Time.TimeScale = _timeScaleBefore;
            if (SettingsSystem.Instance != null) SettingsSystem.ResumeAudio();
        }
    }

    protected override void Awake()
    {
        _levelFlow = Optional<GameController>();
        Runtime.Singletons.Set(this);
        if (_pauseScreen == null) return;
        _pauseScreen.ResumeClicked += _onResume;
        _pauseScreen.RestartClicked += _onRestart;
        _pauseScreen.MainMenuClicked += _onMainMenu;
        _pauseScreen.QuitClicked += _onQuit;
    }

    protected override void OnDestroy()
    {
        Runtime.Singletons.Clear(this);
        if (_pauseScreen == null) return;
        _pauseScreen.ResumeClicked -= _onResume;
        _pauseScreen.RestartClicked -= _onRestart;
        _pauseScreen.MainMenuClicked -= _onMainMenu;
        _pauseScreen.QuitClicked -= _onQuit;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) Pause();
    }
}
