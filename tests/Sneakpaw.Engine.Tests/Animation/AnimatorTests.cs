/*
 * Exercises the animator's state machine and clip playback against small controllers built in
 * code. Tests attach a controller to an object in an AnimRig, set parameters, step frames of 0.1 s
 * and read back the state, the history, the log or the transform. The first frame counts as the
 * entry to the default state and plays no time, so n frames from the start give n - 1 tenths of a
 * second of clip. Triggers set between frames are acted on when the next frame is stepped.
 */
using System.Numerics;
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Engine.Tests.Animation;

public class AnimatorTests
{
    private static readonly int Go = Animator.StringToHash("Go");
    private static readonly int Other = Animator.StringToHash("Other");

    /// <summary>A --Go--> B --Go--> C; B --Other--> A; nothing listens to Other in A or C.</summary>
    private static AnimatorController Chain()
    {
        var c = new AnimatorController("chain").AddTrigger("Go").AddTrigger("Other");
        c.AddState("A").AddTransition("B").OnTrigger("Go");
        var b = c.AddState("B");
        b.AddTransition("C").OnTrigger("Go");
        b.AddTransition("A").OnTrigger("Other");
        c.AddState("C");
        return c;
    }

    [Fact]
    public void A_set_trigger_is_consumed_by_one_transition()
    {
        using var rig = new AnimRig();
        var a = rig.Animator(Chain());
        rig.Frames(1);
        a.SetTrigger(Go);
        // One Go is worth one step along the chain: three frames would reach C if the trigger
        // survived its first use.
        rig.Frames(3);
        Assert.Equal("B", a.CurrentStateName);
        Assert.False(a.IsTriggerSet(Go));
        Assert.Equal(["A", "B"], a.History.Where(e => e.Kind == AnimatorLogKind.StateEntered).Select(e => e.Name));
        Assert.True(a.WasTriggerSet("Go"));
    }

    [Fact]
    public void Reset_clears_a_trigger_before_it_is_used()
    {
        using var rig = new AnimRig();
        var a = rig.Animator(Chain());
        a.SetTrigger(Go);
        // No frame lies between the set and the reset, so the trigger is gone before a transition
        // can look at it; the reset still leaves an entry in the history.
        a.ResetTrigger(Go);
        rig.Frames(2);
        Assert.Equal("A", a.CurrentStateName);
        Assert.Equal(1, a.CountInHistory(AnimatorLogKind.TriggerReset, "Go"));
    }

    [Fact]
    public void A_trigger_with_no_transition_stays_set_until_a_state_uses_it()
    {
        using var rig = new AnimRig();
        var a = rig.Animator(Chain());
        a.SetTrigger(Other);
        rig.Frames(5);
        Assert.Equal("A", a.CurrentStateName);
        Assert.True(a.IsTriggerSet(Other));
        // Play switches the state at once, without a frame. B listens to Other, so the trigger
        // left pending in A takes it back to A on the next frame and is spent.
        a.Play("B");
        Assert.Equal("B", a.CurrentStateName);
        rig.Frames(1);
        Assert.Equal("A", a.CurrentStateName);
        Assert.False(a.IsTriggerSet(Other));
    }

