using System.Numerics;
using BenchmarkDotNet.Attributes;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Mechanisms.Bullets;

namespace Sneakpaw.Bench.Mechanisms;

/// <summary>
/// Bullets in flight in a walled room with pillars, bouncing for good: one headless frame with
/// one physics step (0.02 s, the most a frame holds at 50 Hz) with and without the bullets.
/// Every iteration starts from fresh bullets and runs well inside their 10 s life.
/// </summary>
[MemoryDiagnoser]
public class BulletBenchmarks
{
    private const int Walls = 10, Bullet = 12;
    private const float Height = 0.5f;

    private GameRuntime _runtime = null!;
    private Scene _level = null!;
    private readonly List<GameObject> _bullets = new();

    [Params(0, 50)]
    public int BulletCount { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new RuntimeOptions { EchoLogToStandardError = false });
        _runtime.Scenes.Register("Main", scene => GameControllerSetup.Add(scene.CreateObject("GameController"), 1));
        _runtime.Scenes.Register("Level_1", scene =>
        {
            _level = scene;
            Box(scene, 0f, 8.25f, 9.5f, 0.5f);
            Box(scene, 0f, -8.25f, 9.5f, 0.5f);
            Box(scene, -4.75f, 0f, 0.5f, 17f);
            Box(scene, 4.75f, 0f, 0.5f, 17f);
            for (int i = 0; i < 20; i++) Box(scene, -3f + (i % 4) * 2f, -6f + (i / 4) * 3f, 0.6f, 0.6f);
        });
        _runtime.Scenes.LoadNow("Main");
        _runtime.Step(10, 0.02f);
        if (GameController.Instance is not { IsLevelRunningNormally: true }) throw new InvalidOperationException("the bench level did not load");
    }

    private static void Box(Scene scene, float x, float z, float sx, float sz)
    {
        var go = scene.CreateObject("Wall");
        go.Tag = "Wall";
        go.Layer = Walls;
        go.Transform.Position = new Vector3(x, Height, z);
        go.AddComponent<BoxCollider>().Size = new Vector3(sx, 1f, sz);
    }

    [IterationSetup]
    public void Fire()
    {
        for (int i = 0; i < BulletCount; i++)
        {
            var go = _level.CreateObject("Bullet");
            go.Layer = Bullet;
            go.Transform.Position = new Vector3(-3.5f + (i % 5) * 1.75f, Height, -7f + (i / 5) * 1.5f);
            var b = go.AddComponent<CannonBullet>();
            b._moveSpeed = 7f;
            b._bulletWidth = 0.14f;
            b._layerMask = 1 << Walls;
            b._maxNumOfBounces = int.MaxValue;
            float a = i * 2.4f;
            b.Init(new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)));
            _bullets.Add(go);
        }
        _runtime.Step(30, 0.02f); // warm: every bullet has had its first frame and flown a while
    }

    [IterationCleanup]
    public void Clear()
    {
        foreach (var go in _bullets) Component.Destroy(go);
        _bullets.Clear();
        _runtime.Step(1, 0.02f);
    }

    /// <summary>One frame holding one physics step: 50 bullets cast, decide and move.</summary>
    [Benchmark]
    [InvocationCount(300)]
    public void Frame() => _runtime.Step(1, 0.02f);

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
