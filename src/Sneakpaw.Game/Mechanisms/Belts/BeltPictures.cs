using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Mechanisms.Belts;

/// <summary>The belt's surface, drawn in code once per runtime: dark rubber with a bright chevron pointing up the texture (+v).</summary>
public static class BeltPictures
{
    public const string Chevrons = "belt:chevrons";
    public const int Size = 64;

    public static void EnsureIn(GameRuntime runtime)
    {
        if (!RenderRegistry.Of(runtime).IsWatched) return;
        var textures = GeneratedTextures.Of(runtime);
        if (!textures.Contains(Chevrons)) textures.Register(Chevrons, Size, Size, MakeChevrons(Size));
    }

    /// <summary>One tile: rubber, two dark grooves across it, and one chevron; it repeats seamlessly up and down.</summary>
    public static byte[] MakeChevrons(int size)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size - 0.5f;      // -0.5 .. 0.5 across the belt
                float v = 1f - (y + 0.5f) / size;        // 0 .. 1 up the texture (rows run top to bottom)
                (int r, int g, int b) c = (58, 63, 76);
                if (((y / 4) & 3) == 0) c = (50, 54, 66);  // fine ribs
                // The chevron: two slanted bars meeting at the top, 0.16 thick, softened at its edges.
                float apex = 0.78f, slope = 0.9f;
                float d = MathF.Abs(v - (apex - MathF.Abs(u) * slope));
                float edge = Math.Clamp((0.09f - d) * size * 0.6f, 0f, 1f);
                if (MathF.Abs(u) > 0.4f) edge = 0f;
                c = Mix(c, (255, 200, 64), edge);
                int i = (y * size + x) * 4;
                px[i] = (byte)c.r; px[i + 1] = (byte)c.g; px[i + 2] = (byte)c.b; px[i + 3] = 255;
            }
        return px;
    }

    private static (int, int, int) Mix((int r, int g, int b) a, (int r, int g, int b) b, float t)
        => ((int)(a.r + (b.r - a.r) * t), (int)(a.g + (b.g - a.g) * t), (int)(a.b + (b.b - a.b) * t));
}
