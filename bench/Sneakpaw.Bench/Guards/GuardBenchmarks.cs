using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Bench.Guards;

/// <summary>
/// Twenty guards at default precision in a ring round the cat, with pillars cutting their fans.
/// The guards' sight tests and fan rebuilds for one frame are measured against the same rays
/// cast straight into the Jitter2 tree (the floor); a whole level frame shows allocations.
/// The Ratio column is game against the floor; "vs least GuardCount" is growth against 20 guards.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(GuardGrowthConfig))]
public class GuardBenchmarks
{
    private const int Walls = 10, Cat = 8, Police = 9, Trigger = 13;

    private GameRuntime _runtime = null!;
    // The game's static faces (GameController.Instance, Cat.Instance) answer for the executing
    // runtime only: the bench acts as the host and keeps its runtime entered from setup to cleanup.
    private RuntimeScope _scope;
    private Police[] _guards = null!;
    private PoliceVision[] _fans = null!;
    private DynamicTree _tree = null!;
    private JVector[] _origins = null!, _directions = null!;
    private float[] _lengths = null!;
    private int[] _masks = null!;
    // The least any layer-aware cast must do: skip shapes off the mask before the shape test, and
    // skip the shape a ray starts in (the guard's own body).
    private int _mask;
    private DynamicTree.RayCastFilterPre _onMask = null!;
    private static readonly DynamicTree.RayCastFilterPost NotFromInside = static r => r.Normal.X != 0f || r.Normal.Y != 0f || r.Normal.Z != 0f;

