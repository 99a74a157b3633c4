/*
 * Checks that turning a cat into its shooting cannon moves the skin preview to the catalogue's
 * first skin, even from another preview, and marks the cat's skin as overridden.
 */
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Tests.Meta;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Cats;

public class CatCannonSkinTests
{
    private static Cat AddCat(MetaHarness h)
    {
        IdleLevelFlow.AddTo(h.Scene);
        return h.Scene.CreateObject("Cat").AddComponent<Cat>();
    }

    [Fact]
    public void Becoming_a_cannon_previews_the_catalogues_first_skin()
    {
        using var h = new MetaHarness(catalogue: CatalogueFixtures.Make(3, 1));
        var cat = AddCat(h);
        h.Step();
        h.Cosmetics.SetPreviewSkin(h.Cosmetics.Skins[2]);

        // Called twice, so a repeat must end the same way.
        cat.SetShootingCannonActive();
        cat.SetShootingCannonActive();

        Assert.Same(h.Cosmetics.Skins[0], h.Cosmetics.PreviewSkin);
        Assert.True(cat.IsCatSkinOverriden);
    }
}
