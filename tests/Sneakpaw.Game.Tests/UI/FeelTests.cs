/*
 * Drives the whole game with simulated touches and checks two pieces of feedback against the game
 * state behind them. The joystick view is compared with the steering values of the cat's movement
 * controller, and the win celebration with the moment the level stops running.
 */
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.UI.Widgets;

namespace Sneakpaw.Game.Tests.UI;

/// <summary>The floating joystick and the win moment, played through the touch input.</summary>
public sealed class FeelTests
{
    [Fact]
    public void The_joystick_shows_the_steering_centre_radius_and_knob_only_while_a_finger_steers()
    {
        using var h = new GameHarness();
        h.StepUntilPlaying("Level_1");
        var view = h.Find<SteeringJoystickView>();
        Assert.False(view.IsVisible);

        h.Press();
        h.Drag(new Vector2(0f, 2f)); // twice the radius up: the knob stays on the ring
        h.Step(2);
        var steering = h.Cat.CatMovement!;
        Assert.True(view.IsVisible);
        Assert.Equal(steering.MovementTouchMaxRadius, view.Radius);
        Assert.Equal(50f, view.Radius);
        Assert.Equal(steering.MovementPointerStartPos, view.Centre);
        // The drag goes past the ring, so the knob's distance must equal the radius to three
        // decimals.
        Assert.Equal(view.Radius, Vector2.Distance(view.Centre, view.KnobPosition), 3);
        Assert.True(view.KnobPosition.Y > view.Centre.Y);

        h.Release();
        h.Step(2);
        Assert.False(view.IsVisible);
    }

    [Fact]
    public void Winning_a_level_celebrates_once_without_delaying_the_end_screen()
    {
        using var h = new GameHarness();
        var party = h.Find<WinCelebration>();
        h.StepUntilPlaying("Level_1");
        h.Press();
        h.Drag(new Vector2(0f, 1f));
        // The finger stays down, so the cat keeps walking up until the exit ends the level, within
        // 600 frames.
        h.StepUntil(() => !h.Controller.IsLevelRunningNormally, 600, "the exit");
        h.Step();
        Assert.Equal(1, party.PlayCount);
        Assert.True(party.IsPlaying);
        Assert.True(h.SkinProgress.GameObject.ActiveSelf); // opened at once, as without it
        h.Release();
        // Two seconds on, the effect has ended and the count is still 1, so it was not started
        // again.
        h.StepSeconds(2f);
        Assert.False(party.IsPlaying);
        Assert.Equal(1, party.PlayCount);
    }
}
