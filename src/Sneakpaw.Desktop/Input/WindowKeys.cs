using Sneakpaw.Engine.Input;

namespace Sneakpaw.Desktop.Input;

/// <summary>The keys that belong to the window rather than the game.</summary>
internal static class WindowKeys
{
    /// <summary>
    /// F11, or Alt with either Enter, went down this frame. Read from the frame's queue so a tap
    /// shorter than a slow frame still flips full screen (the controls leave Alt+Enter alone).
    /// </summary>
    public static bool FlipsFullscreen(KeyQueue keys, bool altHeld) =>
        keys.WentDown(ControlBindings.KeyF11)
        || (IsAltOn(keys, altHeld) && (keys.WentDown(ControlBindings.KeyEnter) || keys.WentDown(ControlBindings.KeyKpEnter)));

    private const int KeyLeftAlt = 342, KeyRightAlt = 346;

    /// <summary>
    /// Alt is held, or went down this frame: Alt+Enter tapped inside one slow frame has Alt up
    /// again by the poll, and its Enter must still be the window's, not a confirm.
    /// </summary>
    public static bool IsAltOn(KeyQueue keys, bool altHeld) =>
        altHeld || keys.WentDown(KeyLeftAlt) || keys.WentDown(KeyRightAlt);
}
