using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>The prize wheel's pictures, drawn by the game: the six-wedge disc and the pointer.</summary>
public static class WheelTextures
{
    public const string Disc = "wheel:disc";
    public const string Pointer = "wheel:pointer";
    public const int DiscSize = 512;
    public const int PointerSize = 128;

    private static readonly uint[] WedgeColours = [0xFFB627, 0x4FC3F7, 0xFF5A5F, 0x2FC47A, 0xB38CFF, 0xFF8A3D];

    public static void Register(GameRuntime runtime)
    {
        // Pictures only: a run nobody watches (a headless replay) does without them.
        if (!RenderRegistry.Of(runtime).IsWatched) return;
        var textures = GeneratedTextures.Of(runtime);
        textures.Register(Disc, DiscSize, DiscSize, DrawDisc());
        textures.Register(Pointer, PointerSize, PointerSize, DrawPointer());
    }

    /// <summary>Wedge i spans [60i, 60i + 60) degrees counter-clockwise from the top; a rim with pegs at the wedge edges.</summary>
    public static byte[] DrawDisc()
    {
        int n = DiscSize;
        var px = new byte[n * n * 4];
        float c = (n - 1) * 0.5f, outer = n * 0.5f - 1f, rim = outer - 26f, hub = 46f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x - c, dy = c - y;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                if (r > outer + 1f) continue;
                float phi = MathF.Atan2(-dx, dy) * (180f / MathF.PI);
                if (phi < 0f) phi += 360f;
                int wedge = Math.Min(5, (int)(phi / 60f));
                float edge = MathF.Min(phi - wedge * 60f, (wedge + 1) * 60f - phi) * (MathF.PI / 180f) * r; // px from a wedge line
                uint rgb;
                if (r > rim)
                {
                    rgb = 0x1E2240;
                    // Pegs on the rim at every wedge line.
                    float pegR = (outer + rim) * 0.5f;
                    for (int k = 0; k < 6; k++)
                    {
                        float a = k * 60f * (MathF.PI / 180f);
                        float qx = -MathF.Sin(a) * pegR, qy = MathF.Cos(a) * pegR;
                        if ((dx - qx) * (dx - qx) + (dy - qy) * (dy - qy) < 81f) rgb = 0xFFFFFF;
                    }
                }
                else if (r < hub) rgb = r < hub - 10f ? 0xFFFFFFu : 0x1E2240u;
                else if (edge < 3.5f) rgb = 0xFFFFFF;
                else
                {
                    rgb = WedgeColours[wedge];
                    // A lighter inner band gives the wedges some depth.
                    if (r < rim * 0.45f) rgb = Mix(rgb, 0xFFFFFF, 0.22f);
                }
                float alpha = Math.Clamp(outer + 1f - r, 0f, 1f);
                int i = (y * n + x) * 4;
                px[i] = (byte)(rgb >> 16); px[i + 1] = (byte)(rgb >> 8); px[i + 2] = (byte)rgb; px[i + 3] = (byte)(alpha * 255f);
            }
        return px;
    }

    /// <summary>A downward-pointing pin: a round head with a point below it, outlined in ink.</summary>
    public static byte[] DrawPointer()
    {
        int n = PointerSize;
        var px = new byte[n * n * 4];
        float cx = (n - 1) * 0.5f, cy = 44f, head = 40f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = Shape(x, y, cx, cy, head, n);
                if (d > 0f) continue;
                uint rgb = d > -7f ? 0x1E2240u : ((x - cx) * (x - cx) + (y - cy) * (y - cy) < 144f ? 0xFFFFFFu : 0xFF5A5Fu);
                int i = (y * n + x) * 4;
                px[i] = (byte)(rgb >> 16); px[i + 1] = (byte)(rgb >> 8); px[i + 2] = (byte)rgb; px[i + 3] = (byte)(Math.Clamp(-d, 0f, 1f) * 255f);
            }
        return px;
    }

    // Negative inside: the union of the head circle and a triangle down to the tip.
    private static float Shape(float x, float y, float cx, float cy, float head, int n)
    {
        float circle = MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - head;
        float tipY = n - 6f;
        float t = (y - cy) / (tipY - cy);
        float tri = float.MaxValue;
        if (t >= 0f && t <= 1f)
        {
            float half = head * (1f - t);
            tri = MathF.Abs(x - cx) - half;
        }
        return MathF.Min(circle, tri);
    }

    private static uint Mix(uint a, uint b, float t)
    {
        uint Ch(int s) => (uint)MathF.Round(((a >> s) & 0xFF) * (1f - t) + ((b >> s) & 0xFF) * t);
        return Ch(16) << 16 | Ch(8) << 8 | Ch(0);
    }

    public static Color ToColor(uint rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
