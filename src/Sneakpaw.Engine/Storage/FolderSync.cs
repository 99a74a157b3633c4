using System.Runtime.InteropServices;
using System.Text;

namespace Sneakpaw.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk, so a rename just made survives a power cut (a file's own
/// flush does not cover its name). .NET opens no folder as a file, so on Linux and macOS this is
/// the C library's open and fsync on the folder; Windows keeps its names in a journal and needs none.
/// A failure is ignored: the data itself is already on disk under one name or the other.
/// </summary>
public sealed class FolderSync
{
    private readonly byte[]? _pathZ;

    public FolderSync(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        _pathZ = new byte[Encoding.UTF8.GetByteCount(folder) + 1];
        Encoding.UTF8.GetBytes(folder, _pathZ);
    }

    public static void Sync(string folder) => new FolderSync(folder).Sync();

    public void Sync()
    {
        if (_pathZ == null) return;
        try
        {
            int fd = Open(ref _pathZ[0], 0); // read only, which is all a folder can be opened as
            if (fd < 0) return;
            Fsync(fd);
            Close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)] private static extern int Open(ref byte path, int flags);
    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)] private static extern int Fsync(int fd);
    [DllImport("libc", EntryPoint = "close", SetLastError = true)] private static extern int Close(int fd);
}
