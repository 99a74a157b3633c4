using Sneakpaw.Desktop.Window;

namespace Sneakpaw.Desktop.Tests;

/// <summary>The pacer's rate from the monitor, vsync and the frame cap; and the renderer's choice of frame order.</summary>
public class FramePacingTests
{
    [Theory]
    // With vsync the display sets the rate; the pacer runs a little faster, so it never beats against it.
    [InlineData(0, 60, true, 63.0)]
    [InlineData(0, 144, true, 151.2)]
    [InlineData(0, 59, true, 61.95)]
    [InlineData(144, 120, true, 126.0)]
    // A cap under the display's rate is held by the pacer itself.
    [InlineData(30, 60, true, 30.0)]
    [InlineData(60, 144, true, 60.0)]
    [InlineData(120, 144, true, 120.0)]
    // No rate from the monitor (a virtual screen): the cap, else 60.
    [InlineData(0, 0, true, 60.0)]
    [InlineData(144, 0, true, 144.0)]
    // Without vsync: the cap, or nothing at all.
    [InlineData(120, 60, false, 120.0)]
    [InlineData(0, 60, false, null)]
    [InlineData(-5, 0, false, null)]
    public void The_pacer_holds_the_display_rate_or_a_lower_cap(int cap, int monitorHz, bool vsync, double? expectedHz)
    {
        var hz = FrameRate.PacerHz(cap, monitorHz, vsync);
        if (expectedHz == null) Assert.Null(hz);
        else Assert.Equal(expectedHz.Value, hz!.Value, 6);
    }

    [Theory]
    [InlineData(0, 144, true, 1000.0 / 144)]
    [InlineData(60, 144, true, 1000.0 / 60)]
    [InlineData(144, 60, true, 1000.0 / 60)]
    [InlineData(120, 0, true, 1000.0 / 120)]
    [InlineData(0, 0, true, 1000.0 / 60)]
    [InlineData(0, 144, false, 1000.0 / 60)]
    [InlineData(30, 144, false, 1000.0 / 30)]
    public void A_frame_has_the_period_it_is_shown_at(int cap, int monitorHz, bool vsync, double expectedMs)
        => Assert.Equal(expectedMs, FrameRate.BudgetMs(cap, monitorHz, vsync), 6);

    [Theory]
    [InlineData("30", 30)]
    [InlineData("144", 144)]
    [InlineData("unlimited", 0)]
    [InlineData("Unlimited", 0)]
    [InlineData("0", null)]
    [InlineData("90", null)]
    [InlineData("-60", null)]
    [InlineData("sixty", null)]
    public void Only_the_offered_caps_are_taken(string text, int? expected) => Assert.Equal(expected, FrameRate.ParseCap(text));

    [Fact]
    public void A_pacer_without_a_rate_waits_for_nothing()
    {
        var pacer = new FramePacer(null);
        Assert.Null(pacer.Rate);
        pacer.Wait();
        pacer.SetRate(double.NaN);
        Assert.Null(pacer.Rate);
        pacer.SetRate(144);
        Assert.Equal(1.0 / 144, pacer.PeriodSeconds, 9);
    }

    private static FrameOrder Fed(FrameOrder order, int windows, double workMs, double rasterMs)
    {
        for (int i = 0; i < windows * FrameOrder.Window; i++) order.AddFrame(workMs, rasterMs);
        return order;
    }

    [Fact]
    public void A_real_GPU_always_swaps_at_once()
        => Assert.False(Fed(new FrameOrder(FrameOrderMode.Auto, softwareGl: false, 16.7), 4, 14, 12).IsLate);

    [Fact]
    public void Software_GL_swaps_late_only_when_a_frame_at_once_misses_its_period_on_a_long_raster_wait()
    {
        // Fits: 6 ms of work and 5 of raster in a 16.7 ms frame.
        Assert.False(Fed(new FrameOrder(FrameOrderMode.Auto, softwareGl: true, 16.7), 4, 6, 5).IsLate);
        // Misses, but the raster is a small part: the late swap would hide little of it.
        Assert.False(Fed(new FrameOrder(FrameOrderMode.Auto, softwareGl: true, 16.7), 4, 15, 2).IsLate);
        // Misses on a long raster wait: late.
        var order = Fed(new FrameOrder(FrameOrderMode.Auto, softwareGl: true, 16.7), 1, 7, 9);
        Assert.True(order.IsLate);
        // Back at once only after a long calm spell.
        Fed(order, FrameOrder.CalmWindows - 1, 3, 2);
        Assert.True(order.IsLate);
        Fed(order, 1, 3, 2);
        Assert.False(order.IsLate);
    }

    [Fact]
    public void The_same_raster_wait_is_long_at_144_Hz_and_short_at_60()
    {
        Assert.False(Fed(new FrameOrder(FrameOrderMode.Auto, softwareGl: true, 1000.0 / 60), 2, 3, 4).IsLate);
        Assert.True(Fed(new FrameOrder(FrameOrderMode.Auto, softwareGl: true, 1000.0 / 144), 2, 3, 4).IsLate);
    }

    [Fact]
    public void The_alternate_order_takes_turns_in_blocks_and_a_fixed_order_keeps_its_own()
    {
        var alternate = new FrameOrder(FrameOrderMode.Alternate, softwareGl: true, 16.7);
        var seen = new List<bool>();
        for (int i = 0; i < 4 * FrameOrder.Window; i++) { seen.Add(alternate.IsLate); alternate.AddFrame(1, 1); }
        Assert.Equal(2 * FrameOrder.Window, seen.Count(late => late));
        Assert.False(seen[0]);
        Assert.True(seen[FrameOrder.Window]);
        Assert.True(Fed(new FrameOrder(FrameOrderMode.Late, softwareGl: false, 16.7), 3, 1, 1).IsLate);
        Assert.False(Fed(new FrameOrder(FrameOrderMode.Immediate, softwareGl: true, 16.7), 3, 15, 15).IsLate);
    }
}
