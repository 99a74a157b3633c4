using Sneakpaw.Engine.Animation;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Game.Tests.Scenes;

/// <summary>
/// Every animator in the shipped main scene and levels, inactive ones too, has its controller once
/// the level has started: one without animates nothing and ignores every trigger (the cat's cannon
/// body once never popped in or kicked back when it fired).
/// </summary>
public sealed class AnimatorHookTests
{
    public static TheoryData<int> Levels()
    {
        var folder = GameContent.FindFolder(new RuntimeOptions())!;
        var data = new TheoryData<int>();
        int count = Sneakpaw.Engine.Content.Playlist.LoadFrom(folder)!.Count;
        for (int i = 0; i < count; i++) data.Add(i);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_animator_has_its_controller_once_the_level_runs(int levelIndex)
    {
        using var h = new GameHarness(testModeLevelIndex: levelIndex);
        h.StepUntilPlaying("Level_" + (levelIndex + 1));
        var bare = h.Runtime.Scenes.FindAll<Animator>(includeInactive: true)
            .Where(a => a.Controller == null)
            .Select(a => a.GameObject.Name)
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(bare.Count == 0, $"Level_{levelIndex + 1}: animators without a controller: {string.Join(", ", bare)}");
    }
}
