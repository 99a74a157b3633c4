using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Save;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>
/// The limited-time deal: at most once a day, while the remote switch "skin_deal_enabled" is on
/// (and never on the first start with it on), one random unowned skin is offered for
/// <see cref="offerDurationMinutes"/> minutes; a rewarded ad ("SkinLimitedTimeOffer") claims it.
/// <para>Time since the offer is measured in UTC through the runtime's clock, so a daylight-saving
/// change or a time-zone move neither stretches nor shortens the window. An offer dated in the
/// future (the clock was set back) counts as expired.</para>
/// </summary>
public sealed class SkinDealSystem : Behaviour
{
    public const string Placement = "SkinLimitedTimeOffer";
    public const string ShownEventPrefix = "SkinDealShown:";
    public const string ClaimedEventPrefix = "SkinDealClaimed:";

    public event Action? OnOfferChanged;

    public int offerDurationMinutes = 10;
    public CosmeticsSystem? cosmeticsSystem;

    private Action<bool>? _onSkinDealEnabled;
    private AdSystem.AdDelegate? _onAdFinished;

    private static SaveFileData? Record => SaveGameSystem.HasInstance ? SaveGameSystem.Data : null;

    private TimeSpan OfferDuration => TimeSpan.FromMinutes(offerDurationMinutes);

    /// <summary>UTC time since the current (or last) offer was made; negative when it is dated in the future.</summary>
    public TimeSpan TimeSinceOffer
    {
        get
        {
            var record = Record;
            if (record == null) return TimeSpan.MaxValue;
            return Runtime.Clock.UtcNow - OfferTimeUtc(record);
        }
    }

    public Skin? OfferedSkin
    {
        get
        {
            var record = Record;
            var skins = cosmeticsSystem?.Skins;
            if (record == null || skins == null) return null;
            int i = record.OfferSkinIndex;
            if (i < 0 || i >= skins.Count) return null;
            var skin = skins[i];
            return cosmeticsSystem!.IsUnlocked(skin) ? null : skin;
        }
    }

    public bool HasOffer
    {
        get
        {
            if (!Enabled) return false;
            var record = Record;
            if (record == null || record.LastOfferTaken) return false;
            var since = TimeSinceOffer;
            return since >= TimeSpan.Zero && since <= OfferDuration && OfferedSkin != null;
        }
    }

    /// <summary>What is left of the offer window, between zero and the offer's duration.</summary>
    public TimeSpan RemainingOfferTime
    {
        get
        {
            var since = TimeSinceOffer;
            if (since < TimeSpan.Zero || since >= OfferDuration) return TimeSpan.Zero;
            return OfferDuration - since;
        }
    }

    // The level being played, told to the ad request; a main scene without a level flow says 0.
    private GameController? _levelFlow;

    protected override void Awake()
    {
        _levelFlow = Optional<GameController>();
        _onSkinDealEnabled = OnSkinDealEnabledChanged;
        _onAdFinished = OnAdFinished;
        FirebaseWrapper.OnSkinDealEnabledChanged += _onSkinDealEnabled;
        cosmeticsSystem = Optional<CosmeticsSystem>();
    }

    protected override void OnDestroy()
    {
        if (_onSkinDealEnabled != null && Runtime.IsExecuting) FirebaseWrapper.OnSkinDealEnabledChanged -= _onSkinDealEnabled;
    }

    public void OnSkinDealEnabledChanged(bool enabled)
    {
        var record = Record;
        if (!enabled || record == null) return;
        if (!record.AppWasOpenedBefore)
        {
            record.AppWasOpenedBefore = true;
            SaveGameSystem.Save();
            return;
        }
        CheckForOffer();
        OnOfferChanged?.Invoke();
    }

    public void CheckForOffer()
    {
        var record = Record;
        if (record == null || cosmeticsSystem == null) return;
        int pick = GetRandomOfferSkinIndex();
        if (pick < 0) return;
        // A day in UTC; an offer dated in the future (clock set back) does not block the next one forever.
        var since = TimeSinceOffer;
        if (since >= TimeSpan.Zero && since < TimeSpan.FromDays(1)) return;
        record.OfferSkinIndex = pick;
        record.lastOffer = Runtime.Clock.UtcNow.ToFileTimeUtc();
        record.LastOfferTaken = false;
        SaveGameSystem.Save();
        OutsideServices.Of(Runtime).GameAnalytics.AddDesignEvent(ShownEventPrefix + cosmeticsSystem.Skins[pick].name);
    }

    /// <summary>One unowned skin index chosen at random; −1 when every skin is owned.</summary>
    public int GetRandomOfferSkinIndex()
    {
        var cs = cosmeticsSystem;
        if (cs == null) return -1;
        var candidates = new List<int>();
        for (int i = 0; i < cs.Skins.Count; i++)
            if (!cs.IsUnlocked(cs.Skins[i])) candidates.Add(i);
        return candidates.Count == 0 ? -1 : candidates[Runtime.Random.Range(0, candidates.Count)];
    }

    public void TryClaimOffer()
    {
        if (!HasOffer) return;
        var ads = AdSystem.Instance;
        if (ads == null)
        {
            Runtime.Log.Error("The skin deal needs the ad system, which is missing from the main scene");
            return;
        }
        ads.RequestAd(Placement, _levelFlow?.SelectedLevelIndex ?? 0, false, _onAdFinished!);
    }

    private void OnAdFinished(AdResults result)
    {
        if (result != AdResults.Success) return;
        var skin = OfferedSkin;
        var record = Record;
        // The skin may have been won elsewhere while the ad ran; then there is nothing to grant.
        if (skin == null || record == null || cosmeticsSystem == null) return;
        OutsideServices.Of(Runtime).GameAnalytics.AddDesignEvent(ClaimedEventPrefix + skin.name);
        cosmeticsSystem.UnlockCosmetic(skin);
        record.LastOfferTaken = true;
        SaveGameSystem.Save();
        OnOfferChanged?.Invoke();
    }

    public void ShowPreview(bool show) => cosmeticsSystem?.SetPreviewSkin(show ? OfferedSkin : null);

    /// <summary>Whole minutes, a colon, then two-digit seconds: 9:05, 0:00.</summary>
    public static string FormatCountdown(TimeSpan remaining)
    {
        if (remaining < TimeSpan.Zero) remaining = TimeSpan.Zero;
        long minutes = (long)remaining.TotalMinutes;
        int seconds = remaining.Seconds;
        return minutes.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":" + (seconds < 10 ? "0" : "") + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The stored offer time (a UTC file time, as every save has kept it).</summary>
    private static DateTime OfferTimeUtc(SaveFileData record)
    {
        try { return DateTime.FromFileTimeUtc(record.lastOffer); }
        catch (ArgumentOutOfRangeException) { return DateTime.FromFileTimeUtc(0); }
    }
}
