using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>
/// The screen after a won level in which a trail was picked up: the trail's icon, unlock (a
/// rewarded ad keeps it) and refuse (it is dropped). It finishes once per showing; a failed or
/// cancelled ad leaves it open.
/// </summary>
public sealed class UIGroup_TrailClaim : UIGroup, ITrailClaimScreen
{
    public event Action? Event_Finish;

    public Image? _imgIcon;
    public Button? unlockButton, refuseButton;
    /// <summary>The trail's name under its icon (optional).</summary>
    public Text? _txtName;
    public CosmeticsSystem? cosmeticsSystem;
    public TrailUnlockSystem? trailUnlockSystem;

    private Action? _onUnlockByAdSuccess;
    // Raised already in this showing: a double click on refuse, or a second success report,
    // must not move the level flow on twice.
    private bool _finished;

    /// <summary>Whether this showing has finished (the level flow has moved on).</summary>
    public bool HasFinished => _finished;

    protected override void Awake()
    {
        base.Awake();
        cosmeticsSystem = Optional<CosmeticsSystem>();
        trailUnlockSystem = Optional<TrailUnlockSystem>();
        if (unlockButton != null) unlockButton.OnClick += OnUnlockClicked;
        if (refuseButton != null) refuseButton.OnClick += Discard;
        if (trailUnlockSystem != null)
        {
            _onUnlockByAdSuccess = Finish;
            trailUnlockSystem.OnUnlockByAdSuccess += _onUnlockByAdSuccess;
        }
    }

    protected override void OnDestroy()
    {
        if (trailUnlockSystem != null && _onUnlockByAdSuccess != null) trailUnlockSystem.OnUnlockByAdSuccess -= _onUnlockByAdSuccess;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _finished = false;
        var trail = cosmeticsSystem?.PreviewTrail;
        if (_imgIcon != null)
        {
            _imgIcon.SpriteName = trail?.Sprite?.Name;
            _imgIcon.Enabled = _imgIcon.SpriteName != null;
        }
        if (_txtName != null) _txtName.Value = trail == null ? "" : DisplayName(trail);
    }

    private void OnUnlockClicked()
    {
        if (_finished) return;
        trailUnlockSystem?.TryUnlockAfterAdSuccess();
    }

    /// <summary>Refuse: the trail is dropped, then the screen finishes.</summary>
    public void Discard()
    {
        if (_finished) return;
        trailUnlockSystem?.Discard();
        Finish();
    }

    private void Finish()
    {
        if (_finished || !GameObject.ActiveInHierarchy) return;
        _finished = true;
        Event_Finish?.Invoke();
    }

    /// <summary>"Trail_Bubbles" reads as "BUBBLES TRAIL".</summary>
    public static string DisplayName(Cosmetic cosmetic)
    {
        string n = cosmetic.name;
        int cut = n.IndexOf('_', StringComparison.Ordinal);
        string core = cut >= 0 ? n[(cut + 1)..] : n;
        return (core + (cosmetic is Trail ? " trail" : "")).ToUpperInvariant();
    }
}
