using System.Diagnostics;

namespace Sneakpaw.Desktop.Tests;

/// <summary>A private Xvfb screen for tests that need the real window; <see cref="TryStart"/> is null where Xvfb is missing.</summary>
public sealed class VirtualScreen : IDisposable
{
    private readonly Process _server;

    private VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    public string Display { get; }

    public static bool InCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "Xvfb"))) return Path.Combine(dir, "Xvfb");
        return null;
    }

    /// <summary>Starts a screen of <paramref name="size"/> on a free display number from <paramref name="first"/>; null without Xvfb.</summary>
    public static VirtualScreen? TryStart(int first, string size = "1280x1024")
    {
        var xvfb = FindXvfb();
        if (xvfb == null) return null;
        int n = Enumerable.Range(first, 100).First(IsFreeDisplay);
        var server = Process.Start(new ProcessStartInfo(xvfb) { ArgumentList = { $":{n}", "-screen", "0", size + "x24", "-nolisten", "tcp" }, RedirectStandardError = true, UseShellExecute = false })!;
        var socket = $"/tmp/.X11-unix/X{n}";
        var wait = Stopwatch.StartNew();
        while (!File.Exists(socket) && wait.Elapsed < TimeSpan.FromSeconds(10)) Thread.Sleep(50);
        if (!File.Exists(socket))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            throw new InvalidOperationException("Xvfb did not start");
        }
        return new VirtualScreen(server, $":{n}");
    }

    // A display is free when no lock names it, or its lock names a server that is gone (a killed
    // Xvfb leaves its lock behind; a hundred runs would otherwise use up the range).
    internal static bool IsFreeDisplay(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return true;
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && Directory.Exists($"/proc/{pid}")) return false;
            File.Delete(lockFile);
            File.Delete($"/tmp/.X11-unix/X{n}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public void Dispose()
    {
        try { _server.Kill(); _server.WaitForExit(5000); } catch (InvalidOperationException) { }
        _server.Dispose();
    }
}

/// <summary>A fact that needs a virtual X screen: skipped, visibly, where Xvfb is not installed (outside CI, which must have it).</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (VirtualScreen.FindXvfb() == null && !VirtualScreen.InCi) Skip = "needs Xvfb (apt-get install xvfb libgl1-mesa-dri)";
    }
}

/// <summary>A theory that needs a virtual X screen: skipped, visibly, where Xvfb is not installed (outside CI, which must have it).</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (VirtualScreen.FindXvfb() == null && !VirtualScreen.InCi) Skip = "needs Xvfb (apt-get install xvfb libgl1-mesa-dri)";
    }
}
