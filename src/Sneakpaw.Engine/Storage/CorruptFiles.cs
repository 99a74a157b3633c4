namespace Sneakpaw.Engine.Storage;

/// <summary>Moves an unreadable file out of the way so the player's data is never overwritten unseen.</summary>
public static class CorruptFiles
{
    /// <summary>
    /// Renames <paramref name="path"/> to "{path}.corrupt-{UTC stamp}" and returns the new name (or
    /// the old one when the move failed). A link is moved as the link, never what it names; a
    /// folder is moved as a folder.
    /// </summary>
    public static string MoveAside(string path, DateTime? utcStamp = null)
    {
#pragma warning disable RS0030 // a file stamp only; never game logic
        var stamp = (utcStamp ?? DateTime.UtcNow).ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        var target = $"{path}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target) || new FileInfo(target).LinkTarget != null; n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            // A folder, or a link to one, goes by the folder move (which renames a link as the link).
            if (DataFile.Inspect(path, out _) == DataFile.Kind.Folder || Directory.Exists(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return path;
        }
    }
}
