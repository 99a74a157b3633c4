using System.Globalization;

namespace Sneakpaw.Game.LevelFlow;

// What a desktop player does between the specified beats: restart at once, go back to the title,
// replay an unlocked level without losing their place, and beat their best time.
public sealed partial class GameController
{
    public const string IOKey_BestTimeMs = "BestTimeMs";

    // While an earlier level is replayed: the level the player's progress stands at, to go back to.
    private int _resumeLevelIndex = -1;
    private float _levelPlayStartTime = -1f;

    /// <summary>True while a level chosen in the level select is played instead of the stored progress.</summary>
    public bool IsReplayingEarlierLevel => _resumeLevelIndex >= 0;

    /// <summary>The logical level the stored progress stands at (what PLAY continues).</summary>
    public int ProgressLevelIndex => IsReplayingEarlierLevel ? _resumeLevelIndex : _selectedLevelIndex;

    /// <summary>Unloads and reloads the level being played (or failed), keeping its index.</summary>
    public void RestartLevel()
    {
        if (_curLevelLoadState is LevelLoadState.LoadingInProgress or LevelLoadState.UnloadingInProgressThenLoadNewLevel) return;
        CloseFailScreen();
        StartSelectedLevel();
    }

    /// <summary>Back to the title over the level the progress stands at.</summary>
    public void ReturnToMainMenu()
    {
        if (IsReplayingEarlierLevel)
        {
            _selectedLevelIndex = _resumeLevelIndex;
            _resumeLevelIndex = -1;
        }
        CloseFailScreen();
        StartSelectedLevel();
        _uiGroup_MainMenu?.Show();
    }

    /// <summary>
    /// Plays logical level <paramref name="index"/> (0 up to the highest unlocked) without writing
    /// the progress keys; winning it comes back to the stored progress.
    /// </summary>
    public void PlayUnlockedLevel(int index)
    {
        if (index < 0 || index > _maxUnlockedLevelIndex)
        {
            Runtime.Log.Error($"Level {index + 1} is not unlocked yet and was not started");
            return;
        }
        int progress = ProgressLevelIndex;
        _resumeLevelIndex = index == progress ? -1 : progress;
        _selectedLevelIndex = index;
        CloseFailScreen();
        StartSelectedLevel();
    }

    /// <summary>The best time of logical level <paramref name="index"/> in seconds, or null before it was first won.</summary>
    public float? GetBestTime(int index)
    {
        int ms = Runtime.Preferences.GetInt(BestTimeKey(index), -1);
        return ms < 0 ? null : ms / 1000f;
    }

    private static string BestTimeKey(int index) => IOKey_BestTimeMs + index.ToString(CultureInfo.InvariantCulture);

    // Timed in scaled game time from the first move to the exit, so pauses and the menu do not count.
    private void MarkLevelPlayStart() => _levelPlayStartTime = Runtime.Time.FixedTime;

    private void RecordBestTime()
    {
        if (_levelPlayStartTime < 0) return;
        int ms = (int)MathF.Round((Runtime.Time.FixedTime - _levelPlayStartTime) * 1000f);
        _levelPlayStartTime = -1f;
        var key = BestTimeKey(_selectedLevelIndex);
        int best = Runtime.Preferences.GetInt(key, -1);
        if (best < 0 || ms < best) Runtime.Preferences.SetInt(key, ms);
    }

    // Past an earlier level the next one is the stored progress, not the one after it.
    private void AdvanceAfterWin()
    {
        if (IsReplayingEarlierLevel)
        {
            _selectedLevelIndex = _resumeLevelIndex;
            _resumeLevelIndex = -1;
        }
        else SetSelectedLevelIndex(_selectedLevelIndex + 1);
    }

    /// <summary>The level-fail screen was opened and not yet left.</summary>
    public bool IsFailScreenShown => _isFailScreenShown;

    private bool _isFailScreenShown;

    private void CloseFailScreen()
    {
        if (!_isFailScreenShown) return;
        _isFailScreenShown = false;
        _uiGroupLevelFail?.CloseWithDefaultDelay();
    }
}
