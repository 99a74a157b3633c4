/*
 * Checks how routines started on a component are advanced, made to wait, and ended. Make builds a
 * runtime with one Host to own the routines, and Steps is the usual test routine, logging a number
 * before each wait. A test starts a routine, which runs to its first yield inside the call, then
 * advances frames and compares the log or the handle. The waits cover null, scaled and real
 * seconds, custom conditions, fixed steps, nested sequences and other handles. Ending is covered
 * too, by Stop, by the owner going inactive or being destroyed, and by an exception.
 */
using Sneakpaw.Tests.Shared;
using System.Collections;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Routines;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Behaviour { }

    private static (TestRuntime t, Host host) Make()
    {
        // The caller must dispose the runtime; the tests do so with a using variable that happens
        // to be named _.
        var t = new TestRuntime();
        return (t, t.Scene.CreateObject("host").AddComponent<Host>());
    }

    /// <summary>
    /// Yields after the last entry too, so the routine is still running when its final number is
    /// logged and ends only after one more wait. With null and count 3 it logs 0 at the start, 1
    /// and 2 on the next two frames, and finishes on the third.
    /// </summary>
    private static IEnumerator Steps(List<int> log, object? wait, int count = 3)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add(i);
            yield return wait;
        }
    }

    [Fact]
    public void First_step_runs_at_once_and_null_waits_one_frame()
    {
        var (t, host) = Make();
        using var _ = t;
        var log = new List<int>();
        var h = host.StartRoutine(Steps(log, null));
        Assert.Equal([0], log);
        t.Step();
        Assert.Equal([0, 1], log);
        t.Step(2);
        Assert.Equal([0, 1, 2], log);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void Scaled_waits_freeze_at_time_scale_zero_while_real_waits_run()
    {
        var (t, host) = Make();
        using var _ = t;
        var scaled = new List<int>();
        var real = new List<int>();
        host.StartRoutine(Steps(scaled, new WaitForSeconds(0.5f)));
        host.StartRoutine(Steps(real, new WaitForSecondsRealtime(0.5f)));
        t.Runtime.Time.TimeScale = 0f;
        // Ten frames of 0.25 s are 2.5 s of real time, enough for all three real waits of 0.5 s,
        // while scaled time has not moved. At scale 1 two more frames give 0.5 s, so the scaled
        // routine advances once.
        t.Step(10, 0.25f);
        Assert.Equal([0], scaled);
        Assert.Equal([0, 1, 2], real);
        t.Runtime.Time.TimeScale = 1f;
        t.Step(2, 0.25f);
        Assert.Equal([0, 1], scaled);
    }

    [Fact]
    public void Scaled_wait_resumes_on_the_first_frame_at_or_past_its_deadline()
    {
        var (t, host) = Make();
        using var _ = t;
        var log = new List<int>();
        host.StartRoutine(Steps(log, new WaitForSeconds(0.5f), 2));
        t.Step(1, 0.25f);
        Assert.Equal([0], log);
        // Two quarters add up to exactly 0.5 in floating point, so this checks that a deadline met
        // exactly counts as reached.
        t.Step(1, 0.25f);
        Assert.Equal([0, 1], log);
    }

    [Fact]
    public void Stopping_the_handle_cancels_the_rest()
    {
        var (t, host) = Make();
        using var _ = t;
        var log = new List<int>();
        var h = host.StartRoutine(Steps(log, null));
        h.Stop();
        t.Step(5);
        Assert.Equal([0], log);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void Deactivating_or_destroying_the_owner_stops_its_routines_but_disabling_does_not()
    {
        var (t, host) = Make();
        using var _ = t;
        var log = new List<int>();
        // A count of 100 keeps the routine from finishing by itself, so when IsRunning turns false
        // the owner must be the cause.
        var h = host.StartRoutine(Steps(log, null, 100));
        host.Enabled = false;
        t.Step();
        Assert.Equal(2, log.Count);
        host.GameObject.SetActive(false);
        Assert.False(h.IsRunning);
        t.Step(3);
        Assert.Equal(2, log.Count);

        host.GameObject.SetActive(true);
        var h2 = host.StartRoutine(Steps(log, null, 100));
        Component.Destroy(host.GameObject);
        // Destruction happens at the end of the frame, so the handle is looked at only after a
        // step; deactivation above stops the routine at once.
        t.Step();
        Assert.False(h2.IsRunning);
    }

    [Fact]
    public void Starting_on_an_inactive_owner_returns_a_stopped_handle_and_logs()
    {
        var (t, host) = Make();
        using var _ = t;
        host.GameObject.SetActive(false);
        var log = new List<int>();
        var h = host.StartRoutine(Steps(log, null));
        // Not even the part before the first yield may run, hence the empty log.
        Assert.False(h.IsRunning);
        Assert.Empty(log);
        Assert.True(t.Runtime.Log.Contains("inactive"));
    }

    private sealed class CountdownWait(int queries) : CustomYieldInstruction
    {
        public int Asked;
        /// <summary>
        /// Reading the property changes the count, so each read is one query. With queries = 3 the
        /// answers are true, true, false, and the third one lets the routine go on.
        /// </summary>
        public override bool KeepWaiting => ++Asked < queries;
    }

    [Fact]
    public void Custom_wait_is_asked_when_yielded_then_once_per_frame()
    {
        var (t, host) = Make();
        using var _ = t;
        var wait = new CountdownWait(3);
        bool done = false;
        IEnumerator R() { yield return wait; done = true; }
        host.StartRoutine(R());
        Assert.Equal(1, wait.Asked);
        t.Step();
        Assert.Equal(2, wait.Asked);
        Assert.False(done);
        t.Step();
        Assert.Equal(3, wait.Asked);
        Assert.True(done);
    }

    [Fact]
    public void Nested_sequences_run_in_place_and_handles_can_be_awaited()
    {
        var (t, host) = Make();
        using var _ = t;
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner1"); yield return null; log.Add("inner2"); }
        // The yielded Inner starts within the same call, and Outer continues in the very frame
        // Inner ends, with no frame lost on either side.
        IEnumerator Outer() { log.Add("outer1"); yield return Inner(); log.Add("outer2"); }
        host.StartRoutine(Outer());
        Assert.Equal(["outer1", "inner1"], log);
        t.Step();
        Assert.Equal(["outer1", "inner1", "inner2", "outer2"], log);

        var other = host.StartRoutine(Steps(new List<int>(), null, 3));
        bool after = false;
        IEnumerator Waiter() { yield return other; after = true; }
        host.StartRoutine(Waiter());
        // The awaited routine needs three frames to finish, so after two the waiter must still be
        // held.
        t.Step(2);
        Assert.False(after);
        t.Step(2);
        Assert.True(after);
    }

    [Fact]
    public void Fixed_update_wait_resumes_after_the_next_fixed_step()
    {
        var (t, host) = Make();
        using var _ = t;
        // -1 means not resumed yet. Otherwise it is the number of fixed steps done, from FixedTime
        // / 0.02: the first 0.01 s frame holds no step, the second completes step 1.
        int resumedAtStep = -1;
        IEnumerator R() { yield return WaitForFixedUpdate.Instance; resumedAtStep = (int)MathF.Round(t.Runtime.Time.FixedTime / 0.02f); }
        host.StartRoutine(R());
        t.Step(1, 0.01f);
        Assert.Equal(-1, resumedAtStep);
        t.Step(1, 0.01f);
        Assert.Equal(1, resumedAtStep);
    }

    [Fact]
    public void Delayed_call_runs_after_scaled_seconds_and_is_skipped_for_a_destroyed_owner()
    {
        var (t, host) = Make();
        using var _ = t;
        int calls = 0;
        host.Invoke(() => calls++, 0.1f);
        // Four frames reach 0.08 s and the fifth reaches the 0.1 s delay. After the owner is
        // destroyed, ten frames run well past the second delay, so a call that was still pending
        // would show.
        t.Step(4, 0.02f);
        Assert.Equal(0, calls);
        t.Step(1, 0.02f);
        Assert.Equal(1, calls);

        host.Invoke(() => calls++, 0.1f);
        Component.Destroy(host.GameObject);
        t.Step(10, 0.02f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Exception_inside_a_routine_ends_it_and_is_logged()
    {
        var (t, host) = Make();
        using var _ = t;
        // The yield puts the throw inside a later frame, so the step itself has to catch it: the
        // test would fail if it came out of t.Step.
        IEnumerator R() { yield return null; throw new InvalidOperationException("routine broke"); }
        var h = host.StartRoutine(R());
        t.Step();
        Assert.False(h.IsRunning);
        Assert.True(t.Runtime.Log.Contains("routine broke"));
    }

    [Fact]
    public void Waiting_routines_allocate_nothing_per_frame()
    {
        var (t, host) = Make();
        using var _ = t;
        var wait = new WaitForSeconds(1000f);
        IEnumerator R() { yield return wait; }
        for (int i = 0; i < 1000; i++) host.StartRoutine(R());
        // These frames let one-time allocations happen before measuring. The long wait is there to
        // keep the routines parked, so that only the cost of waiting is counted.
        t.Step(20);
        long allocated = Allocations.SteadyStateBytes(() => t.Step(), stepsPerWindow: 250);
        Assert.Equal(0, allocated);
    }
}
