/*
 * Drives Toggle, Button and Slider with simulated touches and checks their state, events and
 * visuals. UIRig supplies the runtime and a canvas whose units are half a pixel, so boxes are
 * given in units while touches are in pixels: a 200-unit box at 100 covers pixels 50 to 150. Down,
 * MoveTo and Up play a press step by step, and event handlers collect what the controls report.
 */
using System.Numerics;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Engine.Tests.UI;

public class ControlTests
{
    [Fact]
    public void A_toggle_flips_on_tap_and_reports_each_real_change_once()
    {
        using var rig = new UIRig();
        var image = rig.Box(rig.Canvas, "toggle", 100, 100, 200, 200);
        var check = rig.Box(image, "check", 0, 0, 50, 50);
        var toggle = image.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        var changes = new List<bool>();
        toggle.ValueChanged += changes.Add;
        rig.Frame();
        // The check mark follows the state from the first frame, before any tap.
        Assert.False(check.Enabled);

        rig.Down(100, 100); rig.Up();
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        toggle.IsOn = true;                // no change, no event
        toggle.SetIsOnWithoutNotify(false); // silent
        // The release is far outside the box, so the toggle stays off.
        rig.Down(100, 100); rig.MoveTo(500, 900); rig.Up(); // not a tap
        rig.Down(100, 100); rig.Up();
        // The second true comes from the last tap. It proves that the silent call really switched
        // the toggle off and that the press dragged away did not switch it on.
        Assert.Equal([true, true], changes);
        Assert.True(toggle.IsOn);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Controls_inside_a_panel_that_listens_to_presses_take_their_own_clicks(bool quick)
    {
        using var rig = new UIRig();
        var panel = rig.Box(rig.Canvas, "panel", 0, 0, 1080, 1920);
        var log = new List<string>();
        // The panel fills the screen behind both controls and would log any pointer event that
        // fell through to it.
        panel.GameObject.AddComponent<PointerLog>().Log = log;
        var toggleRow = rig.Box(panel, "toggle", 100, 100, 200, 200);
        var toggle = toggleRow.GameObject.AddComponent<Toggle>();
        var buttonImage = rig.Box(panel, "button", 500, 100, 200, 200);
        var button = buttonImage.GameObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick += () => clicks++;
        rig.Frame();

        void Tap(float x, float y)
        {
            // The quick form presses and releases before a frame has run. It needs two frames,
            // because the release is delivered one frame after the press.
            if (quick) { rig.Runtime.PressTouch(new Vector2(x, y)); rig.Runtime.ReleaseTouch(); rig.Frame(2); }
            else { rig.Down(x, y); rig.Up(); }
        }
        Tap(100, 100);
        Assert.True(toggle.IsOn);
        Tap(300, 100);
        Assert.Equal(1, clicks);
        Tap(100, 100);
        Assert.False(toggle.IsOn);
        Assert.Empty(log);                 // the panel behind them heard nothing
        // Hits bare panel. This shows that the panel does listen, so the empty log above means the
        // controls kept their events.
        Tap(500, 700);
        Assert.Equal(["panel.down", "panel.up", "panel.click"], log);
    }

    [Fact]
    public void A_control_reports_a_held_press_only_while_interactable()
    {
        using var rig = new UIRig();
        var toggle = rig.Box(rig.Canvas, "toggle", 100, 100, 200, 200).GameObject.AddComponent<Toggle>();
        rig.Frame();
        rig.Down(100, 100);
        Assert.True(toggle.IsPressed);
        rig.Up();
        Assert.False(toggle.IsPressed);
        toggle.Interactable = false;
        // While not interactable, the toggle neither reports the press as held nor flips on
        // release.
        rig.Down(100, 100);
        Assert.False(toggle.IsPressed);
        rig.Up();
        Assert.True(toggle.IsOn);          // the first tap only
    }

    [Fact]
    public void A_slider_clamps_reports_changes_and_moves_its_fill()
    {
        using var rig = new UIRig();
        var track = rig.Box(rig.Canvas, "track", 140, 900, 800, 40); // pixels 70..470
        var fill = UIElements.CreateElement(track, "fill").Stretch();
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        var values = new List<float>();
        slider.ValueChanged += values.Add;
        rig.Frame();

        // The repeated 0.25 raises no event, 3 is clamped to 1 and raises one, and the silent 0.5
        // moves the fill without one.
        slider.Value = 0.25f;
        slider.Value = 0.25f;
        slider.Value = 3f;
        slider.SetValueWithoutNotify(0.5f);
        Assert.Equal([0.25f, 1f], values);
        // Half of the track's 400 pixels is 200, starting at its left edge.
        Assert.Equal(new Rect(70, 450, 200, 20), fill.ScreenRect);
        Assert.Throws<ArgumentException>(() => slider.Value = float.NaN);

        // A press sets the value at once, a drag follows the finger without a threshold.
        rig.Down(170, 460);
        // (170 - 70) / 400 = 0.25.
        Assert.Equal(0.25f, slider.Value, 4);
        // Two pixels are below the 10 px threshold that applies to other elements, yet the drag
        // has begun.
        rig.MoveTo(172, 460);
        Assert.True(rig.Events.IsDragging(0));
        // 100 pixels beyond the track's right end, so the value is clamped to 1.
        rig.MoveTo(570, 460);
        rig.Up();
        Assert.Equal(1f, slider.Value);

        slider.Interactable = false;
        // A press at the left end would set 0 if the slider still reacted.
        rig.Down(70, 460); rig.Up();
        Assert.Equal(1f, slider.Value);
        Assert.Equal(new Vector2(1f, 1f), fill.AnchorMax);
    }
}
