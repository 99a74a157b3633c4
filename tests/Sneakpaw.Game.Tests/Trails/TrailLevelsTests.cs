/*
 * Drives the cat by steering through three trail levels and checks two results in each: a preview
 * trail is set once the pick-up is reached, and the selected level has moved on at the end. Every
 * test builds its own TrailGame, loads the scene with Play and then steers leg by leg. SteerTo
 * reports whether the cat arrived, so the final leg must return false: the level ends before the
 * cat gets there.
 */
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;

namespace Sneakpaw.Game.Tests.Trails;

/// <summary>Each trail level played as a player would: through its pick-up to the exit.</summary>
public class TrailLevelsTests
{
    [Fact]
    public void Walls_the_pick_up_lies_where_the_corridor_turns()
    {
        using var g = new TrailGame(level: 1);
        g.Play("Level_2");
        g.WinLevel2WithThePickup();
        Assert.NotNull(g.Cosmetics.PreviewTrail);
        Assert.Equal(GameHarness.NumberOf("walls"), g.H.Controller.SelectedLevelIndex);
    }

    [Fact]
    public void First_guard_the_pick_up_waits_in_the_far_left_corner_out_of_the_guard_s_sight()
    {
        using var g = new TrailGame(level: GameHarness.PositionOf("first-guard"));
        g.Play(GameHarness.SceneOf("first-guard"));
        Assert.True(g.H.SteerTo(-2.5f, -2f));
        Assert.True(g.H.SteerTo(-2.9f, 3f, tolerance: 0.4f));
        Assert.NotNull(g.Cosmetics.PreviewTrail);
        Assert.False(g.H.SteerTo(-2.5f, 7f));
        Assert.Equal(CatState.Normal, g.H.Cat.CurState);
        Assert.Equal(GameHarness.NumberOf("first-guard"), g.H.Controller.SelectedLevelIndex);
    }

    [Fact]
    public void Patrol_the_pick_up_sits_in_the_first_room_and_the_corridor_is_crossed_behind_the_guard()
    {
        using var g = new TrailGame(level: 5);
        g.Play("Level_6");
        Assert.True(g.H.SteerTo(2.8f, -4.5f, tolerance: 0.4f));
        Assert.NotNull(g.Cosmetics.PreviewTrail);
        Assert.True(g.H.SteerTo(0f, -3.6f));
        // Letting go keeps the cat waiting here while the loop steps the game.
        g.H.Release();
        // Wait below the gap until the guard walks west past the middle, its back to the way across.
        var guard = g.Runtime.Scenes.FindFirst<Police>()!;
        float lastX = guard.Transform.Position.X;
        for (int i = 0; i < 600; i++)
        {
            g.Step();
            float x = guard.Transform.Position.X;
            // The 0.001 margin keeps a guard that stands still from counting as walking west.
            bool walkingWest = x < lastX - 0.001f;
            lastX = x;
            // Both conditions matter: position alone would also match a guard already coming back
            // east.
            if (walkingWest && x < -0.8f) break;
        }
        Assert.True(g.H.SteerTo(0f, 2.5f));
        Assert.False(g.H.SteerTo(0f, 7f));
        Assert.Equal(CatState.Normal, g.H.Cat.CurState);
        Assert.Equal(GameHarness.NumberOf("patrol"), g.H.Controller.SelectedLevelIndex);
    }
}
