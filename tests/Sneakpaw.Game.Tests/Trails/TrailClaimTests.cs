/*
 * Follows a trail picked up in a won level through the claim screen and on to skin progress.
 * WonWithATrail plays the second level past its pick-up to the exit and returns with the claim
 * still undecided; each test then accepts, fails or refuses it. Results are read from the live
 * cosmetics system, from the save record in memory and from the file on disk. The tests also hold
 * the flow to one grant, one finish and one step of skin progress, however often a button or an ad
 * reports.
 */
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Services.Ads;

namespace Sneakpaw.Game.Tests.Trails;

/// <summary>The claim screen after a won level with a picked-up trail: keep it for an ad, or refuse it.</summary>
public class TrailClaimTests
{
    /// <summary>
    /// The level index counts from zero, so 1 goes with Level_2. The ad outcome is set before play
    /// starts, and the caller disposes the returned game.
    /// </summary>
    private static TrailGame WonWithATrail(SponsorOutcome ad = SponsorOutcome.Success, bool instant = false)
    {
        var g = new TrailGame(level: 1, instantRemote: instant, ad: ad);
        g.Play("Level_2");
        g.WinLevel2WithThePickup();
        return g;
    }

    [Fact]
    public void A_won_level_with_a_picked_up_trail_opens_the_claim_screen_with_its_icon_before_the_skin_progress()
    {
        using var g = WonWithATrail();
        g.Step(2);
        var trail = g.Cosmetics.Trails[1];
        Assert.True(g.Claim.GameObject.ActiveSelf);
        Assert.False(g.SkinProgress.GameObject.ActiveSelf);
        Assert.Equal(trail.Sprite!.Name, g.Claim._imgIcon!.SpriteName);
        Assert.Equal(0, g.Record.UnlockProgress);                      // skin progress waits for the claim
    }

    [Fact]
    public void Keeping_the_trail_for_a_successful_ad_owns_and_wears_it_saves_it_and_moves_on_to_skin_progress()
    {
        using var g = WonWithATrail();
        var trail = g.Cosmetics.Trails[1];
        // The count of log lines before the tap lets the check below skip them, so an earlier
        // request cannot satisfy it.
        var adsBefore = g.Runtime.Log.Lines.Count;
        g.Tap(g.Claim.unlockButton!);
        Assert.True(g.Ads.IsRequestOpen);
        Assert.Contains(g.Runtime.Log.Lines.Skip(adsBefore), l => l.Contains("Ad requested: TrailUnlock at level 1", StringComparison.Ordinal));
        g.FinishTheAd(SponsorOutcome.Success);

        Assert.True(g.Cosmetics.IsUnlocked(trail));
        Assert.Same(trail, g.Cosmetics.CurrentTrail);
        Assert.Null(g.Cosmetics.PreviewTrail);
        // The two saved values count differently: the unlock flag sits at the trail's position in
        // the combined list of cosmetics, while SelectedTrailIndex counts trails alone.
        Assert.True(g.Stored.CosmeticsUnlockStatus[g.Cosmetics.Cosmetics.IndexOf(trail)]);
        Assert.Equal(1, g.Stored.SelectedTrailIndex);
        Assert.False(g.Claim.GameObject.ActiveSelf);
        Assert.True(g.SkinProgress.GameObject.ActiveSelf);
        Assert.Equal(1, g.Record.UnlockProgress);                      // progress added once
    }

    [Fact]
    public void A_failed_ad_keeps_the_claim_screen_and_grants_nothing_and_the_player_may_still_refuse()
    {
        using var g = WonWithATrail(SponsorOutcome.Nothing);
        var trail = g.Cosmetics.Trails[1];
        g.Tap(g.Claim.unlockButton!);
        g.FinishTheAd(SponsorOutcome.Nothing);

        Assert.False(g.Ads.IsRequestOpen);
        Assert.True(g.Claim.GameObject.ActiveSelf);
        Assert.False(g.SkinProgress.GameObject.ActiveSelf);
        Assert.False(g.Cosmetics.IsUnlocked(trail));
        // The preview has to outlive the failed ad, because the player can still decide about this
        // trail on the open screen.
        Assert.Same(trail, g.Cosmetics.PreviewTrail);
        Assert.Equal(0, g.Stored.SelectedTrailIndex);

        g.Tap(g.Claim.refuseButton!);
        g.Step(20);
        Assert.False(g.Claim.GameObject.ActiveSelf);
        Assert.True(g.SkinProgress.GameObject.ActiveSelf);
    }

