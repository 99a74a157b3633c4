/*
 * Covers the desktop host's plain logic without opening a window: fitting the picture, frame
 * statistics, draw sorting, headless runs and the placement of rotated images. Most tests call one
 * static function with worked numbers. The headless one parses real arguments and runs GameHost,
 * watching each frame through its callback.
 */
using Sneakpaw.Desktop;
using Sneakpaw.Desktop.Window;

namespace Sneakpaw.Desktop.Tests;

public class HostTests
{
    /// <summary>
    /// The box is the largest 9:16 area that fits, centred. At 1920x1080 the height limits it: 1080
    /// * 9 / 16 = 607.5, rounded to 608, and (1920 - 608) / 2 leaves 656 on each side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1920, 1080, 656, 0, 608, 1080)]   // wide: bars left and right
    [InlineData(540, 1400, 0, 220, 540, 960)]     // tall: bars above and below
    public void Letterbox_keeps_nine_by_sixteen_centred(int w, int h, int x, int y, int gw, int gh)
        => Assert.Equal(new Letterbox(x, y, gw, gh), Letterbox.Fit(w, h));

    [Fact]
    public void Window_points_become_game_pixels_with_y_up()
    {
        var box = Letterbox.Fit(1920, 1080);
        // The box's left edge becomes x = 0, and y is flipped: the top of the window is 1080 and
        // the bottom is 0.
        Assert.Equal(new System.Numerics.Vector2(0f, 1080f), box.ToGame(656f, 0f));
        Assert.Equal(new System.Numerics.Vector2(608f, 0f), box.ToGame(656f + 608f, 1080f));
    }

    [Fact]
    public void Percentiles_are_nearest_rank()
    {
        double[] v = [5, 1, 4, 2, 3, 100, 6, 7, 8, 9];
        // Sorted, the values are 1 to 9 and 100. Rank 50% of 10 is the 5th value, 5, with no
        // averaging towards 6; 99% rounds up to the 10th, 100.
        Assert.Equal(5, FrameStats.Percentile(v, 50));
        Assert.Equal(100, FrameStats.Percentile(v, 99));
    }

    [Fact]
    public void The_floor_comparison_is_the_ratio_of_the_medians_of_draw_and_present()
    {
        var game = new FrameStats();
        var floor = new FrameStats();
        for (int i = 0; i < 100; i++)
        {
            game.Add(12 + i % 3, 2, 10 + i % 3);  // medians 13 ms, of it 2 drawing and 11 presenting
            floor.Add(5 + i % 2, 1, 4 + i % 2);   // 5 or 6: median 5
        }
        var line = FrameStats.FloorComparison(game, floor, 1080, 1920);
        // 13 / 5 gives 2.60. An averaged floor median of 5.5 would give 2.36 instead.
        Assert.StartsWith("game vs raw floor at 1080x1920: 2.60x (draw+present median 13.00 ms against 5.00 ms", line);
        Assert.Contains("draw 2.00 / 1.00 ms, present 11.00 / 4.00 ms", line);
        Assert.DoesNotContain("without screen layers", line);

        var scene = new FrameStats();
        for (int i = 0; i < 100; i++) scene.Add(8, 2, 6);
        // The scene part is appended when its statistics are passed, and compares with the same
        // floor: 8 / 5 = 1.60.
        Assert.EndsWith("; without screen layers 1.60x (8.00 ms: draw 2.00, present 6.00)", FrameStats.FloorComparison(game, floor, 1080, 1920, scene));
    }

    [Theory]
    [InlineData(new float[] { 1, 5, 3, 5, 0, 9 })]
    [InlineData(new float[] { 9, 7, 4, 2 })]
    [InlineData(new float[] { 2 })]
    public void Transparent_meshes_sort_far_first_keeping_equal_ones_in_order(float[] distances)
    {
        var items = distances.Select((d, i) => new Rendering.SceneRenderer.SortItem(d, i)).Append(new(-1f, 99)).ToArray();
        Rendering.SceneRenderer.SortFarFirst(items, distances.Length); // the item past the count stays put
        // LINQ's OrderByDescending is stable, so it states the expected order for ties: 1, 5, 3,
        // 5, 0, 9 gives indices 5, 1, 3, 2, 0, 4.
        var expected = distances.Select((d, i) => (d, i)).OrderByDescending(x => x.d).Select(x => x.i).Append(99);
        Assert.Equal(expected, items.Select(x => x.Index));
    }

    [Theory]
    [InlineData(false, "Main")]
    [InlineData(true, "Showcase")]
    public void A_headless_run_steps_its_frames_and_the_showcase_comes_only_with_its_option(bool showcase, string scene)
    {
        var dir = Path.Combine(Path.GetTempPath(), "sneakpaw-host-" + Guid.NewGuid().ToString("N"));
        try
        {
            string[] args = showcase ? ["--headless", "--frames", "30", "--data-dir", dir, "--showcase"] : ["--headless", "--frames", "30", "--data-dir", dir];
            var o = CommandLine.Parse(args, out _)!;
            int frames = 0;
            // Scene names are gathered over all frames, so a scene that is loaded for part of the
            // run still counts.
            var seen = new HashSet<string>();
            Assert.Equal(0, GameHost.Run(o, TextWriter.Null, TextWriter.Null, r =>
            {
                frames++;
                foreach (var s in r.Scenes.LoadedScenes) seen.Add(s.Name);
            }));
            Assert.Equal(30, frames);
            Assert.Contains(scene, seen);
            Assert.Equal(showcase, seen.Contains("Showcase"));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}

public class OverlayPainterTests
{
    [Fact]
    public void A_rotated_image_turns_about_its_pivot_and_keeps_its_size()
    {
        var rect = new Raylib_cs.Rectangle(100, 200, 40, 60);
        // Raylib puts the origin point of the image at the destination position and turns about
        // it. The origin is therefore the pivot minus the corner, (120 - 100, 230 - 200) = (20,
        // 30), and the destination sits at the pivot.
        var (dest, origin) = Sneakpaw.Desktop.Rendering.OverlayPainter.RotatedPlacement(rect, new System.Numerics.Vector2(120, 230));
        // Unturned, origin-offset drawing lands exactly on the original rectangle.
        Assert.Equal(rect.X, dest.X - origin.X);
        Assert.Equal(rect.Y, dest.Y - origin.Y);
        Assert.Equal((40f, 60f), (dest.Width, dest.Height));
        Assert.Equal(new System.Numerics.Vector2(20, 30), origin);
    }
}
