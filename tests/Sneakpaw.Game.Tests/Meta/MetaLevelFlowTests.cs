/*
 * Plays the whole main scene through its first levels and checks that an ad is ready after a level
 * load and that the review is asked for once. GameHarness supplies the scene and its stepping, and
 * LevelRoutes wins the levels.
 */
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Save;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Settings;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Meta;

/// <summary>The meta systems behind the level flow of the whole main scene (the skin offer itself: <see cref="RewardLoopScenarioTests"/>).</summary>
public class MetaLevelFlowTests
{
    [Fact]
    public void Level_loads_prepare_a_primary_ad_and_the_fourth_level_asks_for_the_review()
    {
        using var h = new GameHarness();
        var ads = h.Find<AdSystem>();
        h.StepUntilPlaying("Level_1");
        h.Step();
        Assert.NotNull(ads.admobRewardedAd);
        Assert.True(ads.admobRewardedAd!.IsLoaded());
        h.Runtime.Step(10, 0.1f); // the review ticket arrives
        // Wins levels 1 to 3 by their zero-based index and leaves the progress screen after each,
        // so Level_4 loads next.
        for (int i = 0; i < 3; i++)
        {
            LevelRoutes.Win(h, i);
            h.ContinueFromSkinProgress();
        }
        h.StepUntil(() => h.LoadedLevelName == "Level_4" && h.Controller.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded, 100, "Level_4 loaded");
        Assert.Equal(1, h.Runtime.Log.Lines.Count(l => l == ReviewSystem.Log_ShowReview));
        Assert.True(SaveGameSystem.Data!.ReviewWasShown);
    }
}
