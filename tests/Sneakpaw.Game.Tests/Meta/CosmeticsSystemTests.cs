/*
 * Checks the rules for owning, wearing, previewing and saving cosmetics. Each test builds a
 * harness with a small catalogue and steps it once, because the saved record is only loaded in
 * that first step. A cosmetic has two indices that must not be mixed up: its place in the whole
 * catalogue, used for the unlock flags, and its place among the skins or trails, used for the
 * selection.
 */
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Tests.Meta;

public class CosmeticsSystemTests
{
    [Fact]
    public void Before_the_record_loads_nothing_is_worn_and_the_load_raises_selected_changed()
    {
        using var h = new MetaHarness(catalogue: CatalogueFixtures.Make(2, 2));
        int raised = 0;
        // Subscribed before the first step, or the event raised by the load would be missed.
        h.Cosmetics.OnSelectedChanged += () => raised++;
        // Until the record is there, the index is -1 and the skin and unlock list are null, so
        // listeners must cope with having nothing worn.
        Assert.Equal(-1, h.Cosmetics.CurrentSkinIndex);
        Assert.Null(h.Cosmetics.CurrentSkin);
        Assert.Null(h.Cosmetics.UnlockStatus);
        h.Step();
        Assert.Equal(1, raised);
        Assert.Same(h.Cosmetics.Skins[0], h.Cosmetics.CurrentSkin);
        Assert.Same(h.Cosmetics.Trails[0], h.Cosmetics.CurrentTrail);
    }

    [Fact]
    public void A_new_record_owns_the_first_two_entries_only()
    {
        using var h = new MetaHarness(catalogue: CatalogueFixtures.Make(2, 2));
        h.Step();
        var c = h.Cosmetics.Cosmetics;
        Assert.True(h.Cosmetics.IsUnlocked(c[0]));
        Assert.True(h.Cosmetics.IsUnlocked(c[1]));
        Assert.False(h.Cosmetics.IsUnlocked(c[2]));
        // Make(2, 2) adds two of each kind to the default pair, hence three skins and three
        // trails.
        Assert.Equal(3, h.Cosmetics.Skins.Count);
        Assert.Equal(3, h.Cosmetics.Trails.Count);
    }

    [Fact]
    public void Unlocking_entry_five_grows_the_list_to_six_wears_it_saves_twice_and_raises_unlock_first()
    {
        using var h = new MetaHarness(catalogue: CatalogueFixtures.SkinsOnly(5));
        h.Step();
        var order = new List<string>();
        h.Cosmetics.OnUnlock += () => order.Add("unlock");
        h.Cosmetics.OnSelectedChanged += () => order.Add("selected");
        // Saves are counted from here, so that only those caused by the unlock are measured.
        int savesBefore = h.Cosmetics.SaveCount;

        // The catalogue is S0, T0, S1, S2, S3, S4, S5, so entry 5 is S4.
        var target = h.Cosmetics.Cosmetics[5];
        h.Cosmetics.UnlockCosmetic(target);

        // The list grows only as far as the unlocked entry, filling the gap with false. S5 at
        // entry 6 has no flag at all.
        Assert.Equal([true, true, false, false, false, true], h.Record.CosmeticsUnlockStatus);
        Assert.Same(target, h.Cosmetics.CurrentSkin);
        // 4 and not 5, because the trail T0 at entry 1 is not counted among the skins.
        Assert.Equal(4, h.Record.SelectedSkinIndex);
        Assert.Equal(2, h.Cosmetics.SaveCount - savesBefore);
        Assert.Equal(["unlock", "selected"], order);

        // Both saves reached the disk: a restart sees the cosmetic owned and worn.
        using var again = new MetaHarness(h.DataFolder, catalogue: CatalogueFixtures.SkinsOnly(5));
        again.Step();
        Assert.True(again.Cosmetics.IsUnlocked(again.Cosmetics.Cosmetics[5]));
        Assert.Equal(4, again.Cosmetics.CurrentSkinIndex);
    }

