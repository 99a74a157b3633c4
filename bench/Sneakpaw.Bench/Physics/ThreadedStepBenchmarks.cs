using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Bench.Physics;

/// <summary>
/// One physics step of N awake dynamic boxes resting on a floor, on one thread against Jitter's
/// worker threads, side by side (the Ratio column): where the threaded step starts to pay decides
/// <see cref="PhysicsWorld.ThreadedStepBodies"/>. "vs least Bodies" is growth against 100 bodies.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(BodyGrowthConfig))]
public class ThreadedStepBenchmarks
{
    private GameRuntime _runtime = null!;
    private PhysicsWorld _physics = null!;

    [Params(100, 1000, 5000)]
    public int Bodies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new RuntimeOptions
        {
            Seed = 1,
            Clock = new ManualClock(new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
            EchoLogToStandardError = false,
        });
        var scene = _runtime.Scenes.CreateScene("bench");
        var floor = scene.CreateObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(240, 1, 240);
        int side = (int)MathF.Ceiling(MathF.Sqrt(Bodies));
        for (int i = 0; i < Bodies; i++)
        {
            var go = scene.CreateObject("crate" + i);
            go.Transform.SetPositionAndRotation(new Vector3((i % side - side / 2) * 1.5f, 0.5f, (i / side - side / 2) * 1.5f), MathQ.Yaw(i * 7f));
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
        }
        _physics = _runtime.Physics;
        _physics.JitterWorld.AllowDeactivation = false;
        _runtime.Step(60, 0.02f); // settle
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Baseline = true)]
    public void OneThread()
    {
        _physics.ThreadedStepBodies = int.MaxValue;
        _physics.Simulate(0.02f);
    }

    [Benchmark]
    public void WorkerThreads()
    {
        _physics.ThreadedStepBodies = 0;
        _physics.Simulate(0.02f);
    }
}
