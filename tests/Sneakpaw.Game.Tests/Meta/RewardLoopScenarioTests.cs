using Sneakpaw.Engine.UI;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Save;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;
using Sneakpaw.Game.Tests.Support;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Meta;

/// <summary>The reward loop end to end: won levels, the real skin progress screen, the sponsor ad.</summary>
public class RewardLoopScenarioTests
{
    private sealed class Game : IDisposable
    {
        public LevelFlowHarness Flow = null!;
        public MetaParts Meta = null!;
        public MetaScreenParts Screens = null!;

        public Game(SponsorOutcome outcome)
        {
            Flow = new LevelFlowHarness(numOfLevels: 8, configure: gc =>
            {
                gc.GameObject.AddComponent<SaveGameSystem>();
                Meta = MetaSetup.AddTo(gc.GameObject);
                gc.Runtime.SetService<ILevelProgressTracker>(Meta.Analytics);
                Screens = MetaScreens.Build(UIElements.CreateCanvas(gc.Scene, "Canvas"), Meta);
                gc._uiGroup_SkinProgress = Screens.SkinProgress;
                gc._obj_CatRender = Screens.CatPreview;
            });
            OutsideServices.Of(Flow.Runtime).Sponsor.Settings = new SponsorAdSettings { Outcome = outcome, CountdownSeconds = 2f };
        }

        public UIGroup_SkinProgress Screen => Screens.SkinProgress;

        public void WinAndWatchTheBar()
        {
            Flow.StepUntilLoaded();
            Flow.Controller.SetCatDidTheFirstMovementInCurrentLevel();
            Flow.Controller.SetCurrentLevelFinishedSuccessfully();
            Flow.Step(165); // 3.3 s: the bar's 3 s and a little
            Assert.True(Screen.GameObject.ActiveSelf);
            Assert.True(Screens.CatPreview.ActiveSelf);
        }

        public void Dispose() => Flow.Dispose();
    }

    [Theory]
    [InlineData(SponsorOutcome.Success)]
    [InlineData(SponsorOutcome.Nothing)]
    public void Four_wins_offer_the_next_skin_and_the_ad_decides_whether_the_cat_wears_it(SponsorOutcome outcome)
    {
        using var g = new Game(outcome);
        var cs = g.Meta.Cosmetics;
        for (int i = 0; i < 3; i++)
        {
            g.WinAndWatchTheBar();
            Assert.True(g.Screen.continueButton!.GameObject.ActiveSelf);
            g.Screen.continueButton.Click();
            g.Flow.Step(20); // the screen's close delay
            Assert.False(g.Screen.GameObject.ActiveSelf);
        }
        g.WinAndWatchTheBar();
        var offered = cs.Skins[1];
        Assert.Same(offered, cs.PreviewSkin);
        Assert.True(g.Screen.unlockButton!.GameObject.ActiveSelf);
        Assert.False(g.Screen.continueButton!.GameObject.ActiveSelf);

        g.Screen.unlockButton.Click();
        g.Flow.Test.Runtime.Step(35, 0.1f);
        var close = g.Screens.Overlays.closeButton!;
        if (outcome == SponsorOutcome.Success)
        {
            Assert.True(close.GameObject.ActiveInHierarchy);
            close.Click();
            g.Flow.Step(20);
            Assert.True(cs.IsUnlocked(offered));
            Assert.Same(offered, cs.CurrentSkin);
            Assert.False(g.Screen.GameObject.ActiveSelf); // the unlock left the screen
        }
        else
        {
            Assert.False(close.GameObject.ActiveInHierarchy);
            Assert.False(cs.IsUnlocked(offered));
            Assert.True(g.Screen.GameObject.ActiveSelf); // still there, buttons and all
            Assert.True(g.Screen.refuseButton!.GameObject.ActiveSelf);
            g.Screen.refuseButton.Click();
        }
        Assert.Null(cs.PreviewSkin);
        Assert.Equal(1f, g.Flow.Runtime.Time.TimeScale);
        g.Flow.StepUntilLoaded();
        Assert.Equal("Level_5", g.Flow.LoadedLevelName);
        Assert.False(g.Screens.CatPreview.ActiveSelf);

        var lines = File.ReadAllLines(Path.Combine(g.Flow.Test.DataFolder, AnalyticsLog.FileName));
        Assert.Equal(4, lines.Count(l => l.Contains("\"event\":\"level_finish\"")));
        Assert.Equal(4, lines.Count(l => l.Contains("\"event\":\"level_start\"")));
        Assert.Contains(lines, l => l.Contains("\"name\":\"Level_4\",\"id\":\"Level_4\"") && l.Contains("level_finish"));
    }
}
