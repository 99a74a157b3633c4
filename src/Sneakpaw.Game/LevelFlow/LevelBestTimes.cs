using System.Globalization;

namespace Sneakpaw.Game.LevelFlow;

/// <summary>
/// Best times per logical level, timed in scaled game time from the first move to the exit, so
/// pauses and the menu do not count.
/// </summary>
internal sealed class LevelBestTimes
{
    private readonly GameController _owner;
    private float _levelPlayStartTime = -1f;

    public LevelBestTimes(GameController owner) => _owner = owner;

    public float? GetBestTime(int index)
    {
        int ms = _owner.Runtime.Preferences.GetInt(BestTimeKey(index), -1);
        return ms < 0 ? null : ms / 1000f;
    }

    private static string BestTimeKey(int index) => GameController.IOKey_BestTimeMs + index.ToString(CultureInfo.InvariantCulture);

    public void MarkLevelPlayStart() => _levelPlayStartTime = _owner.Runtime.Time.FixedTime;

    /// <summary>A level just loaded has not been started by the player yet.</summary>
    public void ForgetLevelPlayStart() => _levelPlayStartTime = -1f;

    public void RecordBestTime(int index)
    {
        if (_levelPlayStartTime < 0) return;
        var runtime = _owner.Runtime;
        int ms = (int)MathF.Round((runtime.Time.FixedTime - _levelPlayStartTime) * 1000f);
        _levelPlayStartTime = -1f;
        var key = BestTimeKey(index);
        int best = runtime.Preferences.GetInt(key, -1);
        if (best < 0 || ms < best) runtime.Preferences.SetInt(key, ms);
    }
}
