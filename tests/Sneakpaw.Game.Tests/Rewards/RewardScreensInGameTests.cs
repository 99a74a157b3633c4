using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;
using Sneakpaw.Game.Tests.Support;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Rewards;

/// <summary>The wheel and the deal in the real main scene, pressed through touch input.</summary>
public class RewardScreensInGameTests
{
    private static void Tap(MainSceneHarness h, Component element)
    {
        h.Runtime.PressTouch(RewardHarness.CentreOf(element));
        h.Step();
        h.Runtime.ReleaseTouch();
        h.Step();
    }

    private static T Find<T>(MainSceneHarness h) where T : class
        => h.Runtime.Scenes.FindFirst<T>(includeInactive: true) ?? throw new InvalidOperationException("no " + typeof(T).Name);

    [Fact]
    public void The_main_menu_wheel_button_opens_the_wheel_whose_free_spin_wears_the_prize()
    {
        using var h = new MainSceneHarness();
        h.StepUntilPlaying("Level_1");
        var menu = Find<UIGroup_MainMenu>(h);
        var button = menu.Transform.Find("UICtrl_BtnWheel")!.GameObject.GetComponent<UIControl>()!;
        h.Step(30);
        Tap(h, button);
        h.Step(30);
        var screen = Find<UIGroup_LevelSuccess>(h);
        Assert.True(screen.GameObject.ActiveInHierarchy);
        var cosmetics = Find<CosmeticsSystem>(h);
        var prize = Find<WheelOfFortuneSystem>(h).FirstLocked()!;
        Tap(h, screen._uiCtrl_BtnFreeSpin!);
        Assert.True(cosmetics.IsUnlocked(prize));
        h.Runtime.Step(220, 0.05f);
        var wheel = screen._wheelOfFortune!;
        Assert.Same(prize, wheel.Items[WheelOfFortune.WedgeAt(wheel.Angle)]);
        Tap(h, screen._uiCtrl_BtnNextLevel!);
        h.Step(30);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.True(menu.GameObject.ActiveSelf); // back on the menu it was opened from
    }

    [Fact]
    public void The_DEAL_button_shows_while_an_offer_stands_and_opens_the_panel_with_the_skin_on_the_cat()
    {
        var folder = TestRuntime.NewFolder();
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, LocalRemoteService.ConfigFileName), """{"skin_deal_enabled": true}""");
        try
        {
            using (var first = new MainSceneHarness(dataFolder: folder))
            {
                first.StepUntilPlaying("Level_1");
                Assert.False(Find<SkinDealButtonView>(first).GameObject.ActiveSelf);
            }
            using var h = new MainSceneHarness(dataFolder: folder);
            OutsideServices.Of(h.Runtime).Sponsor.Settings = new SponsorAdSettings { Outcome = SponsorOutcome.Success, CountdownSeconds = 1f, AutoClose = true };
            h.StepUntilPlaying("Level_1");
            h.Step(30); // the menu's intro blocker
            var deals = Find<SkinDealSystem>(h);
            var dealButton = Find<SkinDealButtonView>(h);
            Assert.True(deals.HasOffer);
            Assert.True(dealButton.GameObject.ActiveInHierarchy);
            Assert.Matches(@"^(10:00|9:5\d)$", dealButton.timerText!.Value);

            // Past the menu, then the DEAL button in the HUD.
            var menu = Find<UIGroup_MainMenu>(h);
            Tap(h, menu._uiCtrl_BtnStart!);
            h.Step(30);
            Assert.True(dealButton.GameObject.ActiveInHierarchy, "DEAL after PLAY");
            var ctl = dealButton.Transform.Parent!.GameObject.GetComponent<UIControl>()!;
            Assert.True(h.Controller.ShowingMenu, "menu buttons");
            Assert.False(menu.GameObject.ActiveSelf, "menu closed");
            Assert.Equal(UIControlState.Idle, ctl.CurrentState);
            Tap(h, dealButton);
            h.Step(10);
            var panel = Find<SkinDealView>(h);
            var cosmetics = Find<CosmeticsSystem>(h);
            var skin = deals.OfferedSkin!;
            Assert.True(panel.GameObject.ActiveInHierarchy);
            Assert.True(panel.catRender!.ActiveInHierarchy);
            Assert.Same(skin, cosmetics.PreviewSkin);
            Assert.Matches(@"^9:\d\d$", panel.timerText!.Value);

            // No thanks: the panel goes and takes the deal skin off the cat.
            Tap(h, panel.Transform.Find("UICtrl_BtnNoThanks")!.GameObject.GetComponent<Button>()!);
            Assert.False(panel.GameObject.ActiveSelf);
            Assert.False(panel.catRender.ActiveSelf);
            Assert.Null(cosmetics.PreviewSkin);

            Tap(h, dealButton);
            h.Step(20);
            Tap(h, panel.claimButton!);
            h.Runtime.Step(40, 0.1f);
            Assert.True(cosmetics.IsUnlocked(skin));
            Assert.Same(skin, cosmetics.CurrentSkin);
            Assert.Null(cosmetics.PreviewSkin);
            Assert.False(panel.GameObject.ActiveSelf);
            h.Step();
            Assert.False(dealButton.GameObject.ActiveSelf);
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }

    [Fact]
    public void The_DEAL_button_hides_itself_on_the_frame_the_offer_runs_out()
    {
        var folder = TestRuntime.NewFolder();
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, LocalRemoteService.ConfigFileName), """{"skin_deal_enabled": true}""");
        try
        {
            using (var first = new MainSceneHarness(dataFolder: folder)) first.Step(10);
            using var h = new MainSceneHarness(dataFolder: folder);
            h.StepUntilPlaying("Level_1");
            h.Step(10);
            var button = Find<SkinDealButtonView>(h);
            Assert.True(button.GameObject.ActiveSelf);
            h.Test.Clock.Skip(TimeSpan.FromMinutes(10));
            h.Step();
            Assert.False(button.GameObject.ActiveSelf);
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }
}
