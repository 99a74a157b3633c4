using System.Globalization;

namespace Sneakpaw.Game.Services.Analytics;

/// <summary>
/// Starts the remote analytics and configuration service, fetches the configuration once per
/// start and hands its three tuning values to the reward systems. The static events belong to
/// the runtime executing when they subscribe, so runtimes side by side never hear each other.
/// </summary>
public sealed class FirebaseWrapper : Behaviour
{
    public const string LevelsBetweenSkinUnlocksKey = "levels_between_skin_unlocks";
    public const string SkinDealEnabledKey = "skin_deal_enabled";
    public const string InstantTrailUnlockKey = "instant_trail_unlock";

    /// <summary>The remote service's default app, kept once the service is ready.</summary>
    public object? app;

    public static event Action<int>? OnLevelsBetweenSkinUnlocksChanged
    {
        add => Events.LevelsBetweenSkinUnlocks += value;
        remove => Events.LevelsBetweenSkinUnlocks -= value;
    }

    public static event Action<bool>? OnSkinDealEnabledChanged
    {
        add => Events.SkinDealEnabled += value;
        remove => Events.SkinDealEnabled -= value;
    }

    public static event Action<bool>? OnInstantTrailUnlockChanged
    {
        add => Events.InstantTrailUnlock += value;
        remove => Events.InstantTrailUnlock -= value;
    }

    private static RemoteValueEvents Events => GameRuntime.RequireExecuting(nameof(FirebaseWrapper)).GetOrAddService<RemoteValueEvents>();

    public const string LevelStartedFormat = "level_{0}_started";
    public const string LevelEndedFormat = "level_{0}_ended";

    public static void LogLevelStart(int id) => LogMilestone(LevelStartedFormat, id);
    public static void LogLevelEnd(int id) => LogMilestone(LevelEndedFormat, id);

    private static void LogMilestone(string format, int id)
    {
        var runtime = GameRuntime.RequireExecuting(nameof(FirebaseWrapper));
        LogMilestone(runtime, MilestoneCall(runtime, format, id));
    }

    /// <summary>The logging of one milestone, made ahead (a level's start is logged in play).</summary>
    internal static Action MilestoneCall(GameRuntime runtime, string format, int id)
    {
        var remote = OutsideServices.Of(runtime).Remote;
        string name = string.Format(CultureInfo.InvariantCulture, format, id);
        // The continuation touches no game state.
        return () => remote.LogEvent(name);
    }

    internal static void LogMilestone(GameRuntime runtime, Action call) => OutsideServices.Of(runtime).Remote.CheckAndFixDependencies(call);

    protected override void Start()
    {
        var remote = OutsideServices.Of(Runtime).Remote;
        remote.CheckAndFixDependencies(() =>
        {
            remote.SetAnalyticsCollectionEnabled(true);
            app = remote.DefaultApp;
            remote.FetchAndActivate(TimeSpan.Zero, OnFetched);
        });
    }

    private void OnFetched()
    {
        var remote = OutsideServices.Of(Runtime).Remote;
        if (!remote.LastFetchSucceeded) return;

        // A key the configuration lacks leaves its subscribers on their own defaults.
        bool hasLevels = remote.TryGetLong(LevelsBetweenSkinUnlocksKey, out long levels);
        bool hasDeal = remote.TryGetBool(SkinDealEnabledKey, out bool dealEnabled);
        bool hasTrail = remote.TryGetBool(InstantTrailUnlockKey, out bool instantTrail);
        int levelsBetween = unchecked((int)levels);
        if (hasLevels && levelsBetween < 1)
        {
            Runtime.Log.Error($"Remote value \"{LevelsBetweenSkinUnlocksKey}\" = {levels} is below 1 and was ignored");
            hasLevels = false;
        }

        var events = Runtime.GetOrAddService<RemoteValueEvents>();
        if (hasLevels) events.LevelsBetweenSkinUnlocks?.Invoke(levelsBetween);
        if (hasDeal) events.SkinDealEnabled?.Invoke(dealEnabled);
        if (hasTrail) events.InstantTrailUnlock?.Invoke(instantTrail);
    }

    /// <summary>The subscribers of the three remote values, per runtime.</summary>
    internal sealed class RemoteValueEvents
    {
        public Action<int>? LevelsBetweenSkinUnlocks;
        public Action<bool>? SkinDealEnabled;
        public Action<bool>? InstantTrailUnlock;
    }
}
