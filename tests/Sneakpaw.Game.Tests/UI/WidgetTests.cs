/*
 * Tests two small widgets on a UIRig: InputView, the surface that turns touches into steering for
 * the cat, and InWorldUI_Item, a hint that shows and hides through animator triggers. The steering
 * tests share the scene built by Surface, press touches at screen points, and step the rig before
 * reading whether the view and the cat's movement are on.
 */
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Tests.Support;
using Sneakpaw.Game.UI.Widgets;

namespace Sneakpaw.Game.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly UIRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Builds a transparent image stretched over the canvas, so touches hit it wherever nothing
    /// lies above. The cat stays inactive until its movement component is assigned, so it wakes
    /// fully wired.
    /// </summary>
    private (InputView View, CatMovementController Steering) Surface()
    {
        var image = UIElements.CreateImage(_rig.Canvas, "InputView", Color.Clear);
        image.RectTransform.Stretch();
        var view = image.GameObject.AddComponent<InputView>();
        IdleLevelFlow.AddTo(_rig.Scene);
        var catGo = _rig.Scene.CreateObject("Cat", active: false);
        var steering = catGo.AddComponent<CatMovementController>();
        catGo.AddComponent<Cat>().catMovement = steering;
        catGo.SetActive(true);
        return (view, steering);
    }

    [Fact]
    public void A_second_finger_changes_nothing_and_lifting_it_ends_steering()
    {
        var (view, steering) = Surface();
        _rig.Runtime.PressTouch(new Vector2(100, 100), 0);
        _rig.Step();
        Assert.True(steering.IsInputActive);
        _rig.Runtime.PressTouch(new Vector2(300, 300), 1);
        _rig.Step();
        Assert.True(view.IsOn);
        // Finger 0 is still down here, yet lifting finger 1 ends steering: the view does not keep
        // count of the fingers on it.
        _rig.Runtime.ReleaseTouch(1);
        _rig.Step();
        Assert.False(view.IsOn);
        Assert.False(steering.IsInputActive);
    }

    [Fact]
    public void The_surface_turns_the_drag_threshold_off()
    {
        Surface();
        _rig.Runtime.PressTouch(new Vector2(100, 100));
        // The pointer is looked up only after this step, once the press has been processed.
        _rig.Step();
        Assert.False(EventSystem.Of(_rig.Runtime).GetPointer(0)!.UseDragThreshold);
    }

    [Fact]
    public void A_press_on_a_control_above_the_surface_does_not_steer()
    {
        var (view, steering) = Surface();
        var button = _rig.Control("Button");
        _rig.Step(3);
        _rig.Runtime.PressTouch(UIRig.CentreOf(button));
        _rig.Step();
        // The finger slides away from the button while still down. A press that began on a control
        // must not turn into steering later.
        _rig.Runtime.MoveTouch(new Vector2(20, 20));
        _rig.Step();
        Assert.False(view.IsOn);
        Assert.False(steering.IsInputActive);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_hint_item_shows_itself_on_its_first_frame_only_when_told(bool autoShow, int shows)
    {
        // Kept inactive so that the animator and the flag are in place before the item's first
        // frame.
        var go = _rig.Scene.CreateObject("Hint", active: false);
        var animator = go.AddComponent<Animator>();
        animator.Controller = ReadyControllers.Hint();
        var item = go.AddComponent<InWorldUI_Item>();
        item._animator = animator;
        item._autoShow = autoShow;
        go.SetActive(true);
        _rig.Step(2);
        Assert.Equal(shows, animator.CountInHistory(AnimatorLogKind.TriggerSet, "Show"));
        // Hide sets its trigger even when the item was never shown, as in the second case.
        item.Hide();
        Assert.Equal(1, animator.CountInHistory(AnimatorLogKind.TriggerSet, "Hide"));
    }
}
