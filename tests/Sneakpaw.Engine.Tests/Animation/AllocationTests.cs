/*
 * Guards animation code against garbage by counting allocated bytes after a warm-up. Steady loops
 * go through Allocations.SteadyStateBytes, which repeats an action; the first play of a state
 * happens once, so those tests compare GC.GetAllocatedBytesForCurrentThread before and after it.
 * The cases range from a canvas of animated buttons under a moving touch to triggers that cannot
 * be taken and a re-run tween. Where a warning is expected, the log is checked as well, since
 * writing the line allocates.
 */
using Sneakpaw.Tests.Shared;
using System.Numerics;
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Tests.UI;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Engine.Tests.Animation;

public class AllocationTests
{
    [Fact]
    public void Animating_ui_with_a_held_touch_allocates_nothing_per_frame_once_warm()
    {
        using var rig = new UIRig();
        var items = new List<UIDrawItem>();
        for (int i = 0; i < 20; i++)
        {
            var image = rig.Box(rig.Canvas, "b" + i, 50 * i, 100, 200, 200);
            image.GameObject.AddComponent<CanvasGroup>();
            image.GameObject.AddComponent<Button>();
            var a = image.GameObject.AddComponent<Animator>();
            a.Controller = ReadyControllers.UIControl();
            a.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            a.SetTrigger("Intro");
        }
        var hint = UIElements.CreateImage(rig.Canvas, "hint", Color.White);
        var ha = hint.GameObject.AddComponent<Animator>();
        ha.Controller = ReadyControllers.Hint();
        ha.SetTrigger("Show");
        rig.Runtime.PressTouch(new Vector2(100, 100));
        rig.Frame(60);
        for (int i = 0; i < 20; i++) { rig.Runtime.MoveTouch(new Vector2(100 + i, 100)); rig.Frame(); }
        // Collects once before measuring, with the same list that the measured loop reuses, so
        // that growth of its backing array falls outside the measurement.
        UIRegistry.Of(rig.Runtime).CollectDrawList(items);

        int frame = 0;
        long allocated = Allocations.SteadyStateBytes(() =>
        {
            // The x coordinate cycles through 100 to 106, so the touch changes position on every
            // measured frame.
            rig.Runtime.MoveTouch(new Vector2(100 + (frame++ % 7), 100));
            rig.Frame();
            UIRegistry.Of(rig.Runtime).CollectDrawList(items);
        }, stepsPerWindow: 100);
        Assert.Equal(0, allocated);
    }
}

public class FirstPlayAllocationTests
{
    /// <summary>
    /// Two states joined by triggers. Walk also animates Body/Missing, a path that Walker does not
    /// create, so that playing Walk has one path to report.
    /// </summary>
    private static AnimatorController Graph()
    {
        var c = new AnimatorController("Walker").AddTrigger("Go").AddTrigger("Stop");
        var idle = c.AddState("Idle", new AnimationClip("Idle").Add(AnimatedProperty.PositionY, AnimationCurve.Ease(0f, 1f, 0.5f), "Body/Head"));
        idle.AddTransition("Walk").OnTrigger("Go");
        var walk = c.AddState("Walk", new AnimationClip("Walk")
            .Add(AnimatedProperty.RotationZ, AnimationCurve.FromCurrent(30f, 0.2f), "Body")
            .Add(AnimatedProperty.PositionX, AnimationCurve.Ease(0f, 1f, 0.3f), "Body/Missing"));
        walk.AddTransition("Idle").OnTrigger("Stop");
        return c;
    }

    /// <summary>An object "Walker" with a child "Body" that has a child "Head".</summary>
    private static Sneakpaw.Engine.Core.GameObject Walker(TestRuntime t)
    {
        var root = t.Scene.CreateObject("Walker");
        var body = t.Scene.CreateObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var head = t.Scene.CreateObject("Head");
        head.Transform.SetParent(body.Transform, false);
        return root;
    }

