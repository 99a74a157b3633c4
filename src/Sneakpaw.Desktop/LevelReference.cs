using System.Globalization;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Replay;

namespace Sneakpaw.Desktop;

/// <summary>
/// Between the play position the game runs (<c>--level N</c>) and the level id a replay names:
/// the content's playlist, or without one the level files levels/Level_N.yaml by number.
/// </summary>
public static class LevelReference
{
    /// <summary>The playlist of <paramref name="contentFolder"/>; null without one or when it cannot be read (the run reports that itself).</summary>
    public static Playlist? PlaylistOf(string? contentFolder)
    {
        if (contentFolder == null) return null;
        try { return Playlist.LoadFrom(contentFolder); }
        catch (ContentException) { return null; }
    }

    /// <summary>How many levels the content plays before the loop: the playlist's, else the Level_N files.</summary>
    public static int Count(string folder)
    {
        if (PlaylistOf(folder) is { } playlist) return playlist.Count;
        // As the game registers them: Level_1, Level_2, … up to the first gap (other names never play).
        var levels = Path.Combine(folder, ContentLibrary.LevelsFolder);
        int n = 0;
        while (File.Exists(Path.Combine(levels, ContentLibrary.SceneNameAt(n) + ".yaml"))) n++;
        return n;
    }

    /// <summary>The id a recording at <paramref name="position"/> names, or null without a playlist (the position is written then).</summary>
    public static string? IdAt(int position, string? contentFolder)
        => PlaylistOf(contentFolder) is { } p && position >= 0 && position < p.Count ? p.Ids[position] : null;

    /// <summary>The level file (in levels/) that plays at <paramref name="position"/>.</summary>
    public static string FileAt(int position, string? contentFolder)
        => (IdAt(position, contentFolder) ?? ContentLibrary.SceneNameAt(position)) + ".yaml";

    /// <summary>
    /// The play position a replay's header means, or -1 with <paramref name="problem"/> saying why
    /// (a level this content lacks). A header from before ids counts in the playlist's former order.
    /// </summary>
    public static int PositionOf(ReplayHeader header, string? contentFolder, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(header);
        problem = null;
        var playlist = PlaylistOf(contentFolder);
        if (header.LevelId is { } id)
        {
            int at = playlist?.IndexOf(id) ?? -1;
            if (at < 0) problem = $"plays level '{id}', which this content does not have" + (playlist == null ? " (it has no playlist.yaml)" : "");
            return at;
        }
        int level = header.Level;
        if (playlist != null && playlist.Former.Count > 0)
        {
            int at = playlist.FromFormerIndex(level);
            if (at < 0) problem = $"was recorded on level {(level + 1).ToString(CultureInfo.InvariantCulture)} of the order before level ids, a level this content no longer has";
            return at;
        }
        int count = contentFolder != null ? Count(contentFolder) : int.MaxValue;
        if (level >= count)
        {
            problem = $"was recorded on level {level}, past the last level of this content: there are {count} (0 to {count - 1})";
            return -1;
        }
        return level;
    }
}
