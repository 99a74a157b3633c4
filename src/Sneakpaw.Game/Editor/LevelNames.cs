using System.Globalization;
using Sneakpaw.Engine.Content;
using Sneakpaw.Game.PlayerLevels;

namespace Sneakpaw.Game.Editor;

/// <summary>
/// A level's shown name and the id made from it. The id names the level's files in the data
/// folder, so whatever the name holds it is only lower-case letters, digits and dashes, starts
/// with a letter, is bounded, and is never a name some systems keep for devices.
/// </summary>
public static class LevelNames
{
    public const string First = "My level";

    // Names Windows keeps for devices whatever follows them; a file named so cannot be made there.
    private static readonly HashSet<string> Reserved = new(StringComparer.Ordinal)
    {
        "con", "prn", "aux", "nul",
        "com0", "com1", "com2", "com3", "com4", "com5", "com6", "com7", "com8", "com9",
        "lpt0", "lpt1", "lpt2", "lpt3", "lpt4", "lpt5", "lpt6", "lpt7", "lpt8", "lpt9",
    };

    /// <summary>The id of a level named <paramref name="name"/>: always a valid level id.</summary>
    public static string IdFrom(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var chars = name.ToLowerInvariant().Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-').ToArray();
        var id = string.Join('-', new string(chars).Split('-', StringSplitOptions.RemoveEmptyEntries));
        if (id.Length == 0 || !char.IsAsciiLetterLower(id[0]) || Reserved.Contains(id.Split('-')[0])) id = "level-" + id;
        if (id.Length > Playlist.MaxIdLength) id = id[..Playlist.MaxIdLength];
        return id.TrimEnd('-');
    }

    /// <summary>
    /// A name as typed, made fit to keep: spaces at its ends dropped, control characters out, at
    /// most the longest a level's name may be. Null when nothing is left.
    /// </summary>
    public static string? Clean(string typed)
    {
        ArgumentNullException.ThrowIfNull(typed);
        var kept = new string(typed.Where(c => !char.IsControl(c)).ToArray()).Trim();
        if (kept.Length > LevelBundle.MaxNameLength) kept = kept[..LevelBundle.MaxNameLength].TrimEnd();
        // A pair of surrogates is cut whole or not at all.
        if (kept.Length > 0 && char.IsHighSurrogate(kept[^1])) kept = kept[..^1].TrimEnd();
        return kept.Length == 0 ? null : kept;
    }

    /// <summary>"My level", else "My level 2", "My level 3" …: the first whose id <paramref name="taken"/> does not hold.</summary>
    public static string Free(Func<string, bool> taken)
    {
        ArgumentNullException.ThrowIfNull(taken);
        if (!taken(IdFrom(First))) return First;
        for (int n = 2; n < 10_000; n++)
        {
            var name = First + " " + n.ToString(CultureInfo.InvariantCulture);
            if (!taken(IdFrom(name))) return name;
        }
        return First;
    }
}
