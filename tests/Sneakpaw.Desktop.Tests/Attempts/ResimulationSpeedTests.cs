using System.Diagnostics;
using Sneakpaw.Desktop.Tests.Replay;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.Attempts;

namespace Sneakpaw.Desktop.Tests.Attempts;

/// <summary>
/// How fast a rewind simulates the attempt again: each solution played to its last frame, then
/// rewound to it, timed. Prints the figure; run on purpose (SNEAKPAW_MEASURE=1), it is no check.
/// </summary>
public class ResimulationSpeedTests
{
    [Theory]
    [InlineData("everything-at-once")]
    [InlineData("factory-run")]
    [InlineData("power-and-lasers")]
    [InlineData("cabinet-and-gun")]
    public void Measure(string level)
    {
        if (Environment.GetEnvironmentVariable("SNEAKPAW_MEASURE") != "1") return;
        var tape = AttemptTapes.Solution(level);
        using var run = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder);
        var rec = LevelRewind.Of(run.Runtime).Recorder;
        // Up to the frame before the win, so the level is still loaded.
        while (run.Watch.Outcome == null && run.Step()) { }
        int frames = rec.Current!.WonAtFrame > 0 ? rec.Current.WonAtFrame : rec.Current.FrameCount - 1;
        double seconds = rec.Current.TimeAt(frames);
        var best = double.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            // Each rewind goes back into the attempt the last one left.
            var sw = Stopwatch.StartNew();
            run.Pointer.Apply(ReplayEvent.RewindTo(frames));
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            for (int k = 0; k < 80; k++) run.StepIdle(AttemptTapes.Dt);
        }
        Console.Error.WriteLine($"MEASURE {level}: {frames} frames, {seconds:0.00} s of play simulated again in {best:0.0} ms: {seconds * 1000 / best:0}x real time, {best / seconds * 30:0} ms for 30 s");
    }
}
