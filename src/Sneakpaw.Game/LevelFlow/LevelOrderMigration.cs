using System.Globalization;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Game.LevelFlow;

/// <summary>
/// Progress is stored by play position (logical index), so a new level order would quietly move
/// every player to another level. The preferences therefore remember the order they were written
/// under (a code per level id), and when the shipped order differs the stored positions are
/// moved once to the new one: the player resumes at the first level they have not finished, in
/// the new order, and keeps the best times of the levels still in the game. A save from before
/// level ids counts in the playlist's former order.
/// </summary>
public static class LevelOrderMigration
{
    public const string IOKey_OrderSize = "LevelOrderSize";
    public const string IOKey_OrderId = "LevelOrderId";

    /// <summary>A stable 31-bit code for a level id (FNV-1a), since the preferences hold only integers.</summary>
    public static int Code(string id)
    {
        ArgumentNullException.ThrowIfNull(id);
        uint h = 2166136261;
        foreach (char c in id)
        {
            h ^= c;
            h *= 16777619;
        }
        return (int)(h & 0x7FFFFFFF);
    }

    /// <summary>
    /// Brings the stored progress of <paramref name="prefs"/> to the order <paramref name="current"/>
    /// (one atomic write) and records that order. Returns true when positions were moved.
    /// </summary>
    public static bool Run(Preferences prefs, IReadOnlyList<string> current, IReadOnlyList<string?> former, EngineLog? log = null)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(current);
        ArgumentNullException.ThrowIfNull(former);
        IReadOnlyList<string?>? stored = ReadStoredOrder(prefs, current, former);
        if (stored == null)
        {
            bool hasProgress = prefs.HasKey(GameController.IOKey_LastLevelIndex) || prefs.HasKey(GameController.IOKey_MaxUnlockedLevelIndex);
            if (!hasProgress || former.Count == 0)
            {
                prefs.Apply(OrderKeys(prefs, current));
                return false;
            }
            stored = former;
        }
        if (stored.Count == current.Count && stored.SequenceEqual(current, StringComparer.Ordinal))
        {
            prefs.Apply(OrderKeys(prefs, current));
            return false;
        }

        var changes = new List<KeyValuePair<string, int?>>();
        int last = prefs.GetInt(GameController.IOKey_LastLevelIndex, 0);
        int max = prefs.GetInt(GameController.IOKey_MaxUnlockedLevelIndex, 0);
        int newLast = MapPosition(last, stored, current);
        int newMax = Math.Max(newLast, MapPosition(max, stored, current));
        if (prefs.HasKey(GameController.IOKey_LastLevelIndex) || newLast != 0) changes.Add(new(GameController.IOKey_LastLevelIndex, newLast));
        if (prefs.HasKey(GameController.IOKey_MaxUnlockedLevelIndex) || newMax != 0) changes.Add(new(GameController.IOKey_MaxUnlockedLevelIndex, newMax));

        // Per-level values follow their level; those of levels gone, and of the loop (whose stored
        // blocks name old positions), are dropped: a new block is drawn when the loop is reached.
        var moved = new List<KeyValuePair<string, int?>>();
        foreach (var key in prefs.Keys.ToArray())
        {
            if (key.StartsWith(GameController.IOKey_LoopingLevelIndex, StringComparison.Ordinal))
            {
                changes.Add(new(key, null));
                continue;
            }
            foreach (var prefix in PerLevelKeys)
            {
                if (!key.StartsWith(prefix, StringComparison.Ordinal)
                    || !int.TryParse(key.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int oldPos)) continue;
                changes.Add(new(key, null));
                if (oldPos < stored.Count && stored[oldPos] is { } id && IndexOf(current, id) is int p and >= 0)
                    moved.Add(new(prefix + p.ToString(CultureInfo.InvariantCulture), prefs.GetInt(key)));
                break;
            }
        }
        changes.AddRange(moved);
        changes.AddRange(OrderKeys(prefs, current));
        prefs.Apply(changes);
        log?.Info($"Level order changed: progress moved from level {last + 1} to {newLast + 1} (highest unlocked {max + 1} to {newMax + 1})");
        return true;
    }

    /// <summary>Keys that end in a logical level index and belong to that level.</summary>
    public static readonly string[] PerLevelKeys = [GameController.IOKey_BestTimeMs, GameController.IOKey_BestTimeAssisted, GameController.IOKey_UnseenWin];

    /// <summary>
    /// Where a player at stored position <paramref name="position"/> goes: the first position of
    /// <paramref name="current"/> whose level is not among those they had finished; past all of
    /// them, the same distance into the loop.
    /// </summary>
    public static int MapPosition(int position, IReadOnlyList<string?> stored, IReadOnlyList<string> current)
    {
        if (position <= 0) return 0;
        var finished = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Math.Min(position, stored.Count); i++)
            if (stored[i] is { } id) finished.Add(id);
        for (int p = 0; p < current.Count; p++)
            if (!finished.Contains(current[p])) return p;
        return current.Count + Math.Max(0, position - stored.Count);
    }

    private static int IndexOf(IReadOnlyList<string> list, string id)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == id) return i;
        return -1;
    }

    // The order the preferences were written under, or null when they do not say.
    private static List<string?>? ReadStoredOrder(Preferences prefs, IReadOnlyList<string> current, IReadOnlyList<string?> former)
    {
        int size = prefs.GetInt(IOKey_OrderSize, -1);
        if (size < 0 || size > 100_000) return null;
        var byCode = new Dictionary<int, string>();
        foreach (var id in current) byCode.TryAdd(Code(id), id);
        foreach (var id in former) if (id != null) byCode.TryAdd(Code(id), id);
        var order = new List<string?>(size);
        for (int i = 0; i < size; i++)
            order.Add(byCode.GetValueOrDefault(prefs.GetInt(IOKey_OrderId + i.ToString(CultureInfo.InvariantCulture), -1)));
        return order;
    }

    private static List<KeyValuePair<string, int?>> OrderKeys(Preferences prefs, IReadOnlyList<string> current)
    {
        var keys = new List<KeyValuePair<string, int?>>();
        int oldSize = Math.Max(0, prefs.GetInt(IOKey_OrderSize, 0));
        for (int i = current.Count; i < Math.Min(oldSize, 100_000); i++) keys.Add(new(IOKey_OrderId + i.ToString(CultureInfo.InvariantCulture), null));
        for (int i = 0; i < current.Count; i++)
        {
            string key = IOKey_OrderId + i.ToString(CultureInfo.InvariantCulture);
            int code = Code(current[i]);
            if (prefs.GetInt(key, -1) != code) keys.Add(new(key, code));
        }
        if (prefs.GetInt(IOKey_OrderSize, -1) != current.Count) keys.Add(new(IOKey_OrderSize, current.Count));
        return keys;
    }
}
