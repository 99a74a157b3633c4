/*
 * Draws 64 by 64 icons in memory, one pixel at a time, from nothing but a name and a look. ForSkin
 * tests each pixel against the head and ear shapes, picks body or accent through PatternAt and
 * lays eyes and nose on top. ForTrail goes column by column along a sine-shaped ribbon that widens
 * to the right, and adds dots beside it. Both write opaque pixels through Put into a zeroed
 * buffer, so whatever they skip stays transparent.
 */
namespace Sneakpaw.Game.Cosmetics;

/// <summary>
/// A small RGBA picture of a cosmetic, drawn by the game from its look: a cat head in the skin's
/// colours and pattern, or a swoosh of the trail's colours. Renderers upload it by <see cref="Name"/>.
/// </summary>
public sealed class CosmeticIcon
{
    public const int Size = 64;

    private CosmeticIcon(string name, byte[] pixels) { Name = name; Pixels = pixels; }

    public string Name { get; }
    public int Width => Size;
    public int Height => Size;
    /// <summary>Rows top to bottom, 4 bytes (r, g, b, a) per pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>
    /// Packs the pixel as 0xRRGGBBAA. An x outside 0 to 63 is not caught by itself: (64, 0) reads
    /// the pixel at (0, 1).
    /// </summary>
    public uint GetPixel(int x, int y)
    {
        int i = (y * Size + x) * 4;
        return (uint)(Pixels[i] << 24 | Pixels[i + 1] << 16 | Pixels[i + 2] << 8 | Pixels[i + 3]);
    }

    public static CosmeticIcon ForSkin(string name, SkinLook look)
    {
        var px = new byte[Size * Size * 4];
        const float c = (Size - 1) / 2f;
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Maps pixels to -1 to 1 with v pointing down: with c = 31.5, x = 0 gives -1 and x =
            // 63 gives 1.
            float u = (x - c) / c, v = (y - c) / c;
            // A circle of radius about 0.79 set 0.15 below the centre; its lowest point, about
            // 0.94, stays inside the picture.
            bool head = u * u + (v - 0.15f) * (v - 0.15f) < 0.62f;
            bool leftEar = InTriangle(u, v, -0.75f, -0.15f, -0.55f, -0.95f, -0.2f, -0.45f);
            bool rightEar = InTriangle(u, v, 0.75f, -0.15f, 0.55f, -0.95f, 0.2f, -0.45f);
            if (!head && !leftEar && !rightEar) continue;
            uint colour = PatternAt(look, u, v) ? look.Accent : look.Body;
            bool eye = ((u + 0.32f) * (u + 0.32f) + (v - 0.05f) * (v - 0.05f) < 0.012f) || ((u - 0.32f) * (u - 0.32f) + (v - 0.05f) * (v - 0.05f) < 0.012f);
            bool nose = u * u + (v - 0.32f) * (v - 0.32f) < 0.006f;
            if (eye) colour = 0x222222;
            else if (nose) colour = 0xE87A8A;
            Put(px, x, y, colour);
        }
        return new CosmeticIcon("icon:" + name, px);
    }

    public static CosmeticIcon ForTrail(string name, TrailLook look)
    {
        var px = new byte[Size * Size * 4];
        for (int x = 4; x < Size - 4; x++)
        {
            float t = (x - 4f) / (Size - 8f);
            float mid = Size * 0.5f + MathF.Sin(t * MathF.PI * 2f) * Size * 0.18f;
            // Half the ribbon's thickness in pixels. For width 0.3 it grows from 2 to about 7.3;
            // for wide trails it can pass the picture's edge, where the y loop cuts it off.
            float half = 2f + look.Width * 18f * t;
            for (int y = 0; y < Size; y++)
            {
                if (MathF.Abs(y - mid) > half) continue;
                uint colour = look.Style == TrailStyle.Rainbow ? Rainbow(t) : look.Ribbon;
                Put(px, x, y, colour);
            }
            // Particles every few columns, in the style's rhythm.
            int every = look.Style switch { TrailStyle.Sparkles => 7, TrailStyle.Bubbles => 9, TrailStyle.Hearts => 11, TrailStyle.Stars => 8, TrailStyle.Smoke => 5, TrailStyle.Zigzag => 4, _ => 13 };
            if (x % every == 0)
            {
                // Dots alternate sides, 5 pixels off the ribbon's edge. With every = 7, x = 7 lies
                // above it and x = 14, a multiple of 14, below.
                int py = (int)(mid - half - 5 + (x % (2 * every) == 0 ? 10 + 2 * half : 0));
                for (int dy = -2; dy <= 2; dy++)
                for (int dx = -2; dx <= 2; dx++)
                    if (dx * dx + dy * dy <= 4 && py + dy >= 0 && py + dy < Size && x + dx < Size) Put(px, x + dx, py + dy, look.Particles);
            }
        }
        return new CosmeticIcon("icon:" + name, px);
    }

    /// <summary>
    /// Expects u and v from -1 to 1, unlike SkinPatternTexture, which has its own formulas over 0
    /// to 1. Checker adds 2 before truncating so that the cells either side of zero stay distinct:
    /// u = -0.1 gives 7 and u = 0.1 gives 8.
    /// </summary>
    internal static bool PatternAt(SkinLook look, float u, float v) => look.Pattern switch
    {
        SkinPattern.Stripes => MathF.Abs(MathF.Sin(u * 9f)) > 0.7f,
        SkinPattern.Spots => MathF.Sin(u * 11f) * MathF.Sin(v * 11f) > 0.55f,
        SkinPattern.Tuxedo => v > 0.3f && MathF.Abs(u) < 0.45f,
        SkinPattern.Socks => v > 0.55f,
        SkinPattern.Patches => u < -0.1f && v < 0.2f,
        SkinPattern.Mask => v > -0.15f && v < 0.2f,
        SkinPattern.Gradient => v > u,
        SkinPattern.Checker => ((int)((u + 2f) * 4f) + (int)((v + 2f) * 4f)) % 2 == 0,
        SkinPattern.Stars => MathF.Abs(MathF.Sin(u * 7f + v * 3f)) > 0.93f || MathF.Abs(MathF.Sin(v * 7f - u * 3f)) > 0.93f,
        _ => false,
    };

    private static uint Rainbow(float t)
    {
        uint[] bands = [0xFF5A5A, 0xFFA54A, 0xFFE45A, 0x6ADB6A, 0x5AB4FF, 0xA47AFF];
        // For example t = 0.5 picks index 3, the green band; the clamp keeps t = 1 on the last
        // band.
        return bands[Math.Clamp((int)(t * bands.Length), 0, bands.Length - 1)];
    }

    private static bool InTriangle(float px, float py, float ax, float ay, float bx, float by, float cx, float cy)
    {
        float d1 = (px - bx) * (ay - by) - (ax - bx) * (py - by);
        float d2 = (px - cx) * (by - cy) - (bx - cx) * (py - cy);
        float d3 = (px - ax) * (cy - ay) - (cx - ax) * (py - ay);
        // A point is inside when the three edge tests do not disagree in sign, and zero, on an
        // edge, counts as inside. This works for either winding, which the mirrored ears need.
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static void Put(byte[] px, int x, int y, uint rgb)
    {
        // Does no bounds check, so callers must keep x and y within 0 to 63.
        int i = (y * Size + x) * 4;
        px[i] = (byte)(rgb >> 16);
        px[i + 1] = (byte)(rgb >> 8);
        px[i + 2] = (byte)rgb;
        px[i + 3] = 255;
    }
}
