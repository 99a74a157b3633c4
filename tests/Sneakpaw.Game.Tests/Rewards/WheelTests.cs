/*
 * Plays the reward wheel through a RewardHarness, with taps, stepped frames and simulated ads, and
 * checks wedges, buttons, grants and the landing angle. Wheel tests start in OpenWheel, which
 * seeds the random source, taps the wheel button and lets the screen open. A tap on a spin button,
 * or the end of a successful ad, grants the prize first and only then turns the wheel, so
 * ownership is checked before SpinToTheEnd and the wedge under the final angle after it. The
 * allocation test builds its own harness, because the recorded sound lines would count as garbage.
 */
using Sneakpaw.Engine.Audio;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Rewards;

public class WheelTests
{
    /// <summary>
    /// Seeds in the beforeBuild callback, so that what the game draws from then on repeats from run
    /// to run. The 20 frames let the screen become active before a test touches its buttons. The
    /// caller owns the returned harness and disposes it.
    /// </summary>
    private static RewardHarness OpenWheel(IReadOnlyList<Cosmetic>? catalogue = null, int seed = 1)
    {
        var h = new RewardHarness(catalogue, beforeBuild: r => r.Random.Reseed(seed));
        h.Tap(h.Rewards.WheelButton);
        h.Step(20);
        Assert.True(h.Rewards.WheelScreen.GameObject.ActiveSelf);
        return h;
    }

    private static UIGroup_LevelSuccess Screen(RewardHarness h) => h.Rewards.WheelScreen;

    /// <summary>
    /// Must outlast the whole turn, because callers read the final angle straight afterwards.
    /// </summary>
    private static void SpinToTheEnd(RewardHarness h) => h.StepSeconds(10.5f);

    [Fact]
    public void The_wedges_hold_the_first_two_unowned_trails_normal_and_premium_skins_in_table_order()
    {
        using var h = OpenWheel();
        var names = h.Rewards.Wheel.Items.Select(c => c!.name).ToArray();
        // The kinds alternate as trail, normal, premium, so wedge i holds item i / 3 of kind i %
        // 3: wedge 4 is the second (4 / 3 = 1) normal skin (4 % 3 = 1), N2.
        Assert.Equal(["T1", "N1", "P1", "T2", "N2", "P2"], names);
        // The prize is the first unowned cosmetic of the catalogue (N1), in wedge 1.
        Assert.Equal(1, h.Rewards.Wheel.targetIndex);
        // Entries 0 and 1 are owned already, which makes index 2 the first unowned one. The wedge
        // must hold that very object, not a copy with the same name.
        Assert.Same(h.Cosmetics.Cosmetics[2], h.Rewards.Wheel.Items[1]);
        for (int i = 0; i < 6; i++) Assert.Equal(names[i], h.Rewards.Wheel.itemViews[i]!.Item!.name);
    }

