using System.Numerics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Engine.Tests.UI;

/// <summary>
/// The UI layer tells a painter which part of the screen stayed the same: the items from the bottom
/// up to the first that changed, under a key that changes with any of them; a painter that keeps
/// that part is not asked to paint it, and what lies over it is still painted every frame.
/// </summary>
public class LayerChangeTrackingTests
{
    /// <summary>Keeps every layer it may (answers Reused while the key stays), and writes what it was asked.</summary>
    private sealed class KeepingPainter : IScreenPainter
    {
        public readonly List<string> Filled = new();
        public readonly List<(long Key, float Coverage)> Begun = new();
        public long? KeptKey;
        public Vector2 ScreenSize => new(540, 960);
        public void FillRect(ScreenRect rect, Color color) => Filled.Add($"{rect.Y}");
        public void FillRoundedRect(ScreenRect rect, float radius, Color color) => FillRect(rect, color);
        public void StrokeRoundedRect(ScreenRect rect, float radius, float thickness, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void DrawImage(string textureName, ScreenRect rect, Color tint) { }
        public void DrawImageRotated(string textureName, ScreenRect rect, Color tint, float degreesCcw, Vector2 pivot) { }
        public void DrawImageSliced(string textureName, ScreenRect rect, float border, Color tint) { }
        public void DrawText(string text, ScreenRect rect, float size, Color color, TextAlign align = TextAlign.Center, FontWeight weight = FontWeight.Regular) => Filled.Add("text " + text);
        public Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular) => Vector2.Zero;
        public void PushClip(ScreenRect rect) { }
        public void PopClip() { }

        public LayerPainting BeginLayer(IScreenLayer layer, long contentKey, float coverage)
        {
            Begun.Add((contentKey, coverage));
            if (KeptKey == contentKey) return LayerPainting.Reused;
            KeptKey = contentKey;
            return LayerPainting.Recording;
        }

        public void Frame(IScreenLayer layer)
        {
            Filled.Clear();
            layer.Paint(this);
        }
    }

    /// <summary>A full-screen dim, a panel and a label over it, and a badge on top.</summary>
    private static (UIRig Rig, Image Dim, Image Panel, Text Label, Image Badge) Card()
    {
        var rig = new UIRig();
        var dim = rig.Box(rig.Canvas, "Dim", 0, 0, 1080, 1920);
        var panel = rig.Box(rig.Canvas, "Panel", 90, 400, 900, 1000);
        var label = UIElements.CreateText(panel, "Label", "PLAY");
        var badge = rig.Box(rig.Canvas, "Badge", 500, 1700, 100, 100);
        rig.Frame();
        return (rig, dim, panel, label, badge);
    }

    [Fact]
    public void A_card_that_stays_the_same_is_painted_into_a_picture_and_then_shown_as_kept()
    {
        var (rig, _, _, _, _) = Card();
        using var owned = rig;
        var layer = UIScreenLayer.Install(rig.Runtime);
        var painter = new KeepingPainter();
        // The first frame has nothing to compare with: all of it counts as changed.
        painter.Frame(layer);
        Assert.Equal(["0", "200", "text PLAY", "850"], painter.Filled);
        painter.Frame(layer);
        Assert.Equal(["0", "200", "text PLAY", "850"], painter.Filled);
        painter.Frame(layer);
        Assert.Empty(painter.Filled);
        Assert.Equal(painter.Begun[1].Key, painter.Begun[2].Key);
        // The dim alone is a whole screen; the panel adds close to half of one more.
        Assert.InRange(painter.Begun[1].Coverage, 1.4f, 1.6f);
    }

    [Theory]
    [InlineData("text")]
    [InlineData("colour")]
    [InlineData("move")]
    [InlineData("hide")]
    public void A_change_below_the_top_changes_the_key_and_everything_from_it_up_is_painted(string change)
    {
        var (rig, _, panel, label, badge) = Card();
        using var owned = rig;
        var layer = UIScreenLayer.Install(rig.Runtime);
        var painter = new KeepingPainter();
        for (int f = 0; f < 3; f++) painter.Frame(layer);
        long kept = painter.Begun[^1].Key;
        switch (change)
        {
            case "text": label.Value = "GO"; break;
            case "colour": label.Color = new Color(1f, 0f, 0f, 1f); break;
            case "move": panel.RectTransform.AnchoredPosition += new Vector2(0, 10); break;
            case "hide": badge.GameObject.SetActive(false); break;
        }
        rig.Frame();
        painter.Frame(layer);
        Assert.NotEqual(kept, painter.Begun[^1].Key);
        if (change != "hide") Assert.NotEmpty(painter.Filled);
    }

    [Fact]
    public void An_item_that_changes_every_frame_is_painted_every_frame_over_the_kept_part()
    {
        var (rig, _, _, _, badge) = Card();
        using var owned = rig;
        var layer = UIScreenLayer.Install(rig.Runtime);
        var painter = new KeepingPainter();
        for (int f = 0; f < 4; f++)
        {
            badge.Color = new Color(1f, 1f, 1f, 0.5f + f * 0.1f);
            rig.Frame();
            painter.Frame(layer);
        }
        // The dim, panel and label stay kept; the pulsing badge alone is painted.
        Assert.Equal(["850"], painter.Filled);
        Assert.Equal(painter.Begun[^2].Key, painter.Begun[^1].Key);
    }
}
