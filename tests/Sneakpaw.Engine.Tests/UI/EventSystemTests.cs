/*
 * Checks which element receives a press, release, click or drag, and in what order. Most pointer
 * tests start from Scene, where a small button lies over a full-screen surface and both write to
 * one log, so the log shows the receiver as well as the sequence. Other tests call RaycastAll
 * directly to see the stack of hits behind that choice. Canvas sort order, sibling order and
 * canvas groups decide the stack; the element pressed first then keeps the pointer until it is
 * released.
 */
using System.Numerics;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Engine.Tests.UI;

public class EventSystemTests
{
    // Canvas units are 2 px wide: a box at (100,100) sized 200x200 covers pixels 50..150.
    private static (UIRig rig, List<string> log, PointerLog surface, PointerLog button) Scene()
    {
        var rig = new UIRig();
        var log = new List<string>();
        var surfaceImage = rig.Box(rig.Canvas, "surface", 0, 0, 1080, 1920);
        var surface = surfaceImage.GameObject.AddComponent<PointerLog>();
        surface.Log = log;
        // A later sibling of the surface, not its child, so it lies on top and an event it takes
        // has no parent to pass to.
        var buttonImage = rig.Box(rig.Canvas, "button", 100, 100, 200, 200);
        var button = buttonImage.GameObject.AddComponent<PointerLog>();
        button.Log = log;
        rig.Frame();
        // The rig passes to the caller, which must dispose it; the tests do so through a using on
        // _r.
        return (rig, log, surface, button);
    }

