using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Save;
using Sneakpaw.Game.Tests.Meta;

namespace Sneakpaw.Game.Tests.Trails;

public class TrailPickupTests
{
    /// <summary>
    /// Trails T0..T3 (T0 owned by a new record). <paramref name="owned"/> lists further owned trail
    /// indices; the expected trail index is -1 when none can be offered.
    /// </summary>
    [Theory]
    [InlineData("", 0, 1)]          // a new record: the search starts after the default trail
    [InlineData("", 1, 2)]          // after the last previewed one
    [InlineData("", 3, 1)]          // from the end it wraps round to the start
    [InlineData("1", 3, 2)]         // owned ones are skipped on the way round
    [InlineData("2,3", 1, 1)]       // the trail picked last comes again only when it is the only one left
    [InlineData("1,2,3", 2, -1)]    // everything owned: nothing to offer
    [InlineData("", -4, 1)]         // a stored index below the list starts at the beginning
    [InlineData("", 9, 1)]          // one beyond a shrunken catalogue wraps to the beginning
    public void The_search_offers_the_next_unowned_trail_after_the_last_previewed_one(string owned, int lastPreviewed, int expected)
    {
        using var h = new MetaHarness(catalogue: CatalogueFixtures.Make(0, 3));
        h.Step();
        foreach (var part in owned.Split(',', StringSplitOptions.RemoveEmptyEntries))
            h.Cosmetics.UnlockCosmetic(h.Cosmetics.Trails[int.Parse(part, System.Globalization.CultureInfo.InvariantCulture)]);
        h.Record.LastPreviewedTrailIndex = lastPreviewed;

        bool found = h.Parts.TrailPickup.TryGetAPreviewTrail(out var trail);

        Assert.Equal(expected >= 0, found);
        Assert.Equal(expected, trail == null ? -1 : h.Cosmetics.Trails.IndexOf(trail));
    }

    [Fact]
    public void Before_the_record_loads_the_search_starts_at_the_first_trail_and_does_not_wrap()
    {
        using var h = new MetaHarness(catalogue: CatalogueFixtures.Make(0, 2));
        // Not stepped: the save system loads on its first frame, so nothing counts as owned yet.
        Assert.True(h.Parts.TrailPickup.TryGetAPreviewTrail(out var trail));
        Assert.Same(h.Cosmetics.Trails[0], trail);
    }

    [Fact]
    public void Touching_the_pick_up_previews_the_next_trail_records_the_level_and_saves_at_once()
    {
        using var g = new TrailGame(level: 1);
        g.Play("Level_2");
        var pickup = g.Pickup!;
        Assert.NotNull(pickup);
        Assert.True(pickup.model!.ActiveSelf);
        // It wears the colours of the trail it will give.
        var gem = pickup.GetComponent<TrailPickupLook>()!._ribbonTinted[0];
        Assert.Equal(SkinLook.ToColor(g.Cosmetics.Trails[1].look.Ribbon), gem.Material.Color);

        Assert.True(g.H.SteerTo(-2.5f, -4f));
        Assert.True(g.H.SteerTo(-2.5f, 2f));
        Assert.True(pickup.wasPickedUp);
        Assert.False(pickup.model.ActiveSelf);
        Assert.Same(g.Cosmetics.Trails[1], g.Cosmetics.PreviewTrail);
        Assert.Same(g.Cosmetics.Trails[1], g.Cosmetics.DisplayedTrail);
        Assert.Equal(1, g.Record.LastTrailPickUpLevelIndex);
        Assert.Equal(1, g.Record.LastPreviewedTrailIndex);
        Assert.Equal((1, 1), (g.Stored.LastTrailPickUpLevelIndex, g.Stored.LastPreviewedTrailIndex));
        Assert.False(g.Cosmetics.IsUnlocked(g.Cosmetics.Trails[1]));      // only a preview until it is claimed

        // The cat walks through the spot again: the pick-up acted once.
        g.Step(10);
        Assert.True(g.H.SteerTo(-2.5f, -0.5f));
        Assert.True(g.H.SteerTo(-2.2f, 2f));
        Assert.Equal(1, g.Record.LastPreviewedTrailIndex);
        g.Step(60);                                                        // 1 s after the touch it is gone
        Assert.Null(g.Pickup);
    }

    [Fact]
    public void Something_other_than_the_cat_does_not_take_the_pick_up()
    {
        using var g = new TrailGame(level: 1);
        g.Play("Level_2");
        var pickup = g.Pickup!;
        // A pushed crate slides into it: a trigger hears every collider.
        var crate = pickup.GameObject.Scene.CreateObject("Crate");
        crate.Layer = g.Runtime.Physics.Layers.NameToLayer("Pushable");
        crate.AddComponent<Sneakpaw.Engine.Physics.Rigidbody>().IsKinematic = true;
        crate.AddComponent<Sneakpaw.Engine.Physics.SphereCollider>().Radius = 0.4f;
        crate.Transform.Position = pickup.Transform.Position + new Vector3(0f, 0.5f, 0f);
        g.Step(10);
        Assert.False(pickup.wasPickedUp);
        Assert.True(pickup.model!.ActiveSelf);
        Assert.Null(g.Cosmetics.PreviewTrail);
    }

    public static TheoryData<string, int> TrailLevels => new() { { "Level_2", 1 }, { "Level_3", 2 }, { "Level_6", 5 } };

    [Theory]
    [MemberData(nameof(TrailLevels))]
    public void A_trail_level_keeps_its_pick_up_only_while_some_trail_is_unowned(string level, int logical)
    {
        using (var g = new TrailGame(level: logical))
        {
            g.H.StepUntilPlaying(level, 60);
            g.Step(2);
            Assert.NotNull(g.Pickup);
        }
        using (var g = new TrailGame(level: logical))
        {
            g.H.StepUntilPlaying(level, 60);
            foreach (var t in g.Cosmetics.Trails) if (!g.Cosmetics.IsUnlocked(t)) g.Cosmetics.UnlockCosmetic(t);
            Replay(g, level);
            Assert.Null(g.Pickup);
        }
    }

    [Fact]
    public void Replaying_the_level_of_the_pick_up_after_a_failure_shows_no_pick_up_and_the_cat_keeps_the_preview()
    {
        using var g = new TrailGame(level: 1);
        g.Play("Level_2");
        Assert.True(g.H.SteerTo(-2.5f, -4f));
        Assert.True(g.H.SteerTo(-2.5f, 2f));
        var picked = g.Cosmetics.PreviewTrail;
        Assert.NotNull(picked);
        g.H.Release();

        Replay(g, "Level_2");
        Assert.Null(g.Pickup);
        Assert.Same(picked, g.Cosmetics.PreviewTrail);
        var look = g.H.Cat.Transform.Find(CatCosmeticLooks.ChildPrefix + picked!.name)!;
        Assert.True(look.GameObject.ActiveInHierarchy);               // the new cat wears the preview
    }

    /// <summary>Fails the level (a shot cat) and presses retry on the fail screen.</summary>
    private static void Replay(TrailGame g, string level)
    {
        g.H.Cat.SetHitByBullet();
        g.Step(45);
        g.Tap(g.Find<Sneakpaw.Game.UI.Screens.UIGroup_LevelFail>()._uiCtrl_BtnNext!);
        g.H.StepUntilPlaying(level, 60);
        g.Step(2);
    }
}
