namespace Sneakpaw.Engine.Storage;

/// <summary>
/// Opens the player's files as someone else may have left them: a link is never followed (it could
/// point anywhere outside the folder), a folder or a device is never read, and nothing is read past
/// a size cap, checked before the read and again on the opened handle. Only regular files have a
/// size above 0, so a FIFO or a device (whose size is 0, and whose open or read could block or never
/// end) is never opened at all: it reads as empty, which every caller treats as unusable.
/// </summary>
public static class DataFile
{
    /// <summary>
    /// prefs.json, notifications.json, remote_config.json, ads.json: the largest seen is a few KB,
    /// but the endless loop adds one preference (about 32 bytes) per level played, so this leaves
    /// room for half a million levels.
    /// </summary>
    public const int MaxPlayerJsonBytes = 16 * 1024 * 1024;
    /// <summary>The save (data.json or data.bin): about 300 bytes today.</summary>
    public const int MaxSaveBytes = 1024 * 1024;
    /// <summary>JSON files of the content folder (localization, the catalogue): the largest is under 50 KB.</summary>
    public const int MaxContentJsonBytes = 4 * 1024 * 1024;
    /// <summary>Any other content file (sounds, pictures), as the replay's content hash reads them all.</summary>
    public const int MaxContentFileBytes = 64 * 1024 * 1024;

    public enum Kind { Missing, Link, Folder, EmptyOrSpecial, Regular }

    /// <summary>What sits at <paramref name="path"/>, without following a link.</summary>
    public static Kind Inspect(string path, out long length)
    {
        length = 0;
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return Kind.Link;
        if (info.Attributes == (FileAttributes)(-1)) return Kind.Missing;
        if ((info.Attributes & FileAttributes.Directory) != 0) return Kind.Folder;
        if ((info.Attributes & FileAttributes.ReparsePoint) != 0) return Kind.Link;
        if (!info.Exists) return Kind.Missing;
        length = info.Length;
        return length > 0 ? Kind.Regular : Kind.EmptyOrSpecial;
    }

    /// <summary>
    /// The file's bytes; null when nothing is there; empty for an empty file or anything that is
    /// not a regular file with content (never opened).
    /// </summary>
    /// <exception cref="UnsafeFileException">A link, a folder, or more than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="IOException">The read failed.</exception>
    /// <param name="followLinks">content may link its files (a developer's checkout); the player's folder may not</param>
    public static byte[]? ReadBounded(string path, int maxBytes, bool followLinks = false)
    {
        if (followLinks && new FileInfo(path).LinkTarget != null)
            path = File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        switch (Inspect(path, out long length))
        {
            case Kind.Missing: return null;
            case Kind.Link: throw new UnsafeFileException(path, "is a link, which is not followed");
            case Kind.Folder: throw new UnsafeFileException(path, "is a folder, not a file");
            case Kind.EmptyOrSpecial: return [];
        }
        if (length > maxBytes) throw TooLarge(path, length, maxBytes);
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Checked again on what was opened: the file may have been swapped or grown since.
        long opened = RandomAccess.GetLength(handle);
        if (opened > maxBytes) throw TooLarge(path, opened, maxBytes);
        var bytes = new byte[opened];
        int read = 0;
        while (read < bytes.Length)
        {
            int n = RandomAccess.Read(handle, bytes.AsSpan(read), read);
            if (n == 0) break;
            read += n;
        }
        return read == bytes.Length ? bytes : bytes[..read];
    }

    /// <summary>
    /// Refuses a path whose folders between <paramref name="root"/> and the file include a link (a
    /// linked "Persistent" would take the game's writes and deletions into the folder it names).
    /// </summary>
    /// <exception cref="UnsafeFileException">The linked folder.</exception>
    public static void RefuseLinkedFolders(string root, string path)
    {
        var rootFull = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        while (dir != null && dir.Length > rootFull.Length && dir.StartsWith(rootFull, StringComparison.Ordinal))
        {
            var kind = Inspect(dir, out _);
            if (kind == Kind.Link) throw new UnsafeFileException(dir, "is a link, which is not followed");
            if (kind is Kind.Regular or Kind.EmptyOrSpecial) throw new UnsafeFileException(dir, "is a file, not a folder");
            dir = Path.GetDirectoryName(dir);
        }
    }

    private static UnsafeFileException TooLarge(string path, long length, int maxBytes)
        => new(path, $"is {length} bytes; at most {maxBytes} are read");
}

/// <summary>A player file that is not read or written through: a link, a folder, a device, or too large.</summary>
public sealed class UnsafeFileException(string path, string what) : IOException($"{path} {what}")
{
    public string FilePath { get; } = path;
}
