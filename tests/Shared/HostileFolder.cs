using System.Diagnostics;

namespace Sneakpaw.Tests.Shared;

/// <summary>
/// Puts something hostile where the game expects one of its files, in a temporary data folder,
/// with an outside file (in a folder of its own) whose bytes must never change.
/// </summary>
public sealed class HostileFolder : IDisposable
{
    public enum Plant { LinkToOutside, Fifo, LinkToDevZero, Oversize, Folder }

    /// <summary>What an outside file holds; any change to it is a write outside the data folder.</summary>
    public static readonly byte[] OutsideBytes = "outside: keep me as I am\nsecond line without end"u8.ToArray();

    public HostileFolder()
    {
        Root = Path.Combine("/tmp", "sneakpaw-hostile-" + Guid.NewGuid().ToString("N"));
        Data = Path.Combine(Root, "data");
        Outside = Path.Combine(Root, "outside");
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
        OutsideFile = Path.Combine(Outside, "victim.txt");
        File.WriteAllBytes(OutsideFile, OutsideBytes);
    }

    public string Root { get; }
    public string Data { get; }
    public string Outside { get; }
    public string OutsideFile { get; }

    /// <summary>Plants <paramref name="plant"/> at <paramref name="relative"/> inside the data folder; false where the machine cannot (no mkfifo).</summary>
    public bool Put(string relative, Plant plant, long oversizeBytes = 1L << 30)
    {
        var path = Path.Combine(Data, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (plant)
        {
            case Plant.LinkToOutside: File.CreateSymbolicLink(path, OutsideFile); return true;
            case Plant.LinkToDevZero: File.CreateSymbolicLink(path, "/dev/zero"); return true;
            case Plant.Folder: Directory.CreateDirectory(Path.Combine(path, "inside")); return true;
            case Plant.Oversize:
                // Sparse: a gigabyte that takes no disk.
                using (var f = new FileStream(path, FileMode.CreateNew)) f.SetLength(oversizeBytes);
                return true;
            case Plant.Fifo:
                if (OperatingSystem.IsWindows()) return false;
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!) p.WaitForExit();
                return File.Exists(path);
        }
        return false;
    }

    /// <summary>Every file outside the data folder, as it was planted.</summary>
    public void AssertOutsideUntouched()
    {
        Xunit.Assert.Equal(OutsideBytes, File.ReadAllBytes(OutsideFile));
        Xunit.Assert.Single(Directory.GetFileSystemEntries(Outside));
    }

    /// <summary>Runs <paramref name="work"/> with a time limit, so a blocking open fails the test instead of hanging the run.</summary>
    public static T WithinSeconds<T>(double seconds, Func<T> work)
    {
        var task = Task.Run(work);
        if (Task.WhenAny(task, Task.Delay(TimeSpan.FromSeconds(seconds))).GetAwaiter().GetResult() != task) throw new TimeoutException($"still running after {seconds} s (a blocking open?)");
        return task.GetAwaiter().GetResult();
    }

    public static void WithinSeconds(double seconds, Action work) => WithinSeconds(seconds, () => { work(); return 0; });

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
