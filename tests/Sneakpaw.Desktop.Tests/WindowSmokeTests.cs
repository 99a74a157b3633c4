using System.Diagnostics;
using Raylib_cs;

namespace Sneakpaw.Desktop.Tests;

/// <summary>Runs the real program in a window on a virtual X screen and looks at its screenshot.</summary>
// Virtual screens run alone: two tests picking one display number at once share (and kill) one server.
[Collection(Sneakpaw.Desktop.Tests.Replay.AllocationCollection.Name)]
public class WindowSmokeTests
{
    internal static bool InCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));

    internal static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "Xvfb"))) return Path.Combine(dir, "Xvfb");
        return null;
    }

    internal static (int ExitCode, string Output) RunGame(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Sneakpaw.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the game did not finish 120 frames in two minutes"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    [SkippableFact]
    public void Draws_a_scene_under_a_virtual_screen_and_saves_it()
    {
        var xvfb = FindXvfb();
        if (xvfb == null)
        {
            Assert.False(InCi, "Xvfb is not installed; CI must install it (apt-get install xvfb)");
            Skip.If(true, "no virtual X screen here: Xvfb is not installed (apt-get install xvfb libgl1-mesa-dri)");
        }
        using var screen = VirtualScreen.TryStart()!;
        string n = screen.Display;
        var dir = Path.Combine(Path.GetTempPath(), "sneakpaw-smoke-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "shot.png");
            var (code, output) = RunGame(n, "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));
            Assert.True(code == 0, output);
            Assert.True(File.Exists(shot), output);
            // A machine without sound says so in one line of the game's, not in the audio libraries' many.
            if (output.Contains("No audio device", StringComparison.Ordinal))
                Assert.DoesNotContain(output.Split('\n'), l => l.Contains("ALSA", StringComparison.Ordinal) || l.Contains("AUDIO:", StringComparison.Ordinal));

            var image = Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((540, 960), (image.Width, image.Height));
                var colors = new HashSet<int>();
                unsafe
                {
                    var pixels = Raylib.LoadImageColors(image);
                    for (int i = 0; i < image.Width * image.Height; i += 7) colors.Add(pixels[i].R << 16 | pixels[i].G << 8 | pixels[i].B);
                    Raylib.UnloadImageColors(pixels);
                }
                // A blank frame has a handful of colours; a flat-shaded level well over a hundred.
                Assert.True(colors.Count > 100, $"only {colors.Count} distinct colours: the frame looks blank");
            }
            finally { Raylib.UnloadImage(image); }

            // A second copy on a held folder shows its line in a small window of its own, then exits 2.
            var held = Path.Combine(dir, "held");
            Assert.Equal(Sneakpaw.Engine.Storage.DataFolderLock.Outcome.Acquired, Sneakpaw.Engine.Storage.DataFolderLock.TryAcquire(held, out var folderLock, out _));
            using (folderLock)
            {
                var notice = Path.Combine(dir, "notice.png");
                var (noticeCode, noticeOutput) = RunGame(n, "--frames", "5", "--screenshot", notice, "--data-dir", held);
                Assert.Equal(2, noticeCode);
                Assert.Contains($"Sneakpaw is already running with this data folder ({held})", noticeOutput);
                Assert.True(File.Exists(notice), noticeOutput);
            }

            // A screenshot that cannot be written is a clear error and a failing exit, before any frame runs.
            var (badCode, badOutput) = RunGame(n, "--frames", "5", "--screenshot", Path.Combine(dir, "missing", "x.png"), "--data-dir", Path.Combine(dir, "data"));
            Assert.Equal(1, badCode);
            Assert.Contains("does not exist", badOutput);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
