using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>Puts the displayed skin's material on the renderer of its scene object (the cat's body, or a marked part).</summary>
public sealed class SkinMaterial : Behaviour
{
    public Renderer? renderer;
    public CosmeticsSystem? cosmeticsSystem;
    /// <summary>Take the skin's accent material (ears, paws, tail tip) instead of the body one.</summary>
    public bool useAccent;

    private Action? _refresh;
    private PreviewSkinPin? _pin;

    protected override void Start()
    {
        renderer = GetComponent<Renderer>();
        if (renderer == null) return;
        _pin = GetComponentInParent<PreviewSkinPin>(includeInactive: true);
        cosmeticsSystem = Optional<CosmeticsSystem>();
        if (cosmeticsSystem == null) return;
        _refresh = Refresh;
        cosmeticsSystem.OnSelectedChanged += _refresh;
        cosmeticsSystem.OnPreviewChanged += _refresh;
        Refresh();
    }

    public void Refresh()
    {
        // Before Start the pin is not known yet; Start refreshes again.
        var skin = (_pin ??= GetComponentInParent<PreviewSkinPin>(includeInactive: true))?.Pinned ?? cosmeticsSystem?.DisplayedSkin;
        renderer ??= GetComponent<Renderer>();
        if (skin == null || renderer == null) return;
        renderer.Material = useAccent ? skin.accentMaterial : skin.material;
    }

    protected override void OnDestroy()
    {
        if (cosmeticsSystem == null || _refresh == null) return;
        cosmeticsSystem.OnSelectedChanged -= _refresh;
        cosmeticsSystem.OnPreviewChanged -= _refresh;
    }
}
