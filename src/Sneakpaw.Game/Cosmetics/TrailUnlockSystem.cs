using Sneakpaw.Game.Save;
using Sneakpaw.Game.Services.Ads;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>
/// Grants or drops the trail a pick-up previewed: for a rewarded ad (the claim screen's unlock),
/// at once (instant mode), or not at all (the claim screen's refuse).
/// </summary>
public sealed class TrailUnlockSystem : Behaviour
{
    public const string Placement = "TrailUnlock";

    /// <summary>The previewed trail was kept after a successful ad.</summary>
    public event Action? OnUnlockByAdSuccess;

    public CosmeticsSystem? cosmeticsSystem;

    private AdSystem.AdDelegate? _onAdFinished;
    // Set while our own ad request is open: a result arriving without one (a second report of
    // the same ad) grants nothing.
    private bool _adPending;

    private static SaveFileData? Record => SaveGameSystem.HasInstance ? SaveGameSystem.Data : null;

    /// <summary>Waiting for the ad this system asked for.</summary>
    public bool IsAdPending => _adPending;

    protected override void Awake()
    {
        _onAdFinished = OnAdFinished;
        cosmeticsSystem = Optional<CosmeticsSystem>();
    }

    /// <summary>Asks for the rewarded ad that keeps the previewed trail; nothing while no trail is previewed or an ad is open.</summary>
    public void TryUnlockAfterAdSuccess()
    {
        if (cosmeticsSystem?.PreviewTrail == null) return;
        var ads = AdSystem.Instance;
        if (ads == null)
        {
            Runtime.Log.Error("Trail unlock needs the ad system, which is missing from the main scene");
            return;
        }
        // A second tap while our ad is on does nothing; a request of ours the ad system no longer
        // holds (another took its place) is given up, so the button is never dead.
        if (_adPending && ads.IsRequestOpen) return;
        _adPending = true;
        ads.RequestAd(Placement, Record?.LastTrailPickUpLevelIndex ?? -1, false, _onAdFinished!);
    }

    private void OnAdFinished(AdResults result)
    {
        if (!_adPending) return;
        _adPending = false;
        // Failed or cancelled: the claim screen stays and the player may try again or refuse.
        if (result != AdResults.Success || cosmeticsSystem?.PreviewTrail == null) return;
        UnlockCurrentPreviewTrailNow();
        OnUnlockByAdSuccess?.Invoke();
    }

    /// <summary>Owns and wears the previewed trail, then drops the preview; nothing while none is previewed.</summary>
    public void UnlockCurrentPreviewTrailNow()
    {
        var cs = cosmeticsSystem;
        var trail = cs?.PreviewTrail;
        if (cs == null || trail == null) return;
        cs.UnlockCosmetic(trail);
        cs.SetPreviewTrail(null);
        if (SaveGameSystem.HasInstance) SaveGameSystem.Save();
    }

    /// <summary>Gives up the previewed trail: it stays unowned, and the next pick-up moves on to the following one.</summary>
    public void Discard()
    {
        cosmeticsSystem?.SetPreviewTrail(null);
        if (SaveGameSystem.HasInstance) SaveGameSystem.Save();
    }
}
