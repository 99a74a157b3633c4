using System.Security.Cryptography;
using System.Text;

namespace Sneakpaw.Engine.Replay;

/// <summary>A fingerprint of a content folder, so a replay can tell it was made with other content.</summary>
public static class ContentHash
{
    /// <summary>Folders of the content that do not change how a level plays.</summary>
    public static readonly string[] Ignored = ["solutions", "fonts"];
    private const string PlaylistFile = "playlist.yaml";

    /// <summary>
    /// SHA-256 over every file's relative path and bytes, in ordinal path order; "none" without a
    /// folder. With <paramref name="levelFile"/> (like "Level_4.yaml") only that one of the level
    /// files counts, so adding or changing another level leaves this level's replays valid.
    /// </summary>
    public static string Of(string? folder, string? levelFile = null)
    {
        if (folder == null || !Directory.Exists(folder)) return "none";
        if (levelFile != null && !File.Exists(Path.Combine(folder, "levels", levelFile))) levelFile = null;
        var files = new List<string>();
        foreach (var f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(folder, f).Replace('\\', '/');
            int slash = rel.IndexOf('/');
            if (slash > 0 && Array.IndexOf(Ignored, rel[..slash]) >= 0) continue;
            if (levelFile != null && rel.StartsWith("levels/", StringComparison.Ordinal) && rel != "levels/" + levelFile) continue;
            // Where a level stands in the order does not change how it plays.
            if (levelFile != null && rel == PlaylistFile) continue;
            files.Add(rel);
        }
        files.Sort(StringComparer.Ordinal);
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var rel in files)
        {
            sha.AppendData(Encoding.UTF8.GetBytes(rel + "\n"));
            byte[] bytes;
            try { bytes = Storage.DataFile.ReadBounded(Path.Combine(folder, rel), Storage.DataFile.MaxContentFileBytes, followLinks: true) ?? []; }
            catch (IOException) { bytes = []; }
            catch (UnauthorizedAccessException) { bytes = []; }
            sha.AppendData(Encoding.UTF8.GetBytes(bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n"));
            sha.AppendData(bytes);
        }
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }
}
