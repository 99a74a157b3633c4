/*
 * Runs the animator graphs that ReadyControllers builds for UI controls, screens, hints and
 * pickups, and checks which state each trigger leads to and what pose is left behind. Tests of a
 * UI control get their objects from Control, which has already stepped one frame, so they begin in
 * the Hidden state. A test then sets triggers, steps the rig and reads the state name, the
 * transform and the canvas group. The frame counts are part of each check: too few and the graph
 * is still under way, too many and a state that passes by is missed.
 */
using System.Numerics;
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Engine.Tests.Animation;

public class ReadyControllerTests
{
    /// <summary>Hides the control when its outro ends, as the game's outro handler does.</summary>
    private sealed class OutroEnd : Behaviour, IAnimationEventReceiver
    {
        public int Count;
        public void OnAnimationEvent(string name)
        {
            // The animator hands over events by name, so any other event must neither be counted
            // nor hide the control.
            if (name != ReadyControllers.OutroFinishedEvent) return;
            Count++;
            // The animator sits on the same object, because Control adds both components there.
            // The trigger is set from inside the event, so the outro itself brings the control to
            // Hidden.
            GetComponent<Animator>()!.SetTrigger("InstantHide");
        }
    }

    /// <summary>
    /// Builds an image under a canvas with the group, animator and event receiver on one object.
    /// The caller takes over the rig and must dispose it.
    /// </summary>
    private static (AnimRig rig, Animator anim, CanvasGroup group, Image image, OutroEnd end) Control()
    {
        var rig = new AnimRig();
        var canvas = UIElements.CreateCanvas(rig.Scene, "Canvas");
        var image = UIElements.CreateImage(canvas, "button", new Color(1f, 0.5f, 0f));
        var group = image.GameObject.AddComponent<CanvasGroup>();
        var anim = image.GameObject.AddComponent<Animator>();
        // Unscaled time keeps the control moving while the game's time scale is zero, which the
        // intro test relies on.
        anim.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        anim.Controller = ReadyControllers.UIControl();
        var end = image.GameObject.AddComponent<OutroEnd>();
        // One frame lets the animator enter its first state and apply that pose, so callers see
        // Hidden with alpha 0.
        rig.Frames(1);
        return (rig, anim, group, image, end);
    }

    [Fact]
    public void The_ui_control_graph_accepts_all_eleven_triggers()
    {
        var c = ReadyControllers.UIControl();
        Assert.Equal(11, ReadyControllers.UIControlTriggers.Count);
        // Single throws when a name is missing from the graph or declared twice, so this checks
        // more than the parameter type.
        foreach (var t in ReadyControllers.UIControlTriggers)
            Assert.Equal(AnimatorParameterType.Trigger, c.Parameters.Single(p => p.Name == t).Type);
    }

    [Fact]
    public void Activation_with_intro_slides_and_fades_in_then_rests_in_idle_even_at_time_scale_zero()
    {
        var (rig, anim, group, image, _) = Control();
        // A deconstructed tuple cannot be declared with using, so the rig gets a second variable
        // that disposes it at the end of the test.
        using var _r = rig;
        Assert.Equal("Hidden", anim.CurrentStateName);
        Assert.Equal(0f, group.Alpha);
        rig.Runtime.Time.TimeScale = 0f;
        anim.SetTrigger("HiddenToIdle");
        anim.SetTrigger("Intro");
        // One frame is enough to reach Intro, and by then HiddenToIdle is used up while the
        // control is still more than 30 units below its resting place.
        rig.Frames(1);
        Assert.Equal("Intro", anim.CurrentStateName);
        Assert.False(anim.IsTriggerSet("HiddenToIdle"));
        Assert.True(image.Transform.LocalPosition.Y < -30f);
        rig.Frames(5);
        Assert.Equal("Idle", anim.CurrentStateName);
        rig.Frames(2);
        Assert.Equal(0f, image.Transform.LocalPosition.Y, 3);
        Assert.Equal(1f, group.Alpha, 3);
    }

    /// <summary>
    /// Both triggers are set before the same frame. Neither may remain set afterwards, since a
    /// leftover trigger could move the control again later.
    /// </summary>
    [Theory]
    [InlineData("Hide", "Hidden", 0f)]
    [InlineData("Disable", "Disabled", 1f)]
    [InlineData("HiddenToIdle", "Idle", 1f)]
    public void An_intro_together_with_a_state_trigger_ends_in_that_state(string stateTrigger, string endState, float alpha)
    {
        var (rig, anim, group, _, _) = Control();
        using var _r = rig;
        anim.SetTrigger(stateTrigger);
        anim.SetTrigger("Intro");
        rig.Frames(8);
        Assert.Equal(endState, anim.CurrentStateName);
        Assert.Equal(alpha, group.Alpha, 3);
        Assert.False(anim.IsTriggerSet("Intro"));
        Assert.False(anim.IsTriggerSet(stateTrigger));
    }

