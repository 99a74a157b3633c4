/*
 * Checks how raw key and stick reports become per-frame control state. Tests call Report or
 * ReportStick between frames, and the next Step turns what was reported into IsDown, WasPressed,
 * WasReleased and the steering axis. Queries therefore have to come after a Step, and the pressed
 * and released flags describe a single frame.
 */
using System.Numerics;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Input;

namespace Sneakpaw.Engine.Tests.Input;

public class ControlInputTests
{
    private static GameRuntime Make() => new(new RuntimeOptions { EchoLogToStandardError = false });

    [Fact]
    public void A_key_pressed_and_let_go_between_frames_is_down_for_one_frame_then_released()
    {
        using var rt = Make();
        var c = rt.Controls;
        c.Report(ControlButton.Confirm, true);
        // Both reports land before one step. Taking just the latest state would lose the tap, so
        // the press gets the first frame and the release is put off to the second.
        c.Report(ControlButton.Confirm, false);

        rt.Step(0.016f);
        Assert.True(c.WasPressed(ControlButton.Confirm));
        Assert.True(c.IsDown(ControlButton.Confirm));

        rt.Step(0.016f);
        Assert.False(c.IsDown(ControlButton.Confirm));
        Assert.True(c.WasReleased(ControlButton.Confirm));
        Assert.False(c.WasPressed(ControlButton.Confirm));
    }

    [Fact]
    public void A_held_key_is_pressed_once_and_released_once()
    {
        using var rt = Make();
        var c = rt.Controls;
        c.Report(ControlButton.Pause, true);
        rt.Step(0.016f);
        Assert.True(c.WasPressed(ControlButton.Pause));
        rt.Step(0.016f);
        // WasPressed marks the change from up to down, so a key that stays held no longer reports
        // it in its second frame.
        Assert.False(c.WasPressed(ControlButton.Pause));
        Assert.True(c.IsDown(ControlButton.Pause));
        c.Report(ControlButton.Pause, false);
        rt.Step(0.016f);
        Assert.True(c.WasReleased(ControlButton.Pause));
    }

    [Theory]
    [InlineData(new[] { ControlButton.Up }, 0f, 1f)]
    [InlineData(new[] { ControlButton.Right }, 1f, 0f)]
    [InlineData(new[] { ControlButton.Up, ControlButton.Left }, -0.70710677f, 0.70710677f)]
    [InlineData(new[] { ControlButton.Down, ControlButton.Right }, 0.70710677f, -0.70710677f)]
    [InlineData(new[] { ControlButton.Left, ControlButton.Right }, 0f, 0f)]
    public void Direction_keys_give_an_eight_way_unit_vector(ControlButton[] held, float x, float y)
    {
        using var rt = Make();
        foreach (var b in held) rt.Controls.Report(b, true);
        rt.Step(0.016f);
        // Each held key adds one unit on its axis and the sum is brought to length 1: Up and Left
        // give (-1, 1), which becomes (-0.7071, 0.7071). Left and Right sum to zero, which has no
        // direction and stays zero.
        Assert.Equal(x, rt.Controls.SteeringAxis.X, 5);
        Assert.Equal(y, rt.Controls.SteeringAxis.Y, 5);
        // Opposite keys cancel, but the keys are still held: steering goes on at rest.
        Assert.True(rt.Controls.IsSteering);
    }

    [Theory]
    [InlineData(0.2f, 0f, false, 0f)]
    [InlineData(0.25f, 0f, false, 0f)]
    [InlineData(0.625f, 0f, true, 0.5f)]
    [InlineData(1f, 0f, true, 1f)]
    [InlineData(1f, 1f, true, 1f)]
    public void The_stick_has_a_dead_zone_and_is_rescaled_past_it(float sx, float sy, bool steering, float length)
    {
        using var rt = Make();
        rt.Controls.ReportStick(new Vector2(sx, sy));
        rt.Step(0.016f);
        // The dead zone reaches up to and including 0.25. Past it the length is rescaled so that
        // steering grows from zero without a jump: (0.625 - 0.25) / 0.75 = 0.5. A corner push of
        // (1, 1) is 1.414 long and is held to 1.
        Assert.Equal(steering, rt.Controls.IsSteering);
        Assert.Equal(length, rt.Controls.SteeringAxis.Length(), 4);
    }

    [Fact]
    public void Keys_win_over_the_stick_and_release_all_lets_go_of_everything()
    {
        using var rt = Make();
        var c = rt.Controls;
        c.ReportStick(new Vector2(0f, -1f));
        c.Report(ControlButton.Right, true);
        rt.Step(0.016f);
        // The stick points down, yet the axis is exactly +x: a held direction key replaces the
        // stick instead of blending with it.
        Assert.Equal(Vector2.UnitX, c.SteeringAxis);

        c.ReleaseAll();
        rt.Step(0.016f);
        // This needs both the key and the stick at rest. The key's release still passes through
        // the usual step, so WasReleased reports it.
        Assert.False(c.IsSteering);
        Assert.True(c.WasReleased(ControlButton.Right));
    }
}
