using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Bench.Physics;

/// <summary>
/// One physics step (sync, Jitter step, write-back, trigger pass) with 100 dynamic boxes resting
/// in piles on the floor of the 200-box level, kept awake so every step does the full work, plus
/// 20 trigger volumes.
/// </summary>
[MemoryDiagnoser]
public class WorldStepBenchmarks
{
    private PhysicsBenchLevel _level = null!;
    private PhysicsWorld _physics = null!;

    [Params(false, true)]
    public bool AllowSleep { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _level = new PhysicsBenchLevel(200);
        _physics = _level.Runtime.Physics;
        _physics.JitterWorld.AllowDeactivation = AllowSleep;
        for (int i = 0; i < 100; i++)
        {
            var go = _level.Scene.CreateObject("crate" + i);
            go.Transform.SetPositionAndRotation(new Vector3(35f + (i % 5) * 1.1f, 0.5f + (i / 25) * 1.05f, -20f + (i / 5 % 5) * 1.1f + (i / 25) * 7f), MathQ.Yaw(i * 9f));
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
        }
        for (int i = 0; i < 20; i++)
        {
            var go = _level.Scene.CreateObject("area" + i);
            go.Transform.Position = new Vector3(_level.Next(-28, 28), 0.5f, _level.Next(-28, 28));
            var c = go.AddComponent<BoxCollider>();
            c.Size = new Vector3(2, 1, 2);
            c.IsTrigger = true;
        }
        _level.Runtime.Step(150, 0.02f); // let the piles settle
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    [Benchmark]
    public void Step100DynamicBoxes() => _physics.Simulate(0.02f);
}