    [Fact]
    public void Refusing_drops_the_preview_leaves_the_trail_unowned_and_the_next_pick_up_moves_on()
    {
        using var g = WonWithATrail();
        g.Tap(g.Claim.refuseButton!);
        g.Step(20);

        Assert.Null(g.Cosmetics.PreviewTrail);
        Assert.False(g.Cosmetics.IsUnlocked(g.Cosmetics.Trails[1]));
        Assert.Same(g.Cosmetics.Trails[0], g.Cosmetics.CurrentTrail);
        // A refused trail is still remembered as the last one previewed, so the next offer moves
        // from index 1 to index 2 and does not repeat it.
        Assert.Equal(1, g.Stored.LastPreviewedTrailIndex);
        Assert.True(g.Pickups.TryGetAPreviewTrail(out var next));
        Assert.Same(g.Cosmetics.Trails[2], next);
        Assert.True(g.SkinProgress.GameObject.ActiveSelf);
        Assert.Equal(1, g.Record.UnlockProgress);
    }

    [Fact]
    public void A_double_tap_on_refuse_finishes_the_screen_once()
    {
        using var g = WonWithATrail();
        int finishes = 0;
        g.Claim.Event_Finish += () => finishes++;
        var refuse = g.Claim.refuseButton!;
        // The wait is written out because both taps must follow each other at one fixed point.
        // Using g.Tap twice would wait for the button to be reachable again and fail once the
        // screen had closed.
        for (int i = 0; i < 200 && !Taps.Reaches(g.Runtime, refuse); i++) g.Step();
        var at = Taps.CentreOf(refuse);
        Taps.TapAt(g.Runtime, at, g.Step);
        Taps.TapAt(g.Runtime, at, g.Step);
        refuse.Click();                                                // even a click the blocker cannot stop
        g.Step(30);
        Assert.Equal(1, finishes);
        Assert.Equal(1, g.Record.UnlockProgress);
    }

    [Fact]
    public void A_double_click_asks_for_one_ad_and_an_ad_that_reports_success_twice_grants_once_and_finishes_once()
    {
        using var g = WonWithATrail();
        int finishes = 0, unlocks = 0;
        g.Claim.Event_Finish += () => finishes++;
        g.Cosmetics.OnUnlock += () => unlocks++;
        g.Tap(g.Claim.unlockButton!);
        g.Claim.unlockButton!.Click();                                 // a double click: still one ad
        Assert.Single(g.Runtime.Log.Lines, l => l.Contains("Ad requested: TrailUnlock", StringComparison.Ordinal));
        // The callback is kept in a local before the ad finishes, so the same report can be made a
        // second time afterwards.
        var report = g.Ads.addFinishedCallback!;
        // The ad is finished directly, without its countdown, so the two reports arrive with no
        // frame between them.
        g.Ads.FinishCurrentAd(AdResults.Success);
        report(AdResults.Success);                                     // a late second report of the same ad
        g.Step(30);
        // The counters catch a repeated event even where the end state would look the same, as
        // unlocking an owned trail again might.
        Assert.Equal(1, unlocks);
        Assert.Equal(1, finishes);
        Assert.Equal(1, g.Record.UnlockProgress);
    }

    [Fact]
    public void In_instant_mode_the_pick_up_owns_the_trail_at_once_and_the_won_level_goes_straight_to_skin_progress()
    {
        using var g = new TrailGame(level: 1, instantRemote: true);
        g.Play("Level_2");
        // The flag comes from the remote_config.json that TrailGame writes before it starts the
        // game.
        Assert.True(g.Pickups._isInstantUnlock);
        // The route is the one WinLevel2WithThePickup takes, split after the pick-up so that
        // ownership can be checked before the level is won.
        Assert.True(g.H.SteerTo(-2.5f, -4f));
        Assert.True(g.H.SteerTo(-2.5f, 2f));
        var trail = g.Cosmetics.Trails[1];
        Assert.True(g.Cosmetics.IsUnlocked(trail));
        Assert.Same(trail, g.Cosmetics.CurrentTrail);
        Assert.Null(g.Cosmetics.PreviewTrail);
        Assert.Equal(1, g.Stored.SelectedTrailIndex);

        Assert.True(g.H.SteerTo(2.5f, 1.5f));
        Assert.True(g.H.SteerTo(2.5f, 5.5f));
        // SteerTo returns false once the level stops running, here at the exit. It does so on
        // running out of frames too, so the skin progress check below is what confirms the win.
        Assert.False(g.H.SteerTo(-2f, 5.5f));
        g.Step(5);
        Assert.False(g.Claim.GameObject.ActiveSelf);
        Assert.True(g.SkinProgress.GameObject.ActiveSelf);
    }
}
