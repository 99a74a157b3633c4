using Sneakpaw.Engine;
using Sneakpaw.Engine.Content;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Desktop;

/// <summary>
/// What must hold before a run starts: a data folder that can be written, content with levels,
/// a --level among them, a display for a window. Each failure is one line for standard error
/// (the caller exits with code 2), never a run that silently keeps nothing or a native crash.
/// </summary>
public static class StartChecks
{
    public const int ExitCode = 2;

    /// <summary>The first problem, or null when the run can start.</summary>
    /// <param name="environment">Reads an environment variable (tests pass their own).</param>
    public static string? Problem(CommandLine options, string dataDir, string? contentFolder = null, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        return DataFolderProblem(dataDir, options.DataDir != null)
            ?? ContentProblem(options, contentFolder)
            ?? (options.Headless ? null : DisplayProblem(environment));
    }

    /// <summary>Null when <paramref name="dir"/> is (or can be made) a folder that takes a file.</summary>
    public static string? DataFolderProblem(string dir, bool fromOption)
    {
        var what = fromOption ? $"--data-dir {Shown(dir)}" : $"the data folder {Shown(dir)}";
        if (File.Exists(dir)) return $"{what} is a file, not a folder";
        try
        {
            Directory.CreateDirectory(dir);
            // Writing is the only sure test (permissions, read-only mounts, a full disk).
            var probe = Path.Combine(dir, $".write-test-{System.Security.Cryptography.RandomNumberGenerator.GetHexString(16, lowercase: true)}.tmp");
            try
            {
                using var file = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
                file.WriteByte(1);
                file.Flush(flushToDisk: true);
            }
            finally
            {
                // Removed also when the write failed (a full disk), not left behind.
                try { File.Delete(probe); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{what} cannot be written ({Shown(e.Message)})";
        }
    }

    /// <summary>With --content: the folder exists and holds level files. With --level: the index names one of them.</summary>
    /// <param name="resolved">the content folder the run found (beside the program or --content), if known</param>
    public static string? ContentProblem(CommandLine options, string? resolved = null)
    {
        if (options.ContentDir == null && options.Level == null) return null;
        var folder = resolved ?? GameContent.FindFolder(new RuntimeOptions { ContentFolder = options.ContentDir });
        if (folder == null) return options.Level is int l ? $"--level {l}: no content folder found; pass --content DIR" : null;
        var what = options.ContentDir != null ? $"--content {Shown(options.ContentDir)}" : $"the content folder {Shown(folder)}";
        if (!Directory.Exists(folder)) return $"{what} does not exist";
        int count = LevelCount(folder);
        if (count == 0) return $"{what} has no levels (no {Playlist.FileName} and no {ContentLibrary.LevelsFolder}/Level_1.yaml)";
        if (options.Level is int level && level >= count)
            return $"--level {level} is past the last level: there are {count} (0 to {count - 1})";
        return null;
    }

    /// <summary>
    /// A replay names the level it was recorded on; one past the content's last level was not made
    /// with this content (the game would quietly play another level in its place).
    /// </summary>
    public static string? ReplayLevelProblem(string replayFile, Engine.Replay.ReplayHeader header, string contentFolder)
    {
        LevelReference.PositionOf(header, contentFolder, out var problem);
        return problem == null ? null : $"{Shown(Path.GetFileName(replayFile))} {problem}";
    }

    private static int LevelCount(string folder) => LevelReference.Count(folder);

    /// <summary>Null when an X server socket or a Wayland socket is there to open a window on.</summary>
    public static string? DisplayProblem(Func<string, string?> environment)
    {
        var x = environment("DISPLAY");
        var wayland = environment("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(x) && XDisplayReachable(x)) return null;
        if (!string.IsNullOrEmpty(wayland) && WaylandReachable(wayland, environment("XDG_RUNTIME_DIR"))) return null;
        var why = string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)
            ? "no display (DISPLAY and WAYLAND_DISPLAY are not set)"
            : $"the display {Shown(string.IsNullOrEmpty(x) ? wayland! : x)} cannot be reached";
        return $"{why}; run with --headless, or under a virtual screen such as xvfb-run";
    }

    /// <summary>Outside text as it goes into the one line: control characters shown as '?', at most 200 characters.</summary>
    private static string Shown(string text)
    {
        var chars = text.Length > 200 ? string.Concat(text.AsSpan(0, 200), "…").ToCharArray() : text.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    /// <summary>A local display (":N", "unix:N") needs its socket; a remote one is left to the window to try.</summary>
    private static bool XDisplayReachable(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        var host = display[..colon];
        if (host is not ("" or "unix")) return true;
        var number = display[(colon + 1)..];
        int dot = number.IndexOf('.');
        if (dot >= 0) number = number[..dot];
        return number.Length > 0 && number.All(char.IsAsciiDigit) && XServerAnswers($"/tmp/.X11-unix/X{number}");
    }

    private static bool WaylandReachable(string name, string? runtimeDir)
    {
        var path = Path.IsPathRooted(name) ? name : runtimeDir is { Length: > 0 } ? Path.Combine(runtimeDir, name) : null;
        return path != null && Connects(path, null);
    }

    /// <summary>
    /// Opens the display for real: a socket file with no server behind it (a crashed Xvfb) passed a
    /// check for the file, and the window's creation then died in native code. The server must
    /// answer the connection setup (success, failure or a request to authenticate all count as
    /// a server being there; the window does its own authentication).
    /// </summary>
    internal static bool XServerAnswers(string socketPath, int timeoutMs = 2000)
    {
        // Byte order 'l' (little-endian), protocol 11.0, no authorisation: the fixed 12-byte setup.
        byte[] setup = [(byte)'l', 0, 11, 0, 0, 0, 0, 0, 0, 0, 0, 0];
        return Connects(socketPath, setup, timeoutMs);
    }

    private static bool Connects(string socketPath, byte[]? hello, int timeoutMs = 2000)
    {
        if (!File.Exists(socketPath)) return false;
        try
        {
            using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            socket.SendTimeout = timeoutMs;
            socket.ReceiveTimeout = timeoutMs;
            socket.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(socketPath));
            if (hello == null) return true;
            socket.Send(hello);
            var answer = new byte[1];
            return socket.Receive(answer) == 1 && answer[0] is 0 or 1 or 2;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or IOException or ObjectDisposedException)
        {
            return false;
        }
    }
}