    [Fact]
    public void Bools_floats_exit_times_and_any_state_transitions_decide_the_state()
    {
        var c = new AnimatorController("mover").AddBool("Hidden").AddFloat("MoveSpeed").AddTrigger("Catch");
        c.AddState("Idle", new AnimationClip("idle", loop: true) { Length = 1f }).AddTransition("Move").When("MoveSpeed", ConditionMode.Greater, 0.1f);
        c.FindState("Idle")!.AddTransition("Hide").When("Hidden");
        c.AddState("Move").AddTransition("Idle").When("MoveSpeed", ConditionMode.Less, 0.1f);
        c.AddState("Hide").AddTransition("Idle").When("Hidden", ConditionMode.IfNot);
        c.AddState("Catch", new AnimationClip("catch") { Length = 0.5f }).AddTransition("Idle").AfterExitTime();
        c.AddAnyStateTransition("Catch").OnTrigger("Catch");
        using var rig = new AnimRig();
        var a = rig.Animator(c);
        rig.Frames(1);

        a.SetFloat("MoveSpeed", 0.5f);
        rig.Frames(1);
        Assert.Equal("Move", a.CurrentStateName);
        Assert.Equal(0.5f, a.GetFloat("MoveSpeed"));
        // Two parameters change together, but one transition is taken per frame: Move falls back
        // to Idle first, and Hidden is acted on there a frame later.
        a.SetFloat("MoveSpeed", 0f);
        a.SetBool("Hidden", true);
        rig.Frames(1);
        Assert.Equal("Idle", a.CurrentStateName);
        rig.Frames(1);
        Assert.Equal("Hide", a.CurrentStateName);
        a.SetBool("Hidden", false);
        a.SetTrigger("Catch");
        rig.Frames(1);
        Assert.Equal("Catch", a.CurrentStateName); // any-state first
        rig.Frames(4);
        Assert.Equal("Catch", a.CurrentStateName); // 0.4 s of 0.5
        rig.Frames(1);
        Assert.Equal("Idle", a.CurrentStateName);
    }

    /// <summary>
    /// The event sits halfway through a one-second clip, so the state has to play five frames after
    /// its entry to fire it.
    /// </summary>
    private static AnimatorController WithEvent(bool loop)
    {
        var clip = new AnimationClip("clip", loop) { Length = 1f }.AddEvent(0.5f, "Half");
        var c = new AnimatorController("ev").AddTrigger("Leave");
        c.AddState("Play", clip).AddTransition("Other").OnTrigger("Leave");
        c.AddState("Other");
        return c;
    }

    [Fact]
    public void An_animation_event_fires_once_at_its_time()
    {
        using var rig = new AnimRig();
        var a = rig.Animator(WithEvent(loop: false));
        var ears = a.GameObject.AddComponent<EventCounter>();
        rig.Frames(4); // entry at frame 1, then 0.3 s played
        Assert.Empty(ears.Heard);
        rig.Frames(2);
        // Frames 5 and 6 bring the played time from 0.3 s to 0.5 s, so the event is heard in frame
        // 6. Twenty more frames run past the end of the clip and must not repeat it.
        Assert.Equal([("Half", 6)], ears.Heard);
        rig.Frames(20);
        Assert.Single(ears.Heard);
    }

    [Fact]
    public void An_animation_event_does_not_fire_when_the_state_is_left_early()
    {
        using var rig = new AnimRig();
        var a = rig.Animator(WithEvent(loop: false));
        var ears = a.GameObject.AddComponent<EventCounter>();
        rig.Frames(3);
        a.SetTrigger("Leave");
        rig.Frames(20);
        Assert.Equal("Other", a.CurrentStateName);
        Assert.Empty(ears.Heard);
    }

    [Fact]
    public void A_looping_clip_fires_its_event_once_per_loop()
    {
        using var rig = new AnimRig();
        var a = rig.Animator(WithEvent(loop: true));
        var ears = a.GameObject.AddComponent<EventCounter>();
        rig.Frames(31); // 3 s played
        // The event falls at 0.5, 1.5 and 2.5 s.
        Assert.Equal(3, ears.Heard.Count);
    }

