using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.Audio;

public sealed partial class GameAudio
{
    private GameObject? _lastFocused;
    private int _hoverArrivals;

    /// <summary>A soft tick when the mouse comes onto a button, a firmer one when the keyboard or pad focus moves.</summary>
    private void UpdateInterface()
    {
        var events = EventSystem.Of(Runtime);
        var focused = events.Focused;
        if (focused != null && focused != _lastFocused) _sound!.Play(SoundNames.UiFocus);
        _lastFocused = focused;
        if (events.HoverArrivals != _hoverArrivals)
        {
            _hoverArrivals = events.HoverArrivals;
            if (events.Hovered != null && events.Hovered != focused) _sound!.Play(SoundNames.UiHover);
        }
    }
}
