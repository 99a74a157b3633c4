using Raylib_cs;
using Sneakpaw.Desktop.Rendering;
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Desktop.Tests;

/// <summary>Round shapes drawn coarser when small on screen, without a change anyone could see.</summary>
// Virtual screens run alone: two tests picking one display number at once share (and kill) one server.
[Collection(Sneakpaw.Desktop.Tests.Replay.AllocationCollection.Name)]
public class RoundDetailTests
{
    [Theory]
    // radius in pixels, tolerance, the detail expected (slices 20, 14, 10, 6)
    [InlineData(200f, 0.5f, 0)]
    [InlineData(20f, 0.5f, 0)]   // 14 slices would fall 0.501 px short
    [InlineData(19f, 0.5f, 1)]
    [InlineData(10f, 0.5f, 2)]   // 10 slices: 0.49 px
    [InlineData(3.7f, 0.5f, 3)]  // 6 slices: 0.50 px
    [InlineData(1f, 0.5f, 3)]
    [InlineData(1f, 0f, 0)]      // no tolerance: always the finest
    public void A_round_shape_takes_the_coarsest_detail_whose_outline_stays_within_tolerance(float radius, float tolerance, int expected)
    {
        int detail = MeshLibrary.Detail(PrimitiveShape.Sphere, radius, tolerance);
        Assert.Equal(expected, detail);
        int slices = MeshLibrary.SlicesOf[detail];
        if (detail > 0) Assert.True(radius * (1f - MathF.Cos(MathF.PI / slices)) <= tolerance);
    }

    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Plane)]
    public void Flat_shapes_have_one_detail(PrimitiveShape shape) => Assert.Equal(0, MeshLibrary.Detail(shape, 0.5f, 0.5f));

    /// <summary>
    /// The same frames of play drawn with the detail chosen by size and with every round shape
    /// at its finest: pictures the same but for a few edge pixels of the smallest shapes.
    /// </summary>
    [XvfbTheory]
    [InlineData("cabinet-lesson", "540x960")]
    [InlineData("cabinet-lesson", "1080x1920")]
    [InlineData("two-guards", "540x960")]
    [InlineData("two-guards", "1080x1920")]
    public void Play_looks_the_same_with_every_round_shape_at_its_finest(string levelId, string window)
    {
        // By id: a position would name another level each time one is added before it.
        int level = Sneakpaw.Tests.Shared.GameHarness.PositionOf(levelId);
        using var screen = VirtualScreen.TryStart("1200x2040") ?? throw new InvalidOperationException("no Xvfb");
        var dir = Path.Combine(Path.GetTempPath(), "sneakpaw-detail-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string Shoot(string name, params string[] extra)
            {
                var shot = Path.Combine(dir, name + ".png");
                // Fixed steps (the scripted tap) and a clock that moves with the frames make both runs
                // the same frames whatever the load; the scene at full scale in both.
                string[] args = ["--data-dir", Path.Combine(dir, "data-" + name), "--level", level.ToString(), "--touch", "tap:270,730@20",
                    "--fixed-step", "--scene-scale", "1", "--frames", "100", "--window", window, "--screenshot", shot, .. extra];
                var (code, output) = GameProcess.Run(args, screen.Display);
                Assert.True(code == 0 && File.Exists(shot), output);
                return shot;
            }
            var (differing, total) = CountDiffering(Shoot("by-size"), Shoot("finest", "--full-detail"), 24);
            // Measured: 50-100 pixels of 0.5-2 million, all on the rims of the guards' and the cat's round parts.
            Assert.True(differing <= total / 1000, $"{differing} of {total} pixels differ by more than 24 in a channel");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    internal static unsafe (int Differing, int Total) CountDiffering(string a, string b, int threshold)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            Assert.Equal((ia.Width, ia.Height), (ib.Width, ib.Height));
            var pa = Raylib.LoadImageColors(ia);
            var pb = Raylib.LoadImageColors(ib);
            int n = ia.Width * ia.Height, differing = 0;
            for (int i = 0; i < n; i++)
            {
                int d = Math.Max(Math.Abs(pa[i].R - pb[i].R), Math.Max(Math.Abs(pa[i].G - pb[i].G), Math.Abs(pa[i].B - pb[i].B)));
                if (d > threshold) differing++;
            }
            Raylib.UnloadImageColors(pa);
            Raylib.UnloadImageColors(pb);
            return (differing, n);
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }
}