    [Fact]
    public void A_tap_on_a_button_sends_down_up_then_click_to_it_alone()
    {
        var (rig, log, _, _) = Scene();
        using var _r = rig;
        rig.Down(100, 100);
        rig.Up();
        Assert.Equal(["button.down", "button.up", "button.click"], log);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_is_still_a_tap()
    {
        var (rig, log, _, _) = Scene();
        using var _r = rig;
        rig.Runtime.PressTouch(new Vector2(100, 100));
        rig.Runtime.ReleaseTouch();
        rig.Frame();
        // The release is held back to the next frame, so the press is seen as down for one frame.
        Assert.Equal(["button.down"], log);
        rig.Frame();
        Assert.Equal(["button.down", "button.up", "button.click"], log);
    }

    [Fact]
    public void Pressing_a_button_then_moving_off_and_releasing_gives_up_but_no_click()
    {
        var (rig, log, _, _) = Scene();
        using var _r = rig;
        rig.Down(100, 100);
        // The release lands on the surface. The button still gets its up, because it took the
        // press, but a click needs press and release on the same element.
        rig.MoveTo(400, 700);
        rig.Up();
        Assert.Equal(["button.down", "button.up"], log);
    }

    [Fact]
    public void Sliding_back_onto_the_button_before_release_still_clicks()
    {
        var (rig, log, _, _) = Scene();
        using var _r = rig;
        rig.Down(100, 100);
        rig.MoveTo(400, 700);
        // A different point from the press, but still inside pixels 50 to 150. What counts is the
        // element under the release, not the path or distance travelled.
        rig.MoveTo(120, 120);
        rig.Up();
        Assert.Equal(["button.down", "button.up", "button.click"], log);
    }

    [Fact]
    public void A_press_that_starts_on_a_button_never_reaches_the_surface_below()
    {
        var (rig, log, _, _) = Scene();
        using var _r = rig;
        rig.Down(100, 100);
        rig.MoveTo(300, 600);
        rig.Up();
        Assert.DoesNotContain(log, l => l.StartsWith("surface", StringComparison.Ordinal));
        log.Clear();
        // A fresh press on bare surface is logged, so the silence before it was not due to a
        // surface that hears nothing.
        rig.Down(300, 600);
        rig.Up();
        Assert.Equal(["surface.down", "surface.up", "surface.click"], log);
    }

    [Fact]
    public void Ray_casts_list_hits_top_most_first_and_skip_non_targets()
    {
        var (rig, _, surface, button) = Scene();
        using var _r = rig;
        // Stretched over the button and so under the ray, yet missing from the expected hits: text
        // made this way is not a raycast target.
        var label = UIElements.CreateText(button, "label", "Go");
        label.RectTransform.Stretch();
        // Spans pixels 75 to 125, so the point (100, 100) lies in all three boxes.
        var over = rig.Box(rig.Canvas, "over", 150, 150, 100, 100);
        var hits = new List<UIRaycastResult>();

        rig.Events.RaycastAll(new Vector2(100, 100), hits);
        Assert.Equal(["over", "button", "surface"], hits.Select(h => h.GameObject.Name));

        over.RaycastTarget = false;
        // The same list is passed again; RaycastAll must replace its contents, not add to them.
        rig.Events.RaycastAll(new Vector2(100, 100), hits);
        Assert.Equal(["button", "surface"], hits.Select(h => h.GameObject.Name));

        rig.Events.RaycastAll(new Vector2(10, 900), hits);
        Assert.Equal(["surface"], hits.Select(h => h.GameObject.Name));
        Assert.Same(surface.GameObject, hits[0].GameObject);
    }

    [Fact]
    public void A_higher_sort_order_canvas_is_hit_first_whatever_its_creation_order()
    {
        using var rig = new UIRig();
        var top = UIElements.CreateCanvas(rig.Scene, "Top", new Vector2(1080, 1920), sortOrder: 5);
        // The popup is created before the page, so creation order alone would put it underneath.
        rig.Box(top, "popup", 0, 0, 1080, 1920);
        rig.Box(rig.Canvas, "page", 0, 0, 1080, 1920);
        rig.Frame();
        var hits = new List<UIRaycastResult>();
        rig.Events.RaycastAll(new Vector2(270, 480), hits);
        Assert.Equal(["popup", "page"], hits.Select(h => h.GameObject.Name));
        // Takes effect at the next ray cast, with no frame in between.
        top.SortOrder = -1;
        rig.Events.RaycastAll(new Vector2(270, 480), hits);
        Assert.Equal(["page", "popup"], hits.Select(h => h.GameObject.Name));
        // Canvases runs from the bottom up, so it is reversed to read the top canvas first.
        Assert.Equal(["Canvas", "Top"], UIRegistry.Of(rig.Runtime).Canvases.Reverse().Select(c => c.Name));
    }

    [Fact]
    public void A_canvas_group_that_stops_blocking_rays_hides_its_children_and_lets_the_press_through()
    {
        var (rig, log, _, button) = Scene();
        using var _r = rig;
        var group = button.GameObject.AddComponent<CanvasGroup>();
        // Placed from the button's lower left corner, it covers pixels 50 to 75, so (60, 60) hits
        // icon, button and surface.
        var child = rig.Box(button, "icon", 0, 0, 50, 50);
        var hits = new List<UIRaycastResult>();
        rig.Events.RaycastAll(new Vector2(60, 60), hits);
        Assert.Equal(["icon", "button", "surface"], hits.Select(h => h.GameObject.Name));

        // The group sits on the button and takes both it and its child out of ray casts, though
        // neither is hidden on screen by this flag.
        group.BlocksRaycasts = false;
        rig.Events.RaycastAll(new Vector2(60, 60), hits);
        Assert.Equal(["surface"], hits.Select(h => h.GameObject.Name));
        Assert.NotNull(child);

        rig.Down(60, 60);
        rig.Up();
        Assert.Equal(["surface.down", "surface.up", "surface.click"], log);
    }

    [Fact]
    public void Up_goes_to_the_pressed_element_even_if_it_stopped_blocking_rays_meanwhile()
    {
        var (rig, log, _, button) = Scene();
        using var _r = rig;
        var group = button.GameObject.AddComponent<CanvasGroup>();
        rig.Down(100, 100);
        // Changed between press and release: the up still goes to the element that took the press,
        // but the ray no longer finds the button, so there is no click.
        group.BlocksRaycasts = false;
        rig.Up();
        Assert.Equal(["button.down", "button.up"], log);
    }

    [Theory]
    [InlineData(false, 5f, false)] // under the 10 px threshold: no drag
    [InlineData(false, 12f, true)]
    [InlineData(true, 1f, true)]   // threshold turned off: the first movement drags
    public void The_drag_threshold_is_per_pointer(bool noThreshold, float move, bool drags)
    {
        using var rig = new UIRig();
        var surface = rig.Box(rig.Canvas, "surface", 0, 0, 1080, 1920).GameObject.AddComponent<DragSurface>();
        surface.NoThreshold = noThreshold;
        rig.Frame();
        rig.Down(200, 200);
        // One move sends both begin and drag once the threshold is passed; "init" comes with the
        // press, whether or not a drag follows.
        rig.MoveTo(200 + move, 200);
        Assert.Equal(drags, rig.Events.IsDragging(0));
        rig.Up();
        Assert.Equal(drags ? ["down", "init", "begin", "drag", "end"] : ["down", "init"], surface.Log);
        Assert.False(rig.Events.IsDragging(0));
    }

    [Fact]
    public void Fingers_are_independent()
    {
        var (rig, log, _, _) = Scene();
        using var _r = rig;
        rig.Runtime.PressTouch(new Vector2(100, 100), 0);
        // Finger 1 presses the surface while finger 0 holds the button. They are lifted in the
        // opposite order, and each release and click must go to that finger's own element.
        rig.Runtime.PressTouch(new Vector2(400, 800), 1);
        rig.Frame();
        rig.Up(1);
        rig.Up(0);
        Assert.Equal(["button.down", "surface.down", "surface.up", "surface.click", "button.up", "button.click"], log);
    }

    [Fact]
    public void Buttons_click_only_while_interactable_through_their_canvas_groups()
    {
        using var rig = new UIRig();
        var panel = UIElements.CreateElement(rig.Canvas, "panel");
        panel.Stretch();
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var image = rig.Box(panel, "button", 100, 100, 200, 200);
        var button = image.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        rig.Frame();

        rig.Down(100, 100); rig.Up();
        // The button's own flag is still true here; a group on its parent is enough to stop the
        // click.
        group.Interactable = false;
        rig.Down(100, 100); rig.Up();
        // The group is restored first, so the third tap is stopped by the button's flag alone.
        group.Interactable = true;
        button.Interactable = false;
        rig.Down(100, 100); rig.Up();
        Assert.Equal(1, clicks);
    }
}
