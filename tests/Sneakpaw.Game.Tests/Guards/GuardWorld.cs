using System.Numerics;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Guards;

/// <summary>
/// A main scene with the level flow and one code-built level ("Level_1") holding whatever the
/// test puts in it: guards, a cat, walls, safe areas. Layers as the content's layer table.
/// </summary>
public sealed class GuardWorld : IDisposable
{
    public const int CatLayer = 8, PoliceLayer = 9, WallsLayer = 10, VisionBlockerLayer = 11, TriggerLayer = 13, PushableLayer = 15;
    public const float EyeHeight = 0.6f;
    public const float CatRadius = 0.25f;

    public static readonly int VisionMask = (1 << WallsLayer) | (1 << VisionBlockerLayer);
    public static readonly int DetectionMask = (1 << CatLayer) | (1 << WallsLayer) | (1 << VisionBlockerLayer) | (1 << PushableLayer);

    private readonly Action<GuardWorld> _build;

    /// <param name="enter">false: leave the runtime un-entered between frames (several worlds side by side)</param>
    public GuardWorld(Action<GuardWorld> build, bool enter = true)
    {
        _build = build;
        Test = new TestRuntime(withScene: false, enter: enter);
        Runtime.Scenes.Register("Main", scene =>
        {
            Controller = GameControllerSetup.Add(scene.CreateObject("GameController"), 1);
            Controller._policeVisionLayerMask = VisionMask;
            Controller._policeDetectionLayerMask = DetectionMask;
            Controller._catLayerMask = 1 << CatLayer;
        });
        Runtime.Scenes.Register("Level_1", scene => { Level = scene; _build(this); });
        Runtime.Scenes.LoadNow("Main");
        // Stop as soon as the level has loaded: nothing in it has had its first frame yet.
        for (int i = 0; i < 10 && !Controller.IsLevelRunningNormally; i++) Step();
        Assert.True(Controller.IsLevelRunningNormally, "the level did not load");
    }

    public TestRuntime Test { get; }
    public GameRuntime Runtime => Test.Runtime;
    public GameController Controller { get; private set; } = null!;
    public Scene Level { get; private set; } = null!;
    public Cat Cat { get; private set; } = null!;

    public void Step(int frames = 1, float dt = 0.02f) => Test.Step(frames, dt);

    /// <summary>A cat whose capsule (radius 0.25, 1 high) stands on the floor at <paramref name="position"/>.</summary>
    public Cat AddCat(Vector3 position)
    {
        var go = Level.CreateObject("Cat");
        go.Tag = GameController.Tag_Cat;
        go.Layer = CatLayer;
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = CatRadius;
        capsule.Height = 1f;
        capsule.Center = new Vector3(0, 0.5f, 0);
        var movement = go.AddComponent<CatMovementController>();
        Cat = go.AddComponent<Cat>();
        Cat.catMovement = movement;
        Level.CreateObject("Exit").AddComponent<LevelSuccessArea>();
        return Cat;
    }

    /// <summary>A guard at <paramref name="position"/> facing <paramref name="yaw"/> degrees (0 is +z), with eye, fan and both movers.</summary>
    public Police AddGuard(Vector3 position, float yaw = 0f, PoliceActionType action = PoliceActionType.None, Action<Police>? configure = null)
    {
        var go = Level.CreateObject("Police");
        go.Tag = GameController.Tag_Police;
        go.Layer = PoliceLayer;
        go.Transform.SetPositionAndRotation(position, MathQ.Yaw(yaw));
        var body = go.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.3f;
        capsule.Height = 1.4f;
        capsule.Center = new Vector3(0, 0.7f, 0);
        var eye = new GameObject("Eye", go.Transform);
        eye.Transform.LocalPosition = new Vector3(0, EyeHeight, 0);

        var visionGo = Level.CreateObject("PoliceVision");
        visionGo.AddComponent<MeshRenderer>();
        var vision = visionGo.AddComponent<PoliceVision>();

        var police = go.AddComponent<Police>();
        police._rigidbody = body;
        police._collider = capsule;
        police._eyeTr = eye.Transform;
        police._policeVision = vision;
        police._policeActionType = action;
        police._pointMoveController = go.AddComponent<PolicePointMoveController>();
        police._pointMoveController._owner = police;
        police._policeInfinitRotationController = go.AddComponent<PoliceInfinitRotationController>();
        vision.owner = police;
        configure?.Invoke(police);
        return police;
    }

    public MovePointInfo AddWaypoint(Police guard, Vector3 position, float yaw, float wait)
    {
        var go = Level.CreateObject("Point");
        go.Transform.SetPositionAndRotation(position, MathQ.Yaw(yaw));
        var point = go.AddComponent<MovePointInfo>();
        point.WaitingDuration = wait;
        guard._pointMoveController!._points.Add(point);
        return point;
    }

    public GameObject AddBox(Vector3 center, Vector3 size, int layer = WallsLayer, bool trigger = false)
    {
        var go = Level.CreateObject("Box");
        go.Layer = layer;
        go.Transform.Position = center;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public CatSafeArea AddSafeArea(Vector3 center, Vector3 size)
    {
        var go = AddBox(center, size, TriggerLayer, trigger: true);
        return go.AddComponent<CatSafeArea>();
    }

    /// <summary>The floor point straight ahead of an eye at <paramref name="eyeFloor"/>, turned by <paramref name="degrees"/> (positive to the left, as the fan counts).</summary>
    public static Vector3 Ahead(Vector3 eyeFloor, float degrees, float distance)
        => eyeFloor + VisionFanRays.Direction(degrees) * distance;

    public void Dispose() => Test.Dispose();
}
