using System.Diagnostics;
using Raylib_cs;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.UI.CosmeticsMenu;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Desktop.Tests;

/// <summary>
/// A skin tile's icon on screen at 1080x1920 against the same picture drawn at its on-screen
/// size: the window shows the drawing at that size (shrunk from the large upload, filtered),
/// not a small bitmap stretched up.
/// </summary>
// Virtual screens run alone: two tests picking one display number at once share (and kill) one server.
[Collection(Sneakpaw.Desktop.Tests.Replay.AllocationCollection.Name)]
public class IconScreenshotTests
{
    /// <summary>Mean absolute difference per channel (0..255) allowed between the screen and the drawing at its size, over the drawing's edge pixels.</summary>
    public const double Tolerance = 10.0;

    [SkippableFact]
    public void A_skin_icon_in_the_skins_menu_at_1080x1920_matches_its_drawing_at_that_size()
    {
        var xvfb = WindowSmokeTests.FindXvfb();
        if (xvfb == null)
        {
            Assert.False(WindowSmokeTests.InCi, "Xvfb is not installed; CI must install it (apt-get install xvfb)");
            Skip.If(true, "no virtual X screen here: Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri)");
        }

        // Where the tile lies, from the same layout run headless at that size: the title's SKINS
        // button (tapped in 540x960 layout pixels, y down) and the first skin tile's icon.
        using var h = new GameHarness();
        h.Runtime.Screen.Width = 1080;
        h.Runtime.Screen.Height = 1920;
        h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");
        var skinsButton = h.MainMenu.Transform.Find("UICtrl_BtnSkins")!.GameObject.GetComponent<RectTransform>()!;
        var skins = skinsButton.ScreenRect;
        h.Tap(skinsButton);
        h.Step(150);
        var tile = h.Find<UIGroup_CosmeticsMenu>().GetComponentsInChildren<CosmeticsMenuItem>().First(t => t.GameObject.ActiveInHierarchy && t.Cosmetic is Sneakpaw.Game.Cosmetics.Skin);
        var iconRect = tile.image!.RectTransform.ScreenRect;
        var card = tile.Transform.Find("Card")!.GameObject.GetComponent<Sneakpaw.Engine.UI.Image>()!.Color;
        var badge = tile.selectedGO!.ActiveInHierarchy ? tile.Transform.Find("Selected")!.Find("Badge")!.GameObject.GetComponent<RectTransform>()!.ScreenRect : default;
        int side = (int)MathF.Round(MathF.Min(iconRect.Width, iconRect.Height));
        Assert.True(side > 120, $"the icon is {side} px on screen");
        var drawing = tile.Cosmetic!.Sprite!.Draw(side);
        var fine = tile.Cosmetic.Sprite.Draw(side * 4);
        var smallStretched = Stretch(tile.Cosmetic.Sprite.Draw(64), 64, side);

        using var screen = VirtualScreen.TryStart("1200x2000")!;
        var dir = Path.Combine(Path.GetTempPath(), "sneakpaw-icon-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "skins.png");
            float tapX = (skins.X + skins.Width / 2f) / 2f, tapY = 960f - (skins.Y + skins.Height / 2f) / 2f;
            var (code, output) = WindowSmokeTests.RunGame(screen.Display, "--window", "1080x1920", "--frames", "300", "--screenshot", shot,
                "--data-dir", Path.Combine(dir, "data"), "--touch", FormattableString.Invariant($"tap:{tapX:0},{tapY:0}@90"));
            Assert.True(code == 0, output);

            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1080, 1920), (image.Width, image.Height));
                int x0 = (int)MathF.Round(iconRect.X + (iconRect.Width - side) / 2f);
                int yTop = (int)MathF.Round(1920f - (iconRect.YMax - (iconRect.Height - side) / 2f));
                // The edges carry what a stretched small picture loses, so the measure is taken
                // over them: pixels of the drawing that differ from a neighbour by more than 24.
                var edge = Edges(drawing, side, card);
                double screenDiff = double.MaxValue, stretchedDiff = 0, screenAll = 0;
                int count = 0, all = 0, shiftX = 0, shiftY = 0;
                unsafe
                {
                    var pixels = Raylib.LoadImageColors(image);
                    // Registered to a quarter pixel, within one: the tile's rect lies between pixels, and where it
                    // falls says nothing about the picture's resolution. The drawing at four times the
                    // size, averaged over each screen pixel's square at the offset, is the reference.
                    for (int dy = -4; dy <= 4; dy++)
                    for (int dx = -4; dx <= 4; dx++)
                    {
                        var want = Shifted(fine, side, dx, dy);
                        double edgeSum = 0, stretchedSum = 0, allSum = 0;
                        int hits = 0, m = 0;
                        for (int y = 0; y < side; y++)
                        for (int x = 0; x < side; x++)
                        {
                            // The worn tile's tick badge sits on the icon's corner: not part of the picture.
                            float sx = x0 + x + 0.5f, sy = 1920f - (yTop + y + 0.5f);
                            if (badge.Width > 0 && sx > badge.X - 6 && sx < badge.XMax + 6 && sy > badge.Y - 6 && sy < badge.YMax + 6) continue;
                            var shown = pixels[(yTop + y) * image.Width + x0 + x];
                            int i = (y * side + x) * 4;
                            for (int c = 0; c < 3; c++)
                            {
                                float under = c == 0 ? card.R : c == 1 ? card.G : card.B;
                                double expected = Over(want, i, c, under), stretched = Over(smallStretched, i, c, under);
                                double got = c == 0 ? shown.R : c == 1 ? shown.G : shown.B;
                                allSum += Math.Abs(got - expected);
                                m++;
                                if (!edge[y * side + x]) continue;
                                edgeSum += Math.Abs(got - expected);
                                stretchedSum += Math.Abs(stretched - Over(drawing, i, c, under));
                                hits++;
                            }
                        }
                        if (edgeSum / hits >= screenDiff) continue;
                        (screenDiff, stretchedDiff, screenAll, count, all, shiftX, shiftY) = (edgeSum / hits, stretchedSum / hits, allSum / m, hits, m, dx, dy);
                    }
                    Raylib.UnloadImageColors(pixels);
                }
                Assert.True(count > 300, $"only {count / 3} edge pixels");
                string figures = $"at {side} px (registered at {shiftX / 4f:0.00},{shiftY / 4f:0.00} px): the screen differs from the drawing by {screenDiff:0.00} a channel on its {count / 3} edge pixels ({screenAll:0.00} over all), a 64 px picture stretched up by {stretchedDiff:0.00}";
                Assert.True(screenDiff <= Tolerance, figures);
                // The measure can tell: a stretched small picture would fail it.
                Assert.True(stretchedDiff > 2 * Tolerance, figures);
            }
            finally { Raylib.UnloadImage(image); }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // The 4x drawing averaged over each pixel's square, moved by (dx, dy) quarter pixels (straight alpha, so colours are weighted by it).
    private static byte[] Shifted(byte[] fine, int side, int dx, int dy)
    {
        int big = side * 4;
        var px = new byte[side * side * 4];
        for (int y = 0; y < side; y++)
        for (int x = 0; x < side; x++)
        {
            double r = 0, g = 0, b = 0, a = 0;
            for (int v = 0; v < 4; v++)
            for (int u = 0; u < 4; u++)
            {
                int fx = Math.Clamp(x * 4 + u - dx, 0, big - 1), fy = Math.Clamp(y * 4 + v - dy, 0, big - 1);
                int j = (fy * big + fx) * 4;
                double w = fine[j + 3];
                r += fine[j] * w; g += fine[j + 1] * w; b += fine[j + 2] * w; a += w;
            }
            int i = (y * side + x) * 4;
            if (a > 0) { px[i] = (byte)(r / a); px[i + 1] = (byte)(g / a); px[i + 2] = (byte)(b / a); }
            px[i + 3] = (byte)Math.Round(a / 16);
        }
        return px;
    }

    private static bool[] Edges(byte[] px, int side, Engine.Rendering.Color under)
    {
        var edge = new bool[side * side];
        for (int y = 1; y < side - 1; y++)
        for (int x = 1; x < side - 1; x++)
        {
            int i = (y * side + x) * 4;
            foreach (int j in (ReadOnlySpan<int>)[i - 4, i + 4, i - side * 4, i + side * 4])
                for (int c = 0; c < 3; c++)
                {
                    float u = c == 0 ? under.R : c == 1 ? under.G : under.B;
                    if (Math.Abs(Over(px, i, c, u) - Over(px, j, c, u)) > 24) edge[y * side + x] = true;
                }
        }
        return edge;
    }

    // A straight-alpha pixel's channel over a background channel (0..1), in 0..255.
    private static double Over(byte[] px, int i, int channel, float under)
    {
        double a = px[i + 3] / 255.0;
        return px[i + channel] * a + under * 255.0 * (1 - a);
    }

    // Bilinear stretch of a square RGBA picture, as a GPU shows a small texture drawn large.
    private static byte[] Stretch(byte[] src, int from, int to)
    {
        var dst = new byte[to * to * 4];
        for (int y = 0; y < to; y++)
        for (int x = 0; x < to; x++)
        {
            float u = Math.Clamp((x + 0.5f) * from / to - 0.5f, 0f, from - 1f), v = Math.Clamp((y + 0.5f) * from / to - 0.5f, 0f, from - 1f);
            int u0 = (int)u, v0 = (int)v, u1 = Math.Min(u0 + 1, from - 1), v1 = Math.Min(v0 + 1, from - 1);
            float fu = u - u0, fv = v - v0;
            for (int c = 0; c < 4; c++)
            {
                float a = src[(v0 * from + u0) * 4 + c] * (1 - fu) + src[(v0 * from + u1) * 4 + c] * fu;
                float b = src[(v1 * from + u0) * 4 + c] * (1 - fu) + src[(v1 * from + u1) * 4 + c] * fu;
                dst[(y * to + x) * 4 + c] = (byte)MathF.Round(a * (1 - fv) + b * fv);
            }
        }
        return dst;
    }
}
