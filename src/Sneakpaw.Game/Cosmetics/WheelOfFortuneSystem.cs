using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Save;
using Sneakpaw.Game.Services.Ads;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>
/// Grants the wheel's prize: always the first cosmetic the player does not own, in catalogue
/// order. The first spin of an install is free, later ones cost a rewarded ad ("SkinWheel").
/// </summary>
public sealed class WheelOfFortuneSystem : SingletonBehaviour<WheelOfFortuneSystem>
{
    public const string Placement = "SkinWheel";

    /// <summary>A prize was granted (owned, worn and saved).</summary>
    public event Action? OnUnlock;
    /// <summary>Nothing was granted: nothing left, or the ad did not pay out.</summary>
    public event Action? OnUnlockFailed;

    public CosmeticsSystem? cosmeticsSystem;

    private AdSystem.AdDelegate? _onWheelAdFinished;

    private static SaveFileData? Record => SaveGameSystem.HasInstance ? SaveGameSystem.Data : null;

    public bool HasFreeSpin => Record?.HasFreeSpin ?? false;

    /// <summary>The unowned cosmetics in catalogue order (a new list).</summary>
    public List<Cosmetic> LockedCosmetics
    {
        get
        {
            var locked = new List<Cosmetic>();
            var cosmetics = cosmeticsSystem?.Cosmetics;
            if (cosmetics == null) return locked;
            var status = Record?.CosmeticsUnlockStatus;
            for (int i = 0; i < cosmetics.Count; i++)
                if (status == null || i >= status.Count || !status[i]) locked.Add(cosmetics[i]);
            return locked;
        }
    }

    // The level being played, told to the ad request; a main scene without a level flow says 0.
    private GameController? _levelFlow;

    protected override void Awake()
    {
        base.Awake();
        _levelFlow = Optional<GameController>();
        _onWheelAdFinished = OnWheelAdFinished;
        cosmeticsSystem = Optional<CosmeticsSystem>();
    }

    public void TryUnlockNextCosmetic()
    {
        var record = Record;
        // Asked of the catalogue itself, not of the ownership list's length: a list longer than
        // the catalogue would pass a length test, spend the spin and then find nothing to grant.
        if (record == null || FirstLocked() == null)
        {
            OnUnlockFailed?.Invoke();
            return;
        }
        if (record.HasFreeSpin)
        {
            record.HasFreeSpin = false;
            SaveGameSystem.Save();
            UnlockNextCosmetic();
            return;
        }
        var ads = AdSystem.Instance;
        if (ads == null)
        {
            Runtime.Log.Error("The wheel needs the ad system, which is missing from the main scene");
            OnUnlockFailed?.Invoke();
            return;
        }
        ads.RequestAd(Placement, _levelFlow?.SelectedLevelIndex ?? 0, false, _onWheelAdFinished!);
    }

    private void OnWheelAdFinished(AdResults result)
    {
        if (result == AdResults.Success) UnlockNextCosmetic();
        else OnUnlockFailed?.Invoke();
    }

    private void UnlockNextCosmetic()
    {
        var prize = FirstLocked();
        if (prize == null || cosmeticsSystem == null)
        {
            // The last locked cosmetic went some other way while the ad ran.
            OnUnlockFailed?.Invoke();
            return;
        }
        cosmeticsSystem.UnlockCosmetic(prize);
        OnUnlock?.Invoke();
    }

    /// <summary>The first unowned cosmetic of the catalogue; null when everything is owned.</summary>
    public Cosmetic? FirstLocked()
    {
        var cosmetics = cosmeticsSystem?.Cosmetics;
        if (cosmetics == null) return null;
        var status = Record?.CosmeticsUnlockStatus;
        for (int i = 0; i < cosmetics.Count; i++)
            if (status == null || i >= status.Count || !status[i]) return cosmetics[i];
        return null;
    }
}
