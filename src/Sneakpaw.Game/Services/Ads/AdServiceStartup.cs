using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Services.Ads;

/// <summary>
/// Starts the ad providers and the attribution service when the game starts, keeps the
/// attributed user id the fallback provider needs and loads fallback ads with it. These are the
/// level flow's ad duties; <c>GameController.LoadAdjoeRewarded</c> forwards here.
/// </summary>
public sealed class AdServiceStartup : Behaviour, ILevelAdServices
{
    /// <summary>The user id the attribution service returned; empty until it answers.</summary>
    public string justTrackUserId = "";
    /// <summary>Real seconds since start during which a fallback load waits for the attribution.</summary>
    public float justTrackAttributionTimeout = 5f;

    public static AdServiceStartup? Instance => GameRuntime.RequireExecuting("AdServiceStartup.Instance").Singletons.Get<AdServiceStartup>();

    public bool HasStarted { get; private set; }

    // Both optional: ads start without a rewarded-ad system or a level flow to keep the id on.
    private AdSystem? _ads;
    private GameController? _levelFlow;

    protected override void Awake()
    {
        _ads = Optional<AdSystem>();
        _levelFlow = Optional<GameController>();
        Runtime.Singletons.Set(this);
        StartUp();
    }

    protected override void OnDestroy() => Runtime.Singletons.Clear(this);

    /// <summary>Configures and starts the fallback provider, the primary provider and asks for the attribution. Runs once.</summary>
    public void StartUp()
    {
        if (HasStarted) return;
        HasStarted = true;
        var services = OutsideServices.Of(Runtime);

        var fallback = services.FallbackAds;
        fallback.ConfigureAdapter(AdBuildSettings.AdapterA, AdBuildSettings.AdapterAValues);
        fallback.EnableAdapter(AdBuildSettings.AdapterA);
        fallback.ConfigureAdapter(AdBuildSettings.AdapterB, AdBuildSettings.AdapterBValues);
        fallback.EnableAdapter(AdBuildSettings.AdapterB);
        fallback.ConfigureAdapter(AdBuildSettings.AdapterC, AdBuildSettings.AdapterCValues);
        fallback.EnableAdapter(AdBuildSettings.AdapterC);
        fallback.ConfigureAdapter(AdBuildSettings.AdapterD, AdBuildSettings.AdapterDValues);
        fallback.EnableAdapter(AdBuildSettings.AdapterD);
        fallback.Initialize();

        services.PrimaryAds.Initialize(() => Runtime.Log.Info("Primary ad provider initialized"));

        services.Attribution.RequestAttribution(OnAttribution);
    }

    void ILevelAdServices.Initialize() => StartUp();

    /// <summary>After every level load: a fresh primary ad for the next request.</summary>
    void ILevelAdServices.Preload() => _ads?.LoadAdmobAds();

    private void OnAttribution(string userId)
    {
        if (!this.Exists()) return;
        justTrackUserId = userId ?? "";
        Runtime.Log.Info($"Attribution user id: {justTrackUserId}");
        if (_levelFlow != null) _levelFlow._attributionUserId = justTrackUserId;
        LoadAdjoeRewarded();
    }

    /// <summary>Loads a fallback rewarded ad, waiting up to <see cref="justTrackAttributionTimeout"/> real seconds from start for the user id.</summary>
    public void LoadAdjoeRewarded()
    {
        if (justTrackUserId.Length == 0 && Time.RealtimeSinceStartup < justTrackAttributionTimeout) return;
        OutsideServices.Of(Runtime).FallbackAds.LoadRewarded(new FallbackAdConfig(
            AdBuildSettings.FallbackSdkHash, AdBuildSettings.FallbackRewardedPlacementId, justTrackUserId));
    }
}
