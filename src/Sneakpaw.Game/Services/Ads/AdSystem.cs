using System.Collections;
using Sneakpaw.Engine.Routines;
using Sneakpaw.Game.Services.Analytics;
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Game.Services.Ads;

/// <summary>
/// Runs every rewarded-ad request: freezes the game, silences it, shows the waiting overlay,
/// tries the primary provider and then the fallback (three attempts a real second apart, with a
/// real-time time-out), and reports one <see cref="AdResults"/> to the caller. All waits are in
/// real time, since the game is frozen while a request is open.
/// </summary>
public sealed class AdSystem : Behaviour
{
    public delegate void AdDelegate(AdResults result);

    public const string RevenueEventName = "admob_rewarded_revenue";
    private const int FallbackAttempts = 3;

    /// <summary>Full-screen waiting overlay shown while a request is open.</summary>
    public GameObject? _adSpinnerScreen;
    /// <summary>Real seconds the fallback may take before the request fails.</summary>
    public float _timeoutAdjoeAds = 30f;
    public bool adjoeAdIsActive;
    public FrameRoutine? adjoeAdTimeout;
    public AdDelegate? addFinishedCallback;
    public string lastPlacement = "";
    public IRewardedAd? admobRewardedAd;

    private readonly WaitForSecondsRealtime _oneSecond = new(1f);
    private readonly WaitForSecondsRealtime _timeoutWait = new(30f);
    private readonly FallbackAdListener _fallbackListener = new();
    private FrameRoutine? _fallbackRoutine;

    public static AdSystem? Instance => GameRuntime.RequireExecuting("AdSystem.Instance").Singletons.Get<AdSystem>();

    /// <summary>True from a rewarded request until its <see cref="FinishCurrentAd"/>.</summary>
    public bool IsRequestOpen { get; private set; }

    // The attribution and fallback loads; optional, an ad system alone still shows primary ads.
    private AdServiceStartup? _startup;

    protected override void Awake()
    {
        _startup = Optional<AdServiceStartup>();
        Runtime.Singletons.Set(this);
        if (_adSpinnerScreen != null) _adSpinnerScreen.SetActive(false);
        _fallbackListener.Closed = () => FinishCurrentAd(AdResults.Success);
        _fallbackListener.Error = _ => FinishCurrentAd(AdResults.Fail);
        _fallbackListener.Expired = LoadAdjoeRewarded;
        OutsideServices.Of(Runtime).PrimaryAds.Initialize(static () => { });
    }

    protected override void OnDestroy() => Runtime.Singletons.Clear(this);

    /// <summary>Prepares a new primary rewarded ad; the previous one is dropped.</summary>
    public void LoadAdmobAds()
    {
        var ad = OutsideServices.Of(Runtime).PrimaryAds.CreateRewardedAd(AdBuildSettings.RewardedAdUnitId);
        admobRewardedAd = ad;
        ad.Loaded += () => ad.Paid += OnPaid;
        ad.FailedToShow += () =>
        {
            if (this.Exists()) _fallbackRoutine = StartRoutine(AdmobRewardedAdFailed());
        };
        ad.Closed += () => FinishCurrentAd(AdResults.Success);
        ad.Load();
    }

    public void RequestAd(string placement, int level, bool interstitial, AdDelegate onFinished)
    {
        lastPlacement = placement;
        if (interstitial)
        {
            onFinished?.Invoke(AdResults.Success);
            return;
        }
        Runtime.Log.Info($"Ad requested: {placement} at level {level}");
        IsRequestOpen = true;
        if (SettingsSystem.Instance != null) SettingsSystem.PauseAudio();
        addFinishedCallback = onFinished;
        if (_adSpinnerScreen != null) _adSpinnerScreen.SetActive(true);
        Time.TimeScale = 0f;

        if (admobRewardedAd != null && admobRewardedAd.IsLoaded())
        {
            admobRewardedAd.Show();
            return;
        }
        // Only one fallback search at a time; a newer request takes over.
        StopRoutine(_fallbackRoutine);
        _fallbackRoutine = StartRoutine(AdmobRewardedAdFailed());
    }

    /// <summary>The fallback: three attempts a real second apart; fails at 3 s when none had an ad.</summary>
    public IEnumerator AdmobRewardedAdFailed()
    {
        StartAdjoeAdTimeout();
        int attempts = 0;
        var fallback = OutsideServices.Of(Runtime).FallbackAds;
        while (true)
        {
            LoadAdjoeRewarded();
            if (fallback.IsRewardedAvailable(AdBuildSettings.FallbackRewardedPlacementId))
            {
                fallback.SetUserId(_startup?.justTrackUserId ?? "");
                fallback.ShowRewarded(AdBuildSettings.FallbackRewardedPlacementId, _fallbackListener);
                yield break;
            }
            yield return _oneSecond;
            attempts++;
            if (attempts >= FallbackAttempts)
            {
                FinishCurrentAd(AdResults.Fail);
                yield break;
            }
        }
    }

    public void StartAdjoeAdTimeout()
    {
        adjoeAdIsActive = true;
        StopAdjoeAdTimeout();
        adjoeAdTimeout = StartRoutine(Co_AdjoeTimeout());
    }

    public void StopAdjoeAdTimeout()
    {
        StopRoutine(adjoeAdTimeout);
        adjoeAdTimeout = null;
    }

    private IEnumerator Co_AdjoeTimeout()
    {
        _timeoutWait.Seconds = _timeoutAdjoeAds;
        yield return _timeoutWait;
        if (adjoeAdIsActive) FinishCurrentAd(AdResults.Fail);
    }

    public void FinishCurrentAd(AdResults result)
    {
        if (!this.Exists()) return;
        StopAdjoeAdTimeout();
        adjoeAdIsActive = false;
        if (_adSpinnerScreen != null) _adSpinnerScreen.SetActive(false);
        if (SettingsSystem.Instance != null) SettingsSystem.ResumeAudio();
        IsRequestOpen = false;
        var callback = addFinishedCallback;
        addFinishedCallback = null;
        if (callback != null)
        {
            Runtime.Log.Info($"Ad finished: {lastPlacement} {result}");
            try { callback(result); }
            catch (Exception e) { Runtime.Log.Exception(e, this); }
        }
        LoadAdjoeRewarded();
        Time.TimeScale = 1f;
        // A card asked for the advert over a held level: the level stays held.
        Runtime.Singletons.Get<LevelFlow.GamePause>()?.KeepFrozen();
    }

    private void LoadAdjoeRewarded() => _startup?.LoadAdjoeRewarded();

    private void OnPaid(long valueMicros, string currency)
    {
        double revenue = (float)(valueMicros / 1_000_000.0);
        var attribution = OutsideServices.Of(Runtime).Attribution;
        attribution.ForwardAdImpression(new AdImpression("rewarded_video", "admob", lastPlacement, revenue));
        attribution.PublishCustomEvent(RevenueEventName, revenue, "Count", currency);
    }
}
