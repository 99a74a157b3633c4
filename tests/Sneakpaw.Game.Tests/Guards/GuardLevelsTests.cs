/*
 * Plays shipped levels through GameHarness, which starts at a chosen level index, steps frames and
 * steers the cat. One theory checks that guards, their fans and the running level agree after
 * loading. The other tests play two levels by position: a catch in front of a guard, a way round
 * it to the exit, and a cabinet that shelters a cat in view. Each test owns and disposes its
 * harness, and must reach the playing state before it looks up guards.
 */
using System.Numerics;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Guards;

/// <summary>The guard levels as shipped: they load, their fans are cut by walls, and they play.</summary>
public class GuardLevelsTests
{
    /// <summary>
    /// The index counts from 0 while scene names count from 1, so 2 loads Level_3. The last number
    /// is how many guards the scene holds.
    /// </summary>
    [Theory]
    [InlineData(2, "Level_3", 1)]
    [InlineData(4, "Level_5", 1)]
    [InlineData(5, "Level_6", 1)]
    [InlineData(7, "Level_8", 1)]
    [InlineData(8, "Level_9", 2)]
    public void Each_guard_level_loads_with_its_guards_and_fans(int logicalLevel, string scene, int guards)
    {
        using var h = new GameHarness(testModeLevelIndex: logicalLevel);
        h.StepUntilPlaying(scene);
        h.Step(30);
        var police = h.Runtime.Scenes.FindAll<Police>();
        Assert.Equal(guards, police.Count);
        foreach (var p in police)
        {
            Assert.False(p.IsDead);
            var fan = p._policeVision!;
            Assert.Same(p, fan.owner);
            // One vertex per ray plus the fan's apex, which is vertex 0.
            Assert.Equal(VisionFanRays.CountRays(fan.vision_angle, fan.precision) + 1, fan.Fan!.VertexCount);
            Assert.True(Vector3.Distance(p.EyeTr!.Position, fan.Transform.Position) < 0.05f); // a frame behind a walking guard at most
        }
        Assert.True(h.Controller.IsLevelRunningNormally);
        Assert.Equal(CatState.Normal, h.Cat.CurState);
    }

    [Fact]
    public void First_guard_walking_into_the_watched_gap_is_caught()
    {
        using var h = new GameHarness(testModeLevelIndex: GameHarness.PositionOf("first-guard"));
        h.StepUntilPlaying(GameHarness.SceneOf("first-guard"));
        var guard = h.Runtime.Scenes.FindFirst<Police>()!;
        // The wall in front of the guard cuts the left edge of its fan short.
        var fan = guard._policeVision!.Fan!;
        // Rays fill the vertices after the apex, so the last vertex is the last ray, and its
        // length from the apex is how far that ray got.
        Assert.True(fan.Vertices[fan.VertexCount - 1].Length() < guard._policeVision.vision_range - 0.5f);

        Assert.False(h.SteerTo(2.5f, 3f));
        Assert.Equal(CatState.Catched, h.Cat.CurState);
        Assert.Equal(Police.AnimType.Catch, guard.LastPlayedAnim);
        Assert.False(h.Controller.IsLevelRunningNormally);
    }

    [Fact]
    public void First_guard_the_left_gap_leads_round_behind_the_guard_to_the_exit()
    {
        using var h = new GameHarness(testModeLevelIndex: GameHarness.PositionOf("first-guard"));
        h.StepUntilPlaying(GameHarness.SceneOf("first-guard"));
        Assert.True(h.SteerTo(-2.5f, -2f));
        Assert.True(h.SteerTo(-2.5f, 3f));
        // SteerTo gives false for a win as well as a catch, so the cat's Normal state below is
        // what rules the catch out.
        Assert.False(h.SteerTo(-2.5f, 7f)); // the exit ends the level on the way
        Assert.Equal(CatState.Normal, h.Cat.CurState);
        Assert.Equal(GameHarness.NumberOf("first-guard"), h.Controller.SelectedLevelIndex);
    }

    [Fact]
    public void Patrol_cabinet_the_cabinet_keeps_the_cat_while_the_guard_walks_past()
    {
        using var h = new GameHarness(testModeLevelIndex: GameHarness.PositionOf("patrol-cabinet"));
        h.StepUntilPlaying(GameHarness.SceneOf("patrol-cabinet"));
        var guard = h.Runtime.Scenes.FindFirst<Police>()!;
        // Put the cat straight into the cabinet and watch a whole patrol loop go by.
        h.Cat.Transform.Position = new Vector3(1f, h.CatPosition.Y, 0.5f);
        // Moving the transform does not itself enter the safe area; the trigger has to be reported
        // during a frame first.
        h.Step(2);
        Assert.True(h.Cat.IsInTheSafeArea());
        bool seen = false;
        for (int i = 0; i < 1000 && h.Controller.IsLevelRunningNormally; i++)
        {
            h.Step();
            seen |= guard.CanSeeCat();
        }
        // Without this check the test would also pass if the guard never looked into the cabinet.
        Assert.True(seen, "the guard should have had the cat in full view");
        Assert.Equal(CatState.Normal, h.Cat.CurState);
        Assert.True(h.Controller.IsLevelRunningNormally);
    }
}
