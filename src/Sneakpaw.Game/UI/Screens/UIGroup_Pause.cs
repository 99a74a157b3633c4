/*
 * Turns clicks on the pause card's buttons into events, leaving resume, restart, title and quit to
 * the subscribers. Only the settings button acts here, by showing the settings screen. Awake
 * attaches the handlers and OnDestroy detaches them, both through Bind.
 */
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>The pause card: resume, restart the level, back to the title, settings and quit.</summary>
public sealed class UIGroup_Pause : UIGroup, IPauseScreen
{
    public Button? _btnResume, _btnRestart, _btnMainMenu, _btnSettings, _btnQuit;
    /// <summary>Opened by the settings button.</summary>
    public UIGroup? _settingsScreen;

    /// <summary>
    /// Kept in fields so that OnDestroy removes the very delegates Awake added; a fresh lambda
    /// there would match nothing.
    /// </summary>
    private readonly Action _resume, _restart, _mainMenu, _settings, _quit;

    public UIGroup_Pause()
    {
        // The event is read at each click, so late subscribers are called too, and a click with
        // none does nothing.
        _resume = () => ResumeClicked?.Invoke();
        _restart = () => RestartClicked?.Invoke();
        _mainMenu = () => MainMenuClicked?.Invoke();
        _settings = () => _settingsScreen?.Show();
        _quit = () => QuitClicked?.Invoke();
    }

    public event Action? ResumeClicked;
    public event Action? RestartClicked;
    public event Action? MainMenuClicked;
    public event Action? QuitClicked;

    protected override void Awake()
    {
        base.Awake();
        Bind(_btnResume, _resume, true);
        Bind(_btnRestart, _restart, true);
        Bind(_btnMainMenu, _mainMenu, true);
        Bind(_btnSettings, _settings, true);
        Bind(_btnQuit, _quit, true);
    }

    protected override void OnDestroy()
    {
        Bind(_btnResume, _resume, false);
        Bind(_btnRestart, _restart, false);
        Bind(_btnMainMenu, _mainMenu, false);
        Bind(_btnSettings, _settings, false);
        Bind(_btnQuit, _quit, false);
    }

    private static void Bind(Button? button, Action action, bool on)
    {
        if (button == null) return;
        if (on) button.OnClick += action;
        else button.OnClick -= action;
    }
}
