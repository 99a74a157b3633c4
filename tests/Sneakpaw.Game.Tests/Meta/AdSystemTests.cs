/*
 * Drives the ad system through a local sponsor whose outcome is set per test, and checks the
 * callback results, the overlay and the state of the game around an ad. Make sets the outcome,
 * loads the primary ad and steps so that the load can finish before a request is made. A request
 * then shows the primary ad or turns to the fallback, and the result arrives in a list, so
 * comparing the whole list also proves that the callback ran once. AssertIdle checks that time,
 * spinner, request and mixer are back to normal. The last tests cover the attribution user id that
 * fallback loads carry, and the mixer.
 */
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Game.Tests.Meta;

public class AdSystemTests
{
    private static MetaHarness Make(SponsorOutcome outcome, int fallbackAttempt = 1)
    {
        var h = new MetaHarness();
        // The settings go in before the load. The five-second countdown is why tests step at least
        // that long before closing an overlay.
        h.Sponsor.Settings = new SponsorAdSettings { Outcome = outcome, FallbackAttempt = fallbackAttempt, CountdownSeconds = 5f };
        h.Step();
        h.Ads.LoadAdmobAds();
        h.Step();
        return h;
    }

    private static void AssertIdle(MetaHarness h)
    {
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
        Assert.False(h.Parts.AdSpinnerScreen.ActiveSelf);
        Assert.False(h.Ads.IsRequestOpen);
        // 0 dB is the level with the sound switched on, so this helper fits only tests that leave
        // the sound on.
        Assert.Equal(0f, h.MasterDb);
    }

    [Fact]
    public void Loaded_primary_ad_shows_and_closing_it_succeeds_and_restores_the_game()
    {
        using var h = Make(SponsorOutcome.Success);
        var results = new List<AdResults>();
        h.Ads.RequestAd("SkinUnlock", 3, false, results.Add);

        Assert.Equal(0f, h.Runtime.Time.TimeScale);
        Assert.True(h.Parts.AdSpinnerScreen.ActiveSelf);
        Assert.Equal(-80f, h.MasterDb);
        Assert.True(h.Sponsor.Overlay.IsVisible);
        Assert.Equal("primary", h.Sponsor.Overlay.Provider);

        // Game time stands still during the ad, yet the countdown must go on: closing is refused
        // at 4.9 s and accepted at 5.1 s.
        h.StepSeconds(4.9f);
        Assert.False(h.Sponsor.Overlay.Close());
        h.StepSeconds(0.2f);
        Assert.True(h.Sponsor.Overlay.Close());

        Assert.Equal([AdResults.Success], results);
        AssertIdle(h);
        // The paid event reports revenue in units, with the placement of the request.
        Assert.Equal(1, h.CountLines("attribution", AdSystem.RevenueEventName));
        Assert.Contains(h.AnalyticsLines, l => l.Contains("\"ad_impression\"") && l.Contains("\"placement\":\"SkinUnlock\"") && l.Contains("\"revenue\":0.0125"));
    }

    [Fact]
    public void Nothing_available_fails_after_three_attempts_at_three_real_seconds()
    {
        using var h = Make(SponsorOutcome.Nothing);
        var results = new List<AdResults>();
        h.Ads.RequestAd("SkinUnlock", 0, false, results.Add);
        Assert.True(h.Ads.adjoeAdIsActive);

        h.StepSeconds(2.9f);
        Assert.Empty(results);
        // The queries go out at 0, 1 and 2 s, so all three are logged by 2.9 s, but the failure is
        // reported only at 3 s.
        Assert.Equal(3, h.CountLines("sponsor", "fallback_query"));
        h.StepSeconds(0.1f);

        Assert.Equal([AdResults.Fail], results);
        Assert.False(h.Ads.adjoeAdIsActive);
        AssertIdle(h);
    }

    [Fact]
    public void Fallback_available_on_the_second_attempt_is_shown_one_real_second_after_the_request()
    {
        using var h = Make(SponsorOutcome.FallbackOnAttempt, fallbackAttempt: 2);
        var results = new List<AdResults>();
        h.Ads.RequestAd("SkinWheel", 0, false, results.Add);

        h.StepSeconds(0.9f);
        Assert.False(h.Sponsor.Overlay.IsVisible);
        h.StepSeconds(0.1f);
        Assert.True(h.Sponsor.Overlay.IsVisible);
        Assert.Equal("fallback", h.Sponsor.Overlay.Provider);

        h.StepSeconds(5f);
        // The log lines serve as the failure message, to show what the sponsor did if the overlay
        // refuses to close.
        Assert.True(h.Sponsor.Overlay.Close(), string.Join("\n", h.Runtime.Log.Lines));
        Assert.Equal([AdResults.Success], results);
        AssertIdle(h);
    }

    [Fact]
    public void Primary_ad_that_fails_to_show_falls_back()
    {
        using var h = Make(SponsorOutcome.PrimaryFailsToShow);
        var results = new List<AdResults>();
        h.Ads.RequestAd("SkinUnlock", 0, false, results.Add);
        // The fallback takes over on the next step, not within the request call itself.
        Assert.False(h.Sponsor.Overlay.IsVisible);
        h.Step();
        Assert.Equal("fallback", h.Sponsor.Overlay.Provider);
        h.StepSeconds(5f);
        h.Sponsor.Overlay.Close();
        Assert.Equal([AdResults.Success], results);
    }

