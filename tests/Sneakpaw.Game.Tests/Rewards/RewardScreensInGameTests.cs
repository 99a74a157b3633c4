/*
 * Plays the wheel and the skin deal in a GameHarness and checks both what shows and the state
 * behind it, such as unlocked cosmetics and the previewed skin. Screens are opened by a tap and
 * left by their own button or by the Back control. The deal tests start the game twice on one data
 * folder, because a first start with the switch on makes no offer; only the second has one to
 * show.
 */
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Rewards;

/// <summary>The wheel and the deal in the whole main scene, pressed through the touch input.</summary>
public class RewardScreensInGameTests
{
    /// <summary>
    /// Writes the config file before any harness exists, so the switch is already on at the first
    /// start. The caller owns the folder and must delete it.
    /// </summary>
    private static string FolderWithDealSwitchOn()
    {
        var folder = TestRuntime.NewFolder();
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, LocalRemoteService.ConfigFileName), """{"skin_deal_enabled": true}""");
        return folder;
    }

    [Fact]
    public void The_main_menu_wheel_button_opens_the_wheel_whose_free_spin_wears_the_prize()
    {
        using var h = new GameHarness();
        h.StepUntil(() => h.LoadedLevelName == "Level_1", 60, "Level_1 loaded");
        var button = h.Named<UIControl>("UICtrl_BtnWheel");
        h.TapWhenReady(button);
        var screen = h.Find<UIGroup_LevelSuccess>();
        var cosmetics = h.Find<CosmeticsSystem>();
        // Read before the spin: once won, the prize is no longer locked and this call would no
        // longer return it.
        var prize = h.Find<WheelOfFortuneSystem>().FirstLocked()!;
        h.TapWhenReady(screen._uiCtrl_BtnFreeSpin!);
        // The prize is unlocked by the press itself. The 10.5 s that follow only bring the wheel
        // to rest.
        Assert.True(cosmetics.IsUnlocked(prize));
        Assert.Same(prize, cosmetics.Cosmetics[2]);
        h.StepSeconds(10.5f);
        var wheel = screen._wheelOfFortune!;
        // The wheel has to stop on the wedge of the prize already given, so the animation and the
        // award cannot disagree.
        Assert.Same(prize, wheel.Items[WheelOfFortune.WedgeAt(wheel.Angle)]);
        h.TapWhenReady(screen._uiCtrl_BtnNextLevel!);
        h.Step(30);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.True(h.MainMenu.GameObject.ActiveSelf); // back on the menu it was opened from

        // Back (Esc) closes it too, rather than asking to quit from the menu below.
        h.TapWhenReady(button);
        // Back is held for one frame and then let go. That single press may close the wheel only;
        // it must not also reach the menu and raise the quit question.
        h.Runtime.Controls.Report(Sneakpaw.Engine.Input.ControlButton.Back, true);
        h.Step();
        h.Runtime.Controls.Report(Sneakpaw.Engine.Input.ControlButton.Back, false);
        h.Step(30);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.False(h.Find<UIGroup_QuitConfirm>().GameObject.ActiveSelf);
    }

    [Fact]
    public void The_DEAL_button_shows_while_an_offer_stands_and_opens_the_panel_with_the_skin_on_the_cat()
    {
        var folder = FolderWithDealSwitchOn();
        try
        {
            // This start only records that the app was opened with the switch on, and is disposed
            // before the second one uses the folder.
            using (var first = new GameHarness(dataFolder: folder))
            {
                first.StepUntilPlaying("Level_1");
                Assert.False(first.Find<SkinDealButtonView>().GameObject.ActiveSelf);
            }
            // The ad pays out after a one second countdown and closes itself, which the claim at
            // the end of the test depends on.
            using var h = new GameHarness(dataFolder: folder, beforeLoad: r =>
                OutsideServices.Of(r).Sponsor.Settings = new SponsorAdSettings { Outcome = SponsorOutcome.Success, CountdownSeconds = 1f, AutoClose = true });
            h.StepUntilPlaying("Level_1");
            var deals = h.Find<SkinDealSystem>();
            var dealButton = h.Find<SkinDealButtonView>();
            Assert.True(deals.HasOffer);
            Assert.True(dealButton.GameObject.ActiveInHierarchy);
            // The offer is made while the game is still getting to the level, so some seconds may
            // be gone: anything from 10:00 down to 9:50 passes.
            Assert.Matches(@"^(10:00|9:5\d)$", dealButton.timerText!.Value);

            h.TapWhenReady(dealButton);
            h.Step(10);
            var panel = h.Find<SkinDealView>();
            var cosmetics = h.Find<CosmeticsSystem>();
            var skin = deals.OfferedSkin!;
            Assert.True(panel.GameObject.ActiveInHierarchy);
            Assert.True(panel.catRender!.ActiveInHierarchy);
            // The skin is only previewed while the panel is open. Leaving without a claim has to
            // set PreviewSkin back to null, or the cat would go on wearing a skin that is not
            // owned.
            Assert.Same(skin, cosmetics.PreviewSkin);
            Assert.Matches(@"^9:\d\d$", panel.timerText!.Value);

            // No thanks: the panel goes and takes the deal skin off the cat.
            h.TapWhenReady(h.Named<Button>("UICtrl_BtnNoThanks"));
            Assert.False(panel.GameObject.ActiveSelf);
            Assert.False(panel.catRender.ActiveSelf);
            Assert.Null(cosmetics.PreviewSkin);

            // Back closes it the same way.
            h.TapWhenReady(dealButton);
            Assert.Same(skin, cosmetics.PreviewSkin);
            h.Runtime.Controls.Report(Sneakpaw.Engine.Input.ControlButton.Back, true);
            h.Step();
            h.Runtime.Controls.Report(Sneakpaw.Engine.Input.ControlButton.Back, false);
            h.Step(2);
            Assert.False(panel.GameObject.ActiveSelf);
            Assert.Null(cosmetics.PreviewSkin);
            // The press that closed the panel must not also pause the level.
            Assert.False(h.Find<Sneakpaw.Game.LevelFlow.GamePause>().IsPaused);

            h.TapWhenReady(dealButton);
            h.TapWhenReady(panel.claimButton!);
            // Long enough for the one second countdown, the ad closing itself and the reward
            // arriving.
            h.StepSeconds(4f);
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
        var folder = FolderWithDealSwitchOn();
        try
        {
            // Ten frames are enough for the first start to be remembered; no level has to be
            // playing.
            using (var first = new GameHarness(dataFolder: folder)) first.Step(10);
            using var h = new GameHarness(dataFolder: folder);
            h.StepUntilPlaying("Level_1");
            var button = h.Find<SkinDealButtonView>();
            Assert.True(button.GameObject.ActiveSelf);
            // An offer still stands at exactly ten minutes, but this one had already aged while
            // the level loaded, so the skip carries it past the end and a single frame must hide
            // the button.
            h.Test.Clock.Skip(TimeSpan.FromMinutes(10));
            h.Step();
            Assert.False(button.GameObject.ActiveSelf);
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }
}
