namespace Sneakpaw.Game.Cosmetics;

/// <summary>
/// Put on a preview model's root: while a skin is pinned, every <see cref="SkinMaterial"/> below
/// wears it instead of the displayed skin, so a screen that names a skin (its icon, its title)
/// shows the same skin on its model whatever the worn or previewed one is.
/// </summary>
public sealed class PreviewSkinPin : Behaviour
{
    private readonly List<SkinMaterial> _parts = new();
    private CosmeticsSystem? _cosmetics;

    public Skin? Pinned { get; private set; }

    /// <summary>The skin the model wears now: the pinned one, else the displayed one.</summary>
    public Skin? WornSkin => Pinned ?? (_cosmetics ??= Optional<CosmeticsSystem>())?.DisplayedSkin;

    public void Pin(Skin? skin)
    {
        Pinned = skin;
        _parts.Clear();
        GameObject.GetComponentsInChildren(_parts, includeInactive: true);
        for (int i = 0; i < _parts.Count; i++) _parts[i].Refresh();
    }
}