    [Fact]
    public void The_first_spin_is_free_grants_what_the_wheel_lands_on_and_the_next_one_costs_an_ad()
    {
        using var h = OpenWheel();
        var s = Screen(h);
        Assert.True(h.CanTap(s._uiCtrl_BtnFreeSpin!));
        // The ad button may be inactive or merely not idle; either way it is not on offer while a
        // free spin is left.
        Assert.False(s._uiCtrl_BtnSpin!.GameObject.ActiveInHierarchy && s._uiCtrl_BtnSpin.CurrentState == UIControlState.Idle);
        // Longer than the 2 s after which the no thanks button would come, so Hidden here means it
        // was never scheduled, not that it is still waiting.
        h.StepSeconds(2.5f);
        Assert.Equal(UIControlState.Hidden, s._uiCtrl_BtnNoThanks!.CurrentState); // a free spin has no way around it
        Assert.Equal(UIControlState.Hidden, s._uiCtrl_BtnNextLevel!.CurrentState);

        h.Tap(s._uiCtrl_BtnFreeSpin!);
        var n1 = h.Cosmetics.Cosmetics[2];
        // No frame runs between the tap and these checks beyond those of the tap itself: the skin
        // is unlocked and worn and the free spin used up while the wheel still turns.
        Assert.True(h.Cosmetics.IsUnlocked(n1));
        Assert.Same(n1, h.Cosmetics.CurrentSkin);
        Assert.False(h.Record.HasFreeSpin);
        Assert.False(h.Meta.Ads.IsRequestOpen);
        Assert.True(h.Rewards.Wheel.IsSpinning);

        SpinToTheEnd(h);
        Assert.False(h.Rewards.Wheel.IsSpinning);
        // The grant was decided before the turn, so the wedge read back from the final angle has
        // to agree with it.
        Assert.Same(n1, h.Rewards.Wheel.Items[WheelOfFortune.WedgeAt(h.Rewards.Wheel.Angle)]);
        Assert.True(h.CanTap(s._uiCtrl_BtnNextLevel!));

        // Leaving and coming back: now the spin needs an ad, and the wedges show the new prize.
        h.Tap(s._uiCtrl_BtnNextLevel!);
        h.Step(30);
        Assert.False(s.GameObject.ActiveSelf);
        h.Tap(h.Rewards.WheelButton);
        h.Step(20);
        Assert.True(h.CanTap(s._uiCtrl_BtnSpin!));
        Assert.Equal(UIControlState.Hidden, s._uiCtrl_BtnFreeSpin!.CurrentState);
        Assert.Equal(UIControlState.Hidden, s._uiCtrl_BtnNextLevel!.CurrentState);
        // No thanks comes 2 s later (taking input from the start of the wait).
        Assert.True(s._uiCtrl_BtnNoThanks!.HasPendingDelayedTask);
        h.StepSeconds(2.1f);
        Assert.False(s._uiCtrl_BtnNoThanks.HasPendingDelayedTask);
        Assert.True(h.CanTap(s._uiCtrl_BtnNoThanks));
        // With N1 owned, the first unowned entry is index 3, T1. Its wedge is looked up through
        // targetIndex because the wedges are filled anew from what is still unowned.
        Assert.Equal("T1", h.Rewards.Wheel.Items[h.Rewards.Wheel.targetIndex]!.name);
        // The outcome has to be in place before the tap, since the tap opens the ad request at
        // once.
        h.UseAds(SponsorOutcome.Success);
        h.Tap(s._uiCtrl_BtnSpin!);
        Assert.True(h.Meta.Ads.IsRequestOpen);
        Assert.Equal(WheelOfFortuneSystem.Placement, h.Meta.Ads.lastPlacement);
        // The prize depends on the ad's result, so the ad gets 4 s of coarse 0.1 s frames to
        // finish before the unlock is checked.
        h.StepSeconds(4f, 0.1f);
        Assert.True(h.Cosmetics.IsUnlocked(h.Cosmetics.Cosmetics[3]));
        SpinToTheEnd(h);
        Assert.Equal("T1", h.Rewards.Wheel.Items[WheelOfFortune.WedgeAt(h.Rewards.Wheel.Angle)]!.name);
    }

