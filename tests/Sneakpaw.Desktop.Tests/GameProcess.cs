using System.Diagnostics;

namespace Sneakpaw.Desktop.Tests;

/// <summary>The built program run as its own process, for what only a fresh process shows (first uses, start-up).</summary>
public static class GameProcess
{
    public static string Program => Path.Combine(AppContext.BaseDirectory, "Sneakpaw.Desktop.dll");

    /// <summary>Runs the program with <paramref name="args"/> (and DISPLAY when given); its exit code and output, standard error after standard output.</summary>
    public static (int ExitCode, string Output) Run(IEnumerable<string> args, string? display = null, int timeoutMs = 180_000)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (display != null) psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs)) { p.Kill(true); throw new TimeoutException($"the game did not finish in {timeoutMs / 1000} s: {string.Join(' ', args)}"); }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }
}
