using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>
/// The fail screen's picture of the cat, drawn from the look it wears in the level (body and
/// accent colours, pattern, the figure's broad ears, cream muzzle and paws, pink nose): caught,
/// paws up with its eyes squeezed shut; or shocked, eyes wide and mouth open. Drawn once per skin
/// and pose at 2x and smoothed down, with a dark outline so it reads on the pale card.
/// </summary>
public static class FailPortrait
{
    public const int Size = 256;
    private const int Ss = 2;
    private const uint Ink = 0x2B2340, Cream = 0xFFF4E6, Pink = 0xF2708A, EarPink = 0xFFB7C5;

    public static string NameFor(string baseName, Skin? skin) => baseName + ":" + (skin?.name ?? "default");

    /// <summary>Registers the picture for <paramref name="skin"/> once and returns its texture name.</summary>
    public static string Ensure(GameRuntime runtime, string baseName, Skin? skin, bool caught)
    {
        var name = NameFor(baseName, skin);
        if (!RenderRegistry.Of(runtime).IsWatched) return name;
        var textures = GeneratedTextures.Of(runtime);
        if (!textures.Contains(name)) textures.Register(name, Size, Size, Draw(skin?.look ?? SkinLook.Default, caught));
        return name;
    }

    /// <summary>RGBA bytes, rows top to bottom.</summary>
    public static byte[] Draw(SkinLook look, bool caught)
    {
        int n = Size * Ss;
        var rgb = new uint[n * n];
        var on = new bool[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // u right, v down, both -1..1 over the picture.
                float u = (x + 0.5f) / n * 2f - 1f, v = (y + 0.5f) / n * 2f - 1f;
                if (Paint(look, caught, u, v) is { } c) { rgb[y * n + x] = c; on[y * n + x] = true; }
            }
        Outline(rgb, on, n, 3 * Ss);
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Ss; sy++)
                    for (int sx = 0; sx < Ss; sx++)
                    {
                        int i = (y * Ss + sy) * n + x * Ss + sx;
                        if (!on[i]) continue;
                        r += (int)(rgb[i] >> 16 & 0xFF); g += (int)(rgb[i] >> 8 & 0xFF); b += (int)(rgb[i] & 0xFF); a++;
                    }
                if (a == 0) continue;
                int o = (y * Size + x) * 4;
                px[o] = (byte)(r / a); px[o + 1] = (byte)(g / a); px[o + 2] = (byte)(b / a);
                px[o + 3] = (byte)(a * 255 / (Ss * Ss));
            }
        return px;
    }

    // Back to front: tail, body, paws, head with ears, face.
    private static uint? Paint(SkinLook look, bool caught, float u, float v)
    {
        uint? c = null;
        uint Fur(float fu, float fv) => CosmeticIcon.PatternAt(look, fu, fv) ? look.Accent : look.Body;

        // Tail curling up on the right.
        float tr = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
        if (MathF.Abs(tr - 0.3f) < 0.07f && u > 0.5f) c = Fur(u, v);
        if (Ellipse(u, v, 0.68f, 0.26f, 0.09f, 0.09f) && !caught) c = look.Accent;
        // Body.
        if (Ellipse(u, v, 0f, 0.58f, 0.5f, 0.4f)) c = Fur(u * 1.2f, v);
        // Paws: up beside the head when caught, on the floor otherwise.
        foreach (float side in new[] { -1f, 1f })
        {
            if (caught ? Ellipse(u, v, 0.66f * side, -0.02f, 0.14f, 0.17f) : Ellipse(u, v, 0.22f * side, 0.92f, 0.17f, 0.08f)) c = look.Accent;
            if (caught && MathF.Abs(u - 0.56f * side) < 0.08f && v > 0.05f && v < 0.45f) c = Fur(u, v);
        }
        // Head and the broad ears at its top corners, pink inside.
        foreach (float side in new[] { -1f, 1f })
        {
            if (Triangle(u, v, -0.62f * side, -0.28f, -0.52f * side, -0.96f, -0.1f * side, -0.56f)) c = Fur(u, v);
            if (Triangle(u, v, -0.52f * side, -0.36f, -0.47f * side, -0.8f, -0.22f * side, -0.53f)) c = EarPink;
        }
        if (Ellipse(u, v, 0f, -0.12f, 0.62f, 0.5f)) c = Fur(u, v + 0.1f);
        if (c == null) return null;
        if (Ellipse(u, v, 0f, 0.14f, 0.27f, 0.15f)) c = Cream;
        if (Ellipse(u, v, 0f, 0.04f, 0.07f, 0.045f)) c = Pink;
        if (caught)
        {
            // Eyes squeezed shut: "> <".
            foreach (float side in new[] { -1f, 1f })
            {
                float ex = 0.3f * side;
                if (Segment(u, v, ex - 0.1f * side, -0.25f, ex + 0.08f * side, -0.16f, 0.035f) ||
                    Segment(u, v, ex - 0.1f * side, -0.07f, ex + 0.08f * side, -0.16f, 0.035f)) c = Ink;
            }
            if (Segment(u, v, -0.08f, 0.2f, 0.08f, 0.2f, 0.025f)) c = Ink;
        }
        else
        {
            foreach (float side in new[] { -1f, 1f })
            {
                if (Ellipse(u, v, 0.28f * side, -0.16f, 0.15f, 0.16f)) c = 0xFFFFFF;
                if (Ellipse(u, v, 0.28f * side, -0.14f, 0.055f, 0.06f)) c = Ink;
            }
            if (Ellipse(u, v, 0f, 0.22f, 0.07f, 0.09f)) c = Ink;
        }
        return c;
    }

    // A square dilation in two passes (rows, then columns): cheap enough to draw at a fail.
    private static void Outline(uint[] rgb, bool[] on, int n, int width)
    {
        var rows = new bool[n * n];
        for (int y = 0; y < n; y++)
        {
            int last = int.MinValue / 2;
            for (int x = 0; x < n; x++) { if (on[y * n + x]) last = x; if (x - last <= width) rows[y * n + x] = true; }
            last = int.MaxValue / 2;
            for (int x = n - 1; x >= 0; x--) { if (on[y * n + x]) last = x; if (last - x <= width) rows[y * n + x] = true; }
        }
        for (int x = 0; x < n; x++)
        {
            int last = int.MinValue / 2;
            for (int y = 0; y < n; y++) { if (rows[y * n + x]) last = y; if (y - last <= width) Mark(y * n + x); }
            last = int.MaxValue / 2;
            for (int y = n - 1; y >= 0; y--) { if (rows[y * n + x]) last = y; if (last - y <= width) Mark(y * n + x); }
        }

        void Mark(int i)
        {
            if (on[i]) return;
            on[i] = true;
            rgb[i] = Ink;
        }
    }

    private static bool Ellipse(float u, float v, float cx, float cy, float rx, float ry)
    {
        float dx = (u - cx) / rx, dy = (v - cy) / ry;
        return dx * dx + dy * dy <= 1f;
    }

    private static bool Triangle(float px, float py, float ax, float ay, float bx, float by, float cx, float cy)
    {
        float d1 = (px - bx) * (ay - by) - (ax - bx) * (py - by);
        float d2 = (px - cx) * (by - cy) - (bx - cx) * (py - cy);
        float d3 = (px - ax) * (cy - ay) - (cx - ax) * (py - ay);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static bool Segment(float px, float py, float ax, float ay, float bx, float by, float half)
    {
        float vx = bx - ax, vy = by - ay;
        float t = Math.Clamp(((px - ax) * vx + (py - ay) * vy) / (vx * vx + vy * vy), 0f, 1f);
        float dx = px - (ax + t * vx), dy = py - (ay + t * vy);
        return dx * dx + dy * dy <= half * half;
    }
}
