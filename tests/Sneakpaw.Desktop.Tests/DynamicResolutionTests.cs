/*
 * Checks how DynamicResolution chooses the render scale from the cost of recent frames. Costly or
 * late frames lower it by one entry of Steps per window, and only a long calm spell raises it
 * again. The tests pass in made-up frame times, so no clock or GPU takes part, and they mostly
 * feed whole windows so that each decision falls on a known frame.
 */
using Sneakpaw.Desktop.Rendering;

namespace Sneakpaw.Desktop.Tests;

public class DynamicResolutionTests
{
    private static void Feed(DynamicResolution r, double ms, int frames)
    {
        for (int i = 0; i < frames; i++) r.AddFrame(ms);
    }

    [Fact]
    public void Cheap_frames_keep_full_resolution()
    {
        var r = new DynamicResolution();
        Feed(r, 6.0, 600);
        Assert.Equal(1f, r.Scale);
    }

    [Theory]
    [InlineData(14.0)] // steadily over the budget
    [InlineData(30.0)]
    public void Costly_frames_step_down_one_window_at_a_time(double ms)
    {
        var r = new DynamicResolution();
        // One frame short of a window must change nothing; the next frame completes it and brings
        // the first step down.
        Feed(r, ms, DynamicResolution.Window - 1);
        Assert.Equal(1f, r.Scale);
        Feed(r, ms, 1);
        Assert.Equal(DynamicResolution.Steps[1], r.Scale);
        // Far more windows than needed, to show that the scale stops at the last step.
        Feed(r, ms, DynamicResolution.Window * 20);
        Assert.Equal(DynamicResolution.Steps[^1], r.Scale);
    }

    [Fact]
    public void A_few_late_frames_in_a_window_step_down_even_when_the_mean_is_low()
    {
        var r = new DynamicResolution();
        // Cheap and late frames together fill exactly one window, so only the number of late ones
        // can cause the step.
        Feed(r, 5.0, DynamicResolution.Window - DynamicResolution.LateFramesDown);
        Feed(r, 20.0, DynamicResolution.LateFramesDown);
        Assert.Equal(DynamicResolution.Steps[1], r.Scale);
    }

    [Fact]
    public void It_climbs_back_only_after_a_long_calm_spell()
    {
        var r = new DynamicResolution();
        Feed(r, 20.0, DynamicResolution.Window * 2);
        Assert.Equal(DynamicResolution.Steps[2], r.Scale);
        // One calm window too few leaves the scale alone. The next one raises it by a single step,
        // not straight back to full.
        Feed(r, 4.0, DynamicResolution.Window * (DynamicResolution.CalmWindowsUp - 1));
        Assert.Equal(DynamicResolution.Steps[2], r.Scale);
        Feed(r, 4.0, DynamicResolution.Window);
        Assert.Equal(DynamicResolution.Steps[1], r.Scale);
    }

    [Fact]
    public void Frames_that_would_be_too_costly_one_step_up_stay_down()
    {
        var r = new DynamicResolution();
        Feed(r, 20.0, DynamicResolution.Window);
        // 10.5 ms now: one step up would cost about 10.5 * (0.5 + 0.5 / 0.85^2) ms, over the threshold's margin.
        Feed(r, 10.5, DynamicResolution.Window * 40);
        // The estimate comes to about 12.5 ms, so even 40 windows at 10.5 ms bring no climb.
        Assert.Equal(DynamicResolution.Steps[1], r.Scale);
    }

    [Fact]
    public void Switched_off_it_draws_at_full_resolution_and_starts_afresh()
    {
        var r = new DynamicResolution();
        Feed(r, 20.0, DynamicResolution.Window * 3);
        r.Enabled = false;
        Assert.Equal(1f, r.Scale);
        // A costly frame while switched off must leave no trace, and switching on begins at full
        // scale, not at the step reached before.
        r.AddFrame(20.0);
        r.Enabled = true;
        Assert.Equal(1f, r.Scale);
    }

    [Fact]
    public void A_GPU_that_misses_the_refresh_steps_down_though_its_CPU_cost_is_low()
    {
        var r = new DynamicResolution();
        // One frame in ten is marked as missed while each costs only 3 ms, so the step down must
        // come from the misses.
        for (int i = 0; i < DynamicResolution.Window; i++) r.AddFrame(3.0, missed: i % 10 == 0);
        Assert.Equal(DynamicResolution.Steps[1], r.Scale);
    }

    [Fact]
    public void The_budget_follows_the_frame_period()
    {
        // 9 ms a frame fits 60 Hz but not 144 Hz.
        var at60 = new DynamicResolution();
        Feed(at60, 9.0, DynamicResolution.Window * 4);
        Assert.Equal(1f, at60.Scale);
        var at144 = new DynamicResolution();
        // The period is now about 6.9 ms, so the same 9 ms is over it and one window is enough to
        // step down.
        at144.SetPeriod(1000.0 / 144);
        Feed(at144, 9.0, DynamicResolution.Window);
        Assert.Equal(DynamicResolution.Steps[1], at144.Scale);
    }
}
