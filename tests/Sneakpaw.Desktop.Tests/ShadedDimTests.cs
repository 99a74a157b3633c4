/*
 * Checks the two calculations that let a dim and its shadows be painted with one blend per pixel.
 * The first test blends the colour from Over once and compares it with the dim and then the shadow
 * blended in turn. The second has Around cut an area into parts that leave out the shadows'
 * rectangles, and counts what covers each sampled point.
 */
using Raylib_cs;
using Sneakpaw.Desktop.Rendering;
using EColor = Sneakpaw.Engine.Rendering.Color;

namespace Sneakpaw.Desktop.Tests;

/// <summary>A card's dim and its drop shadows painted with each pixel blended once give what painting one over the other gives.</summary>
public class ShadedDimTests
{
    [Theory]
    // shadow over dim, as the cards use them; opaque and clear ends
    [InlineData(0.043f, 0.055f, 0.133f, 0.35f, 0.078f, 0.094f, 0.2f, 0.8f)]
    [InlineData(0.043f, 0.055f, 0.133f, 0.35f, 0.078f, 0.094f, 0.2f, 0.45f)]
    [InlineData(1f, 0.5f, 0f, 1f, 0f, 0f, 1f, 0.5f)]
    [InlineData(1f, 0.5f, 0f, 0.2f, 0f, 0f, 1f, 0f)]
    public void One_blend_of_the_combined_colour_equals_the_dim_then_the_shadow(float sr, float sg, float sb, float sa, float dr, float dg, float db, float da)
    {
        var shadow = new EColor(sr, sg, sb, sa);
        var dim = new EColor(dr, dg, db, da);
        var c = OverlayPainter.Over(shadow, dim);
        // Several backgrounds, because a wrong combined alpha could still match over a single one.
        foreach (var (br, bg, bb) in new[] { (0f, 0f, 0f), (1f, 1f, 1f), (0.9f, 0.3f, 0.5f) })
        {
            float Blend(float src, float a, float dst) => src * a + dst * (1f - a);
            var twice = (Blend(sr, sa, Blend(dr, da, br)), Blend(sg, sa, Blend(dg, da, bg)), Blend(sb, sa, Blend(db, da, bb)));
            var once = (Blend(c.R, c.A, br), Blend(c.G, c.A, bg), Blend(c.B, c.A, bb));
            Assert.Equal(twice.Item1, once.Item1, 1e-5f);
            Assert.Equal(twice.Item2, once.Item2, 1e-5f);
            Assert.Equal(twice.Item3, once.Item3, 1e-5f);
        }
    }

    /// <summary>
    /// The rectangles of one case must not overlap and must stay inside the 540 by 960 area, or the
    /// count of one per point cannot hold.
    /// </summary>
    public static TheoryData<Rectangle[]> Holes => new()
    {
        Array.Empty<Rectangle>(),
        new[] { new Rectangle(100, 200, 300, 150) },
        // side by side, one above the other, touching the screen's edges and each other
        new[] { new Rectangle(0, 0, 100, 100), new Rectangle(100, 50, 200, 80), new Rectangle(300, 900, 240, 60), new Rectangle(120, 400, 50, 500) },
        new[] { new Rectangle(20, 20, 10, 10), new Rectangle(40, 20, 10, 30), new Rectangle(60, 10, 10, 5), new Rectangle(20, 40, 15, 15) },
    };

    [Theory]
    [MemberData(nameof(Holes))]
    public void The_dim_around_the_shadows_covers_every_other_point_once(Rectangle[] holes)
    {
        var area = new Rectangle(0, 0, 540, 960);
        // The h holes have at most 2h + 1 bands between their edges along one axis and h + 1 gaps
        // in a band: 45 slots for four holes, one for none.
        var parts = new Rectangle[(2 * holes.Length + 1) * (holes.Length + 1)];
        int n = OverlayPainter.Around(area, holes, parts);
        // Half-open on both axes, so rectangles that touch never both claim their shared edge.
        static bool Inside(Rectangle r, float x, float y) => x >= r.X && x < r.X + r.Width && y >= r.Y && y < r.Y + r.Height;
        // Pixel centres, as the rasteriser samples them.
        for (float y = 0.5f; y < 960; y += 3f)
            for (float x = 0.5f; x < 540; x += 3f)
            {
                int covered = 0;
                for (int i = 0; i < n; i++) if (Inside(parts[i], x, y)) covered++;
                // Holes count as well: 0 means a gap, 2 an overlap or a part that runs into a
                // hole.
                foreach (var h in holes) if (Inside(h, x, y)) covered++;
                Assert.True(covered == 1, $"({x}, {y}) covered {covered} times");
            }
    }
}
