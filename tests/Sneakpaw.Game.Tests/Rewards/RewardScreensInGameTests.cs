/*
 * Plays the prize wheel and the skin deal from tap to outcome in a GameHarness, and checks that
 * the screens, the unlocked cosmetics and the card stack agree. The wheel tests wait for Level_1,
 * open the wheel from the menu and compare the wedge it stops on with the prize already given. The
 * deal tests need two runs over one data folder: the first shows no offer, the second does. The
 * switch that enables deals is written to that folder before either run.
 */
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Accessibility;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Save;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.Cards;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Rewards;

/// <summary>The wheel and the deal in the whole main scene, pressed through the touch input.</summary>
public class RewardScreensInGameTests
{
    /// <summary>
    /// Returns a data folder whose remote configuration turns skin deals on. The file has to be
    /// there before a harness is built over the folder, and the caller owns the folder and deletes
    /// it.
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
        // Read before the spin: the spin unlocks this cosmetic, and FirstLocked would then name a
        // different one.
        var prize = h.Find<WheelOfFortuneSystem>().FirstLocked()!;
        h.TapWhenReady(screen._uiCtrl_BtnFreeSpin!);
        // The prize is granted as the spin starts, before the 10.5 s of turning, so ownership does
        // not depend on the wheel coming to rest.
        Assert.True(cosmetics.IsUnlocked(prize));
        // Index 2 is the first locked entry because a fresh save owns entries 0 and 1.
        Assert.Same(prize, cosmetics.Cosmetics[2]);
        h.StepSeconds(10.5f);
        var wheel = screen._wheelOfFortune!;
        // WedgeAt turns the resting angle into an item index, which ties what the player sees to
        // the prize that was already unlocked.
        Assert.Same(prize, wheel.Items[WheelOfFortune.WedgeAt(wheel.Angle)]);
        h.TapWhenReady(screen._uiCtrl_BtnNextLevel!);
        h.Step(30);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.True(h.MainMenu.GameObject.ActiveSelf); // back on the menu it was opened from

