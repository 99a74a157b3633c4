namespace Sneakpaw.Game.Cosmetics;

/// <summary>
/// A picture of a cosmetic, drawn by the game from its look: a cat head in the skin's colours and
/// pattern, or a swoosh of the trail's colours. The shapes are described in a 64-unit square and
/// drawn at any pixel size with 3x3 samples a pixel, so edges stay smooth at the largest size a
/// tile is shown (1080x1920 at 150 % UI scale). The pixels are drawn on first use: a run that
/// never shows the icon (a headless replay) never pays for them. Renderers upload it by <see cref="Name"/>.
/// </summary>
public sealed class CosmeticIcon
{
    /// <summary>Pixels a side of the uploaded picture: above the largest tile on screen, so it is only ever shrunk (and mipmapped).</summary>
    public const int Size = 256;
    private const float Units = 64f;
    private const int Samples = 3;

    private readonly Func<float, float, uint?> _shape;
    private byte[]? _pixels;

    private CosmeticIcon(string name, Func<float, float, uint?> shape) { Name = name; _shape = shape; }

    public string Name { get; }
    public int Width => Size;
    public int Height => Size;
    /// <summary>Rows top to bottom, 4 bytes (r, g, b, a) per pixel, straight alpha.</summary>
    public byte[] Pixels => _pixels ??= Draw(Size);

    public uint GetPixel(int x, int y)
    {
        int i = (y * Size + x) * 4;
        var px = Pixels;
        return (uint)(px[i] << 24 | px[i + 1] << 16 | px[i + 2] << 8 | px[i + 3]);
    }

    /// <summary>The picture at <paramref name="size"/> pixels a side (the same drawing at any size).</summary>
    public byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var px = new byte[size * size * 4];
        float step = Units / size, sub = step / Samples;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            int r = 0, g = 0, b = 0, hits = 0;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                if (_shape(x * step + (sx + 0.5f) * sub, y * step + (sy + 0.5f) * sub) is not { } rgb) continue;
                r += (int)(rgb >> 16) & 0xFF; g += (int)(rgb >> 8) & 0xFF; b += (int)rgb & 0xFF;
                hits++;
            }
            if (hits == 0) continue;
            int i = (y * size + x) * 4;
            px[i] = (byte)(r / hits);
            px[i + 1] = (byte)(g / hits);
            px[i + 2] = (byte)(b / hits);
            px[i + 3] = (byte)(hits * 255 / (Samples * Samples));
        }
        return px;
    }

    public static CosmeticIcon ForSkin(string name, SkinLook look) => new("icon:" + name, (x, y) => SkinAt(look, x, y));

    public static CosmeticIcon ForTrail(string name, TrailLook look) => new("icon:" + name, (x, y) => TrailAt(look, x, y));

    /// <summary>The head's colour at (x, y) of the 64-unit square, or null outside it.</summary>
    private static uint? SkinAt(SkinLook look, float x, float y)
    {
        const float c = (Units - 1f) / 2f;
        float u = (x - 0.5f - c) / c, v = (y - 0.5f - c) / c;
        bool head = u * u + (v - 0.15f) * (v - 0.15f) < 0.62f;
        bool leftEar = InTriangle(u, v, -0.75f, -0.15f, -0.55f, -0.95f, -0.2f, -0.45f);
        bool rightEar = InTriangle(u, v, 0.75f, -0.15f, 0.55f, -0.95f, 0.2f, -0.45f);
        if (!head && !leftEar && !rightEar) return null;
        bool eye = ((u + 0.32f) * (u + 0.32f) + (v - 0.05f) * (v - 0.05f) < 0.012f) || ((u - 0.32f) * (u - 0.32f) + (v - 0.05f) * (v - 0.05f) < 0.012f);
        if (eye) return 0x222222;
        bool nose = u * u + (v - 0.32f) * (v - 0.32f) < 0.006f;
        if (nose) return 0xE87A8A;
        return PatternAt(look, u, v) ? look.Accent : look.Body;
    }

    /// <summary>A ribbon that waves once across and widens, with particles above and below it in the style's rhythm.</summary>
    private static uint? TrailAt(TrailLook look, float x, float y)
    {
        if (x < 4f || x >= Units - 4f) return null;
        int every = look.Style switch { TrailStyle.Sparkles => 7, TrailStyle.Bubbles => 9, TrailStyle.Hearts => 11, TrailStyle.Stars => 8, TrailStyle.Smoke => 5, TrailStyle.Zigzag => 4, _ => 13 };
        // The nearest two particle columns (multiples of the rhythm) can reach this point.
        int k0 = (int)MathF.Floor(x / every);
        for (int k = k0; k <= k0 + 1; k++)
        {
            float cx = k * every;
            if (cx < 4f || cx >= Units - 4f) continue;
            var (mid, half) = Ribbon(look, cx);
            float cy = (int)(mid - half - 5f + (k % 2 == 0 ? 10f + 2f * half : 0f)) + 0.5f;
            float dx = x - (cx + 0.5f), dy = y - cy;
            if (dx * dx + dy * dy <= 5f) return look.Particles;
        }
        var (m, h) = Ribbon(look, x);
        if (MathF.Abs(y - m) > h) return null;
        return look.Style == TrailStyle.Rainbow ? Rainbow((x - 4f) / (Units - 8f)) : look.Ribbon;
    }

    private static (float Mid, float Half) Ribbon(TrailLook look, float x)
    {
        float t = (x - 4f) / (Units - 8f);
        return (Units * 0.5f + MathF.Sin(t * MathF.PI * 2f) * Units * 0.18f, 2f + look.Width * 18f * t);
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

    private static readonly uint[] RainbowBands = [0xFF5A5A, 0xFFA54A, 0xFFE45A, 0x6ADB6A, 0x5AB4FF, 0xA47AFF];

    private static uint Rainbow(float t) => RainbowBands[Math.Clamp((int)(t * RainbowBands.Length), 0, RainbowBands.Length - 1)];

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
}
