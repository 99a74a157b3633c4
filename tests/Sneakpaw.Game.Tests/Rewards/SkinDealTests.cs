/*
 * Checks when SkinDealSystem makes an offer, how long it stands and what ends it. Most tests start
 * from AtClock, which stops the clock and marks the app as opened before, then call
 * OnSkinDealEnabledChanged(true) to ask for an offer and move the clock by hand. HasOffer and
 * RemainingOfferTime follow that clock, while the offer itself lives in the save record as a skin
 * index, a UTC file time and a taken flag. Only the first test goes through real starts, two of
 * them on one folder.
 */
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;

namespace Sneakpaw.Game.Tests.Rewards;

public class SkinDealTests
{
    private static readonly DateTime TenOClock = new(2026, 10, 24, 10, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Passed as beforeBuild, so the config is on disk before the systems are built. It stays in
    /// the folder, which is why the next start there needs no such step.
    /// </summary>
    private static void SwitchOn(GameRuntime runtime)
    {
        Directory.CreateDirectory(runtime.DataFolder!);
        File.WriteAllText(Path.Combine(runtime.DataFolder!, LocalRemoteService.ConfigFileName), """{"skin_deal_enabled": true}""");
    }

    /// <summary>A started harness whose clock stands still at <paramref name="utc"/> (local time = UTC + <paramref name="offset"/>), deal feature seen before.</summary>
    private static RewardHarness AtClock(DateTime utc, TimeSpan offset = default)
    {
        var h = new RewardHarness();
        h.Step(5);
        h.Clock.FollowsFrames = false;
        h.Clock.Set(utc);
        h.Clock.LocalOffset = offset;
        // Without this the harness would count as a first start, which only remembers the switch
        // and makes no offer.
        h.Record.AppWasOpenedBefore = true;
        return h;
    }

    private static SkinDealSystem Deals(RewardHarness h) => h.Rewards.Deals;

    [Fact]
    public void The_first_start_with_the_switch_on_only_remembers_it_and_the_next_start_offers_at_once()
    {
        var folder = TestRuntime.NewFolder();
        try
        {
            using (var first = new RewardHarness(dataFolder: folder, beforeBuild: SwitchOn))
            {
                first.Step(10);
                Assert.True(first.Record.AppWasOpenedBefore);
                Assert.False(Deals(first).HasOffer);
                Assert.DoesNotContain(first.Meta.AnalyticsLines, l => l.Contains("SkinDealShown:"));
            }
            using var next = new RewardHarness(dataFolder: folder);
            int changed = 0;
            // The subscription comes after the constructor has already stepped a frame, so the
            // count of one also shows that the offer is made in the frames below and not before.
            Deals(next).OnOfferChanged += () => changed++;
            next.Step(10);
            Assert.Equal(1, changed);
            var skin = Deals(next).OfferedSkin;
            Assert.NotNull(skin);
            Assert.False(next.Cosmetics.IsUnlocked(skin!));
            Assert.True(Deals(next).HasOffer);
            Assert.Contains(next.Meta.AnalyticsLines, l => l.Contains($"\"event_id\":\"SkinDealShown:{skin!.name}\""));
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }

    [Fact]
    public void An_offer_stands_ten_minutes_inclusive_and_the_next_one_comes_a_day_later()
    {
        using var h = AtClock(TenOClock);
        var deals = Deals(h);
        // Calling the handler directly asks for an offer at the clock's present time, with no
        // frame in between.
        deals.OnSkinDealEnabledChanged(true);
        Assert.True(deals.HasOffer);
        Assert.Equal("10:00", SkinDealSystem.FormatCountdown(deals.RemainingOfferTime));
        long madeAt = h.Record.lastOffer;

        h.Clock.Set(TenOClock.AddMinutes(10));
        Assert.True(deals.HasOffer);
        Assert.Equal("0:00", SkinDealSystem.FormatCountdown(deals.RemainingOfferTime));
        // One tick, 100 ns, past the ten minutes is enough to end the offer.
        h.Clock.Set(TenOClock.AddMinutes(10).AddTicks(1));
        Assert.False(deals.HasOffer);

        // The day is counted from when the offer was made, not from when it ran out ten minutes
        // later. One second short, the call leaves the stored time alone; at exactly one day it
        // makes a new offer.
        h.Clock.Set(TenOClock.AddDays(1).AddSeconds(-1));
        deals.OnSkinDealEnabledChanged(true);
        Assert.Equal(madeAt, h.Record.lastOffer);
        Assert.False(deals.HasOffer);
        h.Clock.Set(TenOClock.AddDays(1));
        deals.OnSkinDealEnabledChanged(true);
        Assert.True(deals.HasOffer);
        Assert.Equal(TenOClock.AddDays(1).ToFileTimeUtc(), h.Record.lastOffer);
    }

    /// <summary>
    /// Seconds are cut, not rounded, so 59.9 reads 0:59. A negative span reads 0:00, and minutes
    /// run on past the hour: 3725 = 62 * 60 + 5 gives 62:05.
    /// </summary>
    [Theory]
    [InlineData(545, "9:05")]
    [InlineData(600, "10:00")]
    [InlineData(59.9, "0:59")]
    [InlineData(0, "0:00")]
    [InlineData(-5, "0:00")]
    [InlineData(3725, "62:05")]
    public void The_countdown_reads_whole_minutes_and_two_digit_seconds(double seconds, string shown)
        => Assert.Equal(shown, SkinDealSystem.FormatCountdown(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// In the first case local time goes from 12:00 to 11:03 while three real minutes pass, so
    /// reckoning in local time would put the offer 57 minutes in the future. In UTC three minutes
    /// are gone and seven are left.
    /// </summary>
    [Theory]
    // Autumn change in central Europe: local time falls back an hour during the offer.
    [InlineData(2, 1)]
    // Spring forward.
    [InlineData(1, 2)]
    // Flying from Tokyo to New York.
    [InlineData(9, -5)]
    public void A_change_of_the_local_offset_moves_neither_the_window_nor_the_countdown(int offsetBefore, int offsetAfter)
    {
        using var h = AtClock(TenOClock, TimeSpan.FromHours(offsetBefore));
        var deals = Deals(h);
        deals.OnSkinDealEnabledChanged(true);
        h.Clock.Set(TenOClock.AddMinutes(3));
        h.Clock.LocalOffset = TimeSpan.FromHours(offsetAfter);
        Assert.True(deals.HasOffer);
        Assert.Equal(TimeSpan.FromMinutes(7), deals.RemainingOfferTime);
        h.Clock.Set(TenOClock.AddMinutes(11));
        Assert.False(deals.HasOffer);
        Assert.Equal(TimeSpan.Zero, deals.RemainingOfferTime);
    }

    [Fact]
    public void An_offer_dated_in_the_future_after_the_clock_was_set_back_counts_as_expired()
    {
        using var h = AtClock(TenOClock);
        var deals = Deals(h);
        deals.OnSkinDealEnabledChanged(true);
        // The offer now lies two hours ahead, so its age is negative. A test for "older than ten
        // minutes" alone would let it stand; it has to be turned down for being in the future as
        // well.
        h.Clock.Set(TenOClock.AddHours(-2));
        Assert.False(deals.HasOffer);
        Assert.Equal(TimeSpan.Zero, deals.RemainingOfferTime);
        // And it does not hold back the next offer for the two hours (or years) it lies ahead.
        deals.OnSkinDealEnabledChanged(true);
        Assert.True(deals.HasOffer);
        Assert.InRange(deals.RemainingOfferTime, TimeSpan.Zero, TimeSpan.FromMinutes(10));
    }

    [Fact]
    public void A_save_from_before_keeps_its_offer_time_format()
    {
        using var h = AtClock(TenOClock);
        Deals(h).OnSkinDealEnabledChanged(true);
        // The stored field is a UTC file time, as every existing save has it.
        Assert.Equal(TenOClock, DateTime.FromFileTimeUtc(h.Record.lastOffer));
        // The JSON is checked too, because a save holds the time under this field name as a plain
        // integer.
        var json = Sneakpaw.Game.Save.Persistent.DataToJson(h.Record);
        Assert.Contains($"\"lastOffer\":{TenOClock.ToFileTimeUtc()}", json);
    }

    [Fact]
    public void Every_skin_owned_makes_no_offer()
    {
        using var h = AtClock(TenOClock);
        // One true for each entry of the catalogue leaves no locked skin to pick, and the index
        // stays at -1, which stands for no offer.
        h.Record.CosmeticsUnlockStatus = Enumerable.Repeat(true, h.Cosmetics.Cosmetics.Count).ToList();
        Deals(h).OnSkinDealEnabledChanged(true);
        Assert.False(Deals(h).HasOffer);
        Assert.Equal(-1, h.Record.OfferSkinIndex);
    }

    [Theory]
    [InlineData(SponsorOutcome.Success)]
    [InlineData(SponsorOutcome.Nothing)]
    public void Claiming_wears_the_skin_only_when_the_ad_pays_out(SponsorOutcome outcome)
    {
        using var h = AtClock(TenOClock);
        var deals = Deals(h);
        deals.OnSkinDealEnabledChanged(true);
        var skin = deals.OfferedSkin!;
        // UseAds steps frames, but the clock stands still, so the offer does not age before the
        // claim.
        h.UseAds(outcome);
        int changed = 0;
        deals.OnOfferChanged += () => changed++;
        deals.TryClaimOffer();
        Assert.Equal(SkinDealSystem.Placement, h.Meta.Ads.lastPlacement);
        h.StepSeconds(6f, 0.1f);
        bool paid = outcome == SponsorOutcome.Success;
        Assert.Equal(paid, h.Cosmetics.IsUnlocked(skin));
        Assert.Equal(paid, h.Record.LastOfferTaken);
        // A paid ad takes the offer and raises the event once. An ad that gives nothing changes
        // neither the record nor the offer, so it can be claimed again while its time lasts.
        Assert.Equal(paid ? 1 : 0, changed);
        Assert.Equal(!paid, deals.HasOffer);
        Assert.Equal(paid, h.Meta.AnalyticsLines.Any(l => l.Contains($"\"event_id\":\"SkinDealClaimed:{skin.name}\"")));
        if (paid) Assert.Same(skin, h.Cosmetics.CurrentSkin);
    }

    [Fact]
    public void A_skin_won_elsewhere_ends_the_offer()
    {
        using var h = AtClock(TenOClock);
        var deals = Deals(h);
        deals.OnSkinDealEnabledChanged(true);
        // This unlock does not pass through TryClaimOffer, so the offer has to end because the
        // skin is now owned, not because it was marked as taken.
        h.Cosmetics.UnlockCosmetic(deals.OfferedSkin!);
        Assert.Null(deals.OfferedSkin);
        Assert.False(deals.HasOffer);
    }

    [Fact]
    public void Disabling_the_system_hides_the_offer_and_keeps_the_record()
    {
        using var h = AtClock(TenOClock);
        var deals = Deals(h);
        deals.OnSkinDealEnabledChanged(true);
        int index = h.Record.OfferSkinIndex;
        // Switching the system off changes only what HasOffer reports. The stored skin index
        // stays, so the record still knows which skin was offered.
        deals.Enabled = false;
        Assert.False(deals.HasOffer);
        Assert.Equal(index, h.Record.OfferSkinIndex);
    }
}
