using System.Diagnostics;

namespace Sneakpaw.Tests.Shared;

/// <summary>A stream on a disk that fills up: the first <c>capacity</c> bytes go in, then every write fails part-way as a full disk does.</summary>
public sealed class FullDiskStream(int capacity) : MemoryStream
{
    public int Room { get; } = capacity;
    public bool Full => Length >= Room;

    public override void Write(byte[] buffer, int offset, int count)
    {
        int room = (int)Math.Max(0, Room - Position);
        base.Write(buffer, offset, Math.Min(room, count));
        if (room < count) throw new IOException("No space left on device");
    }

    public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

    public override void WriteByte(byte value) => Write([value]);
}

/// <summary>
/// A small real file system (tmpfs) where the machine allows mounting one (root in a container
/// with the right to mount); <see cref="TryMount"/> returns null elsewhere.
/// </summary>
public sealed class SmallTmpfs : IDisposable
{
    private SmallTmpfs(string path) => Path = path;

    public string Path { get; }

    public static SmallTmpfs? TryMount(int kilobytes)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sneakpaw-tmpfs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (Run("mount", $"-t tmpfs -o size={kilobytes}k tmpfs {path}") == 0) return new SmallTmpfs(path);
        Directory.Delete(path);
        return null;
    }

    /// <summary>Fills the disk with one file until a write fails.</summary>
    public void Fill()
    {
        using var f = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        var block = new byte[4096];
        try { while (true) { f.Write(block); f.Flush(); } }
        catch (IOException) { }
    }

    public void Dispose()
    {
        Run("umount", Path);
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }

    private static int Run(string file, string args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception) { return -1; }
    }
}
