using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>An authored cosmetic record: a skin or a trail of the catalogue. Its name is its readable id.</summary>
public abstract class Cosmetic
{
    /// <summary>The record's asset name ("Skin_Tabby"); analytics report it.</summary>
    public string name = "";
    /// <summary>Icon in menus, on the wheel and on the claim screen; made by the game from the look.</summary>
    public CosmeticIcon? sprite;

    public CosmeticIcon? Sprite => sprite;

    public override string ToString() => name;
}

/// <summary>A skin: the look of the cat's body while it is displayed.</summary>
public sealed class Skin : Cosmetic
{
    public enum Types { Normal = 0, Premium = 1 }

    public Types type;
    /// <summary>Colours and pattern of the skin, as authored.</summary>
    public SkinLook look = SkinLook.Default;
    /// <summary>The material put on the cat's body while the skin is displayed.</summary>
    public Material material = new(SkinLook.ToColor(SkinLook.Default.Body));
    /// <summary>The material of the cat's marked parts (ears, paws, tail tip): the pattern's colour.</summary>
    public Material accentMaterial = new(SkinLook.ToColor(SkinLook.Default.Accent));

    public Types Type => type;
    public Material Material => material;

    /// <summary>
    /// A skin with its two materials made from <paramref name="look"/>. A patterned skin's body
    /// material is white under its fur picture (<see cref="SkinPatternTexture"/>, registered by
    /// <see cref="CosmeticTextures"/>); a plain one is its body colour.
    /// </summary>
    public static Skin Make(string name, Types type, SkinLook look) => new()
    {
        name = name,
        type = type,
        look = look,
        material = SkinPatternTexture.HasPicture(look.Pattern)
            ? new Material(Color.White) { TextureName = SkinPatternTexture.NameFor(name) }
            : new Material(SkinLook.ToColor(look.Body)),
        accentMaterial = new Material(SkinLook.ToColor(look.Accent)),
        sprite = CosmeticIcon.ForSkin(name, look),
    };
}

/// <summary>A trail. Its look lives on the scene objects under the cat that carry a <see cref="CosmeticObject"/> naming it.</summary>
public sealed class Trail : Cosmetic
{
    /// <summary>The ribbon and particles that the cat's trail objects are built from.</summary>
    public TrailLook look = TrailLook.Default;
}

/// <summary>Body patterns a skin can have.</summary>
public enum SkinPattern { Plain, Stripes, Spots, Tuxedo, Socks, Patches, Mask, Gradient, Checker, Stars }

/// <summary>Colours (0xRRGGBB) and pattern of a skin.</summary>
public readonly record struct SkinLook(uint Body, uint Accent, SkinPattern Pattern)
{
    public static readonly SkinLook Default = new(0xF2A65A, 0xFFFFFF, SkinPattern.Plain);

    public static Color ToColor(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}

/// <summary>Trail styles: the particles that ride along the ribbon.</summary>
public enum TrailStyle { Ribbon, Sparkles, Bubbles, Hearts, Stars, Smoke, Rainbow, Zigzag }

/// <summary>Colours (0xRRGGBB), width and style of a trail.</summary>
public readonly record struct TrailLook(uint Ribbon, uint Particles, float Width, TrailStyle Style)
{
    public static readonly TrailLook Default = new(0xFFFFFF, 0xFFE08A, 0.3f, TrailStyle.Ribbon);
}
