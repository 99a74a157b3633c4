/*
 * Plays four levels through the real screens and buttons, then takes the sponsor ad with either
 * outcome. Each win adds a quarter to the skin bar; the fourth fills it and swaps the continue
 * button for the unlock button. A successful ad unlocks and wears the skin, while an ad that gives
 * nothing leaves the screen open for a refusal. Both paths must then reach Level_5 with the
 * preview gone and time running, and the analytics file is read at the end.
 */
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;
using Sneakpaw.Game.Tests.Support;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Meta;

/// <summary>The reward loop end to end on the whole main scene: won levels, the skin progress screen, the sponsor ad.</summary>
public class RewardLoopScenarioTests
{
    /// <summary>
    /// The level index counts from zero while scene names count from one, so index 3 waits for
    /// "Level_4". On return the bar has finished filling and the progress screen is still open,
    /// which the caller must leave before the next level can load.
    /// </summary>
    private static void WinAndWatchTheBar(GameHarness h, int level)
    {
        h.StepUntilPlaying("Level_" + (level + 1));
        // The one-time review request comes up over the playfield after a few levels: answer it.
        var later = h.Find<SponsorOverlayView>().laterButton!;
        h.Step(5);
        // The overlay's button is used only if it is visible, so the same helper serves levels
        // with and without the review request.
        if (later.GameObject.ActiveInHierarchy) h.TapWhenReady(later);
        LevelRoutes.Win(h, level);
        h.RefuseTrailClaimIfShown();
        h.Step(165); // 3.3 s: the bar's 3 s and a little
        Assert.True(h.SkinProgress.GameObject.ActiveSelf);
        Assert.True(h.Controller._obj_CatRender!.ActiveSelf);
    }

    [Theory]
    [InlineData(SponsorOutcome.Success)]
    [InlineData(SponsorOutcome.Nothing)]
    public void Four_wins_offer_the_next_skin_and_the_ad_decides_whether_the_cat_wears_it(SponsorOutcome outcome)
    {
        using var h = new GameHarness();
        // Set before the first level, so that the outcome and the 2 s countdown are in place when
        // the ad is shown.
        OutsideServices.Of(h.Runtime).Sponsor.Settings = new SponsorAdSettings { Outcome = outcome, CountdownSeconds = 2f };
        var cs = h.Find<CosmeticsSystem>();
        var screen = h.SkinProgress;
        // Three wins bring the bar to 0.75, so no skin is previewed yet and continuing is the way
        // out.
        for (int i = 0; i < 3; i++)
        {
            WinAndWatchTheBar(h, i);
            Assert.Null(cs.PreviewSkin);
            Assert.True(screen.continueButton!.GameObject.ActiveSelf);
            h.Tap(screen.continueButton);
            h.Step(20); // the screen's close delay
            Assert.False(screen.GameObject.ActiveSelf);
        }
        WinAndWatchTheBar(h, 3);
        var offered = cs.Skins[1];
        Assert.Same(offered, cs.PreviewSkin);
        Assert.True(screen.unlockButton!.GameObject.ActiveSelf);
        Assert.False(screen.continueButton!.GameObject.ActiveSelf);

        h.TapWhenReady(screen.unlockButton);
        // 35 steps of 0.1 s make 3.5 s, which is past the 2 s countdown, so a successful ad has
        // its close button by then.
        h.Runtime.Step(35, 0.1f);
        var close = h.Find<SponsorOverlayView>().closeButton!;
        if (outcome == SponsorOutcome.Success)
        {
            Assert.True(close.GameObject.ActiveInHierarchy);
            h.Tap(close);
            h.Step(20);
            Assert.True(cs.IsUnlocked(offered));
            Assert.Same(offered, cs.CurrentSkin);
            Assert.False(screen.GameObject.ActiveSelf); // the unlock left the screen
        }
        else
        {
            Assert.False(close.GameObject.ActiveInHierarchy);
            Assert.False(cs.IsUnlocked(offered));
            Assert.Same(cs.Skins[0], cs.CurrentSkin);
            Assert.True(screen.GameObject.ActiveSelf); // still there, buttons and all
            Assert.True(screen.refuseButton!.GameObject.ActiveSelf);
            h.TapWhenReady(screen.refuseButton);
        }
        Assert.Null(cs.PreviewSkin);
        // Checked on both paths, since a time scale left at 0 would freeze the next level.
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        h.StepUntil(() => h.LoadedLevelName == "Level_5" && h.Controller.IsLevelRunningNormally, 60, "Level_5 playing");
        Assert.False(h.Controller._obj_CatRender!.ActiveSelf);

        var lines = File.ReadAllLines(Path.Combine(h.Test.DataFolder, AnalyticsLog.FileName));
        // Level_5 is already playing here, yet the file is expected to hold four starts as well as
        // four finishes.
        Assert.Equal(4, lines.Count(l => l.Contains("\"event\":\"level_finish\"")));
        Assert.Equal(4, lines.Count(l => l.Contains("\"event\":\"level_start\"")));
        Assert.Contains(lines, l => l.Contains("\"name\":\"Level_4\",\"id\":\"Level_4\"") && l.Contains("level_finish"));
    }
}
