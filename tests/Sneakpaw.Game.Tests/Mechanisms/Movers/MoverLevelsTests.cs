using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.Mechanisms.Belts;
using Sneakpaw.Game.Mechanisms.BreakableWalls;
using Sneakpaw.Game.Mechanisms.CatFoods;
using Sneakpaw.Game.Mechanisms.Pushables;

namespace Sneakpaw.Game.Tests.Mechanisms.Movers;

/// <summary>The belt, crate and cat food levels as shipped, played through the touch input.</summary>
public class MoverLevelsTests
{
    private static GameHarness Open(int levelNumber) => GameHarness.PlayingLevel(levelNumber);

    private static void Won(GameHarness h, int levelNumber) => h.AssertWon(levelNumber);

    private static float Heading(Police guard) => GameHarness.HeadingOf(guard.Transform);

    [Fact]
    public void Fast_lane_the_belt_carries_the_cat_up_faster_than_it_walks_and_past_the_turning_guard()
    {
        using var h = Open(GameHarness.NumberOf("fast-lane"));
        var guard = h.Runtime.Scenes.FindFirst<Police>()!;
        Assert.NotNull(h.Runtime.Scenes.FindFirst<ConveyorBelt>());
        // Beside the foot of the belt, out of the guard's reach.
        Assert.True(h.SteerTo(-0.9f, -6.4f));
        h.Release();
        // Go when the fan (turning clockwise) has just swept past the windows onto the belt.
        h.StepUntil(() => Heading(guard) is > 240f and < 255f, 600, "the fan past the windows");
        h.Press();
        h.Drag(new Vector2(-1f, 0f));                    // onto the belt
        h.Step(30);
        float z0 = h.CatPosition.Z;
        h.Drag(new Vector2(0f, 1f));
        h.Step(25);
        float speed = (h.CatPosition.Z - z0) / (25f / 60f);
        Assert.True(speed > 6f, $"the cat rode at {speed:0.0} units a second; walking tops out at 4.4");
        Assert.False(h.SteerTo(-2.5f, 7f));
        Won(h, GameHarness.NumberOf("fast-lane"));
    }

    [Fact]
    public void Shove_the_crate_the_cannon_shoves_the_crate_to_the_top_of_its_rail_and_the_cat_walks_to_the_exit_in_its_shadow()
    {
        using var h = Open(GameHarness.NumberOf("shove-the-crate"));
        var rail = h.Runtime.Scenes.FindFirst<Rail>()!;
        var crate = rail._relatedObject!;
        Assert.Equal(rail.MinX, crate.Transform.LocalPosition.X, 3);

        Assert.True(h.SteerTo(-2.5f, -4.8f));          // the cannon
        Assert.True(h.Cat.IsShootingCannonActive);
        Assert.True(h.SteerTo(2.6f, -4.5f));
        Assert.True(h.SteerTo(2.6f, -2f));              // facing up the rail
        h.Release();
        h.StepUntil(() => crate.Transform.LocalPosition.X >= rail.MaxX - 1e-3f, 200, "the crate at the top of its rail");
        h.Press();
        h.Drag(new Vector2(0f, 0.3f));                   // holding the finger down holds the fire
        h.Step(30);
        Assert.Equal(rail.MaxX, crate.Transform.LocalPosition.X, 3);
        Assert.Equal(0f, crate.Rigidbody!.Velocity.Length(), 3);

        Assert.True(h.SteerTo(2.6f, 1.5f));
        Assert.True(h.SteerTo(-3f, 2f));
        Assert.False(h.SteerTo(-3.2f, 6.5f));
        Won(h, GameHarness.NumberOf("shove-the-crate"));
    }

    [Fact]
    public void Bigger_cat_the_small_cat_bounces_off_the_bricks_and_the_big_one_shoves_through()
    {
        using var h = Open(GameHarness.NumberOf("bigger-cat"));
        var wall = h.Runtime.Scenes.FindFirst<BreakableWall>()!;
        var turner = h.Runtime.Scenes.FindFirst<Police>()!;
        // The bricks are in the turning guard's reach, the right side of the room is not: wait there
        // until his fan (turning clockwise) has swept past the bricks and the way to them.
        void WaitOnTheRightForHisFan()
        {
            Assert.True(h.SteerTo(2.8f, -1f));
            h.Release();
            h.StepUntil(() => Heading(turner) is > 135f and < 150f, 600, "the fan past the way to the bricks");
        }

        Assert.True(h.SteerTo(1.5f, -6f));              // past the bowl, not into it
        WaitOnTheRightForHisFan();
        Assert.True(h.SteerTo(1.2f, 2.2f));
        Assert.False(h.SteerTo(0f, 5.5f, maxFrames: 150), "a small cat gets through the standing wall");
        Assert.False(wall.AreCatEntranceShieldsRemoved);

        Assert.True(h.SteerTo(2.8f, -1f));
        Assert.True(h.SteerTo(3f, -6.5f));              // the bowl
        Assert.True(h.Cat.IsBig);
        Assert.True(wall.AreCatEntranceShieldsRemoved);
        Assert.Null(h.Runtime.Scenes.FindFirst<CatFood>() is { IsDisappearing: false } f ? f : null);
        WaitOnTheRightForHisFan();
        Assert.True(h.SteerTo(2.5f, 1.5f));
        Assert.False(h.SteerTo(0f, 6.5f));
        Won(h, GameHarness.NumberOf("bigger-cat"));
    }
}
