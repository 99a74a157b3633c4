using Sneakpaw.Game.Cosmetics;

namespace Sneakpaw.Game.Cats;

/// <summary>The cannon wears the catalogue's first skin as a preview; the player's own choice stays saved.</summary>
internal sealed class CatSkinOverride
{
    private bool _isCatSkinOverriden;

    public bool IsOverriden => _isCatSkinOverriden;

    public void OverrideByDefaultSkin()
    {
        _isCatSkinOverriden = true;
        if (!CosmeticsSystem.HasInstance) return;
        var cosmetics = CosmeticsSystem.Instance;
        if (cosmetics.Skins.Count > 0) cosmetics.SetPreviewSkin(cosmetics.Skins[0]);
    }
}