    // 20, twice that, and 100: how the cost grows with the number of guards.
    [Params(20, 40, 100)]
    public int GuardCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new RuntimeOptions { EchoLogToStandardError = false });
        _scope = _runtime.Enter();
        _runtime.Scenes.Register("Main", scene =>
        {
            var gc = GameControllerSetup.Add(scene.CreateObject("GameController"), 1);
            gc._policeVisionLayerMask = 1 << Walls;
            gc._policeDetectionLayerMask = (1 << Walls) | (1 << Cat);
        });
        _runtime.Scenes.Register("Level_1", BuildLevel);
        _runtime.Scenes.LoadNow("Main");
        _runtime.Step(10, 1f / 60f);
        _guards = _runtime.Scenes.FindAll<Police>().ToArray();
        _fans = _runtime.Scenes.FindAll<PoliceVision>().ToArray();
        if (_guards.Length != GuardCount || !GameController.Instance!.IsLevelRunningNormally)
            throw new InvalidOperationException("the bench level did not load");

        // The same rays the guards cast: every fan ray, then one sight ray per guard.
        _tree = _runtime.Physics.JitterWorld.DynamicTree;
        _onMask = proxy => proxy is IColliderShape s && (_mask & (1 << s.Owner.GameObject.Layer)) != 0;
        var gc = GameController.Instance!;
        var masks = new List<int>();
        var origins = new List<JVector>();
        var dirs = new List<JVector>();
        var lengths = new List<float>();
        var catPos = Sneakpaw.Game.Cats.Cat.Instance!.Transform.Position;
        foreach (var fan in _fans)
        {
            var at = fan.Transform.Position;
            var rot = fan.Transform.Rotation;
            for (int i = 0; i < fan.RayCount; i++)
            {
                origins.Add(at.ToJ());
                dirs.Add(Vector3.Normalize(Vector3.Transform(fan.RayDirection(i), rot)).ToJ());
                lengths.Add(fan.vision_range);
                masks.Add(gc.PoliceVisionLayerMask);
            }
        }
        foreach (var guard in _guards)
        {
            var eye = guard.EyeTr!.Position;
            var d = new Vector3(catPos.X - eye.X, 0, catPos.Z - eye.Z);
            origins.Add(eye.ToJ());
            dirs.Add(Vector3.Normalize(d).ToJ());
            lengths.Add(d.Length());
            masks.Add(gc.PoliceDetectionLayerMask);
        }
        _masks = masks.ToArray();
        _origins = origins.ToArray();
        _directions = dirs.ToArray();
        _lengths = lengths.ToArray();
        // Every guard faces the cat, so every sight test gets as far as its ray (some meet a pillar).
        if (SightTestsAndFanRebuilds() == 0) throw new InvalidOperationException("no guard sees the cat");
    }

    private void BuildLevel(Scene scene)
    {
        var catGo = scene.CreateObject("Cat");
        catGo.Layer = Cat;
        catGo.Tag = GameController.Tag_Cat;
        var body = catGo.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var capsule = catGo.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.25f;
        capsule.Height = 1f;
        capsule.Center = new Vector3(0, 0.5f, 0);
        var movement = catGo.AddComponent<CatMovementController>();
        var cat = catGo.AddComponent<Cat>();
        cat.catMovement = movement;
        // In a safe area, so the frame benchmark never ends the level.
        var safe = scene.CreateObject("Safe");
        safe.Layer = Trigger;
        safe.Transform.Position = new Vector3(0, 0.5f, 0);
        var safeBox = safe.AddComponent<BoxCollider>();
        safeBox.Size = new Vector3(1, 1, 1);
        safeBox.IsTrigger = true;
        // Counted at once: the first catch check comes before the first trigger report.
        cat.TryAddActiveSafeArea(safe.AddComponent<CatSafeArea>());
        scene.CreateObject("Exit").AddComponent<LevelSuccessArea>();

        for (int i = 0; i < 4; i++)
        {
            var pillar = scene.CreateObject("Pillar");
            pillar.Layer = Walls;
            float a = MathF.PI / 4 + i * MathF.PI / 2;
            pillar.Transform.Position = new Vector3(MathF.Cos(a) * 1.1f, 0.5f, MathF.Sin(a) * 1.1f);
            pillar.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1f, 0.4f);
        }

        for (int i = 0; i < GuardCount; i++)
        {
            float a = i * MathF.Tau / GuardCount;
            var pos = new Vector3(MathF.Cos(a) * 2.2f, 0, MathF.Sin(a) * 2.2f);
            var go = scene.CreateObject("Police");
            go.Layer = Police;
            go.Transform.SetPositionAndRotation(pos, MathQ.LookRotation(-pos));
            var gb = go.AddComponent<Rigidbody>();
            gb.IsKinematic = true;
            var gcap = go.AddComponent<CapsuleCollider>();
            gcap.Radius = 0.3f;
            gcap.Height = 1.4f;
            gcap.Center = new Vector3(0, 0.7f, 0);
            var eye = new GameObject("Eye", go.Transform);
            eye.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
            var fanGo = scene.CreateObject("PoliceVision");
            fanGo.AddComponent<MeshRenderer>();
            var fan = fanGo.AddComponent<PoliceVision>();
            var police = go.AddComponent<Police>();
            police._rigidbody = gb;
            police._collider = gcap;
            police._eyeTr = eye.Transform;
            police._policeVision = fan;
            fan.owner = police;
        }
    }

    /// <summary>The floor: the same rays with the same layer masks straight into the Jitter2 tree.</summary>
    [Benchmark(Baseline = true)]
    public int RawJitterRayCasts()
    {
        int hits = 0;
        for (int i = 0; i < _origins.Length; i++)
        {
            _mask = _masks[i];
            if (_tree.RayCast(_origins[i], _directions[i], _lengths[i], _onMask, NotFromInside, out _, out _, out _)) hits++;
        }
        return hits;
    }

    /// <summary>The same rays with no filter at all: every shape on the way gets its shape test.</summary>
    [Benchmark]
    public int RawJitterRayCastsUnfiltered()
    {
        int hits = 0;
        for (int i = 0; i < _origins.Length; i++)
            if (_tree.RayCast(_origins[i], _directions[i], _lengths[i], null, NotFromInside, out _, out _, out _)) hits++;
        return hits;
    }

    /// <summary>Every guard's sight test and fan rebuild for one frame.</summary>
    [Benchmark]
    public int SightTestsAndFanRebuilds()
    {
        int seen = 0;
        for (int i = 0; i < _guards.Length; i++)
        {
            if (_guards[i].CanSeeCat()) seen++;
            _fans[i].Rebuild();
        }
        return seen;
    }

    /// <summary>A whole level frame with the guards (allocations must be zero).</summary>
    [Benchmark]
    public void LevelFrame() => _runtime.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        _scope.Dispose();
        _runtime.Dispose();
    }
}
