/*
 * Draws five RGBA pictures pixel by pixel into byte arrays and registers them under fixed names in
 * the runtime's generated textures. The hazards and their buttons call EnsureIn from Awake, and
 * the first call that finds the pictures missing makes them all. Soft round stamps do nearly all
 * the drawing, ending in one blend routine whose coordinates wrap round the edges. The crackle
 * keeps only the strongest paint of its strokes, while the icons layer opaque shapes from back to
 * front, so their drawing order matters.
 */
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Mechanisms.SwitchHazards;

/// <summary>
/// Pictures the hazards draw with, made in code once per runtime: the tiling crackle of a live
/// floor, the power icons of its button and the laser button icons.
/// </summary>
public static class HazardPictures
{
    public const string Crackle = "hazard:crackle";
    public const string PowerOn = "icon:power_on";
    public const string PowerOff = "icon:power_off";
    public const string Laser = "icon:laser";
    public const string Target = "icon:target";

    public static void EnsureIn(GameRuntime runtime)
    {
        if (!RenderRegistry.Of(runtime).IsWatched) return;
        var textures = GeneratedTextures.Of(runtime);
        // The crackle stands for the whole set: all five are registered together, so finding it
        // means none needs drawing again.
        if (textures.Contains(Crackle)) return;
        textures.Register(Crackle, 128, 128, MakeCrackle(128));
        textures.Register(PowerOn, 64, 64, MakeBolt(64, disc: (255, 210, 63), bolt: (43, 35, 64), slash: false));
        textures.Register(PowerOff, 64, 64, MakeBolt(64, disc: (92, 96, 110), bolt: (170, 174, 186), slash: true));
        textures.Register(Laser, 64, 64, MakeLaserIcon(64));
        textures.Register(Target, 64, 64, MakeTarget(64));
    }

    // --- drawing helpers ------------------------------------------------------------------------

    private static void Blend(byte[] px, int size, int x, int y, (int R, int G, int B) c, float a)
    {
        if (a <= 0f) return;
        // The remainder keeps its sign in C#, hence the second step: with size 128, x = -1 becomes
        // 127.
        x = ((x % size) + size) % size;
        y = ((y % size) + size) % size;
        int i = (y * size + x) * 4;
        float old = px[i + 3] / 255f;
        float outA = a + old * (1f - a);
        if (outA <= 0f) return;
        px[i] = (byte)((c.R * a + px[i] * old * (1f - a)) / outA);
        px[i + 1] = (byte)((c.G * a + px[i + 1] * old * (1f - a)) / outA);
        px[i + 2] = (byte)((c.B * a + px[i + 2] * old * (1f - a)) / outA);
        px[i + 3] = (byte)Math.Clamp(outA * 255f, 0f, 255f);
    }

    /// <summary>
    /// Paints a disc with a soft rim one pixel wide: coverage is full up to radius - 0.5 from the
    /// centre and zero from radius + 0.5.
    /// </summary>
    private static void Stamp(byte[] px, int size, float cx, float cy, float radius, (int, int, int) c, float alpha, bool keepStrongest = false)
    {
        int r = (int)MathF.Ceiling(radius + 1f);
        for (int dy = -r; dy <= r; dy++)
            for (int dx = -r; dx <= r; dx++)
            {
                int x = (int)MathF.Floor(cx) + dx, y = (int)MathF.Floor(cy) + dy;
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float a = Math.Clamp(radius + 0.5f - d, 0f, 1f) * alpha;
                if (a <= 0f) continue;
                if (keepStrongest) BlendMax(px, size, x, y, c, a);
                else Blend(px, size, x, y, c, a);
            }
    }

    // Overlapping stamps of one stroke do not pile up: keep the strongest.
    private static void BlendMax(byte[] px, int size, int x, int y, (int R, int G, int B) c, float a)
    {
        // Wrapped here too, because the alpha is read before Blend does its own wrapping.
        x = ((x % size) + size) % size;
        y = ((y % size) + size) % size;
        int i = (y * size + x) * 4;
        // Only alpha is compared, so a later halo (0.4) cannot tint a white core already at 255,
        // while a core still paints over a halo.
        if (px[i + 3] >= (byte)(a * 255f)) return;
        Blend(px, size, x, y, c, a);
    }