    [Fact]
    public void Clips_animate_position_rotation_scale_colour_and_alpha()
    {
        // Properties without a path act on the animator's own object, where Alpha drives the
        // CanvasGroup; the colour curve names the child icon.
        var clip = new AnimationClip("all")
            .Add(AnimatedProperty.PositionY, AnimationCurve.Ease(0f, 10f, 1f))
            .Add(AnimatedProperty.RotationZ, AnimationCurve.Ease(0f, 90f, 1f))
            .Add(AnimatedProperty.ScaleX, AnimationCurve.Ease(1f, 3f, 1f))
            .Add(AnimatedProperty.ColorG, AnimationCurve.Ease(1f, 0f, 1f), path: "icon")
            .Add(AnimatedProperty.Alpha, AnimationCurve.Ease(1f, 0f, 1f));
        var c = new AnimatorController("all");
        c.AddState("S", clip);
        using var rig = new AnimRig();
        var canvas = UIElements.CreateCanvas(rig.Scene, "Canvas");
        var panel = UIElements.CreateElement(canvas, "panel");
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var icon = UIElements.CreateImage(panel, "icon", Color.White);
        var a = panel.GameObject.AddComponent<Animator>();
        a.Controller = c;
        rig.Frames(6); // 0.5 s in

        // Halfway through an ease the value is the midpoint: 5 of 10, 45 of 90 degrees, and 2
        // between 1 and 3 for the X scale. The Y and Z scale and the icon's own alpha have no
        // curve and keep 1.
        Assert.Equal(5f, panel.Transform.LocalPosition.Y, 3);
        Assert.Equal(45f, panel.Transform.LocalEulerAngles.Z, 2);
        Assert.Equal(new Vector3(2f, 1f, 1f), panel.Transform.LocalScale);
        Assert.Equal(0.5f, icon.Color.G, 3);
        Assert.Equal(0.5f, group.Alpha, 3);
        Assert.Equal(1f, icon.Color.A);
    }

    [Fact]
    public void Unscaled_animators_run_at_time_scale_zero_and_normal_ones_freeze()
    {
        var c = new AnimatorController("t");
        c.AddState("S", new AnimationClip("s").Add(AnimatedProperty.PositionX, AnimationCurve.Ease(0f, 1f, 1f)));
        using var rig = new AnimRig();
        var scaled = rig.Animator(c, "scaled");
        var real = rig.Animator(c, "real");
        real.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        // Both animators share one controller but keep their own play position. With the scale at
        // zero, six frames count as 0.5 s for the unscaled one and as nothing for the other.
        rig.Runtime.Time.TimeScale = 0f;
        rig.Frames(6);
        Assert.Equal(0f, scaled.Transform.LocalPosition.X);
        Assert.Equal(0.5f, real.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Unknown_states_and_parameters_are_logged_once_and_ignored()
    {
        using var rig = new AnimRig();
        var a = rig.Animator(Chain());
        a.Play("Nope");
        a.Play("Nope");
        a.SetTrigger("Missing");
        Assert.Equal("A", a.CurrentStateName);
        Assert.Equal(1, rig.Runtime.Log.Lines.Count(l => l.Contains("has no state 'Nope'", StringComparison.Ordinal)));
        Assert.True(rig.Runtime.Log.Contains("has no trigger parameter"));
    }

    [Fact]
    public void A_broken_graph_is_an_error_naming_the_controller_and_the_state()
    {
        var c = new AnimatorController("door").AddTrigger("Open");
        // No state named Opened is added. The graph is checked as soon as the controller is
        // assigned, so the throw comes out of rig.Animator before a frame runs.
        c.AddState("Closed").AddTransition("Opened").OnTrigger("Open");
        using var rig = new AnimRig();
        var e = Assert.Throws<InvalidOperationException>(() => rig.Animator(c));
        Assert.Contains("'door'", e.Message);
        Assert.Contains("'Opened'", e.Message);
    }

    [Fact]
    public void String_to_hash_is_stable()
    {
        // The pinned number catches a change of the algorithm; a hash seeded per process, as
        // string.GetHashCode is in .NET, could not meet it.
        Assert.Equal(-738655663, Animator.StringToHash("Intro"));
        Assert.NotEqual(Animator.StringToHash("Hide"), Animator.StringToHash("Show"));
    }

    [Fact]
    public void An_inactive_object_drops_requests_and_returns_to_its_default_state_when_reactivated()
    {
        using var rig = new AnimRig();
        var a = rig.Animator(Chain());
        a.SetTrigger(Go);
        rig.Frames(1);
        Assert.Equal("B", a.CurrentStateName);
        a.GameObject.SetActive(false);
        a.SetTrigger(Go);
        // While the object is inactive the trigger is not stored, and the state already reads as
        // the default A. The two frames after reactivation show that no Go was kept, as it would
        // have moved A to B.
        Assert.False(a.IsTriggerSet(Go));
        Assert.Equal("A", a.CurrentStateName);
        a.GameObject.SetActive(true);
        rig.Frames(2);
        Assert.Equal("A", a.CurrentStateName);
    }
}
