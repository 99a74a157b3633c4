/*
 * Pins down the timing of the hint arrow by counting the animator triggers it sets, frame by
 * frame. Delayed requests, including the automatic start, wait in scaled time and a newer delayed
 * request replaces an older one. A request with zero delay plays at once and leaves a waiting one
 * alone. Build returns the runtime as well, because each test has to dispose it.
 */
using Sneakpaw.Engine.Animation;
using Sneakpaw.Game.Onboarding;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Onboarding;

public sealed class BlinkingArrowTests
{
    /// <summary>
    /// The arrow's fields are filled in before any frame is stepped, since the automatic start
    /// reads them on the first frame.
    /// </summary>
    private static (TestRuntime rt, BlinkingArrow arrow, Animator anim) Build(bool autoStart, float delay)
    {
        var rt = new TestRuntime();
        var go = rt.Scene.CreateObject("Arrow");
        var anim = go.AddComponent<Animator>();
        anim.Controller = OnboardingAnimations.For(rt.Runtime).Arrow;
        var arrow = go.AddComponent<BlinkingArrow>();
        arrow._animator = anim;
        arrow._autoStart = autoStart;
        arrow._autoStartDelay = delay;
        return (rt, arrow, anim);
    }

    private static int Sets(Animator a, string name) => a.CountInHistory(AnimatorLogKind.TriggerSet, name);

    [Theory]
    [InlineData(0f, 1)]      // on its first frame
    [InlineData(0.8f, 41)]   // 0.8 s after it, in 0.02 s frames
    public void An_arrow_that_starts_by_itself_shows_after_its_delay(float delay, int frame)
    {
        var (rt, arrow, anim) = Build(true, delay);
        using var _ = rt;
        for (int f = 1; f <= 60; f++)
        {
            rt.Step(1, 0.02f);
            // Comparing the two conditions checks both sides: no trigger before the expected
            // frame, and exactly one from it onwards.
            Assert.True((Sets(anim, "Idle") == 1) == (f >= frame), $"frame {f}");
        }
        Assert.True(arrow.IsShowing);
    }

    [Fact]
    public void Of_two_delayed_requests_in_a_row_only_the_second_plays()
    {
        var (rt, arrow, anim) = Build(false, 0f);
        using var _ = rt;
        rt.Step(1, 0.02f);
        arrow.PlayAnim(BlinkingArrow.AnimType.Idle, 0.2f);
        arrow.PlayAnim(BlinkingArrow.AnimType.Hide, 0.4f);
        // 40 frames make 0.8 s, past both delays, so a surviving first request would have shown
        // up.
        rt.Step(40, 0.02f);
        Assert.Equal(0, Sets(anim, "Idle"));
        Assert.Equal(1, Sets(anim, "Hide"));
    }

    [Fact]
    public void An_immediate_hide_does_not_cancel_a_pending_start_and_the_previous_trigger_is_reset()
    {
        var (rt, arrow, anim) = Build(true, 0.5f);
        using var _ = rt;
        rt.Step(1, 0.02f);
        arrow.PlayAnim(BlinkingArrow.AnimType.Hide, 0f);
        Assert.False(arrow.IsShowing);
        Assert.Equal(1, Sets(anim, "Hide"));
        // 30 frames make 0.6 s, which is past the 0.5 s start delay.
        rt.Step(30, 0.02f);
        Assert.Equal(1, Sets(anim, "Idle"));      // the pending start still plays
        Assert.True(arrow.IsShowing);
        // Setting a new trigger resets the one before it; a Hide left set could still pull the
        // animator out of Idle.
        Assert.Equal(1, anim.CountInHistory(AnimatorLogKind.TriggerReset, "Hide"));
        Assert.False(anim.IsTriggerSet("Hide"));
    }

    [Fact]
    public void A_delayed_request_stands_still_while_the_time_scale_is_0_and_an_immediate_one_plays_at_once()
    {
        var (rt, arrow, anim) = Build(true, 0.3f);
        using var _ = rt;
        rt.Step(1, 0.02f);
        rt.Runtime.Time.TimeScale = 0f;
        // 200 frames would be 4 s at normal speed, far beyond the 0.3 s delay.
        rt.Step(200, 0.02f);
        Assert.Equal(0, Sets(anim, "Idle"));
        // An immediate request does not wait for time: it plays at once, frozen or not.
        arrow.PlayAnim(BlinkingArrow.AnimType.Hide, 0f);
        Assert.Equal(1, Sets(anim, "Hide"));
        rt.Step(50, 0.02f);
        Assert.Equal(0, Sets(anim, "Idle"));
        rt.Runtime.Time.TimeScale = 1f;
        // The full 0.3 s is still to run, which is 15 frames; 16 leaves one to spare.
        rt.Step(16, 0.02f);
        Assert.Equal(1, Sets(anim, "Idle"));
    }
}
