namespace Sneakpaw.Game.Cosmetics;

/// <summary>Switches its scene object on while its cosmetic is the displayed skin or trail.</summary>
public sealed class CosmeticObject : Behaviour
{
    public CosmeticsSystem? cosmeticsSystem;
    /// <summary>The skin or trail whose look this object is (authored).</summary>
    public Cosmetic? cosmetic;

    private Action? _refresh;

    protected override void Start()
    {
        cosmeticsSystem = Optional<CosmeticsSystem>();
        if (cosmeticsSystem == null) return;
        _refresh = Refresh;
        cosmeticsSystem.OnSelectedChanged += _refresh;
        cosmeticsSystem.OnPreviewChanged += _refresh;
        Refresh();
    }

    public void Refresh()
    {
        if (cosmeticsSystem == null || !this.Exists()) return;
        bool shown = cosmetic != null && (ReferenceEquals(cosmetic, cosmeticsSystem.DisplayedSkin) || ReferenceEquals(cosmetic, cosmeticsSystem.DisplayedTrail));
        GameObject.SetActive(shown);
    }

    protected override void OnDestroy()
    {
        if (cosmeticsSystem == null || _refresh == null) return;
        cosmeticsSystem.OnSelectedChanged -= _refresh;
        cosmeticsSystem.OnPreviewChanged -= _refresh;
    }
}
