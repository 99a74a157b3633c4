namespace Sneakpaw.Engine.Core;

/// <summary>The size of the game area in pixels, set by the host (window or headless).</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public float Dpi { get; set; } = 96f;
    /// <summary>The operating system may sleep the screen; the game turns that off while it plays.</summary>
    public bool NeverSleep { get; set; }
    /// <summary>Whether the window fills the screen now, as the host last saw it; null where there is no window.</summary>
    public bool? IsFullscreen { get; set; }
    /// <summary>
    /// A full screen choice the player made in the game since the host last looked (the settings
    /// switch); the host applies it, whatever started the window full screen, and clears it.
    /// </summary>
    public bool? FullscreenRequest { get; set; }
}
