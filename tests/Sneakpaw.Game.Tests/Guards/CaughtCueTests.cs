using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Guards;

/// <summary>The caught cue names the guard that saw the cat and marks it, in levels as shipped.</summary>
public class CaughtCueTests
{
    [Theory]
    // Level 4's only guard, seen walking into the gap it watches.
    [InlineData(2, "Level_3", "Still guard", new[] { 2.5f, 3f })]
    // Level 8 has two: through the middle gap to the turning one; the patrol up the room is not named.
    [InlineData(8, "Level_9", "Turning guard", new[] { 2.5f, -0.5f, -1f, -0.5f, -1.5f, -4f })]
    public void The_cue_names_the_guard_that_saw_the_cat_with_a_mark_over_it_and_a_line_from_its_eye(
        int level, string scene, string guardName, float[] route)
    {
        using var h = new GameHarness(testModeLevelIndex: level);
        h.StepUntilPlaying(scene);
        var cue = h.Find<CaughtCue>();
        Assert.False(cue.IsShowing);
        Assert.Null(cue.Guard);

        for (int i = 0; i + 1 < route.Length && h.Cat.CurState != CatState.Catched; i += 2) h.SteerTo(route[i], route[i + 1]);
        h.StepUntil(() => h.Cat.CurState == CatState.Catched, 600, "the cat caught");
        var guard = cue.Guard;
        Assert.NotNull(guard);
        Assert.StartsWith(guardName, guard!.GameObject.Name, StringComparison.Ordinal);
        Assert.Equal(Police.AnimType.Catch, guard.LastPlayedAnim);
        foreach (var other in h.Runtime.Scenes.FindAll<Police>())
            if (other != guard) Assert.NotEqual(Police.AnimType.Catch, other.LastPlayedAnim);
        Assert.True(cue.IsShowing);

        h.Step();
        var mark = cue.Transform.Find("CaughtMark")!;
        var over = mark.Position - guard.Transform.Position;
        Assert.True(MathF.Abs(over.X) < 0.01f && over.Y > 2f, $"the mark sits over the guard, {over} from it");
        var line = cue.Transform.Find("SightLine")!.GameObject.GetComponent<Sneakpaw.Engine.Rendering.LineRenderer>()!;
        Assert.True(Vector3.Distance(line.GetPosition(0), guard.EyeTr!.Position) < 0.05f);
        Assert.True(Vector3.Distance(line.GetPosition(1), h.CatPosition) < 0.8f);
    }
}
