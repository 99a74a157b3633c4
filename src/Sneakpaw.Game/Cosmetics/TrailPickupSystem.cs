using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Save;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.Services.Analytics;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>
/// Chooses the trail a pick-up puts on the cat (the next unowned one after the trail picked last,
/// wrapping around) and records the pick-up in the save record. With the remote switch
/// "instant_trail_unlock" on, a picked trail is owned at once and no claim screen follows.
/// </summary>
public sealed class TrailPickupSystem : SingletonBehaviour<TrailPickupSystem>
{
    public CosmeticsSystem? cosmeticsSystem;
    public TrailUnlockSystem? trailUnlockSystem;
    /// <summary>The remote value "instant_trail_unlock"; claim mode until a fetch says otherwise.</summary>
    public bool _isInstantUnlock;

    private Action<bool>? _onInstantUnlockChanged;

    private static SaveFileData? Record => SaveGameSystem.HasInstance ? SaveGameSystem.Data : null;

    // The level being played; a main scene without a level flow has none (−1).
    private GameController? _levelFlow;

    protected override void Awake()
    {
        base.Awake();
        _levelFlow = Optional<GameController>();
        _onInstantUnlockChanged = v => _isInstantUnlock = v;
        // The remote values of this runtime, reached through the runtime itself.
        Runtime.GetOrAddService<FirebaseWrapper.RemoteValueEvents>().InstantTrailUnlock += _onInstantUnlockChanged;
        cosmeticsSystem = Optional<CosmeticsSystem>();
        trailUnlockSystem = Optional<TrailUnlockSystem>();
        // A pick-up finds its trail's place with IndexOf; the runtime makes the comparer it uses
        // at its first call in the process, which would be the first pick-up, mid-play.
        _ = EqualityComparer<Trail>.Default;
    }

    protected override void OnDestroy()
    {
        if (_onInstantUnlockChanged != null)
            Runtime.GetOrAddService<FirebaseWrapper.RemoteValueEvents>().InstantTrailUnlock -= _onInstantUnlockChanged;
        base.OnDestroy();
    }

    /// <summary>The level being played (the level flow's selected index); −1 without a level flow.</summary>
    private int CurrentLevelIndex => _levelFlow?.SelectedLevelIndex ?? -1;

    /// <summary>A trail can be chosen and none was picked up in this level yet.</summary>
    public bool CanSelectAPreviewTrail => TryGetAPreviewTrail(out _) && CanPickupInCurrentLevel;

    public bool CanPickupInCurrentLevel => CurrentLevelIndex != (Record?.LastTrailPickUpLevelIndex ?? -1);

    /// <summary>
    /// The first unowned trail after the one previewed last, then from the start up to and
    /// including it; false when every trail is owned. Without a save record the walk starts at 0
    /// and does not wrap.
    /// </summary>
    public bool TryGetAPreviewTrail(out Trail? previewTrail)
    {
        previewTrail = null;
        var cs = cosmeticsSystem;
        if (cs == null) return false;
        var trails = cs.Trails;
        var record = Record;
        int last = record?.LastPreviewedTrailIndex ?? -1;
        for (int i = Math.Max(0, last + 1); i < trails.Count; i++)
            if (!cs.IsUnlocked(trails[i])) { previewTrail = trails[i]; return true; }
        if (record == null) return false;
        for (int i = 0; i <= last && i < trails.Count; i++)
            if (!cs.IsUnlocked(trails[i])) { previewTrail = trails[i]; return true; }
        return false;
    }

    // The log line of the level's pick-up, made when the pick-up starts rather than at the touch.
    private Trail? _lineTrail;
    private int _lineLevel = int.MinValue;
    private string _line = "";

    /// <summary>Makes what a pick-up in the current level will log (a pick-up calls this as its level starts).</summary>
    public void PreparePickUp()
    {
        if (TryGetAPreviewTrail(out var trail) && trail != null) PickUpLine(trail, CurrentLevelIndex);
    }

    private string PickUpLine(Trail trail, int level)
    {
        if (!ReferenceEquals(trail, _lineTrail) || level != _lineLevel)
        {
            _line = $"Trail picked up: {trail.name} in level {level + 1}";
            _lineTrail = trail;
            _lineLevel = level;
        }
        return _line;
    }

    /// <summary>The cat touched a pick-up: preview the chosen trail and store the pick-up.</summary>
    public void PickATrail()
    {
        if (!TryGetAPreviewTrail(out var trail) || trail == null || cosmeticsSystem == null) return;
        var record = Record;
        int level = CurrentLevelIndex;
        if (record != null) record.LastTrailPickUpLevelIndex = level;
        cosmeticsSystem.SetPreviewTrail(trail);
        if (record != null)
        {
            record.LastPreviewedTrailIndex = cosmeticsSystem.Trails.IndexOf(trail);
            SaveGameSystem.Save();
        }
        Runtime.Log.Info(PickUpLine(trail, level));
        if (_isInstantUnlock)
        {
            if (trailUnlockSystem != null) trailUnlockSystem.UnlockCurrentPreviewTrailNow();
            else Runtime.Log.Error("Instant trail unlock needs the trail unlock system, which is missing from the main scene");
        }
    }
}