    [Fact]
    public void A_failed_ad_grants_nothing_and_brings_the_buttons_back()
    {
        using var h = OpenWheel();
        // The screen opened with a free spin on offer. Changing the record alone does not alter
        // the buttons already shown, so ResetButtons has to run after it.
        h.Record.HasFreeSpin = false;
        Screen(h).ResetButtons();
        h.StepSeconds(2.5f);
        // ToArray takes a copy; comparing the list with itself later would pass even if a grant
        // had changed it.
        var status = h.Record.CosmeticsUnlockStatus.ToArray();
        h.UseAds(SponsorOutcome.Nothing);
        h.Tap(Screen(h)._uiCtrl_BtnSpin!);
        Assert.Equal(UIControlState.Hidden, Screen(h)._uiCtrl_BtnSpin!.CurrentState);
        h.StepSeconds(6f, 0.1f);
        Assert.False(h.Meta.Ads.IsRequestOpen);
        Assert.Equal(status, h.Record.CosmeticsUnlockStatus);
        Assert.False(h.Record.HasFreeSpin);
        Assert.False(h.Rewards.Wheel.IsSpinning);
        // The buttons return only after the failed ad, and no thanks waits its 2 s again, hence a
        // second wait.
        h.StepSeconds(2.5f);
        Assert.True(h.CanTap(Screen(h)._uiCtrl_BtnSpin!));
        Assert.True(h.CanTap(Screen(h)._uiCtrl_BtnNoThanks!));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_spin_with_any_seed_stops_inside_the_prize_wedge_and_ticks_on_every_wedge_change(int seed)
    {
        using var h = OpenWheel(seed: seed);
        var wheel = h.Rewards.Wheel;
        int target = wheel.targetIndex;
        // Drops the sounds made while the screen opened, so the tick count below covers the spin
        // alone.
        h.Sound.Clear();
        h.Tap(Screen(h)._uiCtrl_BtnFreeSpin!);
        // Frames short enough that the fastest part of the spin moves less than a wedge per frame.
        int changes = 0, wedge = WheelOfFortune.WedgeAt(wheel.Angle);
        // 1100 frames of 0.01 s make 11 s, enough for the turn to end inside the loop.
        for (int i = 0; i < 1100; i++)
        {
            h.Step(1, 0.01f);
            int now = WheelOfFortune.WedgeAt(wheel.Angle);
            if (now != wedge) changes++;
            wedge = now;
        }
        Assert.False(wheel.IsSpinning);
        // Taking off the full turns leaves the angle within one turn. For target 1 it must lie
        // between 60 and 120 degrees, less the inset on both sides; the 1e-3 allows for float
        // rounding at angles above 7200.
        float a = wheel.TargetDegrees - wheel.numRotations * 360f;
        Assert.InRange(a, 60f * target + WheelOfFortune.landingInset - 1e-3f, 60f * target + 60f - WheelOfFortune.landingInset + 1e-3f);
        Assert.Equal(target, WheelOfFortune.WedgeAt(wheel.Angle));
        // 20 full turns pass 120 wedge lines, plus the ones up to the prize; one tick for each.
        Assert.Equal(20 * 6 + target, changes);
        // The expected count assumes a start in wedge 0: with target 1 it is 20 * 6 + 1 = 121.
        // Comparing the ticks with the counted changes shows that none is lost or doubled.
        Assert.Equal(changes, h.Sound.PlayCount("tick"));
        Assert.True(wheel.animator!.WasTriggerSet("Finished"));
        Assert.True(wheel.itemViews[target]!.animator!.WasTriggerSet("Win"));
    }

    /// <summary>
    /// Goes through draws from 0 to 1 inclusive in steps of 0.001 for all six wedges. Both ends
    /// matter, because a draw of 0 or 1 without an inset would land on the line between two wedges.
    /// </summary>
    [Fact]
    public void The_landing_angle_is_inside_the_wedge_for_every_draw_even_the_range_ends()
    {
        for (int wedge = 0; wedge < 6; wedge++)
            for (int i = 0; i <= 1000; i++)
            {
                // At some 7200 degrees the factor used below takes off about a thousandth of a
                // degree, so the inset has to be larger than that for the lowest draw to stay in
                // its wedge.
                float angle = WheelOfFortune.LandingAngle(wedge, i / 1000f, 20);
                Assert.Equal(wedge, WheelOfFortune.WedgeAt(angle));
                // The ease ends at exactly 1, but a step just before it must not be past the wedge either.
                Assert.Equal(wedge, WheelOfFortune.WedgeAt(angle * (1f - 1e-7f)));
            }
    }

    [Fact]
    public void A_longer_ownership_list_with_everything_in_the_catalogue_owned_spends_no_spin_and_grants_nothing()
    {
        using var h = OpenWheel();
        var record = h.Record;
        // The list gets one entry more than the catalogue, and only that extra one is false. A
        // search through the list instead of the catalogue would take it for an unowned item and
        // point past the catalogue's end.
        record.CosmeticsUnlockStatus = Enumerable.Repeat(true, h.Cosmetics.Cosmetics.Count).Append(false).ToList();
        int failed = 0;
        h.Rewards.WheelSystem.OnUnlockFailed += () => failed++;
        h.Rewards.WheelSystem.TryUnlockNextCosmetic();
        Assert.Equal(1, failed);
        Assert.True(record.HasFreeSpin);
        Assert.False(h.Meta.Ads.IsRequestOpen);
    }

    [Fact]
    public void Too_few_unowned_items_show_only_the_next_button_and_report_out_of_unlocks_once()
    {
        // One premium skin only: the wheel cannot be filled.
        var catalogue = RewardHarness.WheelCatalogue().Where(c => c.name is not ("P2" or "P3")).ToList();
        // Each kind needs two unowned items for its two wedges, and P1 is the only premium skin
        // left.
        using var h = OpenWheel(catalogue);
        var s = Screen(h);
        Assert.True(h.CanTap(s._uiCtrl_BtnNextLevel!));
        Assert.Equal(UIControlState.Hidden, s._uiCtrl_BtnFreeSpin!.CurrentState);
        Assert.True(h.Rewards.Wheel.animator!.WasTriggerSet("OutOfContent"));
        Assert.True(h.Record.OutOfUnlockWasSent);
        h.Tap(s._uiCtrl_BtnNextLevel!);
        h.Step(30);
        h.Tap(h.Rewards.WheelButton);
        h.Step(20);
        // The screen has been opened twice by now, so a count of one shows that the
        // OutOfUnlockWasSent flag in the record holds back the second report.
        Assert.Equal(1, h.Meta.AnalyticsLines.Count(l => l.Contains("\"event_id\":\"OutOfUnlocks\"")));
    }

    [Fact]
    public void A_grant_that_empties_a_group_ends_without_turning()
    {
        // Exactly two of each left: the free spin takes N1, so the normal group falls to one.
        var catalogue = RewardHarness.WheelCatalogue().Where(c => c.name is not ("T3" or "N3" or "P3")).ToList();
        using var h = OpenWheel(catalogue);
        int finished = 0;
        h.Rewards.Wheel.OnFinished += () => finished++;
        h.Tap(Screen(h)._uiCtrl_BtnFreeSpin!);
        // After N1 only N2 is left of the normal skins, too few for two wedges. OnFinished
        // therefore has to come at once, without waiting for a turn, or the screen would never
        // offer the next button.
        Assert.False(h.Rewards.Wheel.IsSpinning);
        Assert.Equal(1, finished);
        Assert.True(h.Cosmetics.IsUnlocked(catalogue[2]));
        Assert.True(h.CanTap(Screen(h)._uiCtrl_BtnNextLevel!) || Screen(h)._uiCtrl_BtnNextLevel!.CurrentState == UIControlState.Idle);
    }
}

/// <summary>
/// Measures the heap use of a frame while the wheel and the deal panel are both live, since garbage
/// made per frame adds up to collector pauses.
/// </summary>
public class RewardFrameAllocationTests
{
    [Fact]
    public void A_spinning_wheel_under_an_open_deal_panel_allocates_nothing_per_frame()
    {
        // The headless recorder keeps a line per sound; the window's device keeps none.
        using var h = new RewardHarness(beforeBuild: r => r.SetService(new SoundManager(new SilentBackend())));
        h.Step(5);
        h.Record.AppWasOpenedBefore = true;
        h.Rewards.Deals.OnSkinDealEnabledChanged(true);
        h.Tap(h.Rewards.WheelButton);
        h.Step(20);
        h.Tap(h.Rewards.WheelScreen._uiCtrl_BtnFreeSpin!);
        h.Rewards.DealPanel.Open();
        // One-off work from opening the panel and starting the spin falls into these 100 frames,
        // outside the measured window.
        h.Step(100);
        Assert.True(h.Rewards.Wheel.IsSpinning);
        Assert.True(h.Rewards.DealPanel.GameObject.ActiveInHierarchy);
        Assert.Equal(0, Allocations.SteadyStateBytes(() => h.Step(), stepsPerWindow: 60));
        // Checked before and after the measurement, so that the measured frames were all spinning
        // ones and not those of a wheel at rest.
        Assert.True(h.Rewards.Wheel.IsSpinning);
    }

    /// <summary>
    /// Keeps only an integer count, so playing a tick adds nothing to the measured bytes.
    /// </summary>
    private sealed class SilentBackend : ISoundBackend
    {
        public int Plays;
        public void Play(string groupName) => Plays++;
        public void StopAll(string groupName) { }
        public void SetMasterGain(float gain) { }
    }
}