    [Fact]
    public void Selecting_none_still_saves_and_raises()
    {
        using var h = new MetaHarness(catalogue: CatalogueFixtures.Make(1, 1));
        h.Step();
        int raised = 0;
        h.Cosmetics.OnSelectedChanged += () => raised++;
        h.Cosmetics.SelectCosmetic(null);
        Assert.Equal(1, raised);
        // The total is 1, so loading a new record did not save by itself.
        Assert.Equal(1, h.Cosmetics.SaveCount);
        Assert.Equal(0, h.Record.SelectedSkinIndex);
    }

    [Fact]
    public void The_testing_switch_counts_everything_as_owned_and_leaves_the_record_alone()
    {
        using var h = new MetaHarness(catalogue: CatalogueFixtures.Make(3, 3));
        // Inactive until the controller is disabled and the switch is set, so that it never wakes
        // with other settings.
        var host = h.Scene.CreateObject("Controller", active: false);
        var gc = host.AddComponent<GameController>();
        gc.Enabled = false; // no level loads; only the switch matters here
        gc.isTestModeCosmetics = true;
        host.SetActive(true);
        h.Step();

        Assert.All(h.Cosmetics.Cosmetics, c => Assert.True(h.Cosmetics.IsUnlocked(c)));
        // Still the two starting flags, although all eight entries count as owned.
        Assert.Equal([true, true], h.Record.CosmeticsUnlockStatus);
        gc.isTestModeCosmetics = false;
        // The switch is read at each query, so turning it off takes effect at once.
        Assert.False(h.Cosmetics.IsUnlocked(h.Cosmetics.Cosmetics[2]));
    }

    [Fact]
    public void A_previewed_skin_hides_every_trail_until_it_is_cleared()
    {
        using var h = new MetaHarness(catalogue: CatalogueFixtures.Make(2, 2));
        var cat = h.Scene.CreateObject("Cat");
        // Makes a child of the cat that stands for one cosmetic; CosmeticObject then switches it
        // on or off.
        GameObject Look(Cosmetic c)
        {
            var go = new GameObject("Look " + c.name, cat.Transform);
            go.AddComponent<CosmeticObject>().cosmetic = c;
            return go;
        }
        var cs = h.Cosmetics;
        var skin0 = Look(cs.Skins[0]);
        var skin2 = Look(cs.Skins[2]);
        var trail0 = Look(cs.Trails[0]);
        var trail1 = Look(cs.Trails[1]);
        h.Step();

        Assert.True(skin0.ActiveSelf);
        Assert.True(trail0.ActiveSelf);
        Assert.False(skin2.ActiveSelf || trail1.ActiveSelf);

        // A trail preview replaces only the worn trail and leaves the skin alone.
        cs.SetPreviewTrail(cs.Trails[1]);
        Assert.True(trail1.ActiveSelf);
        Assert.False(trail0.ActiveSelf);

        cs.SetPreviewSkin(cs.Skins[2]);
        Assert.True(skin2.ActiveSelf);
        // The previewed trail is hidden too: a skin preview outranks a trail preview.
        Assert.False(skin0.ActiveSelf || trail0.ActiveSelf || trail1.ActiveSelf);

        cs.SetPreviewSkin(null);
        // The trail preview was only hidden, not dropped, so it returns in place of the worn
        // trail.
        Assert.True(trail1.ActiveSelf);
        Assert.True(skin0.ActiveSelf);
        Assert.False(skin2.ActiveSelf);
    }

    [Fact]
    public void An_empty_entry_stops_the_classification_but_stays_in_the_catalogue()
    {
        var list = CatalogueFixtures.Make(2, 0);
        var withGap = new List<Cosmetic?>(list);
        // The catalogue becomes S0, T0, S1, null, S2.
        withGap.Insert(3, null);
        // With rethrow off, the exception from the empty entry goes to the log, where it is
        // checked below, and does not end the test.
        using var h = new MetaHarness(catalogue: withGap!, rethrow: false);
        Assert.Equal(5, h.Cosmetics.Cosmetics.Count);
        // S0 and S1 come before the gap and are sorted in; S2 comes after it and is not reached.
        Assert.Equal(2, h.Cosmetics.Skins.Count);
        Assert.True(h.Runtime.Log.Contains("InvalidCastException"));
    }
}