    /// <summary>A small fixed sequence (xorshift), so the picture is the same on every run.</summary>
    private struct Noise(uint state)
    {
        /// <summary>
        /// Must not start at zero: xorshift would then return zero forever.
        /// </summary>
        private uint _s = state;
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            // The low 24 bits over 2^24 fit a float exactly, so the result stays below 1.
            return (_s & 0xFFFFFF) / (float)0x1000000;
        }
    }

    // Jagged forked bolts that wrap round the edges, so the picture tiles without seams.
    private static byte[] MakeCrackle(int size)
    {
        var px = new byte[size * size * 4];
        var n = new Noise(0x9E3779B9u);
        for (int bolt = 0; bolt < 5; bolt++)
        {
            float x = n.Next() * size, y = n.Next() * size;
            float angle = n.Next() * MathF.Tau;
            Strike(px, size, ref n, x, y, angle, 80f + n.Next() * 40f, 1.8f, depth: 0);
        }
        return px;
    }

    /// <summary>
    /// Walks in 2-pixel steps, turning up to 0.55 radians either way at each. Forks shrink to 0.4
    /// of the length and stop at depth 2: a bolt of 100 gives branches of 40 and twigs of 16. The
    /// noise goes by ref because a copied struct would make a fork and its parent repeat the same
    /// numbers.
    /// </summary>
    private static void Strike(byte[] px, int size, ref Noise n, float x, float y, float angle, float length, float width, int depth)
    {
        for (float walked = 0f; walked < length; walked += 2f)
        {
            angle += (n.Next() - 0.5f) * 1.1f;
            x += MathF.Cos(angle) * 2f;
            y += MathF.Sin(angle) * 2f;
            Stamp(px, size, x, y, width + 2.5f, (150, 225, 255), 0.4f, keepStrongest: true);
            Stamp(px, size, x, y, width, (255, 255, 255), 1f, keepStrongest: true);
            if (depth < 2 && n.Next() < 0.05f)
                Strike(px, size, ref n, x, y, angle + (n.Next() < 0.5f ? -0.9f : 0.9f), length * 0.4f, width * 0.7f, depth + 1);
        }
    }

    // A disc with a lightning bolt; the off icon is grey with a slash through it.
    private static byte[] MakeBolt(int size, (int, int, int) disc, (int, int, int) bolt, bool slash)
    {
        var px = new byte[size * size * 4];
        float c = size * 0.5f;
        // Icons stamp without keepStrongest; otherwise this opaque disc would block everything
        // drawn over it. The smaller disc leaves a dark rim about 3 pixels wide at size 64.
        Stamp(px, size, c, c, size * 0.47f, (30, 30, 40), 1f);
        Stamp(px, size, c, c, size * 0.42f, disc, 1f);
        // The bolt: a zigzag polygon in unit coordinates, y down.
        ReadOnlySpan<float> poly = [0.58f, 0.14f, 0.30f, 0.54f, 0.48f, 0.54f, 0.40f, 0.86f, 0.70f, 0.42f, 0.52f, 0.42f];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                if (Inside(poly, (x + 0.5f) / size, (y + 0.5f) / size)) Blend(px, size, x, y, bolt, 1f);
        if (slash)
            for (float t = 0.22f; t <= 0.78f; t += 0.01f)
                Stamp(px, size, t * size, t * size, 2.6f, (200, 60, 60), 1f);
        return px;
    }

    /// <summary>
    /// Even-odd test: counts the edges crossed to the right of the point, an odd count meaning
    /// inside. For the bolt, (0.5, 0.5) lies right of the edge at x = 0.328 and left of the one at
    /// 0.645: one crossing, inside.
    /// </summary>
    private static bool Inside(ReadOnlySpan<float> poly, float px, float py)
    {
        bool inside = false;
        int count = poly.Length / 2;
        for (int i = 0, j = count - 1; i < count; j = i++)
        {
            float xi = poly[2 * i], yi = poly[2 * i + 1], xj = poly[2 * j], yj = poly[2 * j + 1];
            // Comparing both ends with the same strict test skips horizontal edges, so the
            // division never meets yj == yi.
            if ((yi > py) != (yj > py) && px < (xj - xi) * (py - yi) / (yj - yi) + xi) inside = !inside;
        }
        return inside;
    }

    // Three red beams between two posts: the laser button.
    private static byte[] MakeLaserIcon(int size)
    {
        var px = new byte[size * size * 4];
        float c = size * 0.5f;
        Stamp(px, size, c, c, size * 0.47f, (30, 30, 40), 1f);
        Stamp(px, size, c, c, size * 0.42f, (255, 240, 244), 1f);
        for (int b = 0; b < 3; b++)
        {
            float y = size * (0.36f + b * 0.14f);
            for (float x = size * 0.24f; x <= size * 0.76f; x += 0.5f) Stamp(px, size, x, y, 2f, (255, 42, 74), 1f);
        }
        // Posts come after the beams to cover their rounded ends.
        for (float y = size * 0.28f; y <= size * 0.72f; y += 0.5f)
        {
            Stamp(px, size, size * 0.22f, y, 3f, (60, 60, 72), 1f);
            Stamp(px, size, size * 0.78f, y, 3f, (60, 60, 72), 1f);
        }
        return px;
    }

    // Cross hairs: the button that answers only to bullets.
    private static byte[] MakeTarget(int size)
    {
        var px = new byte[size * size * 4];
        float c = size * 0.5f;
        Stamp(px, size, c, c, size * 0.47f, (30, 30, 40), 1f);
        Stamp(px, size, c, c, size * 0.42f, (255, 240, 244), 1f);
        // Rings come from ever smaller opaque discs, so they must be stamped from largest to
        // smallest, with the cross hairs last.
        Stamp(px, size, c, c, size * 0.32f, (255, 42, 74), 1f);
        Stamp(px, size, c, c, size * 0.24f, (255, 240, 244), 1f);
        Stamp(px, size, c, c, size * 0.14f, (255, 42, 74), 1f);
        for (float t = size * 0.1f; t <= size * 0.9f; t += 0.5f)
        {
            Stamp(px, size, t, c, 1.2f, (30, 30, 40), 1f);
            Stamp(px, size, c, t, 1.2f, (30, 30, 40), 1f);
        }
        return px;
    }
}
