using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.LevelFlow;

/// <summary>The level runs behind the title menu, but nothing ends it until the menu has gone.</summary>
public class BeforeThePlayerCanActTests
{
    [Fact]
    public void A_guard_with_the_cat_in_full_view_behind_the_menu_does_not_catch_it_until_PLAY()
    {
        using var h = new GameHarness(testModeLevelIndex: GameHarness.PositionOf("first-guard")); // a still guard at (2.5, 4) looking down the screen
        h.StepUntil(() => h.LoadedLevelName == GameHarness.SceneOf("first-guard") && h.Runtime.Scenes.FindFirst<Cat>() is { CurState: CatState.Normal }, 30, "first-guard loaded");
        var guard = h.Runtime.Scenes.FindFirst<Police>()!;
        h.Cat.Transform.Position = new Vector3(2.5f, h.CatPosition.Y, 1.5f); // right in front of it
        h.Step(120);
        Assert.True(h.Controller.IsWaitingForPlayer);
        Assert.False(h.Controller.IsLevelRunningNormally);
        Assert.Equal(CatState.Normal, h.Cat.CurState);
        Assert.False(guard.CanSeeCat());
        Assert.Empty(h.ProgressEvents);

        h.PressPlay();
        h.StepUntil(() => h.Cat.CurState == CatState.Catched, 30, "caught once the menu has gone");
        Assert.False(h.Controller.IsWaitingForPlayer);
    }
}
