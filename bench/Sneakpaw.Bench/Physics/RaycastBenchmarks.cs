/*
 * Casts the same fan of rays from each guard eye in two ways, straight into Jitter's tree and
 * through PhysicsWorld.Raycast. Both benchmarks share the level, range and directions made ready
 * in Setup, so the difference between them is the cost of the facade. Each adds up its hit
 * distances and returns the sum, which keeps the casts from being optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Bench.Physics;

/// <summary>
/// 61 vision rays for each of 20 guards against a level of 200 static boxes: the facade against
/// Jitter's own tree ray cast on the same world. The Ratio column is the facade's overhead.
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    /// <summary>
    /// 20 guards times 61 rays is 1220 casts per call; given as OperationsPerInvoke, it makes the
    /// reported time that of one ray.
    /// </summary>
    private const int Rays = PhysicsBenchLevel.Guards * PhysicsBenchLevel.RaysPerGuard;
    private const float Range = 12f;
    private PhysicsBenchLevel _level = null!;
    private PhysicsWorld _physics = null!;
    private DynamicTree _tree = null!;

    [GlobalSetup]
    public void Setup()
    {
        _level = new PhysicsBenchLevel(200);
        _physics = _level.Runtime.Physics;
        _tree = _physics.JitterWorld.DynamicTree;
        _level.Runtime.Step(2, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Rays)]
    public float RawJitterRaycast()
    {
        float sum = 0f;
        var eyes = _level.GuardEyes;
        var dirs = _level.FanDirections;
        for (int g = 0; g < eyes.Length; g++)
        {
            var o = new Jitter2.LinearMath.JVector(eyes[g].X, eyes[g].Y, eyes[g].Z);
            for (int r = 0; r < dirs.Length; r++)
            {
                var d = new Jitter2.LinearMath.JVector(dirs[r].X, dirs[r].Y, dirs[r].Z);
                // Lambda counts lengths of the direction vector. The fan directions have length 1,
                // so it equals the distance that the facade reports.
                if (_tree.RayCast(o, d, Range, null, null, out _, out _, out float lambda)) sum += lambda;
            }
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public float FacadeRaycast()
    {
        float sum = 0f;
        var eyes = _level.GuardEyes;
        var dirs = _level.FanDirections;
        for (int g = 0; g < eyes.Length; g++)
            for (int r = 0; r < dirs.Length; r++)
                if (_physics.Raycast(eyes[g], dirs[r], out var hit, Range, LayerMask.EverythingValue)) sum += hit.Distance;
        return sum;
    }
}
