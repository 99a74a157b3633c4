using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;

namespace Sneakpaw.Game.UI.CosmeticsMenu;

/// <summary>One tile of the cosmetics menu: the cosmetic's icon, a lock while it is not owned, a mark while it is worn.</summary>
public sealed class CosmeticsMenuItem : Behaviour
{
    public event Action? OnClick;
    /// <summary>The lock was tapped (a tile not owned yet): it never selects, it only asks how it is won.</summary>
    public event Action? OnLockedClick;

    public Image? image;
    /// <summary>The tap target; interactable only for owned cosmetics.</summary>
    public Button? button;
    /// <summary>Lock overlay, active for cosmetics not owned.</summary>
    public GameObject? lockedGO;
    /// <summary>The lock's own tap target, over the tile while it is locked; may be absent.</summary>
    public LockTap? lockButton;
    /// <summary>Selection mark, active for the worn skin and the worn trail; may be absent.</summary>
    public GameObject? selectedGO;

    /// <summary>The cosmetic this tile shows (set by <see cref="SetCosmetic"/>).</summary>
    public Cosmetic? Cosmetic { get; private set; }

    private Action? _raise, _raiseLocked;

    protected override void Awake()
    {
        _raise = () => OnClick?.Invoke();
        _raiseLocked = () => OnLockedClick?.Invoke();
        if (button != null) button.OnClick += _raise;
        if (lockButton != null) lockButton.Tapped += _raiseLocked;
    }

    protected override void OnDestroy()
    {
        if (button != null && _raise != null) button.OnClick -= _raise;
        if (lockButton != null && _raiseLocked != null) lockButton.Tapped -= _raiseLocked;
    }

    public void SetCosmetic(Cosmetic cosmetic)
    {
        Cosmetic = cosmetic;
        if (image != null) image.SpriteName = cosmetic?.Sprite?.Name;
    }

    public void SetSelected(bool selected) => selectedGO?.SetActive(selected);

    public void SetUnlocked(bool unlocked)
    {
        lockedGO?.SetActive(!unlocked);
        if (button != null) button.Interactable = unlocked;
    }
}

/// <summary>
/// The tap on a tile's lock: part of the tile, not a control of its own (it selects nothing and
/// never becomes a button), so it only tells the tile it was tapped.
/// </summary>
public sealed class LockTap : Behaviour, IPointerDownHandler, IPointerClickHandler
{
    public event Action? Tapped;

    // Takes the press itself, so the click comes here and not to the tile's (locked) button.
    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) { }

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Tapped?.Invoke();
}
