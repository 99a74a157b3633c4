using Sneakpaw.Desktop.Input;
using Sneakpaw.Engine.Input;

namespace Sneakpaw.Desktop.Tests.Input;

/// <summary>
/// A tap shorter than a slow frame reaches the queue only: F11 pressed and let go between two polls
/// on software GL at 1080x1920 did nothing, while Esc in the same frame worked.
/// </summary>
public sealed class WindowKeyTests
{
    private static KeyQueue Queue(params int[] keys)
    {
        var q = new KeyQueue();
        int i = 0;
        q.Drain(() => i < keys.Length ? keys[i++] : 0);
        return q;
    }

    [Theory]
    [InlineData(new[] { ControlBindings.KeyF11 }, false, true)]
    [InlineData(new[] { ControlBindings.KeyF11 }, true, true)]
    [InlineData(new[] { ControlBindings.KeyEnter }, true, true)]
    [InlineData(new[] { ControlBindings.KeyKpEnter }, true, true)]
    [InlineData(new[] { ControlBindings.KeyEnter }, false, false)] // Enter alone confirms, it is the game's
    [InlineData(new[] { ControlBindings.KeyEscape, ControlBindings.KeyF11 }, false, true)]
    [InlineData(new[] { ControlBindings.KeyEscape }, true, false)]
    [InlineData(new int[0], true, false)]
    [InlineData(new[] { 342, ControlBindings.KeyEnter }, false, true)] // Alt+Enter, both up again by the poll
    [InlineData(new[] { 346, ControlBindings.KeyKpEnter }, false, true)]
    public void A_tap_inside_one_poll_flips_full_screen_only_for_the_window_keys(int[] tapped, bool alt, bool flips) =>
        Assert.Equal(flips, WindowKeys.FlipsFullscreen(Queue(tapped), alt));

    [Fact]
    public void Every_reader_sees_the_frame_s_keys_and_the_next_drain_forgets_them()
    {
        var q = Queue(ControlBindings.KeyEscape, ControlBindings.KeyF11);
        // Read twice, as the window and then the controls do: draining once keeps both.
        Assert.True(q.WentDown(ControlBindings.KeyF11));
        Assert.True(q.WentDown(ControlBindings.KeyEscape));
        Assert.Equal(2, q.Count);
        Assert.Equal(ControlBindings.KeyEscape, q.At(0));
        Assert.Equal(ControlBindings.KeyF11, q.At(1));
        // A double tap inside one frame counts twice (typing a double letter).
        Assert.Equal(2, Queue(ControlBindings.KeyR, ControlBindings.KeyR).Times(ControlBindings.KeyR));
        q.Drain(() => 0);
        Assert.False(q.WentDown(ControlBindings.KeyF11));
        Assert.Equal(0, q.Count);
    }

    [Fact]
    public void Codes_outside_the_table_are_kept_in_order_but_never_read_as_down()
    {
        var q = Queue(9999, -3, ControlBindings.KeyF11);
        Assert.Equal(0, q.Times(9999));
        Assert.False(q.WentDown(9999));
        Assert.False(q.WentDown(-3));
        Assert.True(q.WentDown(ControlBindings.KeyF11));
        Assert.Equal(3, q.Count);
    }
}
