using System.Globalization;

namespace Sneakpaw.Desktop.Window;

/// <summary>
/// The rate frames are presented at: the display's own with vsync, or the frame cap setting
/// (30, 60, 120, 144 or unlimited) where that is lower or vsync is off. The fixed simulation step
/// does not change with it; the scene is drawn between the last two steps at any rate.
/// </summary>
public static class FrameRate
{
    /// <summary>The preference holding the frame cap (the settings card's MAX FPS): frames per second, 0 for unlimited (the default).</summary>
    public const string CapKey = Game.Services.Settings.SettingsSystem._frameCap;
    public const int Unlimited = 0;
    public static IReadOnlyList<int> Caps => Game.Services.Settings.SettingsSystem.FrameCapChoices;
    /// <summary>Without a refresh rate from the monitor (a virtual screen), a display is taken to be 60 Hz.</summary>
    public const int AssumedDisplayHz = 60;
    /// <summary>
    /// Where the swap waits for the display, the pacer only guards a swap that does not (a driver
    /// that ignores vsync): it holds a rate this much faster, so its clock never beats against the display's.
    /// </summary>
    public const double GuardFactor = 1.05;

    public static bool IsCap(int fps) => Caps.Contains(fps);

    /// <summary>Reads a cap as the command line gives it: 30, 60, 120, 144 or "unlimited".</summary>
    public static int? ParseCap(string? text)
    {
        if (text == null) return null;
        if (text.Equals("unlimited", StringComparison.OrdinalIgnoreCase)) return Unlimited;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int fps) && fps != Unlimited && IsCap(fps) ? fps : null;
    }

    /// <summary>
    /// The pacer's rate in frames per second, or null for none (vsync off and no cap).
    /// <paramref name="monitorHz"/> is the monitor's refresh rate, 0 when unknown.
    /// </summary>
    public static double? PacerHz(int cap, int monitorHz, bool vsync)
    {
        if (cap < 0) cap = Unlimited;
        if (!vsync) return cap > 0 ? cap : null;
        if (monitorHz <= 0) return cap > 0 ? cap : AssumedDisplayHz;
        if (cap > 0 && cap < monitorHz) return cap;
        return monitorHz * GuardFactor;
    }

    /// <summary>
    /// The period a frame has, in milliseconds: the display's, or the cap's where that is lower
    /// (or where the display's rate is unknown); 60 Hz's when nothing bounds it.
    /// </summary>
    public static double BudgetMs(int cap, int monitorHz, bool vsync)
    {
        double hz = cap > 0 ? cap : AssumedDisplayHz;
        if (vsync && monitorHz > 0) hz = cap > 0 ? Math.Min(cap, monitorHz) : monitorHz;
        return 1000.0 / hz;
    }
}
