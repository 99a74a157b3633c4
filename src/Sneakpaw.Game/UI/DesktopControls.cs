using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.UI;

/// <summary>
/// What the keys and pad buttons that every desktop game answers do here: pause and resume,
/// back out of whatever is open (and, on the title, ask before quitting), restart the level,
/// walk the focus over the buttons on screen and press the focused one. Steering keys go to the
/// cat's own steering, not through here.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    public GamePause? _pause;
    public UIGroup? _mainMenu;
    public UIGroup? _quitConfirm;
    /// <summary>Screens that Back simply closes, topmost first (level select, settings…).</summary>
    public List<UIGroup> _closableScreens = new();
    /// <summary>What Enter presses when nothing is focused: the first open screen's main button, topmost first.</summary>
    public List<(UIGroup Screen, GameObject Button)> _defaultButtons = new();

    // Restart goes through it; desktop keys without a level flow only pause and close screens.
    private GameController? _levelFlow;

    protected override void Awake() => _levelFlow = Optional<GameController>();

    protected override void Update()
    {
        var c = Runtime.Controls;
        var events = EventSystem.Of(Runtime);
        if (c.WasPressed(ControlButton.FocusNext)) events.MoveFocus(1);
        if (c.WasPressed(ControlButton.FocusPrevious)) events.MoveFocus(-1);
        if (c.WasPressed(ControlButton.Confirm)) Confirm(events);
        if (c.WasPressed(ControlButton.Pause)) TogglePause();
        if (c.WasPressed(ControlButton.Back)) Back();
        if (c.WasPressed(ControlButton.Restart)) Restart();
    }

    // Enter with nothing focused presses the open screen's main button (PLAY, RESUME, RETRY…);
    // during play it does nothing, so a stray Space never opens a menu.
    private void Confirm(EventSystem events)
    {
        if (events.Focused == null || !events.IsFocusStillPressable())
        {
            foreach (var (screen, button) in _defaultButtons)
            {
                if (!IsOpen(screen)) continue;
                events.Focus(button);
                break;
            }
        }
        events.SubmitFocused();
    }

    private void TogglePause()
    {
        if (_pause == null) return;
        if (_pause.IsPaused) _pause.Resume();
        else _pause.Pause();
    }

    private void Back()
    {
        if (IsOpen(_quitConfirm)) { _quitConfirm!.CloseWithDefaultDelay(); return; }
        foreach (var screen in _closableScreens)
            if (IsOpen(screen)) { screen.CloseWithDefaultDelay(); return; }
        if (_pause is { IsPaused: true }) { _pause.Resume(); return; }
        if (IsOpen(_mainMenu)) { _quitConfirm?.Show(); return; }
        _pause?.Pause();
    }

    private void Restart()
    {
        var gc = _levelFlow;
        if (gc == null || IsOpen(_mainMenu)) return;
        if (!gc.IsLevelRunningNormally && !gc.IsFailScreenShown) return;
        _pause?.Resume();
        gc.RestartLevel();
    }

    private static bool IsOpen(UIGroup? group) => group != null && group.GameObject.ActiveInHierarchy && !group.IsInClosingProcess;
}
