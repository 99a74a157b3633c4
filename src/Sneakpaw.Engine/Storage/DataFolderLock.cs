namespace Sneakpaw.Engine.Storage;

/// <summary>
/// One game per data folder: the first takes an exclusive lock on a lock file in the folder and
/// holds it open for the whole run. The operating system drops the lock when the process ends,
/// however it ends, so a killed game never leaves the folder locked. A second game on the same
/// folder is refused before it reads or writes anything there (two copies would each rewrite the
/// whole state they read at start, and roll the other's progress back).
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "sneakpaw.lock";

    public enum Outcome { Acquired, HeldByAnother, Failed }

    private FileStream? _file;

    private DataFolderLock(FileStream file, string folder)
    {
        _file = file;
        Folder = folder;
    }

    /// <summary>The locked folder, in full.</summary>
    public string Folder { get; }

    /// <summary>What was found under the lock file's name and moved aside, for the owner to say; null when nothing was.</summary>
    public string? SetAside { get; private init; }

    /// <summary>The line a second game says before it exits.</summary>
    public static string AlreadyRunning(string folder) => $"Sneakpaw is already running with this data folder ({folder})";

    /// <summary>
    /// Locks <paramref name="folder"/> (made if missing). Acquired with the lock to keep; held by
    /// another with no error; failed with the reason.
    /// </summary>
    public static Outcome TryAcquire(string folder, out DataFolderLock? held, out string? error)
    {
        held = null;
        error = null;
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        try
        {
            Directory.CreateDirectory(full);
            // A link or a folder under the lock's name is set aside as it is (never followed).
            string? setAside = null;
            if (DataFile.Inspect(path, out _) is DataFile.Kind.Link or DataFile.Kind.Folder)
            {
                var aside = CorruptFiles.MoveAside(path);
                if (aside == path)
                {
                    error = $"{path} is a link or a folder and could not be moved aside";
                    return Outcome.Failed;
                }
                setAside = $"{path} was a link or a folder, not a file; kept as {aside}";
            }
            // Nothing is ever written to the lock file: only the lock counts. On Linux and macOS
            // FileShare.None is an exclusive flock, on Windows a sharing mode; both end with the process.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            held = new DataFolderLock(file, full) { SetAside = setAside };
            return Outcome.Acquired;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return Outcome.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return Outcome.Failed;
        }
    }

    // A held lock: the errno of flock's "would block" on Linux (11) and macOS (35), which .NET puts
    // in HResult there; ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION on Windows.
    private static bool IsSharingViolation(IOException e)
        => OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33
            : OperatingSystem.IsLinux() ? e.HResult == 11
            : e.HResult == 35;

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
