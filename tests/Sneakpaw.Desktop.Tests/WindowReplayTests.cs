/*
 * Runs the built game as a separate process and compares what it prints about one recorded
 * solution. A headless run comes first and gives the reference outcome and cat path. The same
 * replay then runs in a window on one shared virtual screen at three pairs of frame cap and frame
 * order, and each must print the same two values.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Sneakpaw.Desktop.Tests;

/// <summary>A fact that needs a virtual X screen: skipped (not passed) where Xvfb is missing, outside CI.</summary>
public sealed class NeedsXvfbFactAttribute : FactAttribute
{
    public NeedsXvfbFactAttribute()
    {
        // Under CI the test is not skipped, so a missing Xvfb reaches the assertion in its body
        // and fails there.
        if (WindowReplayTests.FindXvfb() == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "needs Xvfb (apt-get install xvfb libgl1-mesa-dri)";
    }
}

/// <summary>The display's rate and the frame order change when pictures come, never what is played.</summary>
// Virtual screens run alone: two tests picking one display number at once share (and kill) one server.
[Collection(Sneakpaw.Desktop.Tests.Replay.AllocationCollection.Name)]
public partial class WindowReplayTests
{
    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "Xvfb"))) return Path.Combine(dir, "Xvfb");
        return null;
    }

    /// <summary>
    /// Returns standard output followed by standard error, and fails the test with that text on a
    /// non-zero exit. A null display leaves the inherited DISPLAY as it is.
    /// </summary>
    private static string RunGame(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Sneakpaw.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs; a full pipe would otherwise block it until
        // the timeout.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("the replay did not finish in two minutes"); }
        string output = stdout.Result + stderr.Result;
        Assert.True(p.ExitCode == 0, output);
        return output;
    }

    [GeneratedRegex(@"outcome: won at [0-9.]+ s")]
    private static partial Regex Outcome();

    /// <summary>
    /// Group 1 holds the sixteen hex digits that are compared as text between runs.
    /// </summary>
    [GeneratedRegex(@"cat path ([0-9a-f]{16})")]
    private static partial Regex CatPath();

    [NeedsXvfbFact]
    public void A_replay_plays_bit_for_bit_at_any_frame_rate_and_in_either_frame_order()
    {
        string replay = Path.Combine(Replay.SolutionTests.ContentFolder, "solutions", "first-steps.replay");
        string headless = RunGame(null, "--headless", "--replay", replay, "--stats");
        string path = CatPath().Match(headless).Groups[1].Value;
        // Two failed matches would both give an empty string and compare equal, so the reference
        // must be present first.
        Assert.False(string.IsNullOrEmpty(path), headless);

        var xvfb = FindXvfb();
        Assert.True(xvfb != null, "Xvfb is not installed; CI must install it (apt-get install xvfb)");
        using var screen = VirtualScreen.TryStart()!;
        var dir = Path.Combine(Path.GetTempPath(), "sneakpaw-rates-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var (cap, order) in new[] { ("144", "immediate"), ("120", "late"), ("144", "alternate") })
            {
                // The folder name joins cap and order because 144 occurs twice; each run starts
                // with a data folder of its own.
                string shown = RunGame(screen.Display, "--replay", replay, "--stats", "--frame-cap", cap, "--frame-order", order, "--data-dir", Path.Combine(dir, cap + order));
                Assert.Equal(Outcome().Match(headless).Value, Outcome().Match(shown).Value);
                Assert.True(CatPath().Match(shown).Groups[1].Value == path, $"at {cap} with the {order} order: {shown}");
                Assert.Contains("input to picture: ", shown);
            }
        }
        finally
        {
            // IOException also covers a folder that was never created, so clean-up does not hide
            // an earlier failure.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
