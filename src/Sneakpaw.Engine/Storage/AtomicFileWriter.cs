using System.Runtime.InteropServices;
using System.Text;

namespace Sneakpaw.Engine.Storage;

/// <summary>
/// Replaces one file whole, again and again (a state rewritten every few seconds), as
/// <see cref="AtomicFile.WriteAllBytes"/> does: the bytes go to a temporary file beside the
/// target, are flushed to disk and renamed over it, so a crash leaves the old file or the new one.
/// The paths are worked out once, and on Linux the write goes straight through the C library, so
/// it makes no garbage; elsewhere it is <see cref="AtomicFile.WriteAllBytes"/>.
/// </summary>
public sealed class AtomicFileWriter
{
    private readonly string _path, _directory;
    private readonly byte[] _pathZ, _tempZ;

    public AtomicFileWriter(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _path = Path.GetFullPath(path);
        _directory = Path.GetDirectoryName(_path)!;
        string temp = Path.Combine(_directory, "." + Path.GetFileName(_path) + "." + Environment.ProcessId + ".tmp");
        _pathZ = Terminated(_path);
        _tempZ = Terminated(temp);
    }

    public string FullPath => _path;

    /// <summary>Replaces the file with <paramref name="bytes"/>; a failure throws <see cref="IOException"/> and leaves the old file.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        if (!OperatingSystem.IsLinux())
        {
            AtomicFile.WriteAllBytes(_path, bytes);
            return;
        }
        int fd = Open();
        if (fd < 0 && Marshal.GetLastPInvokeError() == ENOENT)
        {
            // The folder went away (or was never made): made once here, as the general write does.
            Directory.CreateDirectory(_directory);
            fd = Open();
        }
        if (fd < 0) throw Failure("could not be created");
        bool written = WriteAll(fd, bytes) && Fsync(fd) == 0;
        int error = written ? 0 : Marshal.GetLastPInvokeError();
        if (Close(fd) != 0 && written) { written = false; error = Marshal.GetLastPInvokeError(); }
        if (written && Rename(ref _tempZ[0], ref _pathZ[0]) == 0) return;
        if (written) error = Marshal.GetLastPInvokeError();
        Unlink(ref _tempZ[0]);
        throw Failure($"could not be written (error {error})");
    }

    private int Open()
    {
        int fd;
        do fd = OpenFile(ref _tempZ[0], O_WRONLY | O_CREAT | O_TRUNC | O_CLOEXEC, 0x1B6); // 0666, less the umask
        while (fd < 0 && Marshal.GetLastPInvokeError() == EINTR);
        return fd;
    }

    private static bool WriteAll(int fd, ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            nint n = WriteFile(fd, ref MemoryMarshal.GetReference(bytes), bytes.Length);
            if (n < 0)
            {
                if (Marshal.GetLastPInvokeError() == EINTR) continue;
                return false;
            }
            bytes = bytes[(int)n..];
        }
        return true;
    }

    private IOException Failure(string what) => new($"{_path}: the new version {what}");

    private static byte[] Terminated(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    private const int O_WRONLY = 0x1, O_CREAT = 0x40, O_TRUNC = 0x200, O_CLOEXEC = 0x80000;
    private const int EINTR = 4, ENOENT = 2;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)] private static extern int OpenFile(ref byte path, int flags, int mode);
    [DllImport("libc", EntryPoint = "write", SetLastError = true)] private static extern nint WriteFile(int fd, ref byte buffer, nint count);
    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)] private static extern int Fsync(int fd);
    [DllImport("libc", EntryPoint = "close", SetLastError = true)] private static extern int Close(int fd);
    [DllImport("libc", EntryPoint = "rename", SetLastError = true)] private static extern int Rename(ref byte from, ref byte to);
    [DllImport("libc", EntryPoint = "unlink", SetLastError = true)] private static extern int Unlink(ref byte path);
}