    [Fact]
    public void Fallback_error_fails()
    {
        using var h = Make(SponsorOutcome.FallbackError);
        var results = new List<AdResults>();
        h.Ads.RequestAd("TrailUnlock", 0, false, results.Add);
        // Two steps are enough: an error ends the request at once, without the three seconds of
        // retries that an unavailable ad gets.
        h.Step(2);
        Assert.Equal([AdResults.Fail], results);
        AssertIdle(h);
    }

    [Fact]
    public void Fallback_that_outlasts_the_time_out_fails_and_its_late_close_only_restores_the_game()
    {
        using var h = Make(SponsorOutcome.FallbackTimeout);
        var results = new List<AdResults>();
        h.Ads.RequestAd("SkinLimitedTimeOffer", 0, false, results.Add);
        Assert.True(h.Sponsor.Overlay.IsVisible);

        h.StepSeconds(29.9f);
        Assert.Empty(results);
        // Reaches the 30 s time-out, where the request fails although the overlay is still up. The
        // close 20 s later is accepted but must not add a second result.
        h.StepSeconds(0.1f);
        Assert.Equal([AdResults.Fail], results);

        h.StepSeconds(20f);
        Assert.True(h.Sponsor.Overlay.Close());
        Assert.Equal([AdResults.Fail], results);
        AssertIdle(h);
    }

    [Fact]
    public void A_second_request_replaces_the_callback_of_the_open_one()
    {
        using var h = Make(SponsorOutcome.Nothing);
        var first = new List<AdResults>();
        var second = new List<AdResults>();
        h.Ads.RequestAd("SkinUnlock", 0, false, first.Add);
        h.StepSeconds(0.5f);
        // The new request starts the three seconds afresh: made at 0.5 s, it fails at 3.5 s, while
        // the first would have failed at 3 s.
        h.Ads.RequestAd("SkinWheel", 0, false, second.Add);

        h.StepSeconds(2.9f);
        Assert.Empty(second);
        h.StepSeconds(0.1f);
        Assert.Equal([AdResults.Fail], second);
        Assert.Empty(first);
        AssertIdle(h);
    }

    [Fact]
    public void Interstitial_request_succeeds_at_once_and_touches_nothing()
    {
        using var h = Make(SponsorOutcome.Nothing);
        var results = new List<AdResults>();
        // The third argument marks an interstitial. Its result is there when the call returns,
        // with no step in between, and the placement is still recorded.
        h.Ads.RequestAd("Interstitial", 0, true, results.Add);
        Assert.Equal([AdResults.Success], results);
        Assert.Equal("Interstitial", h.Ads.lastPlacement);
        AssertIdle(h);
        Assert.Equal(0, h.CountLines("sponsor", "fallback_query"));
    }

    [Fact]
    public void Fallback_load_waits_five_real_seconds_for_the_attribution_then_loads_without_a_user_id()
    {
        // The delay is set before the harness is built, ahead of the startup's attribution
        // request. With -1 no answer arrives in this test, so the load has to go on with an empty
        // id.
        using var h = new MetaHarness(beforeBuild: rt => ((LocalAttributionService)Sneakpaw.Game.Services.OutsideServices.Of(rt).Attribution).ResponseDelaySeconds = -1f);
        var startup = h.Parts.AdStartup;
        h.StepSeconds(2f);
        // Loads made during startup count too, so the test compares with this number. The call at
        // 2 s must add nothing, and the one at 6 s exactly one.
        int before = h.Sponsor.FallbackLoadCount;
        startup.LoadAdjoeRewarded();
        Assert.Equal(before, h.Sponsor.FallbackLoadCount);

        h.StepSeconds(4f);
        startup.LoadAdjoeRewarded();
        Assert.Equal(before + 1, h.Sponsor.FallbackLoadCount);
        Assert.Equal("", h.Sponsor.LastFallbackLoad!.Value.ExternalUserId);
        Assert.Equal(AdBuildSettings.FallbackRewardedPlacementId, h.Sponsor.LastFallbackLoad!.Value.PlacementId);
    }

    [Fact]
    public void Attribution_answer_stores_the_user_id_and_loads_a_fallback_ad_with_it()
    {
        using var h = new MetaHarness();
        Assert.Equal(4, h.Sponsor.EnabledAdapters.Count);
        Assert.True(h.Sponsor.FallbackInitialized && h.Sponsor.PrimaryInitialized);
        h.StepSeconds(1.6f);
        var id = h.Parts.AdStartup.justTrackUserId;
        Assert.StartsWith("local-", id);
        Assert.Equal(id, h.Sponsor.LastFallbackLoad!.Value.ExternalUserId);
        Assert.True(h.Runtime.Log.Contains(id));
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, -80f)]
    public void Mixer_is_silent_during_an_ad_and_follows_the_sound_switch_afterwards(bool soundOn, float after)
    {
        using var h = Make(SponsorOutcome.Success);
        SettingsSystem.SetAudio(soundOn);
        h.Ads.RequestAd("SkinUnlock", 0, false, _ => { });
        Assert.Equal(-80f, h.MasterDb);
        h.StepSeconds(5.1f);
        h.Sponsor.Overlay.Close();
        // With the sound off the mixer has to stay at -80 after the ad; restoring it to 0
        // regardless would ignore the player's switch.
        Assert.Equal(after, h.MasterDb);
        Assert.Equal(soundOn, SettingsSystem.IsAudioOn);
    }
}
