using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Accessibility;

/// <summary>
/// Patterns that tell the flat pads apart without their colour: the exit carries bold chevrons
/// (a way out), the safe pad concentric rings (a shelter). Drawn white on a lighter ground, so the
/// pad's tint, whatever the palette makes it, shows through; registered once per watched runtime.
/// </summary>
public static class PadPictures
{
    public const string Exit = "pad:exit";
    public const string Safe = "pad:safe";
    public const int Size = 128;

    public static void EnsureIn(GameRuntime runtime)
    {
        if (!RenderRegistry.Of(runtime).IsWatched) return;
        var textures = GeneratedTextures.Of(runtime);
        if (!textures.Contains(Exit)) textures.Register(Exit, Size, Size, Draw(ExitInk));
        if (!textures.Contains(Safe)) textures.Register(Safe, Size, Size, Draw(SafeInk));
    }

    /// <summary>How much of the pattern's ink covers (u, v) in 0..1 (v up): three chevrons pointing up.</summary>
    internal static float ExitInk(float u, float v)
    {
        float x = MathF.Abs(u - 0.5f);
        float best = 0f;
        for (int k = 0; k < 3; k++)
        {
            float apex = 0.36f + k * 0.26f;
            float d = MathF.Abs(v - (apex - x * 0.8f));
            if (x < 0.34f) best = MathF.Max(best, Math.Clamp((0.065f - d) * Size * 0.5f, 0f, 1f));
        }
        return best;
    }

    /// <summary>Two rings round the middle.</summary>
    internal static float SafeInk(float u, float v)
    {
        float r = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f));
        float ring = MathF.Min(MathF.Abs(r - 0.18f), MathF.Abs(r - 0.36f));
        return Math.Clamp((0.045f - ring) * Size * 0.5f, 0f, 1f);
    }

    /// <summary>Ground at 70 % white under full-white ink, so the tint reads as the pad and the ink as its mark.</summary>
    private static byte[] Draw(Func<float, float, float> ink)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float t = ink((x + 0.5f) / Size, 1f - (y + 0.5f) / Size);
                byte c = (byte)(178 + (255 - 178) * t);
                int i = (y * Size + x) * 4;
                px[i] = c; px[i + 1] = c; px[i + 2] = c; px[i + 3] = 255;
            }
        return px;
    }
}
