using System.Globalization;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Services.Analytics;

/// <summary>
/// Turns level progress into events for the three analytics destinations: the attribution
/// service, the game-analytics service and the remote service's milestones (levels 5, 10, and
/// every 15th).
/// </summary>
public sealed class AnalyticsManager : Behaviour, ILevelProgressTracker
{
    public enum ProgressEvent { None = 0, Start = 1, Fail = 2, Complete = 3 }

    public const string LevelElementFormat = "Level_{0}";

    /// <summary>The manager of the loaded scenes, found once and cached; null when there is none; throws outside a running frame.</summary>
    public static AnalyticsManager? Instance => GameRuntime.RequireExecuting("AnalyticsManager.Instance").Singletons.Find<AnalyticsManager>(includeInactive: true);

    protected override void Awake()
    {
        var ga = OutsideServices.Of(Runtime).GameAnalytics;
        ga.Initialize();
        ga.StartSession();
    }

    // The current level's texts, made when it loads, so its start (the first drag, in play)
    // builds nothing.
    private int _preparedIndex = -1;
    /// <summary>
    /// Valid only for _preparedIndex; the initial -1 keeps any index from 0 up from matching this
    /// empty text.
    /// </summary>
    private string _preparedElement = "";
    private Action? _preparedStartMilestone;

    public void PrepareLevel(int levelLogicalIndex)
    {
        _preparedIndex = levelLogicalIndex;
        _preparedElement = ElementOf(levelLogicalIndex);
        // Index 4 gives a call that logs "level_5_started"; other levels store null, which also
        // drops the previous level's call.
        _preparedStartMilestone = IsMilestone(levelLogicalIndex)
            ? FirebaseWrapper.MilestoneCall(Runtime, FirebaseWrapper.LevelStartedFormat, levelLogicalIndex + 1)
            : null;
    }

    private static string ElementOf(int levelLogicalIndex)
        => string.Format(CultureInfo.InvariantCulture, LevelElementFormat, levelLogicalIndex + 1);

    public void TrackProgress(ProgressEvent progressEvent, int levelLogicalIndex)
    {
        int id = levelLogicalIndex + 1;
        bool prepared = levelLogicalIndex == _preparedIndex;
        string element = prepared ? _preparedElement : ElementOf(levelLogicalIndex);
        var services = OutsideServices.Of(Runtime);

        switch (progressEvent)
        {
            case ProgressEvent.Start: services.Attribution.PublishProgression(AttributionProgression.LevelStart, element, element); break;
            case ProgressEvent.Fail: services.Attribution.PublishProgression(AttributionProgression.LevelFail, element, element); break;
            case ProgressEvent.Complete: services.Attribution.PublishProgression(AttributionProgression.LevelFinish, element, element); break;
        }

        services.GameAnalytics.AddProgressionEvent(progressEvent switch
        {
            ProgressEvent.Start => GameAnalyticsProgressionStatus.Start,
            ProgressEvent.Complete => GameAnalyticsProgressionStatus.Complete,
            ProgressEvent.Fail => GameAnalyticsProgressionStatus.Fail,
            _ => GameAnalyticsProgressionStatus.Undefined,
        }, element);

        if (IsMilestone(levelLogicalIndex))
        {
            // Through this manager's own runtime: a level may end between frames (a test, a callback).
            if (progressEvent == ProgressEvent.Complete) FirebaseWrapper.LogMilestone(Runtime, FirebaseWrapper.MilestoneCall(Runtime, FirebaseWrapper.LevelEndedFormat, id));
            else if (progressEvent == ProgressEvent.Start && prepared && _preparedStartMilestone != null) FirebaseWrapper.LogMilestone(Runtime, _preparedStartMilestone);
            else if (progressEvent == ProgressEvent.Start) FirebaseWrapper.LogMilestone(Runtime, FirebaseWrapper.MilestoneCall(Runtime, FirebaseWrapper.LevelStartedFormat, id));
        }
    }

    /// <summary>
    /// The tracker interface has its own enum; any value other than Start or Fail is reported as
    /// Complete.
    /// </summary>
    void ILevelProgressTracker.TrackProgress(LevelFlow.ProgressEvent progressEvent, int levelLogicalIndex)
        => TrackProgress(progressEvent switch
        {
            LevelFlow.ProgressEvent.Start => ProgressEvent.Start,
            LevelFlow.ProgressEvent.Fail => ProgressEvent.Fail,
            _ => ProgressEvent.Complete,
        }, levelLogicalIndex);

    /// <summary>Levels 5 and 10, then every 15th level (by level number).</summary>
    public static bool IsMilestone(int levelLogicalIndex)
        => levelLogicalIndex == 4 || levelLogicalIndex == 9 || (levelLogicalIndex + 1) % 15 == 0;
}
