using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;

namespace Sneakpaw.Game.UI.CosmeticsMenu;

/// <summary>
/// Every skin and trail of the catalogue as a grid of tiles: normal skins, premium skins, trails,
/// each in catalogue order. Locks and the worn marks follow every unlock and selection, also
/// while the menu is closed; tapping an owned tile wears it at once.
/// </summary>
public sealed class CosmeticsMenu : Behaviour
{
    public Transform? normalSkinsParent;
    public Transform? premiumSkinsParent;
    public Transform? trailsParent;
    /// <summary>
    /// Builds one tile under a parent (the engine has no object cloning, so the template is the
    /// code that makes the tile); the tile is returned awake with its parts in place.
    /// </summary>
    public Func<Transform, CosmeticsMenuItem>? itemTemplate;
    public CosmeticsSystem? cosmeticsSystem;
    public List<CosmeticsMenuItem> skinItems = new();
    public List<CosmeticsMenuItem> trailItems = new();

    /// <summary>Raised after the tiles were spawned (the menu's screen lays them out).</summary>
    public event Action? ItemsBuilt;

    private Action? _updateItems;

    /// <summary>A tile still locked was tapped: the screen says how it is won.</summary>
    public event Action<Cosmetic>? LockedItemTapped;

    protected override void Awake()
    {
        cosmeticsSystem = Optional<CosmeticsSystem>();
        if (cosmeticsSystem == null)
        {
            Runtime.Log.Error("The cosmetics menu needs the cosmetics system, which is missing from the main scene");
            return;
        }
        _updateItems = UpdateItems;
        cosmeticsSystem.OnUnlock += _updateItems;
        cosmeticsSystem.OnSelectedChanged += _updateItems;
        SetupMenuItems();
    }

    protected override void OnDestroy()
    {
        if (cosmeticsSystem == null || _updateItems == null) return;
        cosmeticsSystem.OnUnlock -= _updateItems;
        cosmeticsSystem.OnSelectedChanged -= _updateItems;
    }

    private void SetupMenuItems()
    {
        var cs = cosmeticsSystem!;
        foreach (var skin in cs.Skins)
            skinItems.Add(SpawnItemView(skin, skin.Type == Skin.Types.Premium ? premiumSkinsParent : normalSkinsParent));
        foreach (var trail in cs.Trails) trailItems.Add(SpawnItemView(trail, trailsParent));
        UpdateItems();
        ItemsBuilt?.Invoke();
    }

    private CosmeticsMenuItem SpawnItemView(Cosmetic cosmetic, Transform? parent)
    {
        if (itemTemplate == null) throw new InvalidOperationException("The cosmetics menu has no item template");
        var item = itemTemplate(parent ?? Transform);
        item.SetCosmetic(cosmetic);
        var cs = cosmeticsSystem!;
        item.OnClick += () => cs.SelectCosmetic(cosmetic);
        item.OnLockedClick += () => LockedItemTapped?.Invoke(cosmetic);
        return item;
    }

    public void UpdateItems()
    {
        var cs = cosmeticsSystem;
        if (cs == null) return;
        var currentSkin = cs.CurrentSkin;
        for (int i = 0; i < cs.Skins.Count && i < skinItems.Count; i++)
        {
            var skin = cs.Skins[i];
            skinItems[i].SetSelected(ReferenceEquals(skin, currentSkin));
            skinItems[i].SetUnlocked(cs.IsUnlocked(skin));
        }
        var currentTrail = cs.CurrentTrail;
        for (int i = 0; i < cs.Trails.Count && i < trailItems.Count; i++)
        {
            var trail = cs.Trails[i];
            trailItems[i].SetSelected(ReferenceEquals(trail, currentTrail));
            trailItems[i].SetUnlocked(cs.IsUnlocked(trail));
        }
    }
}
