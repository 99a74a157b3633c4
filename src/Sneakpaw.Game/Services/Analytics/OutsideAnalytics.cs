namespace Sneakpaw.Game.Services.Analytics;

/// <summary>Progression events of the attribution service.</summary>
public enum AttributionProgression { LevelStart, LevelFail, LevelFinish }

/// <summary>Progression status of the game-analytics service (its own numbering).</summary>
public enum GameAnalyticsProgressionStatus { Undefined = 0, Start = 1, Complete = 2, Fail = 3 }

/// <summary>An ad impression forwarded to the attribution service.</summary>
public readonly record struct AdImpression(string AdUnitKind, string NetworkName, string Placement, double Revenue);

/// <summary>The attribution service: who installed, level progress, ad revenue.</summary>
public interface IAttributionService
{
    /// <summary>Asks for this install's attribution; the answer carries the user id and comes on the main thread later.</summary>
    void RequestAttribution(Action<string> onUserId);
    void PublishProgression(AttributionProgression kind, string name, string id);
    void ForwardAdImpression(AdImpression impression);
    void PublishCustomEvent(string name, double value, string unit, string dimension1);
}

/// <summary>The game-analytics service.</summary>
public interface IGameAnalyticsService
{
    void Initialize();
    void StartSession();
    void AddProgressionEvent(GameAnalyticsProgressionStatus status, string progression);
    void AddDesignEvent(string eventId);
}

/// <summary>The remote analytics and configuration service.</summary>
public interface IRemoteService
{
    /// <summary>Checks (and fixes) the service's dependencies; <paramref name="done"/> comes on the main thread.</summary>
    void CheckAndFixDependencies(Action done);
    /// <summary>The service's default app handle; null before the dependencies are checked.</summary>
    object? DefaultApp { get; }
    void SetAnalyticsCollectionEnabled(bool enabled);
    void LogEvent(string name);
    /// <summary>Fetches and activates the configuration; <paramref name="done"/> comes on the main thread.</summary>
    void FetchAndActivate(TimeSpan cacheExpiration, Action done);
    bool LastFetchSucceeded { get; }
    bool TryGetLong(string key, out long value);
    bool TryGetBool(string key, out bool value);
}
