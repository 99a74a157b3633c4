/*
 * Turns distance formulas into RGBA pixels for four icons. Register hands each shape's distance
 * function to Draw, which samples it at each pixel and converts the result into alpha. The shapes
 * combine a few primitives: Min joins two, Max with a negated one cuts it out, and subtracting a
 * half width from a distance gives a line its thickness.
 */
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.UI.CosmeticsMenu;

/// <summary>
/// White pictures the menu tints: a padlock, a tick, a cross and a rounded ring (the worn mark), drawn by
/// the game with smooth edges and registered once per runtime for UI images.
/// </summary>
public static class MenuGlyphs
{
    public const string Padlock = "ui:padlock";
    public const string Tick = "ui:tick";
    public const string Ring = "ui:ring";
    public const string Cross = "ui:cross";
    private const int Size = 128;

    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!RenderRegistry.Of(runtime).IsWatched) return;
        var textures = GeneratedTextures.Of(runtime);
        // The padlock stands for the whole set, so a repeat call redraws nothing.
        if (textures.Contains(Padlock)) return;
        textures.Register(Padlock, Size, Size, Draw(PadlockDistance));
        textures.Register(Tick, Size, Size, Draw(TickDistance));
        textures.Register(Ring, Size, Size, Draw(RingDistance));
        textures.Register(Cross, Size, Size, Draw(CrossDistance));
    }

    // Signed distances in picture units (0..1 across, y down); negative is inside.
    private static float PadlockDistance(float x, float y)
    {
        float body = RoundedBox(x - 0.5f, y - 0.66f, 0.34f, 0.25f, 0.08f);
        // Clamping y at 0.42 continues the half circle downwards as two straight legs.
        float arc = MathF.Abs(Length(x - 0.5f, MathF.Min(y - 0.42f, 0f)) - 0.19f) - 0.065f;
        // Below 0.5 the legs are dropped; the body, whose top is at 0.41, already covers the cut.
        float shackle = y > 0.5f ? 1f : arc;
        float hole = MathF.Min(Length(x - 0.5f, y - 0.62f) - 0.06f, RoundedBox(x - 0.5f, y - 0.72f, 0.028f, 0.08f, 0.02f));
        return MathF.Max(MathF.Min(body, shackle), -hole);
    }

    private static float TickDistance(float x, float y)
        => MathF.Min(Segment(x, y, 0.22f, 0.52f, 0.42f, 0.72f), Segment(x, y, 0.42f, 0.72f, 0.8f, 0.3f)) - 0.085f;

    private static float CrossDistance(float x, float y)
        => MathF.Min(Segment(x, y, 0.2f, 0.2f, 0.8f, 0.8f), Segment(x, y, 0.8f, 0.2f, 0.2f, 0.8f)) - 0.09f;

    /// <summary>
    /// The outer edge reaches 0.485 from the centre, so the smooth edge is not clipped.
    /// </summary>
    private static float RingDistance(float x, float y)
        => MathF.Abs(RoundedBox(x - 0.5f, y - 0.5f, 0.46f, 0.46f, 0.17f)) - 0.025f;

    /// <summary>
    /// Half sizes hx and hy include the corner radius r.
    /// </summary>
    private static float RoundedBox(float px, float py, float hx, float hy, float r)
    {
        float qx = MathF.Abs(px) - hx + r, qy = MathF.Abs(py) - hy + r;
        return Length(MathF.Max(qx, 0f), MathF.Max(qy, 0f)) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    /// <summary>
    /// The ends must differ, or the division yields NaN.
    /// </summary>
    private static float Segment(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay;
        float t = Math.Clamp(((px - ax) * dx + (py - ay) * dy) / (dx * dx + dy * dy), 0f, 1f);
        return Length(px - ax - dx * t, py - ay - dy * t);
    }

    private static float Length(float x, float y) => MathF.Sqrt(x * x + y * y);

    private static byte[] Draw(Func<float, float, float> distance)
    {
        var px = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        for (int x = 0; x < Size; x++)
        {
            // Samples the pixel's centre and scales to pixels, making the edge ramp one pixel
            // wide: d = 0 gives alpha 128.
            float d = distance((x + 0.5f) / Size, (y + 0.5f) / Size) * Size;
            float a = Math.Clamp(0.5f - d, 0f, 1f);
            int i = (y * Size + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)(a * 255f + 0.5f);
        }
        return px;
    }
}
