using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Mechanisms.BreakableWalls;
using Sneakpaw.Game.Mechanisms.Portals;
using Sneakpaw.Game.Mechanisms.SwitchHazards;
using Sneakpaw.Game.Mechanisms.Teleports;

namespace Sneakpaw.Game.Tests.Mechanisms;

/// <summary>The wall, portal and teleport levels as shipped, played through the touch input.</summary>
public sealed class WallPortalLevelsTests
{
    [Fact]
    public void Brick_wall_the_standing_wall_hides_the_cat_in_the_guards_line_and_the_cannon_opens_it()
    {
        using var h = new GameHarness(testModeLevelIndex: GameHarness.PositionOf("brick-wall"));
        h.StepUntilPlaying(GameHarness.SceneOf("brick-wall"));
        var wall = h.Find<BreakableWall>();
        Assert.True(h.SteerTo(0f, -2.5f)); // over the cannon, facing the wall
        Assert.True(h.Cat.CurState == CatState.Normal);
        // A drag keeps the cannon quiet: a whole turn of the guard, and the bricks keep the cat hidden.
        h.Drag(new Vector2(0f, 0.05f));
        h.StepSeconds(8f);
        Assert.Equal(CatState.Normal, h.Cat.CurState);
        Assert.False(wall.IsWallActuallyBroken);

        h.Release(); // the cannon fires up into the bricks
        h.StepUntil(() => wall.IsWallActuallyBroken, 120, "the cannon's first shot breaks the wall");
        Assert.All(wall.Blocks, b => Assert.False(b.VisionBlocker!.GameObject.ActiveSelf));
        // Standing in the gap's line, the cat is seen as soon as the guard comes round.
        h.StepUntil(() => h.Cat.CurState == CatState.Catched, 500, "the guard sees the cat through the gap");
    }

    [Fact]
    public void Bullet_portal_only_a_shot_through_the_portal_switches_the_exits_laser_off()
    {
        using var h = new GameHarness(testModeLevelIndex: GameHarness.PositionOf("bullet-portal"));
        h.StepUntilPlaying(GameHarness.SceneOf("bullet-portal"));
        var laser = h.Find<LaserWall>();
        var portal = h.Find<BulletPortalEnter>();
        int passes = 0;
        portal.Event_OnBulletEnter += _ => passes++;
        Assert.True(laser.IsActive);

        Assert.True(h.SteerTo(-2.5f, -3.5f)); // the cannon
        for (int i = 0; i < 25; i++) { h.Drag(new Vector2(0.15f, 0f)); h.Step(); } // turn to the portal
        h.Release();
        h.StepUntil(() => !laser.IsActive, 150, "the bullet comes out in the sealed room and hits the target");
        Assert.True(passes >= 1);
        Assert.False(h.SteerTo(-2.5f, 7f)); // the exit ends the level on the way
        Assert.Contains(("level_finish", GameHarness.PositionOf("bullet-portal")), h.ProgressEvents);
    }

    [Fact]
    public void Teleport_chain_the_pads_carry_the_cat_up_and_each_exit_opens_as_it_goes()
    {
        using var h = new GameHarness(testModeLevelIndex: GameHarness.PositionOf("teleport-chain"));
        h.StepUntilPlaying(GameHarness.SceneOf("teleport-chain"));
        var pads = h.Runtime.Scenes.FindAll<Teleport_Enter>();
        Assert.Equal(2, pads.Count);
        Assert.All(pads, p => Assert.NotNull(p.RelatedExit));
        // The patrol starts looking at the corner the blue pad lands in; once he turns back right,
        // the blue pad sets the cat down there behind him.
        h.StepSeconds(2.8f);
        h.SteerTo(2.5f, -5.5f, maxFrames: 120);
        h.Release();
        h.StepUntil(() => h.Cat.CurState == CatState.Teleporting, 30, "the blue pad takes the cat");
        h.StepUntil(() => h.Cat.CurState == CatState.Normal, 40, "the teleport ends");
        Assert.True(Vector2.Distance(new Vector2(-3f, -1.25f), new Vector2(h.CatPosition.X, h.CatPosition.Z)) < 0.05f);
        Assert.True(pads[0].RelatedExit!.animator!.WasTriggerSet(Teleport_Exit.Trigger_Open));
    }
}
