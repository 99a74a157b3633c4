/*
 * Pins the order in which the runtime calls a component's lifecycle methods, and how activation,
 * destruction, execution order and exceptions affect it. Recorders write entries such as
 * "a.Update" into a list that a test shares among its objects, and the test compares the list or
 * searches it. Where Awake and OnEnable must be recorded, the object is created inactive, wired
 * through Add and only then activated. Clearing the list between steps leaves just the calls of
 * the frame under test.
 */
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Awake and OnEnable reach the log only if `go` is still inactive here. The recorder is
    /// returned so that a test can set its OnUpdate or Enabled afterwards.
    /// </summary>
    private static Recorder Add(GameObject go, List<string> log, string label)
    {
        // Awake runs inside AddComponent, before the log can be set; keep objects inactive while wiring.
        var r = go.AddComponent<Recorder>();
        r.Log = log;
        r.Label = label;
        return r;
    }

    [Fact]
    public void Creation_and_first_frame_follow_the_frame_order()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var go = new GameObject("a", t.Scene, active: false);
        Add(go, log, "a");
        go.SetActive(true);
        // Activation runs these two at once, without a step; Start waits for the first frame.
        Assert.Equal(["a.Awake", "a.OnEnable"], log);

        t.Step(1, 0.02f);
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], log);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_enables_them_without_new_awake()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var parent = new GameObject("p", t.Scene, active: false);
        var child = new GameObject("c", parent.Transform);
        Add(parent, log, "p");
        Add(child, log, "c");
        parent.SetActive(true);
        t.Step();
        // Drops the start-up calls, so a repeated Awake or Start would show up in the comparisons
        // below.
        log.Clear();

        parent.SetActive(false);
        // ActiveSelf is the child's own flag and stays true; ActiveInHierarchy also depends on the
        // parent. That is why the child wakes again with its parent.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal(["p.OnDisable", "c.OnDisable"], log);
        t.Step();
        Assert.Equal(2, log.Count); // nothing is updated while inactive

        log.Clear();
        parent.SetActive(true);
        Assert.Equal(["p.OnEnable", "c.OnEnable"], log);
    }

    [Fact]
    public void Inactive_child_stays_asleep_until_it_is_activated()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var parent = new GameObject("p", t.Scene, active: false);
        var child = new GameObject("c", parent.Transform, active: false);
        Add(child, log, "c");
        parent.SetActive(true);
        t.Step();
        // The child's own flag is off, so activating the parent does not even run its Awake. That
        // comes with its first activation.
        Assert.Empty(log);
        child.SetActive(true);
        t.Step();
        Assert.Equal(["c.Awake", "c.OnEnable", "c.Start", "c.FixedUpdate", "c.Update", "c.LateUpdate"], log);
    }

    [Fact]
    public void Destroy_during_update_is_deferred_to_the_end_of_the_frame()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var a = new GameObject("a", t.Scene, active: false);
        var b = new GameObject("b", t.Scene, active: false);
        var ra = Add(a, log, "a");
        Add(b, log, "b");
        a.SetActive(true); b.SetActive(true);
        t.Step();
        log.Clear();

        // a updates before b, so b is already marked for destruction when its own Update is due in
        // the same frame.
        ra.OnUpdate = _ => Component.Destroy(b);
        t.Step();
        // b still gets this frame's calls; it is torn down after them.
        Assert.Equal(["a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "b.OnDisable", "b.OnDestroy"], log);
        Assert.False(b.IsAlive);
        // The variable still refers to the C# object, so a plain null check would not reveal the
        // destruction; IsAlive and Exists do.
        Assert.False(b.Exists());
        Assert.DoesNotContain(b, t.Scene.RootObjects);
    }

    [Fact]
    public void Component_added_during_update_starts_next_frame()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var a = new GameObject("a", t.Scene, active: false);
        var ra = Add(a, log, "a");
        a.SetActive(true);
        t.Step();
        log.Clear();
        Recorder? added = null;
        ra.OnUpdate = self =>
        {
            // OnUpdate runs on every frame; without this guard the second step would add another
            // recorder.
            if (added != null) return;
            added = self.GameObject.AddComponent<Recorder>();
            added.Log = log; added.Label = "n";
        };
        t.Step();
        // Awake/OnEnable ran inside AddComponent, before the log was attached; no call reaches it before Start.
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate"], log);
        log.Clear();
        t.Step();
        // The new component's Start comes before any FixedUpdate of the frame. After that each
        // phase runs through a and then n.
        Assert.Equal(["n.Start", "a.FixedUpdate", "n.FixedUpdate", "a.Update", "n.Update", "a.LateUpdate", "n.LateUpdate"], log);
    }

    [Fact]
    public void Destroy_with_delay_uses_scaled_time()
    {
        using var t = new TestRuntime();
        var go = t.Scene.CreateObject("x");
        t.Runtime.Destroy(go, 1f);
        // 49 steps of 0.02 make 0.98 seconds, just short of the delay. The 100 steps at time scale
        // 0 add nothing, and the last two bring it to 1.02.
        t.Step(49, 0.02f);
        Assert.True(go.IsAlive);
        t.Runtime.Time.TimeScale = 0f;
        t.Step(100, 0.02f);
        Assert.True(go.IsAlive);
        t.Runtime.Time.TimeScale = 1f;
        t.Step(2, 0.02f);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void Execution_order_attribute_runs_first_regardless_of_creation()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        // Created first on purpose: by creation order alone, "late" would update before "early".
        var late = t.Scene.CreateObject("late").AddComponent<Recorder>();
        late.Log = log; late.Label = "late";
        var early = t.Scene.CreateObject("early").AddComponent<EarlyRecorder>();
        early.Log = log; early.Label = "early";
        t.Step();
        Assert.True(log.IndexOf("early.Update") < log.IndexOf("late.Update"));
    }

    /// <summary>
    /// The order of -10 puts it ahead of a plain Recorder, which carries no attribute here.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class EarlyRecorder : Recorder { }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_others_still_run()
    {
        using var t = new TestRuntime(rethrow: false);
        var log = new List<string>();
        var a = t.Scene.CreateObject("a").AddComponent<Recorder>();
        // a was created first and throws before b has its turn, so b.Update in the log shows that
        // the frame carried on.
        a.Log = log; a.Label = "a"; a.OnUpdate = _ => throw new InvalidOperationException("boom");
        var b = t.Scene.CreateObject("b").AddComponent<Recorder>();
        b.Log = log; b.Label = "b";
        t.Step();
        Assert.Contains("b.Update", log);
        Assert.True(t.Runtime.Log.Contains("boom"));
    }

    [Fact]
    public void Disabled_behaviour_gets_no_updates_and_keeps_its_start_until_enabled()
    {
        using var t = new TestRuntime();
        var log = new List<string>();
        var go = new GameObject("a", t.Scene, active: false);
        var r = Add(go, log, "a");
        // Switched off before activation: Awake still runs with the object, but OnEnable and Start
        // wait until the component is enabled.
        r.Enabled = false;
        go.SetActive(true);
        t.Step();
        Assert.Equal(["a.Awake"], log);
        r.Enabled = true;
        t.Step();
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate"], log);
    }
}
