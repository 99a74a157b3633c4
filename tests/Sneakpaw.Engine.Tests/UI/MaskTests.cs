/*
 * Checks RectMask2D through the two routes that must agree on its bounds: painting and ray casts.
 * Build makes a masked window with three rows and one graphic outside it. ClipLog stands in for
 * the painter and notes clip and fill calls in sequence, while the touch test asks the event
 * system for hits at chosen heights. A separate test covers how wheel turns are summed for a
 * frame.
 */
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Engine.Tests.UI;

/// <summary>A mask clips what lies under it, on screen and for touches; the wheel reaches the input once per turn.</summary>
public class MaskTests
{
    /// <summary>Writes the clip calls and the rectangles filled, in order.</summary>
    private sealed class ClipLog : IScreenPainter
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Equal to the rig's screen, so painted positions are the same pixels the ray casts use.
        /// </summary>
        public Vector2 ScreenSize => new(540, 960);
        /// <summary>
        /// Y alone is noted, since each graphic in Build has a different one.
        /// </summary>
        public void FillRect(ScreenRect rect, Color color) => Calls.Add($"fill {rect.Y}");
        /// <summary>
        /// Logged like a plain fill, so the expected list doesn't depend on the shape chosen. The
        /// members with empty bodies leave no entry.
        /// </summary>
        public void FillRoundedRect(ScreenRect rect, float radius, Color color) => FillRect(rect, color);
        public void StrokeRoundedRect(ScreenRect rect, float radius, float thickness, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void DrawImage(string textureName, ScreenRect rect, Color tint) { }
        public void DrawImageRotated(string textureName, ScreenRect rect, Color tint, float degreesCcw, Vector2 pivot) { }
        public void DrawImageSliced(string textureName, ScreenRect rect, float border, Color tint) { }
        public void DrawText(string text, ScreenRect rect, float size, Color color, TextAlign align = TextAlign.Center, FontWeight weight = FontWeight.Regular) { }
        public Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular) => Vector2.Zero;
        public void PushClip(ScreenRect rect) => Calls.Add($"clip {rect.Y} {rect.Height}");
        public void PopClip() => Calls.Add("pop");
    }

    /// <summary>A 400-unit high window at y 200 (canvas units) with three rows inside: below it, across its edge, inside it.</summary>
    private static (UIRig Rig, Image Window, Image Below, Image Across, Image Inside, Image After) Build()
    {
        var rig = new UIRig();
        var window = rig.Box(rig.Canvas, "Window", 0, 200, 1080, 400);
        window.GameObject.AddComponent<RectMask2D>();
        var below = rig.Box(window, "Below", 0, -300, 1080, 100);
        // Rows are placed from the window's lower edge. This one spans canvas y 150 to 250, pixels
        // 75 to 125, so the window's edge at pixel 100 cuts through it.
        var across = rig.Box(window, "Across", 0, -50, 1080, 100);
        // Canvas y 350 to 450, pixels 175 to 225, well within the window's 100 to 300.
        var inside = rig.Box(window, "Inside", 0, 150, 1080, 100);
        // A sibling of the window, so it must be painted after the clip has been popped.
        var after = rig.Box(rig.Canvas, "After", 0, 1000, 1080, 100);
        return (rig, window, below, across, inside, after);
    }

    [Fact]
    public void Graphics_under_a_mask_are_painted_inside_its_clip_and_those_wholly_outside_are_left_out()
    {
        var (rig, _, _, _, _, _) = Build();
        using var owned = rig;
        var log = new ClipLog();
        // The clip is pushed before the window's own fill and covers that too. The row on the edge
        // is passed with its full rectangle, starting at 75: cutting it is the painter's task,
        // while a row wholly outside gets no call.
        UIScreenLayer.Install(rig.Runtime).Paint(log);
        // Screen pixels are half the canvas units; the window spans y 100..300.
        Assert.Equal(["clip 100 200", "fill 100", "fill 75", "fill 175", "pop", "fill 500"], log.Calls);
    }

    [Fact]
    public void A_touch_outside_the_mask_reaches_nothing_under_it_and_inside_it_reaches_the_top_graphic()
    {
        var (rig, window, _, across, inside, _) = Build();
        using var owned = rig;
        var hits = new List<UIRaycastResult>();
        rig.Events.RaycastAll(new Vector2(270, 50), hits);             // on "Below", outside the window
        Assert.Empty(hits);
        // Pixel 90 lies in the row's 75 to 125 but under the window's edge at 100.
        rig.Events.RaycastAll(new Vector2(270, 90), hits);             // the part of "Across" the mask cuts off
        Assert.Empty(hits);
        // Twenty pixels higher the same row is hit, with the window behind it as the second hit.
        rig.Events.RaycastAll(new Vector2(270, 110), hits);
        Assert.Same(across.GameObject, hits[0].GameObject);
        Assert.Same(window.GameObject, hits[1].GameObject);
        rig.Events.RaycastAll(new Vector2(270, 200), hits);
        Assert.Same(inside.GameObject, hits[0].GameObject);
    }

    [Fact]
    public void A_wheel_turn_is_seen_for_one_frame_and_turns_in_one_frame_add_up()
    {
        using var rig = new UIRig();
        var input = rig.Runtime.Input;
        // 1 - 3 = -2. The NaN must be dropped, because adding it would make the whole sum NaN.
        input.ReportScroll(1f);
        input.ReportScroll(-3f);
        input.ReportScroll(float.NaN);
        rig.Frame();
        Assert.Equal(-2f, input.ScrollDelta);
        // No new turn is reported, so the second frame must go back to 0 and not repeat the old
        // sum.
        rig.Frame();
        Assert.Equal(0f, input.ScrollDelta);
    }
}
