using System.Globalization;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Game.LevelFlow;

/// <summary>
/// The player's level progress and the order of scenes: the selected and highest unlocked
/// logical levels in the preferences, the shuffled endless loop, and an earlier level replayed
/// without losing the player's place.
/// </summary>
internal sealed class LevelProgress
{
    private readonly GameController _owner;
    private int _selectedLevelIndex;
    private int _maxUnlockedLevelIndex;
    // While an earlier level is replayed: the level the player's progress stands at, to go back to.
    private int _resumeLevelIndex = -1;

    public LevelProgress(GameController owner) => _owner = owner;

    public int SelectedLevelIndex => _selectedLevelIndex;
    public int MaxUnlockedLevelIndex => _maxUnlockedLevelIndex;
    public bool IsReplayingEarlierLevel => _resumeLevelIndex >= 0;
    public int ProgressLevelIndex => IsReplayingEarlierLevel ? _resumeLevelIndex : _selectedLevelIndex;

    private Preferences Prefs => _owner.Runtime.Preferences;

    public void Init()
    {
        if (_owner._isTestMode)
        {
            SetSelectedLevelIndex(_owner._testModeLevelIndex);
            SetMaxUnlockedLevelIndex(_owner._testModeLevelIndex);
        }
        else
        {
            if (_owner._levelIds != null) LevelOrderMigration.Run(Prefs, _owner._levelIds, _owner._formerLevelIds, _owner.Runtime.Log);
            _maxUnlockedLevelIndex = Prefs.GetInt(GameController.IOKey_MaxUnlockedLevelIndex, 0);
            _selectedLevelIndex = Prefs.GetInt(GameController.IOKey_LastLevelIndex, 0);
        }
    }

    public void SetSelectedLevelIndex(int index)
    {
        _selectedLevelIndex = index;
        if (_maxUnlockedLevelIndex < index) SetMaxUnlockedLevelIndex(index);
        Prefs.SetInt(GameController.IOKey_LastLevelIndex, _selectedLevelIndex);
    }

    public void SetMaxUnlockedLevelIndex(int index)
    {
        _maxUnlockedLevelIndex = index;
        Prefs.SetInt(GameController.IOKey_MaxUnlockedLevelIndex, index);
    }

    /// <summary>Back to the level the progress stands at, if an earlier one was being replayed.</summary>
    public void LeaveEarlierLevel()
    {
        if (!IsReplayingEarlierLevel) return;
        _selectedLevelIndex = _resumeLevelIndex;
        _resumeLevelIndex = -1;
    }

    /// <summary>Selects <paramref name="index"/> for one play without writing the progress keys.</summary>
    public void SelectForReplay(int index)
    {
        int progress = ProgressLevelIndex;
        _resumeLevelIndex = index == progress ? -1 : progress;
        _selectedLevelIndex = index;
    }

    // Past an earlier level the next one is the stored progress, not the one after it.
    public void AdvanceAfterWin()
    {
        if (IsReplayingEarlierLevel) LeaveEarlierLevel();
        else SetSelectedLevelIndex(_selectedLevelIndex + 1);
    }

    private static string LoopingKey(int logicalIndex) => GameController.IOKey_LoopingLevelIndex + logicalIndex.ToString(CultureInfo.InvariantCulture);

    /// <summary>The scene index that plays the selected logical level.</summary>
    public int ResolveSelectedLevelSceneIndex()
    {
        int numOfLevels = _owner._numOfLevels, loopBase = _owner._loopingLevelBaseIndex;
        if (_selectedLevelIndex < numOfLevels) return _selectedLevelIndex;
        string key = LoopingKey(_selectedLevelIndex);
        int value = Prefs.GetInt(key, -1);
        if (value < 0)
        {
            GenerateAndSaveShuffledLoopedLevelSceneIndices(_selectedLevelIndex);
            value = Prefs.GetInt(key, -1);
        }
        if (value < loopBase || value >= numOfLevels)
        {
            _owner.Runtime.Log.Error(GameController.Log_InvalidLoopingIndex);
            value = _owner.Runtime.Random.Range(loopBase, numOfLevels);
        }
        return value;
    }

    public void GenerateAndSaveShuffledLoopedLevelSceneIndices(int logicalIndexStart)
    {
        int numOfLevels = _owner._numOfLevels, loopBase = _owner._loopingLevelBaseIndex;
        var random = _owner.Runtime.Random;
        var pool = new List<int>(Math.Max(0, numOfLevels - loopBase));
        for (int i = loopBase; i < numOfLevels; i++) pool.Add(i);
        var result = new List<int>(pool.Count);
        while (pool.Count > 0)
        {
            int i = random.Range(0, pool.Count);
            result.Add(pool[i]);
            pool.RemoveAt(i);
        }
        for (int k = 0; k < result.Count; k++) Prefs.SetInt(LoopingKey(logicalIndexStart + k), result[k]);
    }
}
