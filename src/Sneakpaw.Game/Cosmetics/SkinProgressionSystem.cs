using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Save;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>
/// Fills a bar towards the next skin the player does not own, one finished level at a time. A
/// full bar previews the skin; a rewarded ad grants it, declining moves on to the following one.
/// </summary>
public sealed class SkinProgressionSystem : Behaviour, ISkinProgression
{
    public delegate void ProgressDelegate(float from, float to, bool full);

    public const string Placement = "SkinUnlock";

    public event ProgressDelegate? OnProgressChanged;
    public event Action? OnUnlocked;
    public event Action? OnOutOfContent;

    /// <summary>Finished levels that fill the bar; the remote value "levels_between_skin_unlocks" replaces it.</summary>
    public int levelsPerUnlock = 4;
    /// <summary>Skin index of the target found by the last <see cref="AddProgress"/>.</summary>
    public int unlockIndex;
    public CosmeticsSystem? cosmeticsSystem;

    private Action<int>? _onRemoteLevels;
    private AdSystem.AdDelegate? _onAdFinished;

    private static SaveFileData? Record => SaveGameSystem.HasInstance ? SaveGameSystem.Data : null;

    /// <summary>The bar's fill: stored count / levels per unlock.</summary>
    public float UnlockProgress => (Record?.UnlockProgress ?? 0) / (float)levelsPerUnlock;

    public Skin? NextUnlock
    {
        get
        {
            var skins = cosmeticsSystem?.Skins;
            int i = Record?.NextUnlockIndex ?? -1;
            return skins != null && i >= 0 && i < skins.Count ? skins[i] : null;
        }
    }

    // The level being played, told to the ad request; a main scene without a level flow says 0.
    private GameController? _levelFlow;

    protected override void Awake()
    {
        _levelFlow = Optional<GameController>();
        _onRemoteLevels = v => levelsPerUnlock = v;
        FirebaseWrapper.OnLevelsBetweenSkinUnlocksChanged += _onRemoteLevels;
        _onAdFinished = OnAdFinished;
        cosmeticsSystem = Optional<CosmeticsSystem>();
    }

    protected override void OnDestroy()
    {
        if (_onRemoteLevels != null && Runtime.IsExecuting) FirebaseWrapper.OnLevelsBetweenSkinUnlocksChanged -= _onRemoteLevels;
    }

    /// <summary>The next unowned skin after the stored one, wrapping around; −1 when there is none.</summary>
    public int GetNextUnlockIndex()
    {
        var cs = cosmeticsSystem;
        var record = Record;
        if (cs == null || record == null || cs.Skins.Count == 0) return -1;
        int n = cs.Skins.Count;
        int start = record.NextUnlockIndex;
        // A stored index beyond a shrunken catalogue would never be met again by the walk.
        if (start >= n) start %= n;
        if (start < 0) start = 0;
        for (int i = (start + 1) % n; i != start; i = (i + 1) % n)
            if (!cs.IsUnlocked(cs.Skins[i])) return i;
        return -1;
    }

    public void AddProgress()
    {
        var record = Record;
        unlockIndex = GetNextUnlockIndex();
        if (unlockIndex == -1 || record == null || cosmeticsSystem == null)
        {
            OnOutOfContent?.Invoke();
            return;
        }
        float from = UnlockProgress;
        record.UnlockProgress += 1;
        float to = UnlockProgress;
        bool full = record.UnlockProgress >= levelsPerUnlock;
        if (full)
        {
            record.UnlockProgress = 0;
            record.NextUnlockIndex = unlockIndex;
            cosmeticsSystem.SetPreviewSkin(cosmeticsSystem.Skins[unlockIndex]);
        }
        SaveGameSystem.Save();
        OnProgressChanged?.Invoke(from, to, full);
    }

    /// <summary>Asks for the rewarded ad that grants the skin whose bar filled.</summary>
    public void TryUnlock()
    {
        var ads = AdSystem.Instance;
        if (ads == null)
        {
            Runtime.Log.Error("Skin unlock needs the ad system, which is missing from the main scene");
            return;
        }
        ads.RequestAd(Placement, _levelFlow?.SelectedLevelIndex ?? 0, false, _onAdFinished!);
    }

    private void OnAdFinished(AdResults result)
    {
        if (result != AdResults.Success) return;
        var skin = NextUnlock;
        if (skin == null || cosmeticsSystem == null) return;
        cosmeticsSystem.UnlockCosmetic(skin);
        OnUnlocked?.Invoke();
    }

    /// <summary>The progress screen closed: drop the preview.</summary>
    public void Finish() => cosmeticsSystem?.SetPreviewSkin(null);
}
