/*
 * Compares two ways of finding what moving spheres hit in one step. The raw version asks the tree
 * for shapes near the path and sweeps the sphere against each one; the other leaves the whole job
 * to SphereCastAll. Setup draws the start points and directions once, so both work on identical
 * casts.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Bench.Physics;

/// <summary>
/// One physics step of 20 bullets (radius 0.15, 0.5 units a step) as all-hits sphere casts: the
/// facade's SphereCastAll against a raw tree query with a sweep per candidate on the same world.
/// </summary>
[MemoryDiagnoser]
public class SphereCastBenchmarks
{
    private const int Bullets = 20;
    private const float Radius = 0.15f;
    private const float StepLength = 0.5f;
    private PhysicsBenchLevel _level = null!;
    private PhysicsWorld _physics = null!;
    private DynamicTree _tree = null!;
    private readonly Vector3[] _origins = new Vector3[Bullets];
    private readonly Vector3[] _directions = new Vector3[Bullets];
    private readonly List<IDynamicTreeProxy> _candidates = new(64);

    [GlobalSetup]
    public void Setup()
    {
        _level = new PhysicsBenchLevel(200);
        _physics = _level.Runtime.Physics;
        _tree = _physics.JitterWorld.DynamicTree;
        for (int i = 0; i < Bullets; i++)
        {
            // Continues the level's random sequence with three draws per bullet: x, z, then the
            // angle. Changing their order or number changes the casts.
            _origins[i] = new Vector3(_level.Next(-28, 28), 1f, _level.Next(-28, 28));
            float a = _level.Next(0, 360) * MathF.PI / 180f;
            _directions[i] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
        }
        _level.Runtime.Step(2, 0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => _level.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Bullets)]
    public float RawJitterSweep()
    {
        float sum = 0f;
        var sphere = SupportPrimitives.CreateSphere(Radius);
        var identity = JQuaternion.Identity;
        for (int i = 0; i < Bullets; i++)
        {
            var o = _origins[i];
            var e = o + _directions[i] * StepLength;
            var r = new Vector3(Radius);
            // The box must enclose the sphere along its whole path, hence the padding by the
            // radius. A bullet at z 0 flying along +Z gets a box from z -0.15 to 0.65.
            var min = Vector3.Min(o, e) - r;
            var max = Vector3.Max(o, e) + r;
            var box = new JBoundingBox(new JVector(min.X, min.Y, min.Z), new JVector(max.X, max.Y, max.Z));
            // The list is reused to avoid an allocation per bullet, so the previous bullet's
            // candidates have to go first.
            _candidates.Clear();
            _tree.Query(_candidates, box);
            var jo = new JVector(o.X, o.Y, o.Z);
            // The sweep vector holds the full step, which makes lambda a fraction of it: a hit
            // after 0.25 units gives 0.5, and anything above 1 lies beyond the step. This sum is
            // therefore in fractions, while the facade's is in distances.
            var sweep = new JVector(_directions[i].X * StepLength, _directions[i].Y * StepLength, _directions[i].Z * StepLength);
            for (int k = 0; k < _candidates.Count; k++)
            {
                var shape = (RigidBodyShape)_candidates[k];
                if (shape.Sweep(in sphere, in identity, in jo, in sweep, out _, out _, out _, out float lambda) && lambda <= 1f) sum += lambda;
            }
        }
        return sum;
    }

    [Benchmark(OperationsPerInvoke = Bullets)]
    public float FacadeSphereCastAll()
    {
        float sum = 0f;
        for (int i = 0; i < Bullets; i++)
        {
            var hits = _physics.SphereCastAll(_origins[i], Radius, _directions[i], StepLength, LayerMask.EverythingValue);
            for (int k = 0; k < hits.Length; k++) sum += hits[k].Distance;
        }
        return sum;
    }
}
