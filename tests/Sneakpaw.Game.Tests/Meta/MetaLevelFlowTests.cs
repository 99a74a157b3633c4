using Sneakpaw.Game.Save;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Settings;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Meta;

/// <summary>The meta systems behind the real level flow.</summary>
public class MetaLevelFlowTests
{
    private static (LevelFlowHarness Flow, MetaParts Meta) Make(SponsorOutcome outcome)
    {
        MetaParts? meta = null;
        var flow = new LevelFlowHarness(numOfLevels: 6, configure: gc =>
        {
            gc.GameObject.AddComponent<SaveGameSystem>();
            meta = MetaSetup.AddTo(gc.GameObject, CatalogueFixtures.SkinsOnly(3));
        });
        OutsideServices.Of(flow.Runtime).Sponsor.Settings = new SponsorAdSettings { Outcome = outcome, CountdownSeconds = 1f };
        return (flow, meta!);
    }

    private static void WinLevel(LevelFlowHarness h)
    {
        h.StepUntilLoaded();
        h.Controller.SetCurrentLevelFinishedSuccessfully();
        h.Step(2);
    }

    [Theory]
    [InlineData(SponsorOutcome.Success)]
    [InlineData(SponsorOutcome.Nothing)]
    public void Four_won_levels_offer_the_next_skin_and_a_watched_ad_makes_it_owned_and_worn(SponsorOutcome outcome)
    {
        var (h, meta) = Make(outcome);
        using var _ = h;
        var cs = meta.Cosmetics;
        for (int level = 0; level < 3; level++)
        {
            WinLevel(h);
            Assert.Null(cs.PreviewSkin);
            h.SkinProgress.ClickContinue();
        }
        WinLevel(h);
        var offered = cs.Skins[1];
        Assert.Same(offered, cs.PreviewSkin);

        meta.SkinProgression.TryUnlock();
        h.Test.Runtime.Step(35, 0.1f);
        OutsideServices.Of(h.Runtime).Sponsor.Overlay.Close();

        bool success = outcome == SponsorOutcome.Success;
        Assert.Equal(success, cs.IsUnlocked(offered));
        Assert.Equal(success ? offered : cs.Skins[0], cs.CurrentSkin);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        // Whatever the ad did, the player can go on to the next level.
        meta.SkinProgression.Finish();
        h.SkinProgress.ClickContinue();
        h.StepUntilLoaded();
        Assert.Null(cs.PreviewSkin);
        Assert.Equal("Level_5", h.LoadedLevelName);
    }

    [Fact]
    public void Level_loads_prepare_a_primary_ad_and_the_fourth_level_asks_for_the_review()
    {
        var (h, meta) = Make(SponsorOutcome.Success);
        using var _ = h;
        h.StepUntilLoaded();
        h.Step();
        Assert.NotNull(meta.Ads.admobRewardedAd);
        Assert.True(meta.Ads.admobRewardedAd!.IsLoaded());
        h.Runtime.Step(10, 0.1f); // the review ticket arrives
        for (int i = 0; i < 3; i++)
        {
            WinLevel(h);
            h.SkinProgress.ClickContinue();
        }
        h.StepUntilLoaded();
        Assert.Equal(1, h.Runtime.Log.Lines.Count(l => l == ReviewSystem.Log_ShowReview));
        Assert.True(SaveGameSystem.Data!.ReviewWasShown);
    }
}