    [Fact]
    public void Press_squashes_disable_greys_the_group_and_back_to_idle_restores_both()
    {
        var (rig, anim, group, image, _) = Control();
        using var _r = rig;
        // Without an Intro trigger the control goes straight to Idle, which is the starting point
        // for the press.
        anim.SetTrigger("HiddenToIdle");
        rig.Frames(4);
        anim.SetTrigger("Press");
        rig.Frames(2);
        Assert.Equal(ReadyControllers.PressedScale, image.Transform.LocalScale.X, 3);
        anim.SetTrigger("PressedToIdle");
        rig.Frames(3);
        Assert.Equal(1f, image.Transform.LocalScale.X, 3);
        anim.SetTrigger("Disable");
        rig.Frames(3);
        Assert.Equal(ReadyControllers.DisabledTint, group.Tint.R, 3);
        // Disabling greys through the group's tint, so the image keeps its orange and nothing has
        // to be remembered to restore it.
        Assert.Equal(new Color(1f, 0.5f, 0f), image.Color); // the authored colour is left alone
        anim.SetTrigger("DisabledToIdle");
        rig.Frames(3);
        Assert.Equal(Color.White, group.Tint);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Fact]
    public void The_outro_fires_its_end_event_once_and_the_control_ends_hidden()
    {
        var (rig, anim, group, _, end) = Control();
        using var _r = rig;
        anim.SetTrigger("HiddenToIdle");
        rig.Frames(4);
        anim.SetTrigger("Outro");
        rig.Frames(2);
        Assert.Equal("Outro", anim.CurrentStateName);
        // The state is Outro but the event has not fired yet, which shows that it belongs to the
        // end of the clip and not to its start.
        Assert.Equal(0, end.Count);
        rig.Frames(10);
        Assert.Equal(1, end.Count);
        Assert.Equal("Hidden", anim.CurrentStateName);
        Assert.Equal(0f, group.Alpha);
        // The animator's own history is checked as well as the receiver's count, so a second event
        // would show up in either place.
        Assert.Equal(1, anim.CountInHistory(AnimatorLogKind.Event, ReadyControllers.OutroFinishedEvent));
    }

    [Fact]
    public void Instant_hide_hides_at_once()
    {
        var (rig, anim, group, _, _) = Control();
        using var _r = rig;
        anim.SetTrigger("HiddenToIdle");
        rig.Frames(4);
        anim.SetTrigger("InstantHide");
        rig.Frames(1);
        Assert.Equal("Hidden", anim.CurrentStateName);
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void A_screen_slides_in_whenever_it_is_activated_and_out_on_hide()
    {
        using var rig = new AnimRig();
        var canvas = UIElements.CreateCanvas(rig.Scene, "Canvas");
        var panel = UIElements.CreateElement(canvas, "panel");
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var anim = panel.GameObject.AddComponent<Animator>();
        anim.Controller = ReadyControllers.Screen();
        rig.Frames(1);
        // No trigger was set: the screen starts its slide from below as soon as its animator runs.
        Assert.True(panel.Transform.LocalPosition.Y < -100f);
        rig.Frames(5);
        Assert.Equal("Shown", anim.CurrentStateName);
        Assert.Equal(0f, panel.Transform.LocalPosition.Y, 3);
        anim.SetTrigger("Hide");
        rig.Frames(6);
        Assert.Equal("Hidden", anim.CurrentStateName);
        Assert.Equal(0f, group.Alpha);
        // Switching the object off and on restarts the graph at Show, although it was resting in
        // Hidden just before.
        panel.GameObject.SetActive(false);
        panel.GameObject.SetActive(true);
        rig.Frames(1);
        Assert.Equal("Show", anim.CurrentStateName);
    }

    [Fact]
    public void Hints_show_and_hide_relative_to_their_own_scale_and_pickups_vanish_on_take()
    {
        using var rig = new AnimRig();
        var hint = rig.Scene.CreateObject("hint");
        // A scale other than 1 tells a relative clip from an absolute one: the shown hint must
        // return to 2, not to 1.
        hint.Transform.LocalScale = new Vector3(2f);
        var hintAnim = hint.AddComponent<Animator>();
        hintAnim.Controller = ReadyControllers.Hint();
        var pickup = rig.Scene.CreateObject("pickup");
        pickup.Transform.LocalPosition = new Vector3(3f, 1f, 4f);
        var pickupAnim = pickup.AddComponent<Animator>();
        pickupAnim.Controller = ReadyControllers.Pickup();
        rig.Frames(1);
        Assert.Equal(Vector3.Zero, hint.Transform.LocalScale);

        hintAnim.SetTrigger("Show");
        rig.Frames(6);
        Assert.Equal(2f, hint.Transform.LocalScale.X, 1);
        // The pickup was placed at height 1 and may rise by at most 0.15 above that. The extra
        // 1e-4 allows for float rounding.
        Assert.InRange(pickup.Transform.LocalPosition.Y, 1f, 1.15f + 1e-4f);
        Assert.Equal(3f, pickup.Transform.LocalPosition.X);

        hintAnim.SetTrigger("Hide");
        pickupAnim.SetTrigger("Take");
        rig.Frames(6);
        Assert.Equal(Vector3.Zero, hint.Transform.LocalScale);
        Assert.Equal(0f, pickup.Transform.LocalScale.X, 4);
        Assert.Equal("Take", pickupAnim.CurrentStateName);
        Assert.False(rig.Runtime.Log.Contains("Animator on"));
    }
}
