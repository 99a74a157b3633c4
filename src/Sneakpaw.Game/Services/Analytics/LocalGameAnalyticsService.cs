/*
 * Each call becomes one line in the runtime's shared AnalyticsLog, tagged with this service's
 * name, so no state is kept here beyond the session flag.
 */
namespace Sneakpaw.Game.Services.Analytics;

/// <summary>The game-analytics service on the desktop: its events go to analytics.jsonl.</summary>
public sealed class LocalGameAnalyticsService(GameRuntime runtime) : IGameAnalyticsService
{
    public const string ServiceName = "gameanalytics";

    public bool SessionStarted { get; private set; }

    public void Initialize() => AnalyticsLog.Of(runtime).Write(ServiceName, "initialize");

    public void StartSession()
    {
        SessionStarted = true;
        AnalyticsLog.Of(runtime).Write(ServiceName, "session_start");
    }

    /// <summary>
    /// Writes the status as both number and name, so Complete gives 2 and "Complete"; these
    /// arguments pick the Write overload that needs no params array.
    /// </summary>
    public void AddProgressionEvent(GameAnalyticsProgressionStatus status, string progression)
        => AnalyticsLog.Of(runtime).Write(ServiceName, "progression", "status", (int)status, "status_name", StatusName(status), "progression", progression);

    /// <summary>
    /// The three usual statuses return constant strings, sparing an enum ToString during play;
    /// Undefined takes the last arm.
    /// </summary>
    private static string StatusName(GameAnalyticsProgressionStatus status) => status switch
    {
        GameAnalyticsProgressionStatus.Start => nameof(GameAnalyticsProgressionStatus.Start),
        GameAnalyticsProgressionStatus.Complete => nameof(GameAnalyticsProgressionStatus.Complete),
        GameAnalyticsProgressionStatus.Fail => nameof(GameAnalyticsProgressionStatus.Fail),
        _ => status.ToString(),
    };

    public void AddDesignEvent(string eventId) => AnalyticsLog.Of(runtime).Write(ServiceName, "design", ("event_id", eventId));
}
