using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>
/// The pictures the catalogue draws for itself: every cosmetic's icon (by <see cref="CosmeticIcon.Name"/>,
/// for UI images) and every patterned skin's fur (by <see cref="SkinPatternTexture.NameFor"/>, the
/// texture of the skin's body material). Registered with the runtime so the renderer can upload them.
/// </summary>
public static class CosmeticTextures
{
    /// <summary>Registers the icons and skin patterns of <paramref name="cosmetics"/>; empty entries are skipped.</summary>
    public static void Register(GameRuntime runtime, IEnumerable<Cosmetic?> cosmetics)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(cosmetics);
        // Pictures only: a run nobody watches (a headless replay) does without them.
        if (!RenderRegistry.Of(runtime).IsWatched) return;
        var textures = GeneratedTextures.Of(runtime);
        foreach (var c in cosmetics)
        {
            if (c?.sprite is { } icon) textures.Register(icon.Name, icon.Width, icon.Height, icon.Pixels);
            if (c is Skin skin && skin.material.TextureName is { } name && name == SkinPatternTexture.NameFor(skin.name))
                textures.Register(name, SkinPatternTexture.Size, SkinPatternTexture.Size, SkinPatternTexture.Draw(skin.look));
        }
    }
}

/// <summary>
/// A skin's fur as a wrap-around texture in the cat's mesh coordinates: u runs round the body,
/// v from the head end (0) to the tail end (1). The body colour is the ground, the accent the pattern.
/// </summary>
public static class SkinPatternTexture
{
    public const int Size = 128;
    public const string Prefix = "skin:";

    public static string NameFor(string skinName) => Prefix + skinName;

    /// <summary>Plain skins need no picture: the material's colour is the whole look.</summary>
    public static bool HasPicture(SkinPattern pattern) => pattern != SkinPattern.Plain;

    /// <summary>RGBA bytes, rows top to bottom (row 0 is v = 0).</summary>
    public static byte[] Draw(SkinLook look)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
            float t = Math.Clamp(AccentAmount(look.Pattern, u, v), 0f, 1f);
            uint rgb = Mix(look.Body, look.Accent, t);
            int i = (y * Size + x) * 4;
            px[i] = (byte)(rgb >> 16);
            px[i + 1] = (byte)(rgb >> 8);
            px[i + 2] = (byte)rgb;
            px[i + 3] = 255;
        }
        return px;
    }

    /// <summary>How much of the accent shows at (u, v): 0 body, 1 accent. Repeats whole in u, so the seam is invisible.</summary>
    internal static float AccentAmount(SkinPattern pattern, float u, float v)
    {
        const float Tau = MathF.PI * 2f;
        switch (pattern)
        {
            case SkinPattern.Stripes:
            {
                // Bands round the body with a gentle wave, like a tabby's.
                float band = v * 7f + 0.12f * MathF.Sin(u * Tau * 3f);
                return Frac(band) < 0.38f ? 1f : 0f;
            }
            case SkinPattern.Spots:
            {
                float cu = u * 8f, cv = v * 5f;
                // Every other row shifted half a cell, so the spots do not line up.
                if (((int)cv & 1) == 1) cu += 0.5f;
                float du = Frac(cu) - 0.5f, dv = Frac(cv) - 0.5f;
                return du * du + dv * dv < 0.09f ? 1f : 0f;
            }
            case SkinPattern.Tuxedo:
                // A white chest towards the head and a belly strip along the underside.
                return v < 0.3f || Wrapped(u - 0.75f) < 0.12f ? 1f : 0f;
            case SkinPattern.Socks:
                return v > 0.78f ? 1f : 0f;
            case SkinPattern.Patches:
            {
                float a = MathF.Sin(u * Tau * 2f + 0.7f) + MathF.Sin(v * 9f + u * Tau) * 0.8f;
                return a > 0.55f ? 1f : 0f;
            }
            case SkinPattern.Mask:
                return v < 0.22f ? 1f : 0f;
            case SkinPattern.Gradient:
                // Pure body colour at the head, pure accent at the tail.
                return (v - 0.15f) / 0.7f;
            case SkinPattern.Checker:
                return (((int)(u * 8f) + (int)(v * 6f)) & 1) == 0 ? 1f : 0f;
            case SkinPattern.Stars:
            {
                // Four-point sparkles on a loose grid.
                float cu = u * 6f, cv = v * 6f;
                if (((int)cv & 1) == 1) cu += 0.5f;
                float du = MathF.Abs(Frac(cu) - 0.5f), dv = MathF.Abs(Frac(cv) - 0.5f);
                return du * dv < 0.004f && du + dv < 0.3f ? 1f : 0f;
            }
            default:
                return 0f;
        }
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>Distance round the body from u = 0, in turns (0 to 0.5).</summary>
    private static float Wrapped(float du)
    {
        float f = Frac(du);
        return MathF.Min(f, 1f - f);
    }

    private static uint Mix(uint a, uint b, float t)
    {
        static uint Ch(uint a, uint b, int shift, float t)
        {
            float ca = (a >> shift) & 0xFF, cb = (b >> shift) & 0xFF;
            return (uint)MathF.Round(ca + (cb - ca) * t) << shift;
        }
        return Ch(a, b, 16, t) | Ch(a, b, 8, t) | Ch(a, b, 0, t);
    }
}
