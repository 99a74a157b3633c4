using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Accessibility;

/// <summary>The colour sets a player can choose: the authored look, one for each common colour-vision type, and high contrast.</summary>
public enum PaletteKind { Default, Deuteranopia, Protanopia, Tritanopia, HighContrast }

/// <summary>
/// The roles whose colours a palette sets (named on materials and sprites in the prefabs with
/// <c>Role:</c>), and the palettes' colours. Each palette keeps these classes apart for its
/// colour-vision type: the measure is in the colour-vision tests (CIE76 ΔE of at least 18 between
/// every pair drawn alike, composited over the floor, after the simulation of that type). The
/// classes differ by shape or pattern as well: the exit's chevrons, the safe pad's rings, the live
/// floor's crackle, the laser's beam, the hot bullet's trail.
/// </summary>
public static class Palette
{
    public const string Exit = "exit";
    public const string Safe = "safe";
    public const string HazardLive = "hazard-live";
    public const string HazardOff = "hazard-off";
    public const string Laser = "laser";
    public const string Fan = "fan";
    public const string BulletHot = "bullet-hot";
    public const string BulletCold = "bullet-cold";

    public static readonly string[] Roles = [Exit, Safe, HazardLive, HazardOff, Laser, Fan, BulletHot, BulletCold];

    public static readonly string[] Names = ["Default", "Deuteranopia", "Protanopia", "Tritanopia", "High contrast"];

    // Colours in the order of Roles; the default palette is the authored look and sets nothing.
    private static readonly uint[][] Table =
    [
        [],
        [0x33EE33, 0x0000CC, 0x55BBFF, 0x886600, 0x880022, 0x880000, 0x994455, 0x0033FF],
        [0xAABB66, 0x3344FF, 0x7799EE, 0x886600, 0xAA1122, 0x880044, 0x994455, 0xFFEE00],
        [0x22FF44, 0x1122AA, 0x44BBFF, 0x886600, 0xEE11BB, 0xFF0000, 0xEE6688, 0xAA7722],
        [0x22FF44, 0x110099, 0x88CCFF, 0x886600, 0x880011, 0xAA0055, 0xDD5544, 0x1166FF],
    ];

    public static string NameOf(PaletteKind kind) => Names[(int)kind];

    /// <summary>Fills <paramref name="roles"/> with <paramref name="kind"/>'s colours (nothing for the default).</summary>
    public static void Fill(ColourRoles roles, PaletteKind kind)
    {
        roles.Clear();
        var colours = Table[(int)kind];
        for (int i = 0; i < colours.Length; i++) roles.Set(Roles[i], Color.FromBytes((byte)(colours[i] >> 16), (byte)(colours[i] >> 8), (byte)colours[i]));
    }
}
