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
        || (altHeld && (keys.WentDown(ControlBindings.KeyEnter) || keys.WentDown(ControlBindings.KeyKpEnter)));
}