        // Back (Esc) closes it too, rather than asking to quit from the menu below.
        h.TapWhenReady(button);
        h.Runtime.Controls.Report(Sneakpaw.Engine.Input.ControlButton.Back, true);
        h.Step();
        h.Runtime.Controls.Report(Sneakpaw.Engine.Input.ControlButton.Back, false);
        h.Step(30);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.False(h.Find<UIGroup_QuitConfirm>().GameObject.ActiveSelf);
    }

    /// <summary>
    /// A rewarded spin, Esc while it turns, at each assist speed: the wheel is a menu and turns in
    /// real seconds, so it lands and offers its way out on time even when play is slowed (at 60 %
    /// it once took 16.7 s, past the point where the player has been left without a way out).
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(60)]
    public void A_rewarded_spin_lands_in_real_seconds_at_any_assist_speed_and_then_Back_leaves(int assistSpeed)
    {
        // The ad outcome and the assist speed are set before the scene loads, so its systems start
        // with them. AutoClose is not set, which is why the test taps the ad's close button
        // itself.
        using var h = new GameHarness(beforeLoad: r =>
        {
            OutsideServices.Of(r).Sponsor.Settings = new SponsorAdSettings { Outcome = SponsorOutcome.Success, CountdownSeconds = 1f };
            r.Preferences.SetInt(AccessibilitySettings._assistSpeed, assistSpeed);
        });
        h.StepUntil(() => h.LoadedLevelName == "Level_1", 60, "Level_1 loaded");
        // With the free spin used up, a spin has to be earned through the sponsor ad.
        SaveGameSystem.Data!.HasFreeSpin = false;
        var screen = h.Find<UIGroup_LevelSuccess>();
        var wheel = screen._wheelOfFortune!;
        var cosmetics = h.Find<CosmeticsSystem>();
        var stack = CardStack.Of(h.Runtime)!;
        h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnWheel"));
        h.TapWhenReady(screen._uiCtrl_BtnSpin!);
        // The ad is still open here, so the prize is still locked and FirstLocked can name it.
        // Closing the ad grants the reward and starts the wheel.
        var prize = h.Find<WheelOfFortuneSystem>().FirstLocked()!;
        h.TapWhenReady(h.Find<SponsorOverlayView>().closeButton!);
        Assert.True(wheel.IsSpinning);
        Assert.True(cosmetics.IsUnlocked(prize));

        // Back while it turns is swallowed: nothing is offered, nothing closes.
        PressBack(h);
        Assert.True(screen.GameObject.ActiveSelf && !screen.IsInClosingProcess);
        Assert.Equal(CardNames.Wheel, stack.Top?.Name);

        // A wheel slowed along with play would need spinDuration / 0.6 at 60 %, about two thirds
        // longer, and would still be turning after this 0.2 s margin.
        h.StepSeconds(wheel.spinDuration + 0.2f);
        Assert.False(wheel.IsSpinning, $"still turning after {wheel.spinDuration + 0.2f} real seconds at {assistSpeed} %");
        Assert.Same(prize, wheel.Items[WheelOfFortune.WedgeAt(wheel.Angle)]);
        // Asks the stack whether Back is allowed before pressing it, so a failure tells a refused
        // way out from a press that did not work.
        Assert.True(stack.CanGoBack(stack.Top!), "the wheel offers no way out once it has landed");

        h.Step(30);
        PressBack(h);
        h.Step(30);
        Assert.False(screen.GameObject.ActiveSelf);
        Assert.Equal(CardNames.Title, stack.Top?.Name);
    }

    /// <summary>
    /// Holds Back for one frame and releases it for the next, so a frame runs in each state and a
    /// later call starts from a released button.
    /// </summary>
    private static void PressBack(GameHarness h)
    {
        h.Runtime.Controls.Report(ControlButton.Back, true);
        h.Step();
        h.Runtime.Controls.Report(ControlButton.Back, false);
        h.Step();
    }

    [Fact]
    public void The_DEAL_button_shows_while_an_offer_stands_and_opens_the_panel_with_the_skin_on_the_cat()
    {
        var folder = FolderWithDealSwitchOn();
        try
        {
            // The first run shows no deal button. It is disposed at the end of this block, before
            // the second harness opens the same folder.
            using (var first = new GameHarness(dataFolder: folder))
            {
                first.StepUntilPlaying("Level_1");
                Assert.False(first.Find<SkinDealButtonView>().GameObject.ActiveSelf);
            }
            using var h = new GameHarness(dataFolder: folder, beforeLoad: r =>
                OutsideServices.Of(r).Sponsor.Settings = new SponsorAdSettings { Outcome = SponsorOutcome.Success, CountdownSeconds = 1f, AutoClose = true });
            h.StepUntilPlaying("Level_1");
            var deals = h.Find<SkinDealSystem>();
            var dealButton = h.Find<SkinDealButtonView>();
            Assert.True(deals.HasOffer);
            Assert.True(dealButton.GameObject.ActiveInHierarchy);
            // The ten-minute offer is already running while the level loads, so the label may have
            // lost up to ten seconds: 10:00 down to 9:50 is accepted.
            Assert.Matches(@"^(10:00|9:5\d)$", dealButton.timerText!.Value);

            h.TapWhenReady(dealButton);
            h.Step(10);
            var panel = h.Find<SkinDealView>();
            var cosmetics = h.Find<CosmeticsSystem>();
            var skin = deals.OfferedSkin!;
            Assert.True(panel.GameObject.ActiveInHierarchy);
            Assert.True(panel.catRender!.ActiveInHierarchy);
            // Opening the panel dresses the cat in the offered skin as a preview only. Both ways
            // of declining below must clear PreviewSkin, while a claim must turn it into an
            // unlocked CurrentSkin.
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
            // The panel uses up the Back press; the level beneath must not take the same press as
            // a request to pause.
            Assert.False(h.Find<Sneakpaw.Game.LevelFlow.GamePause>().IsPaused);

            h.TapWhenReady(dealButton);
            h.TapWhenReady(panel.claimButton!);
            // Four seconds cover the ad's one-second countdown and its automatic close, after
            // which the skin is granted.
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
            // Ten frames of a first run are enough to prepare the offer; no level has to be
            // played.
            using (var first = new GameHarness(dataFolder: folder)) first.Step(10);
            using var h = new GameHarness(dataFolder: folder);
            h.StepUntilPlaying("Level_1");
            var button = h.Find<SkinDealButtonView>();
            Assert.True(button.GameObject.ActiveSelf);
            // Skips the full ten minutes of an offer that has already been running for a while, so
            // it is over, and a single frame must be enough to hide the button.
            h.Test.Clock.Skip(TimeSpan.FromMinutes(10));
            h.Step();
            Assert.False(button.GameObject.ActiveSelf);
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }
}
