using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.UI.Cards;

namespace Sneakpaw.Game.UI;

/// <summary>
/// What the keys and pad buttons that every desktop game answers do here: pause and resume,
/// back out of whatever card is on top (the card's own way out, see <see cref="CardStack"/>),
/// restart the level, walk the focus over the top card's controls and press the focused one.
/// Steering keys go to the cat's own steering, not through here.
/// </summary>
public sealed class DesktopControls : Behaviour
{
    public GamePause? _pause;
    public CardStack? _cards;
    public GameController? _controller;

    protected override void Update()
    {
        var c = Runtime.Controls;
        var events = EventSystem.Of(Runtime);
        // While the Controls card waits for a key to bind, that key is the card's, not an action. A
        // Back that does not come as the waited-for key itself (the pad's B, a scripted key) leaves
        // the wait as Esc does, so Back always finds a way out.
        var bindings = ControlBindings.Of(Runtime);
        if (bindings.IsCapturing)
        {
            if (c.WasPressed(ControlButton.Back))
            {
                bindings.CaptureKey(ControlBindings.KeyEscape);
                bindings.CancelCapture();
            }
            return;
        }
        _cards?.ScopeFocus();
        if (c.WasPressed(ControlButton.FocusNext)) events.MoveFocus(1);
        if (c.WasPressed(ControlButton.FocusPrevious)) events.MoveFocus(-1);
        // On a card the arrows and the pad's d-pad walk its buttons too (a pad has no Tab); the
        // skins sheet keeps them for scrolling. In play they steer.
        if (_cards?.Top is { } top && top.Name != CardNames.Skins)
        {
            if (c.WasPressed(ControlButton.Down) || c.WasPressed(ControlButton.Right)) events.MoveFocus(1);
            if (c.WasPressed(ControlButton.Up) || c.WasPressed(ControlButton.Left)) events.MoveFocus(-1);
        }
        if (c.WasPressed(ControlButton.Confirm)) Confirm(events);
        if (c.WasPressed(ControlButton.Pause)) TogglePause();
        if (c.WasPressed(ControlButton.Back)) Back();
        if (c.WasPressed(ControlButton.Restart)) Restart();
    }

    // Enter with nothing focused presses the top card's main button (PLAY, RESUME, RETRY…);
    // during play it does nothing, so a stray Space never opens a menu.
    private void Confirm(EventSystem events)
    {
        if (events.Focused != null && events.IsFocusStillPressable()) events.SubmitFocused();
        else _cards?.PressDefault();
    }

    // P pauses a level with nothing over it, and resumes from the pause card; over any other card it waits.
    private void TogglePause()
    {
        if (_pause == null) return;
        var top = _cards?.Top;
        if (top == null) _pause.Pause();
        else if (top.Name == CardNames.Pause) _pause.Resume();
    }

    private void Back()
    {
        if (_cards != null && _cards.Back()) return;
        _pause?.Pause();
    }

    // R restarts from play, from the pause card and from the fail screen; never under another card.
    private void Restart()
    {
        var gc = _controller;
        if (gc == null) return;
        var top = _cards?.Top;
        if (top != null && top.Name != CardNames.Pause && top.Name != CardNames.LevelFail) return;
        if (!gc.IsLevelInPlay && !gc.IsFailScreenShown) return;
        _pause?.Resume();
        gc.RestartLevel();
    }
}
