using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Accessibility;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Game.Tests.Accessibility;

/// <summary>
/// The classes a player must tell apart (exit, safe pad, live and dead floor, laser, fan, hot and
/// cold bullet) stay apart under each palette for the vision it is made for. The measure: the
/// colours as the prefabs draw them (the role's colour at the material's own alpha, composited over
/// the floor), passed through the Machado, Oliveira and Fernandes (2009) simulation of full
/// dichromacy, must differ by at least <see cref="MinDeltaE"/> (CIE76, in L*a*b*) for every pair
/// drawn alike and from the floor. The laser's beam, the fan and the hot bullet are told apart by
/// shape (a standing beam, a fan on the floor, a ball with a trail) and are not held to colour.
/// </summary>
public class ColourVisionTests
{
    public const double MinDeltaE = 18;

    public enum Vision { Normal, Protan, Deutan, Tritan }

    private static readonly double[][,] Matrices =
    [
        new double[,] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } },
        new double[,] { { 0.152286, 1.052583, -0.204868 }, { 0.114503, 0.786281, 0.099216 }, { -0.003882, -0.048116, 1.051998 } },
        new double[,] { { 0.367322, 0.860646, -0.227968 }, { 0.280085, 0.672501, 0.047413 }, { -0.011820, 0.042940, 0.968881 } },
        new double[,] { { 1.255528, -0.076749, -0.178779 }, { -0.078411, 0.930809, 0.147602 }, { 0.004733, 0.691367, 0.303900 } },
    ];

    private static readonly (string Role, string Prefab)[] Sources =
    [
        (Palette.Exit, "ExitArea"), (Palette.Safe, "SafeArea"), (Palette.HazardLive, "ElectricFloor"), (Palette.HazardOff, "ElectricFloor"),
        (Palette.Laser, "LaserWall"), (Palette.Fan, "Guard"), (Palette.BulletHot, "GunBulletHot"), (Palette.BulletCold, "GunBullet"),
    ];

    private static readonly HashSet<(string, string)> ShapeApart = [(Palette.Laser, Palette.Fan), (Palette.Laser, Palette.BulletHot), (Palette.Fan, Palette.BulletHot)];

    public static TheoryData<PaletteKind, Vision> Cases => new()
    {
        { PaletteKind.Default, Vision.Normal },
        { PaletteKind.Deuteranopia, Vision.Normal }, { PaletteKind.Deuteranopia, Vision.Deutan },
        { PaletteKind.Protanopia, Vision.Normal }, { PaletteKind.Protanopia, Vision.Protan },
        { PaletteKind.Tritanopia, Vision.Normal }, { PaletteKind.Tritanopia, Vision.Tritan },
        { PaletteKind.HighContrast, Vision.Normal }, { PaletteKind.HighContrast, Vision.Protan },
        { PaletteKind.HighContrast, Vision.Deutan }, { PaletteKind.HighContrast, Vision.Tritan },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_pair_of_classes_drawn_alike_stays_apart_under_the_palette_for_its_vision(PaletteKind palette, Vision vision)
    {
        using var h = new GameHarness();
        h.Find<AccessibilitySettings>().SetPalette(palette);
        var drawn = DrawnColours(h);
        var floor = drawn["floor"];
        var seen = drawn.Where(kv => kv.Key != "floor").ToDictionary(kv => kv.Key, kv => Simulate(Over(kv.Value, floor), vision));
        seen["floor"] = Simulate((floor.R, floor.G, floor.B), vision);

        var clashes = new List<string>();
        var names = seen.Keys.ToList();
        for (int i = 0; i < names.Count; i++)
            for (int j = i + 1; j < names.Count; j++)
            {
                if (ShapeApart.Contains((names[i], names[j])) || ShapeApart.Contains((names[j], names[i]))) continue;
                double d = DeltaE(seen[names[i]], seen[names[j]]);
                if (d < MinDeltaE) clashes.Add($"{names[i]} and {names[j]}: ΔE {d:0.0}");
            }
        Assert.True(clashes.Count == 0, $"{palette} palette under {vision} vision merges: " + string.Join("; ", clashes));
    }

    [Fact]
    public void Switching_the_palette_recolours_what_is_already_drawn_and_the_default_brings_the_authored_colours_back()
    {
        using var h = new GameHarness();
        var authored = DrawnColours(h);
        var access = h.Find<AccessibilitySettings>();
        access.SetPalette(PaletteKind.Deuteranopia);
        var fan = FirstWithRole(h, Palette.Fan);
        Assert.NotEqual(authored[Palette.Fan].R, fan.R, 3);
        Assert.Equal(authored[Palette.Fan].A, fan.A, 3);
        access.SetPalette(PaletteKind.Default);
        Assert.Equal(authored[Palette.Fan], FirstWithRole(h, Palette.Fan));
        Assert.Equal((int)PaletteKind.Default, h.Prefs.GetInt(AccessibilitySettings._palette, -1));
    }

    /// <summary>Each role's colour as the prefabs draw it now, and the floor's.</summary>
    private static Dictionary<string, Color> DrawnColours(GameHarness h)
    {
        var content = h.Runtime.GetService<ContentLibrary>() ?? throw new InvalidOperationException("no content");
        var scene = h.Runtime.Scenes.CreateScene("Swatches");
        var result = new Dictionary<string, Color>();
        foreach (var (role, prefab) in Sources)
        {
            var swatch = content.GetPrefab(prefab).Instantiate(scene, new Vector3(result.Count * 3f, 0f, 0f), Quaternion.Identity);
            // Switched parts (a floor's live glow) show as they do when on.
            ActivateAll(swatch.Transform);
            result[role] = FirstWithRole(h, role);
        }
        content.GetPrefab("Floor").Instantiate(scene, new Vector3(0f, -1f, 0f), Quaternion.Identity);
        var floor = h.Runtime.Scenes.FindAll<MeshRenderer>().First(m => m.GameObject.Layer == h.Runtime.Physics.Layers.NameToLayer("Ground"));
        result["floor"] = floor.Material.Color;
        return result;
    }

    private static void ActivateAll(Transform t)
    {
        t.GameObject.SetActive(true);
        for (int i = 0; i < t.ChildCount; i++) ActivateAll(t.GetChild(i));
    }

    private static Color FirstWithRole(GameHarness h, string role)
    {
        foreach (var m in h.Runtime.Scenes.FindAll<MeshRenderer>()) if (m.Material.Role == role) return m.Material.Color;
        foreach (var s in h.Runtime.Scenes.FindAll<SpriteRenderer>()) if (s.Role == role) return s.Color;
        throw new InvalidOperationException($"nothing drawn has the role {role}");
    }

    private static (double, double, double) Over(Color c, Color floor)
        => (c.A * Linear(c.R) + (1 - c.A) * Linear(floor.R), c.A * Linear(c.G) + (1 - c.A) * Linear(floor.G), c.A * Linear(c.B) + (1 - c.A) * Linear(floor.B));

    private static (double, double, double) Simulate((double R, double G, double B) linear, Vision vision)
    {
        var m = Matrices[(int)vision];
        double Row(int i) => Math.Clamp(m[i, 0] * linear.R + m[i, 1] * linear.G + m[i, 2] * linear.B, 0, 1);
        return (Row(0), Row(1), Row(2));
    }

    private static (double, double, double) Simulate((float R, float G, float B) srgb, Vision vision)
        => Simulate((Linear(srgb.R), Linear(srgb.G), Linear(srgb.B)), vision);

    private static double Linear(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double DeltaE((double, double, double) a, (double, double, double) b)
    {
        var (l1, a1, b1) = Lab(a);
        var (l2, a2, b2) = Lab(b);
        return Math.Sqrt((l1 - l2) * (l1 - l2) + (a1 - a2) * (a1 - a2) + (b1 - b2) * (b1 - b2));
    }

    private static (double, double, double) Lab((double R, double G, double B) c)
    {
        double x = 0.4124 * c.R + 0.3576 * c.G + 0.1805 * c.B, y = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B, z = 0.0193 * c.R + 0.1192 * c.G + 0.9505 * c.B;
        static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116;
        double fx = F(x / 0.95047), fy = F(y), fz = F(z / 1.08883);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }
}
