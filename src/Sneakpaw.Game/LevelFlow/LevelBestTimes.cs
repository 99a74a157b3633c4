using System.Globalization;

namespace Sneakpaw.Game.LevelFlow;

/// <summary>
/// Best times per logical level, timed in scaled game time from the first move to the exit, so
/// pauses and the menu do not count; and whether a level was ever won unseen, no guard having had
/// the cat in view at any moment of the run (not even in a cabinet).
/// </summary>
internal sealed class LevelBestTimes
{
    private readonly GameController _owner;
    private float _levelPlayStartTime = -1f;
    private bool _catSighted;

    public LevelBestTimes(GameController owner) => _owner = owner;

    public float? GetBestTime(int index)
    {
        int ms = _owner.Runtime.Preferences.GetInt(BestTimeKey(index), -1);
        return ms < 0 ? null : ms / 1000f;
    }

    private static string BestTimeKey(int index) => GameController.IOKey_BestTimeMs + index.ToString(CultureInfo.InvariantCulture);
    private static string AssistedKey(int index) => GameController.IOKey_BestTimeAssisted + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The best time was made with the assist speed on (the level select marks it).</summary>
    public bool IsBestTimeAssisted(int index) => _owner.Runtime.Preferences.GetInt(AssistedKey(index), 0) == 1;

    public void MarkLevelPlayStart() => _levelPlayStartTime = _owner.Runtime.Time.FixedTime;

    /// <summary>A level just loaded has not been started by the player yet, nor the cat seen in it.</summary>
    public void ForgetLevelPlayStart()
    {
        _levelPlayStartTime = -1f;
        _catSighted = false;
    }

    /// <summary>A guard has the cat in view (caught or not) in this run of the level.</summary>
    public void NoteCatSighted() => _catSighted = true;

    public bool WasWonUnseen(int index) => _owner.Runtime.Preferences.GetInt(UnseenKey(index), 0) == 1;

    private static string UnseenKey(int index) => GameController.IOKey_UnseenWin + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The time from the first move until now, scaled; null when the level was not started. Ends the timing.</summary>
    public float? TakePlayTime()
    {
        if (_levelPlayStartTime < 0) return null;
        float seconds = _owner.Runtime.Time.FixedTime - _levelPlayStartTime;
        _levelPlayStartTime = -1f;
        return seconds;
    }

    public void RecordBestTime(int index)
    {
        if (_levelPlayStartTime < 0) return;
        var runtime = _owner.Runtime;
        int ms = (int)MathF.Round((runtime.Time.FixedTime - _levelPlayStartTime) * 1000f);
        _levelPlayStartTime = -1f;
        var key = BestTimeKey(index);
        int best = runtime.Preferences.GetInt(key, -1);
        if (!_catSighted) runtime.Preferences.SetInt(UnseenKey(index), 1);
        if (best >= 0 && ms >= best) return;
        runtime.Preferences.SetInt(key, ms);
        // Timed in game time, a slowed run is no faster; it is marked so the player knows it was assisted.
        bool assisted = runtime.Time.SpeedFactor < 1f;
        if (assisted) runtime.Preferences.SetInt(AssistedKey(index), 1);
        else if (runtime.Preferences.HasKey(AssistedKey(index))) runtime.Preferences.DeleteKey(AssistedKey(index));
    }
}
