/*
 * Measures whole frames on two separate runtimes, so that neither load shows up in the other's
 * figure. One runtime holds many objects whose Update only counts; the other holds a single host
 * with 1000 routines stuck in a long wait. Setup fills both and steps each twice, which keeps the
 * first frames out of the measurement.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Routines;

namespace Sneakpaw.Bench.Core;

/// <summary>Cost of dispatching Update to many behaviours, and of a frame full of waiting routines.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private sealed class Ticker : Behaviour
    {
        public int Ticks;
        protected internal override void Update() => Ticks++;
    }

    private sealed class Host : Behaviour { }

    private GameRuntime _updates = null!;
    private GameRuntime _routines = null!;

    [Params(10_000)]
    public int Behaviours { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _updates = new GameRuntime(new RuntimeOptions { EchoLogToStandardError = false });
        var scene = _updates.Scenes.CreateScene("Bench");
        for (int i = 0; i < Behaviours; i++) scene.CreateObject("t" + i).AddComponent<Ticker>();
        _updates.Time.TimeScale = 0f; // measure Update dispatch alone, no fixed steps
        _updates.Step(2, 1f / 60f);

        _routines = new GameRuntime(new RuntimeOptions { EchoLogToStandardError = false });
        var host = _routines.Scenes.CreateScene("Bench").CreateObject("host").AddComponent<Host>();
        // A billion seconds is over 31 years, so no routine resumes during a run. The 1000
        // routines share this one wait object.
        var wait = new WaitForSeconds(1e9f);
        for (int i = 0; i < 1000; i++) host.StartRoutine(Wait(wait));
        _routines.Step(2, 1f / 60f);
    }

    /// <summary>
    /// Yields once, so a started routine stays parked on the wait it was given.
    /// </summary>
    private static IEnumerator Wait(WaitForSeconds w) { yield return w; }

    /// <summary>One frame; divide by <see cref="Behaviours"/> for the per-behaviour cost.</summary>
    [Benchmark]
    public void UpdateDispatchFrame() => _updates.Step(1f / 60f);

    [Benchmark]
    public void ThousandWaitingRoutinesFrame() => _routines.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _updates.Dispose();
        _routines.Dispose();
    }
}
