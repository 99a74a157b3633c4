namespace Sneakpaw.Engine.Core;

/// <summary>The size of the game area in pixels, set by the host (window or headless).</summary>
public sealed class ScreenInfo
{
    /// <summary>
    /// The portrait layout every screen and input is authored in (layout pixels, 9:16). The window
    /// opens at this size; any other size scales the layout by its height.
    /// </summary>
    public const int LayoutWidth = 540;
    public const int LayoutHeight = 960;

    public int Width { get; set; } = LayoutWidth;
    public int Height { get; set; } = LayoutHeight;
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
