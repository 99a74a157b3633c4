/*
 * Plays one local overlay for both rewarded-ad providers, with a shared settings object deciding
 * which provider has an ad. A primary ad is created, loaded and shown through its own object,
 * which reports by events; the fallback is initialized, polled for availability and then shown
 * with a listener. The tick advances the open overlay, whose close action raises Closed and so
 * ends the request. The other replies go through the service callbacks with zero delay instead of
 * being raised inside the call.
 */
using Sneakpaw.Game.Services.Analytics;

namespace Sneakpaw.Game.Services.Ads;

/// <summary>
/// Both ad providers on the desktop: a local "sponsor" ad shown as a full-screen overlay with a
/// countdown and a close button. <see cref="Settings"/> decides what each provider has, so every
/// path of an ad request can be played. Callbacks come on the main thread on later frames.
/// </summary>
public sealed class SponsorAdService : IPrimaryAdProvider, IFallbackAdProvider, IRuntimeSystem
{
    public const string ServiceName = "sponsor";
    /// <summary>The stand-in's revenue per primary impression, in micro-units.</summary>
    public const long RevenueMicros = 12_500;
    public const string Currency = "USD";
    // A query this long after the previous one belongs to a new request.
    private const float RequestGapSeconds = 1.5f;

    private readonly GameRuntime _runtime;
    private int _attempts;
    private double _lastQueryTime = double.NegativeInfinity;

    public SponsorAdService(GameRuntime runtime)
    {
        _runtime = runtime;
        Settings = SponsorAdSettings.Load(runtime.DataFolder, runtime.Log);
        runtime.AddSystem(RuntimePhase.Input, this, order: 90);
    }

    public SponsorAdSettings Settings { get; set; }
    public SponsorOverlay Overlay { get; } = new();
    public bool PrimaryInitialized { get; private set; }
    public bool FallbackInitialized { get; private set; }
    public List<string> EnabledAdapters { get; } = new();
    /// <summary>The last configuration the fallback was asked to load with.</summary>
    public FallbackAdConfig? LastFallbackLoad { get; private set; }
    public int FallbackLoadCount { get; private set; }
    public string FallbackUserId { get; private set; } = "";

    void IRuntimeSystem.Tick(GameRuntime runtime, RuntimePhase phase)
    {
        if (!Overlay.IsVisible) return;
        // Unscaled time, because AdSystem sets the time scale to 0 while a request is open and a
        // scaled countdown would stand still.
        Overlay.Tick(runtime.Time.UnscaledDeltaTime);
        if (Settings.AutoClose && Overlay.CanClose) Overlay.Close();
    }

    private void Note(string eventName, params (string, object?)[] fields) => AnalyticsLog.Of(_runtime).Write(ServiceName, eventName, fields);

    // --- primary ------------------------------------------------------------------------------

    public void Initialize(Action onComplete)
    {
        PrimaryInitialized = true;
        ServiceCallbacks.Of(_runtime).After(0f, onComplete);
    }

    public IRewardedAd CreateRewardedAd(string adUnitId) => new SponsorRewardedAd(this, adUnitId);

    /// <summary>
    /// PrimaryFailsToShow counts as having an ad: the failure comes only from Show, which AdSystem
    /// calls only on a loaded ad.
    /// </summary>
    private bool PrimaryHasAd => Settings.Outcome is SponsorOutcome.Success or SponsorOutcome.PrimaryFailsToShow;

    private sealed class SponsorRewardedAd(SponsorAdService service, string adUnitId) : IRewardedAd
    {
        private bool _loaded;
        private bool _shown;

        public event Action? Loaded;
        public event Action? FailedToShow;
        public event Action? Closed;
        public event Action<long, string>? Paid;

        /// <summary>
        /// An ad serves one Show, even a failing one; after that the caller needs a new object.
        /// </summary>
        public bool IsLoaded() => _loaded && !_shown;

