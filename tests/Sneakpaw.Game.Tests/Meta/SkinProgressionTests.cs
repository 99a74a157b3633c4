/*
 * Tests the bar that fills over several finished levels towards the next skin the player does not
 * own. AddProgress picks the target, raises the progress event and, on the filling step, sets the
 * preview skin; Finish drops the preview, and TryUnlock runs the ad. The tests write the stored
 * record directly, then compare the events and the record. Two numberings are in play: the unlock
 * status list goes by catalogue entry, the target indexes by skin.
 */
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;

namespace Sneakpaw.Game.Tests.Meta;

public class SkinProgressionTests
{
    // S0, T0, S1, S2, S3: skins 0..3 at catalogue entries 0, 2, 3, 4.
    private static MetaHarness Make(string? remoteConfig = null)
    {
        var h = new MetaHarness(catalogue: CatalogueFixtures.SkinsOnly(3), beforeBuild: rt =>
        {
            // The remote values are read from this file, so it has to exist before the harness is
            // built.
            if (remoteConfig != null) File.WriteAllText(Path.Combine(rt.DataFolder!, LocalRemoteService.ConfigFileName), remoteConfig);
        });
        h.Step();
        return h;
    }

    private static List<string> Record(SkinProgressionSystem p)
    {
        var log = new List<string>();
        // The invariant culture keeps the decimal point, so the expected strings match under any
        // system language.
        p.OnProgressChanged += (from, to, full) => log.Add(FormattableString.Invariant($"{from}->{to}{(full ? " full" : "")}"));
        p.OnOutOfContent += () => log.Add("out");
        return log;
    }

    [Fact]
    public void Four_levels_fill_the_bar_towards_the_first_unowned_skin_and_preview_it()
    {
        using var h = Make();
        // The three flags cover entries 0 to 2, that is S0, T0 and S1. Entries 3 and 4 have no
        // flag and count as not owned, which makes skin 2 the first target.
        h.Record.CosmeticsUnlockStatus = [true, true, true]; // skins 0 and 1 owned
        var p = h.Parts.SkinProgression;
        var log = Record(p);

        p.AddProgress();
        Assert.Equal(2, p.unlockIndex);
        p.AddProgress();
        p.AddProgress();
        Assert.Null(h.Cosmetics.PreviewSkin);
        p.AddProgress();

        Assert.Equal(["0->0.25", "0.25->0.5", "0.5->0.75", "0.75->1 full"], log);
        Assert.Equal(2, h.Record.NextUnlockIndex);
        // The stored count goes back to 0 on the filling step itself, before Finish is called,
        // while the stored index keeps the skin just offered.
        Assert.Equal(0, h.Record.UnlockProgress);
        Assert.Same(h.Cosmetics.Skins[2], h.Cosmetics.PreviewSkin);
        Assert.Same(h.Cosmetics.Skins[2], p.NextUnlock);
        p.Finish();
        Assert.Null(h.Cosmetics.PreviewSkin);
    }

    [Fact]
    public void A_declined_skin_is_passed_over_until_the_search_wraps_back_to_it()
    {
        using var h = Make();
        h.Record.CosmeticsUnlockStatus = [true, true, true];
        var p = h.Parts.SkinProgression;
        var targets = new List<int>();
        for (int round = 0; round < 3; round++)
        {
            for (int i = 0; i < 4; i++) p.AddProgress();
            targets.Add(h.Record.NextUnlockIndex);
            p.Finish();
        }
        // The search starts after the stored index. From 0 it passes owned skin 1 and finds 2;
        // from 2 it finds 3; from 3 it wraps past owned 0 and 1 back to 2.
        Assert.Equal([2, 3, 2], targets);
    }

    [Fact]
    public void With_only_the_stored_skin_left_unowned_the_progress_is_out_of_content_and_unchanged()
    {
        using var h = Make();
        // The one false flag is entry 3, which is skin 2. That is also the stored target, and the
        // search does not offer the stored target again, so it finds nothing and gives -1.
        h.Record.CosmeticsUnlockStatus = [true, true, true, false, true];
        h.Record.NextUnlockIndex = 2;
        h.Record.UnlockProgress = 1;
        var p = h.Parts.SkinProgression;
        var log = Record(p);
        int saves = h.Cosmetics.SaveCount;

        p.AddProgress();

        Assert.Equal(["out"], log);
        Assert.Equal(1, h.Record.UnlockProgress);
        Assert.Equal(2, h.Record.NextUnlockIndex);
        Assert.Equal(-1, p.unlockIndex);
        // Running out of content must write nothing, so the save count stays as it was.
        Assert.Equal(saves, h.Cosmetics.SaveCount);
    }

    [Fact]
    public void A_stored_target_beyond_the_catalogue_is_brought_back_into_range()
    {
        using var h = Make();
        h.Record.NextUnlockIndex = 9; // 9 mod 4 = skin 1
        // The stored index itself is skipped: skin 1 is not owned either, yet the search goes on
        // from it to 2.
        Assert.Equal(2, h.Parts.SkinProgression.GetNextUnlockIndex());
    }

    [Fact]
    public void Remote_value_two_against_a_stored_three_fills_past_the_end()
    {
        using var h = Make("""{"levels_between_skin_unlocks": 2}""");
        // A few frames let the remote value reach levelsPerUnlock before it is checked.
        h.Step(3);
        var p = h.Parts.SkinProgression;
        Assert.Equal(2, p.levelsPerUnlock);
        // Three stored levels against two per unlock start the bar at 3/2 = 1.5, and one more
        // gives 4/2 = 2. The fraction is not clamped, and the step still counts as full.
        h.Record.UnlockProgress = 3;
        var log = Record(p);
        p.AddProgress();
        Assert.Equal(["1.5->2 full"], log);
    }

    [Theory]
    [InlineData(SponsorOutcome.Success, true)]
    [InlineData(SponsorOutcome.Nothing, false)]
    public void Unlock_grants_and_wears_the_skin_only_when_the_ad_succeeds(SponsorOutcome outcome, bool granted)
    {
        using var h = Make();
        h.Sponsor.Settings = new SponsorAdSettings { Outcome = outcome, CountdownSeconds = 1f };
        h.Ads.LoadAdmobAds();
        h.Step();
        var p = h.Parts.SkinProgression;
        // On a fresh record skin 0 is owned and the stored index is 0, so four levels lead to skin
        // 1.
        for (int i = 0; i < 4; i++) p.AddProgress();
        var skin = h.Cosmetics.Skins[1];
        Assert.Same(skin, p.NextUnlock);
        var order = new List<string>();
        h.Cosmetics.OnUnlock += () => order.Add("cosmetics.unlock");
        h.Cosmetics.OnSelectedChanged += () => order.Add("cosmetics.selected");
        p.OnUnlocked += () => order.Add("unlocked");

        p.TryUnlock();
        // 3.1 s outlasts the 1 s countdown; the overlay is then closed directly, and the results
        // are checked after that.
        h.StepSeconds(3.1f);
        h.Sponsor.Overlay.Close();

        Assert.Equal(granted, h.Cosmetics.IsUnlocked(skin));
        Assert.Equal(granted ? skin : h.Cosmetics.Skins[0], h.Cosmetics.CurrentSkin);
        // The skin is unlocked before it is selected, and the progression's own event comes last,
        // so its listeners already see the skin worn.
        Assert.Equal(granted ? ["cosmetics.unlock", "cosmetics.selected", "unlocked"] : [], order);
        Assert.Equal(1f, h.Runtime.Time.TimeScale);
    }
}
