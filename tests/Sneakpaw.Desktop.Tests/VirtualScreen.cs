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

    /// <summary>Starts a screen of <paramref name="size"/> on a display number of its own; null without Xvfb.</summary>
    // The server picks the number itself and holds it by its lock before it says which: a number
    // chosen here from the lock files could be taken by another test run in between, and two runs
    // would share one screen (the second window takes the focus and the first game pauses).
    public static VirtualScreen? TryStart(string size = "1280x1024")
    {
        var xvfb = FindXvfb();
        if (xvfb == null) return null;
        var server = Process.Start(new ProcessStartInfo(xvfb)
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", size + "x24", "-nolisten", "tcp" },
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        })!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        // A loaded machine can take many seconds to bring a server up.
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(120)) || !int.TryParse(line.Result?.Trim(), out int n))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            server.Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return new VirtualScreen(server, $":{n}");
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
