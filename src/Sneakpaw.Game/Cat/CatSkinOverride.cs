using Sneakpaw.Game.Cosmetics;

namespace Sneakpaw.Game.Cats;

/// <summary>The cannon wears the catalogue's first skin as a preview; the player's own choice stays saved.</summary>
internal sealed class CatSkinOverride
{
    private bool _isCatSkinOverriden;
    private CosmeticsSystem? _cosmetics;

    /// <summary>The cosmetics the cat previews its skin in, taken when the cat wakes; a level alone has none.</summary>
    public void Wake(CosmeticsSystem? cosmetics) => _cosmetics = cosmetics;

    public bool IsOverriden => _isCatSkinOverriden;

    public void OverrideByDefaultSkin()
    {
        _isCatSkinOverriden = true;
        var cosmetics = _cosmetics;
        if (!cosmetics.Exists()) return;
        if (cosmetics!.Skins.Count > 0) cosmetics.SetPreviewSkin(cosmetics.Skins[0]);
    }
}
