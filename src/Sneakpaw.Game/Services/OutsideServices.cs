using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Game.Services;

/// <summary>
/// The outside services of one runtime. Each defaults to its local, observable stand-in the
/// first time it is asked for; a test or the program may set its own before the main scene wakes.
/// </summary>
public sealed class OutsideServices
{
    private readonly GameRuntime _runtime;
    private IAttributionService? _attribution;
    private IGameAnalyticsService? _gameAnalytics;
    private IRemoteService? _remote;
    private SponsorAdService? _sponsor;
    private IPrimaryAdProvider? _primaryAds;
    private IFallbackAdProvider? _fallbackAds;
    private IReviewService? _review;

    private OutsideServices(GameRuntime runtime) => _runtime = runtime;

    public static OutsideServices Of(GameRuntime runtime)
    {
        var services = runtime.GetService<OutsideServices>();
        if (services == null) runtime.SetService(services = new OutsideServices(runtime));
        return services;
    }

    public IAttributionService Attribution { get => _attribution ??= new LocalAttributionService(_runtime); set => _attribution = value; }
    public IGameAnalyticsService GameAnalytics { get => _gameAnalytics ??= new LocalGameAnalyticsService(_runtime); set => _gameAnalytics = value; }
    public IRemoteService Remote { get => _remote ??= new LocalRemoteService(_runtime); set => _remote = value; }
    /// <summary>The sponsor stand-in that serves both ad providers unless they were replaced.</summary>
    public SponsorAdService Sponsor => _sponsor ??= new SponsorAdService(_runtime);
    public IPrimaryAdProvider PrimaryAds { get => _primaryAds ??= Sponsor; set => _primaryAds = value; }
    public IFallbackAdProvider FallbackAds { get => _fallbackAds ??= Sponsor; set => _fallbackAds = value; }
    public IReviewService Review { get => _review ??= new ReviewDialogService(_runtime); set => _review = value; }
}
