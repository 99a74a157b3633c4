using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Game.LevelFlow;

/// <summary>Helpers for the main scene's composition: the level count and the controller itself.</summary>
public static class GameControllerSetup
{
    /// <summary>The loop starts at scene index 20 once there are more than 20 levels.</summary>
    public const int DefaultLoopingLevelBaseIndex = 20;

    /// <summary>How many level scenes "Level_1", "Level_2", … are registered without a gap.</summary>
    public static int CountLevelScenes(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        int n = 0;
        while (scenes.IsRegistered(GameController.Str_Level + (n + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))) n++;
        return n;
    }

    /// <summary>
    /// The lowest looping scene index for <paramref name="numOfLevels"/> levels: 20 with more than
    /// 20 levels; with fewer, the loop skips only the first level, so it is never empty.
    /// </summary>
    public static int LoopingBaseFor(int numOfLevels)
        => numOfLevels > DefaultLoopingLevelBaseIndex ? DefaultLoopingLevelBaseIndex : Math.Max(0, Math.Min(1, numOfLevels - 1));

    /// <summary>
    /// The preference keys that hold the player's level progress, and all that a change of level
    /// order moves with it (the order itself, per-level best times), so that they stay one set.
    /// </summary>
    public static bool IsProgressKey(string key)
    {
        if (key is GameController.IOKey_LastLevelIndex or GameController.IOKey_MaxUnlockedLevelIndex or LevelOrderMigration.IOKey_OrderSize) return true;
        if (key.StartsWith(GameController.IOKey_LoopingLevelIndex, StringComparison.Ordinal) || key.StartsWith(LevelOrderMigration.IOKey_OrderId, StringComparison.Ordinal)) return true;
        foreach (var perLevel in LevelOrderMigration.PerLevelKeys) if (key.StartsWith(perLevel, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Adds the level flow controller to <paramref name="host"/> (call inside the main scene's builder).</summary>
    public static GameController Add(GameObject host, int numOfLevels, int? testModeLevelIndex = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentOutOfRangeException.ThrowIfNegative(numOfLevels);
        var gc = host.AddComponent<GameController>();
        gc._numOfLevels = numOfLevels;
        gc._loopingLevelBaseIndex = LoopingBaseFor(numOfLevels);
        if (testModeLevelIndex is { } level)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(level, nameof(testModeLevelIndex));
            gc._isTestMode = true;
            gc._testModeLevelIndex = level;
        }
        return gc;
    }
}
