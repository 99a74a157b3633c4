/*
 * Holds the shared screen colours as fixed values, parsed from hex once when the class is first
 * used.
 */
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>The screens' colours: navy ink on white, a warm yellow and a fresh green for actions.</summary>
public static class UIPalette
{
    /// <summary>
    /// WheelTextures repeats this value, and those of Go, Accent and Danger, as its own literals,
    /// so a change here does not recolour the wheel.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#1E2240");
    public static readonly Color InkSoft = Color.FromHex("#5A6386");
    public static readonly Color Paper = Color.FromHex("#FFFFFF");
    public static readonly Color PaperSoft = Color.FromHex("#EEF1FA");
    /// <summary>
    /// The hex gives only the colour and the with-expression sets the opacity. MenuScrim is the
    /// same colour at 0.45, so it lets more of what is behind it through.
    /// </summary>
    public static readonly Color Scrim = Color.FromHex("#141833") with { A = 0.80f };
    public static readonly Color MenuScrim = Color.FromHex("#141833") with { A = 0.45f };
    public static readonly Color Shadow = Color.FromHex("#0B0E22") with { A = 0.35f };
    public static readonly Color Go = Color.FromHex("#2FC47A");
    public static readonly Color GoDark = Color.FromHex("#1C8F57");
    public static readonly Color Accent = Color.FromHex("#FFB627");
    public static readonly Color AccentDark = Color.FromHex("#D48A00");
    public static readonly Color Danger = Color.FromHex("#FF5A5F");
    public static readonly Color Steel = Color.FromHex("#8C96B4");
    public static readonly Color SteelDark = Color.FromHex("#4E5775");
    public static readonly Color Fur = Color.FromHex("#F4A259");
    public static readonly Color FurDark = Color.FromHex("#C46E2B");
}