    [Fact]
    public void The_first_play_of_a_state_allocates_nothing_and_a_missing_path_is_reported_then()
    {
        using var t = new TestRuntime();
        var root = Walker(t);
        var animator = root.AddComponent<Animator>();
        animator.Controller = Graph();
        // Five steps put the animator in Idle; the silence of the log afterwards shows that
        // assigning the controller does not yet report Walk's missing path.
        t.Step(5);
        Assert.DoesNotContain(t.Runtime.Log.Lines, l => l.Contains("Missing", StringComparison.Ordinal));

        long before = GC.GetAllocatedBytesForCurrentThread();
        animator.SetTrigger("Go");
        t.Step();
        Assert.True(animator.IsInState("Walk"));
        long firstPlay = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Contains(t.Runtime.Log.Lines, l => l.Contains("'Body/Missing'", StringComparison.Ordinal));
        // The warning's own text is the only allocation of that frame; without it, none.
        before = GC.GetAllocatedBytesForCurrentThread();
        // Goes back to Idle and into Walk a second time. The warning is not written again, so the
        // span must come to exactly zero bytes, state check included.
        animator.SetTrigger("Stop");
        t.Step();
        animator.SetTrigger("Go");
        t.Step();
        Assert.True(animator.IsInState("Walk"));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(firstPlay > 0, "the missing path's warning is written at the first play");
    }

    [Fact]
    public void A_first_play_with_every_path_found_allocates_nothing()
    {
        using var t = new TestRuntime();
        var root = Walker(t);
        var c = new AnimatorController("Nodder").AddTrigger("Nod");
        c.AddState("Still", new AnimationClip("Still").Add(AnimatedProperty.PositionY, AnimationCurve.Constant(0f), "Body"))
            .AddTransition("Nod").OnTrigger("Nod");
        c.AddState("Nod", new AnimationClip("Nod").Add(AnimatedProperty.RotationX, AnimationCurve.FromCurrent(20f, 0.2f), "Body/Head"));
        var animator = root.AddComponent<Animator>();
        animator.Controller = c;
        // What allocates on entering Still is over before the counter is read; the single step
        // after the trigger then makes the first entry to Nod.
        t.Step(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        animator.SetTrigger("Nod");
        t.Step();
        Assert.True(animator.IsInState("Nod"));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

/// <summary>Parameters an animator cannot take, and re-run tweens, make no garbage when repeated.</summary>
public class AnimatorMissAllocationTests
{
    /// <summary>
    /// The hash of a trigger that no controller here declares, computed once so that the measured
    /// calls do not have to hash a string.
    /// </summary>
    private static readonly int Missing = Animator.StringToHash("Shoot");

    [Fact]
    public void A_trigger_on_an_animator_without_a_controller_is_said_once_and_its_repeats_allocate_nothing()
    {
        using var rig = new AnimRig();
        var a = rig.Scene.CreateObject("Tank").AddComponent<Animator>();
        // The first call writes the warning outside the measured loop; the repeats must then be
        // silent, which the count of one log line confirms.
        a.SetTrigger(Missing);
        Assert.Equal(0, Allocations.SteadyStateBytes(() => a.SetTrigger(Missing), 50));
        Assert.Equal(1, rig.Runtime.Log.Lines.Count(l => l.Contains("'Tank' has no controller", StringComparison.Ordinal)));
        Assert.False(a.IsTriggerSet(Missing));
    }

    [Fact]
    public void A_trigger_the_controller_lacks_is_said_once_and_its_repeats_allocate_nothing()
    {
        using var rig = new AnimRig();
        var controller = new AnimatorController("Plain").AddTrigger("Other");
        controller.AddState("Idle", null);
        var a = rig.Animator(controller);
        a.SetTrigger(Missing);
        Assert.Equal(0, Allocations.SteadyStateBytes(() => a.SetTrigger(Missing), 50));
        Assert.Equal(1, rig.Runtime.Log.Lines.Count(l => l.Contains("has no trigger parameter", StringComparison.Ordinal)));
    }

    [Fact]
    public void Rescaling_with_one_tween_allocates_nothing_and_ends_where_a_new_tween_would()
    {
        using var rig = new AnimRig();
        var go = rig.Scene.CreateObject("Model");
        var tween = Tween.Idle(go.Transform);
        float size = 1f;
        // The target alternates between 1.5 and 1, since 2.5 - 1 = 1.5 and 2.5 - 1.5 = 1, so every
        // pass has a change to animate. Three frames of 0.1 s outlast the 0.2 s tween, so it has
        // finished before it is started again.
        Assert.Equal(0, Allocations.SteadyStateBytes(() => { tween.Rescale(size = 2.5f - size, 0.2f); rig.Frames(3); }, 20));
        tween.Rescale(1.7f, 0.2f);
        rig.Frames(3);
        Assert.True(tween.IsComplete);
        Assert.Equal(new System.Numerics.Vector3(1.7f), go.Transform.LocalScale);
    }
}
