using System.Numerics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Engine.Tests.UI;

/// <summary>
/// A card's dim goes to the painter with the drop shadows lying straight on it, so a painter can
/// blend each pixel once; a shadow painted over something else between them keeps its place.
/// </summary>
public class DimShadeTests
{
    /// <summary>Writes what it is asked to paint; with <paramref name="shaded"/> false it keeps the interface's own way of painting a dim with shades.</summary>
    private sealed class LogPainter(bool shaded) : IScreenPainter
    {
        public readonly List<string> Log = new();
        public Vector2 ScreenSize => new(540, 960);
        public void FillRect(ScreenRect rect, Color color) => Log.Add($"rect {rect.Y}");
        public void FillRoundedRect(ScreenRect rect, float radius, Color color) => Log.Add($"round {rect.Y} r{radius}");
        public void StrokeRoundedRect(ScreenRect rect, float radius, float thickness, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void DrawImage(string textureName, ScreenRect rect, Color tint) { }
        public void DrawImageRotated(string textureName, ScreenRect rect, Color tint, float degreesCcw, Vector2 pivot) { }
        public void DrawImageSliced(string textureName, ScreenRect rect, float border, Color tint) { }
        public void DrawText(string text, ScreenRect rect, float size, Color color, TextAlign align = TextAlign.Center, FontWeight weight = FontWeight.Regular) { }
        public Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular) => Vector2.Zero;
        public void PushClip(ScreenRect rect) { }
        public void PopClip() { }

        public void FillShaded(ScreenRect rect, Color color, ReadOnlySpan<RoundedShade> shades)
        {
            if (!shaded)
            {
                ((IScreenPainter)new Forward(this)).FillShaded(rect, color, shades);
                return;
            }
            var ys = new List<string>();
            foreach (var s in shades) ys.Add($"{s.Rect.Y}");
            Log.Add($"dim {rect.Y} with [{string.Join(", ", ys)}]");
        }

        /// <summary>The interface's default painting, into the same log.</summary>
        private sealed class Forward(LogPainter p) : IScreenPainter
        {
            public Vector2 ScreenSize => p.ScreenSize;
            public void FillRect(ScreenRect rect, Color color) => p.FillRect(rect, color);
            public void FillRoundedRect(ScreenRect rect, float radius, Color color) => p.FillRoundedRect(rect, radius, color);
            public void StrokeRoundedRect(ScreenRect rect, float radius, float thickness, Color color) { }
            public void FillCircle(Vector2 center, float radius, Color color) { }
            public void DrawImage(string textureName, ScreenRect rect, Color tint) { }
            public void DrawImageRotated(string textureName, ScreenRect rect, Color tint, float degreesCcw, Vector2 pivot) { }
            public void DrawImageSliced(string textureName, ScreenRect rect, float border, Color tint) { }
            public void DrawText(string text, ScreenRect rect, float size, Color color, TextAlign align = TextAlign.Center, FontWeight weight = FontWeight.Regular) { }
            public Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular) => Vector2.Zero;
            public void PushClip(ScreenRect rect) { }
            public void PopClip() { }
        }
    }

    private static readonly Color Shadow = new(0.04f, 0.05f, 0.13f, 0.35f);

    /// <summary>
    /// A dim; a card's shadow and the card on it; a button's shadow on the card; a shadow beside
    /// the card; one lying over a label painted after the dim.
    /// </summary>
    private static UIRig Card(float dimAlpha)
    {
        var rig = new UIRig();
        Place(rig, "Dim", 0, 0, 1080, 1920, new Color(0.08f, 0.09f, 0.2f, dimAlpha), 0f);
        Place(rig, "CardDrop", 100, 500, 880, 900, Shadow, 40f);
        Place(rig, "Card", 90, 520, 900, 900, Color.White, 40f);
        Place(rig, "ButtonDrop", 200, 600, 680, 150, Shadow, 30f);
        Place(rig, "Label", 100, 100, 880, 200, Color.White, 0f);
        Place(rig, "SideDrop", 100, 1500, 300, 100, Shadow, 20f);
        Place(rig, "LabelDrop", 150, 150, 300, 60, Shadow, 20f);
        rig.Frame();
        return rig;
    }

    private static void Place(UIRig rig, string name, float x, float y, float w, float h, Color color, float radius)
    {
        var image = rig.Box(rig.Canvas, name, x, y, w, h);
        image.Color = color;
        image.CornerRadius = radius;
    }

    [Fact]
    public void The_dim_takes_the_shadows_lying_straight_on_it_and_the_rest_keep_their_order()
    {
        using var rig = Card(0.8f);
        var painter = new LogPainter(shaded: true);
        UIScreenLayer.Install(rig.Runtime).Paint(painter);
        // Canvas units are two pixels: the card's shadow at 250, the side one at 750; the button's
        // lies on the card and the label's on the label, so both are painted after what they cover.
        Assert.Equal(["dim 0 with [250, 750]", "round 260 r20", "round 300 r15", "rect 50", "round 75 r10"], painter.Log);
    }

    [Fact]
    public void Without_a_painter_of_its_own_the_dim_and_its_shadows_are_painted_one_over_the_other()
    {
        using var rig = Card(0.8f);
        var painter = new LogPainter(shaded: false);
        UIScreenLayer.Install(rig.Runtime).Paint(painter);
        Assert.Equal(["rect 0", "round 250 r20", "round 750 r10", "round 260 r20", "round 300 r15", "rect 50", "round 75 r10"], painter.Log);
    }

    [Fact]
    public void An_opaque_backdrop_is_no_dim()
    {
        using var rig = Card(1f);
        var painter = new LogPainter(shaded: true);
        UIScreenLayer.Install(rig.Runtime).Paint(painter);
        Assert.Equal(["rect 0", "round 250 r20", "round 260 r20", "round 300 r15", "rect 50", "round 750 r10", "round 75 r10"], painter.Log);
    }
}
