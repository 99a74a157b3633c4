/*
 * Covers what a Cat does in a scene that holds no level mechanisms: its cannon skin override, and
 * the log line written when a hook has nothing behind it. Each test builds its own MetaHarness, so
 * log and preview start fresh.
 */
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Tests.Meta;

namespace Sneakpaw.Game.Tests.Cats;

public class CatMechanismHookTests
{
    private static Cat AddCat(MetaHarness h) => h.Scene.CreateObject("Cat").AddComponent<Cat>();

    [Fact]
    public void Becoming_a_cannon_previews_the_catalogues_first_skin()
    {
        using var h = new MetaHarness(catalogue: CatalogueFixtures.Make(3, 1));
        var cat = AddCat(h);
        h.Step();
        h.Cosmetics.SetPreviewSkin(h.Cosmetics.Skins[2]);

        cat.SetShootingCannonActive();
        cat.SetShootingCannonActive();

        Assert.Same(h.Cosmetics.Skins[0], h.Cosmetics.PreviewSkin);
        Assert.True(cat.IsCatSkinOverriden);
    }

    /// <summary>
    /// Two cats call the same hook, yet a development build logs one line, so the report is limited
    /// per runtime and not per cat. Other builds log none.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_hook_with_no_mechanism_behind_it_is_reported_once_in_development_builds(bool development, int lines)
    {
        using var h = new MetaHarness(beforeBuild: null, catalogue: CatalogueFixtures.Make(1, 1), development: development);
        var cat = AddCat(h);
        h.Step();

        cat.SetCatFoodIsEaten();
        var cat2 = AddCat(h);
        cat2.SetCatFoodIsEaten();

        var log = h.Runtime.Log.Lines;
        Assert.Equal(lines, log.Count(l => l.Contains("Cat hook MakeSceneCatFoodsDisappear", StringComparison.Ordinal)));
    }
}
