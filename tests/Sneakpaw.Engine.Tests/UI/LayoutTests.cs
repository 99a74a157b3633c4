/*
 * Checks how canvas units become screen pixels and in what order graphics are drawn. A canvas
 * designed for 1080 x 1920 is scaled to the screen; anchors, pivots and margins then place each
 * element inside its parent, and the transform shifts or scales the result. The default rig has a
 * 540 x 960 screen, so one unit is half a pixel and expected rectangles are half the numbers
 * passed in. Rectangles are read straight after a change, without running a frame.
 */
using System.Numerics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The width ratio is w / 1080 and the height ratio h / 1920; match 0 takes the first and 1 the
    /// second. In the last case they are 1 and 0.25, whose geometric mean is 0.5, where a plain
    /// average would give 0.625.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0f, 1f)]
    [InlineData(1080, 960, 0f, 1f)]   // match width
    [InlineData(1080, 960, 1f, 0.5f)] // match height
    [InlineData(1080, 480, 0.5f, 0.5f)] // geometric blend of 1 and 0.25
    public void The_scale_factor_follows_the_screen(int w, int h, float match, float expected)
    {
        using var rig = new UIRig(w, h);
        rig.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(expected, rig.Canvas.ScaleFactor, 4);
        Assert.Equal(new Rect(0, 0, w, h), rig.Canvas.RectTransform.ScreenRect);
    }

    [Fact]
    public void Anchors_pivot_size_and_position_give_the_screen_rect_and_follow_a_resize()
    {
        using var rig = new UIRig();
        // Top-right corner, 200x100 units, 20 units in from each edge.
        var rt = UIElements.CreateElement(rig.Canvas, "badge");
        // No pivot is passed, and the expected rectangle shows it at the element's own top right
        // corner: its right edge is at pixel 530, 20 units or 10 pixels from the screen's edge.
        rt.Place(Vector2.One, new Vector2(200, 100), new Vector2(-20, -20));
        Assert.Equal(new Rect(540 - 110, 960 - 60, 100, 50), rt.ScreenRect);

        // The arguments are margins, not a size: width is 1080 - 40 - 40 = 1000 units and height
        // 1920 - 1800 = 120.
        var bar = UIElements.CreateElement(rig.Canvas, "bar").Stretch(left: 40, bottom: 0, right: 40, top: 1800);
        Assert.Equal(new Rect(20, 0, 500, 60), bar.ScreenRect);

        var child = UIElements.CreateElement(bar, "fill");
        child.SetAnchors(Vector2.Zero, new Vector2(0.5f, 1f));
        // A zero size delta makes the element exactly as large as its anchor span, here half of
        // the bar.
        child.SizeDelta = Vector2.Zero;
        Assert.Equal(new Rect(20, 0, 250, 60), child.ScreenRect);

        // The scale factor goes from 0.5 to 1, so both rectangles double and the badge stays in
        // its corner.
        rig.Runtime.Screen.Width = 1080;
        rig.Runtime.Screen.Height = 1920;
        Assert.Equal(new Rect(1080 - 220, 1920 - 120, 200, 100), rt.ScreenRect);
        Assert.Equal(new Rect(40, 0, 500, 120), child.ScreenRect);
    }

    [Fact]
    public void The_transform_moves_and_scales_an_element_about_its_pivot_and_its_children_with_it()
    {
        using var rig = new UIRig();
        var panel = UIElements.CreateElement(rig.Canvas, "panel");
        panel.Place(new Vector2(0.5f), new Vector2(400, 400));
        var child = UIElements.CreateElement(panel, "child");
        child.Place(Vector2.Zero, new Vector2(100, 100), pivot: Vector2.Zero);
        Assert.Equal(new Rect(170, 380, 200, 200), panel.ScreenRect);
        Assert.Equal(new Rect(170, 380, 50, 50), child.ScreenRect);

        // An offset from the place the layout gives, in canvas units: -60 units move the panel
        // down 30 pixels.
        panel.Transform.LocalPosition = new Vector3(0, -60, 0);
        Assert.Equal(new Rect(170, 350, 200, 200), panel.ScreenRect);
        Assert.Equal(new Rect(170, 350, 50, 50), child.ScreenRect);

        // The panel shrinks about its centre at (270, 450), so its corner moves from (170, 350) to
        // (220, 400). The child's scale becomes 0.5 for the canvas times 0.5 for the panel.
        panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        Assert.Equal(new Rect(220, 400, 100, 100), panel.ScreenRect);
        Assert.Equal(new Rect(220, 400, 25, 25), child.ScreenRect);
        Assert.Equal(0.25f, child.ScreenScale.X, 5);
    }

    [Fact]
    public void The_draw_list_is_in_canvas_then_hierarchy_order_with_group_alpha_and_tint_applied()
    {
        using var rig = new UIRig();
        // Created first but drawn last, because its sort order is higher.
        var over = UIElements.CreateCanvas(rig.Scene, "Over", sortOrder: 1);
        var popup = rig.Box(over, "popup", 0, 0, 100, 100);
        var panel = rig.Box(rig.Canvas, "panel", 0, 0, 500, 500);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        group.Tint = new Color(0.5f, 0.5f, 0.5f);
        var icon = rig.Box(panel, "icon", 0, 0, 10, 10);
        icon.Color = new Color(1f, 0f, 0f, 0.8f);
        var hidden = rig.Box(rig.Canvas, "hidden", 0, 0, 10, 10);
        hidden.GameObject.SetActive(false);
        rig.Frame();

        var items = new List<UIDrawItem>();
        UIRegistry.Of(rig.Runtime).CollectDrawList(items);
        Assert.Equal(["panel", "icon", "popup"], items.Select(i => i.Graphic.Name));
        var iconItem = items[1];
        // Red 1 x 0.5 tint = 0.5, and alpha 0.8 x 0.5 group alpha = 0.4.
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.4f), iconItem.Color);
        Assert.Equal(0.5f, iconItem.PixelScale, 5);
        Assert.NotNull(popup);

        // At zero alpha the group's own panel and the icon inside it are left out of the list
        // altogether, not kept as invisible items.
        group.Alpha = 0f;
        UIRegistry.Of(rig.Runtime).CollectDrawList(items);
        Assert.Equal(["popup"], items.Select(i => i.Graphic.Name));
    }
}