        public void Load()
        {
            ServiceCallbacks.Of(service._runtime).After(0f, () =>
            {
                // Without an ad no event is raised; IsLoaded just stays false, which sends
                // AdSystem to the fallback.
                if (!service.PrimaryHasAd) return;
                // Set before the event, so a Loaded handler already sees IsLoaded as true.
                _loaded = true;
                Loaded?.Invoke();
            });
        }

        public void Show()
        {
            if (!IsLoaded()) return;
            _shown = true;
            var callbacks = ServiceCallbacks.Of(service._runtime);
            if (service.Settings.Outcome == SponsorOutcome.PrimaryFailsToShow)
            {
                service.Note("primary_failed_to_show", ("ad_unit", adUnitId));
                callbacks.After(0f, () => FailedToShow?.Invoke());
                return;
            }
            service.Note("primary_shown", ("ad_unit", adUnitId));
            service.Overlay.Open("primary", service.Settings.CountdownSeconds, () => Closed?.Invoke());
            callbacks.After(0f, () => Paid?.Invoke(RevenueMicros, Currency));
        }
    }

    // --- fallback -----------------------------------------------------------------------------

    public void ConfigureAdapter(string adapter, params string[] values) => Note("adapter_configured", ("adapter", adapter), ("values", values.Length));

    public void EnableAdapter(string adapter) => EnabledAdapters.Add(adapter);

    /// <summary>
    /// The overload without a callback is the fallback's; until it runs, every availability query
    /// answers false.
    /// </summary>
    public void Initialize() => FallbackInitialized = true;

    /// <summary>
    /// Only records the call; availability does not depend on it.
    /// </summary>
    public void LoadRewarded(FallbackAdConfig config)
    {
        LastFallbackLoad = config;
        FallbackLoadCount++;
    }

    public bool IsRewardedAvailable(string placementId)
    {
        double now = _runtime.Time.RealtimeSinceStartup;
        // AdSystem polls about one second apart, so its queries stay within the gap and count up.
        // With FallbackAttempt 2, queries at 10 s and 11 s are attempts 1 and 2, and the second
        // finds an ad; one at 20 s is attempt 1 again.
        if (now - _lastQueryTime > RequestGapSeconds) _attempts = 0;
        _lastQueryTime = now;
        _attempts++;
        // Success and Nothing get a threshold no request reaches. AdSystem gives up after three
        // attempts, so a FallbackAttempt of 4 also ends in Fail.
        int from = Settings.Outcome switch
        {
            SponsorOutcome.FallbackOnAttempt or SponsorOutcome.PrimaryFailsToShow => Settings.FallbackAttempt,
            SponsorOutcome.FallbackError or SponsorOutcome.FallbackTimeout => 1,
            _ => int.MaxValue,
        };
        bool available = FallbackInitialized && _attempts >= from;
        Note("fallback_query", ("attempt", _attempts), ("available", available));
        return available;
    }

    public void SetUserId(string userId) => FallbackUserId = userId ?? "";

    public void ShowRewarded(string placementId, FallbackAdListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        // Forgets the finished search, so a request made within the gap still starts at attempt 1.
        _attempts = 0;
        _lastQueryTime = double.NegativeInfinity;
        var callbacks = ServiceCallbacks.Of(_runtime);
        if (Settings.Outcome == SponsorOutcome.FallbackError)
        {
            Note("fallback_error", ("placement", placementId));
            callbacks.After(0f, () => listener.Error?.Invoke("the local sponsor ad could not be played"));
            return;
        }
        // The default hang of 45 s outlasts AdSystem's default 30 s limit, so the request fails
        // first.
        float countdown = Settings.Outcome == SponsorOutcome.FallbackTimeout ? Settings.TimeoutHangSeconds : Settings.CountdownSeconds;
        Note("fallback_shown", ("placement", placementId), ("user_id", FallbackUserId));
        Overlay.Open("fallback", countdown, () =>
        {
            listener.RewardEarned?.Invoke(1f);
            listener.Closed?.Invoke();
        });
        callbacks.After(0f, () => listener.Shown?.Invoke());
    }
}
