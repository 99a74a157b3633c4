using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Mechanisms;
using Sneakpaw.Game.Mechanisms.Bullets;
using Sneakpaw.Game.Tests.Guards;

namespace Sneakpaw.Game.Tests.Mechanisms;

/// <summary>Counts how often the level flow played it.</summary>
public sealed class CountingFeedback : IFeedbackPlayer
{
    public int Plays;
    public void PlayFeedbacks() => Plays++;
}

/// <summary>A prefab that builds an empty object and remembers where.</summary>
public sealed class CountingPrefab(string name = "FX") : IPrefab
{
    public readonly List<Vector3> Positions = new();
    public string Name => name;

    public GameObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        Positions.Add(position);
        var go = scene.CreateObject(name);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }
}

/// <summary>Records the hits it receives; optionally moves the bullet on (a portal) or throws (a broken piece).</summary>
public sealed class RecordingReceiver : Behaviour, IBulletHitReceiver
{
    public readonly List<BulletHit> Hits = new();
    public Vector3? MoveBulletTo;
    public Vector3 ExitDirection = Vector3.UnitX;
    public bool Throw;

    public void OnBulletHit(in BulletHit hit)
    {
        Hits.Add(hit);
        if (Throw) throw new InvalidOperationException("no related wall");
        if (MoveBulletTo is { } to && hit.Bullet is CannonBullet b)
        {
            b.SetPos(to);
            b.SetDirection(ExitDirection);
        }
    }
}

/// <summary>
/// A guard world (level flow, a code-built level) with counting bullet feedbacks and helpers to
/// fire bullets flat at the height of a cat's body.
/// </summary>
public sealed class BulletWorld : IDisposable
{
    public const int BulletLayer = 12;
    public const float Height = 0.5f;
    public static readonly int Mask = (1 << 0) | (1 << GuardWorld.CatLayer) | (1 << GuardWorld.PoliceLayer) | (1 << GuardWorld.WallsLayer)
                                      | (1 << GuardWorld.PushableLayer);

    public readonly CountingFeedback Create = new(), CreateQuiet = new(), Destroy = new(), DestroyQuiet = new(), Lose = new();
    public readonly CountingPrefab HitFx = new("Bullet hit");

    public BulletWorld(Action<GuardWorld>? build = null)
    {
        World = new GuardWorld(w => build?.Invoke(w));
        var gc = World.Controller;
        gc.tankBulletCreate = Create;
        gc.tankBulletCreate_NoHaptics = CreateQuiet;
        gc.tankBulletDestroy = Destroy;
        gc.tankBulletDestroy_NoHaptics = DestroyQuiet;
        gc.loseFeedback = Lose;
    }

    public GuardWorld World { get; }
    public GameRuntime Runtime => World.Runtime;
    public GameController Controller => World.Controller;
    public Scene Level => World.Level;

    public void Step(int frames = 1, float dt = 0.02f) => World.Step(frames, dt);

    /// <summary>A bullet at <paramref name="x"/>, <paramref name="z"/> flying along <paramref name="direction"/> at <paramref name="speed"/> (0.02 s steps).</summary>
    public CannonBullet Fire(float x, float z, Vector3 direction, float speed = 10f, float width = 0.1f, Action<CannonBullet>? configure = null)
    {
        var go = Level.CreateObject("Bullet");
        go.Layer = BulletLayer;
        go.Transform.Position = new Vector3(x, Height, z);
        var b = go.AddComponent<CannonBullet>();
        b._moveSpeed = speed;
        b._bulletWidth = width;
        b._layerMask = Mask;
        b.bulletHitFX = HitFx;
        configure?.Invoke(b);
        b.Init(direction);
        return b;
    }

    /// <summary>A box standing on the floor, its centre at bullet height.</summary>
    public GameObject Box(float x, float z, float sx, float sz, string tag = "Wall", int layer = GuardWorld.WallsLayer, float yaw = 0f)
    {
        var go = World.AddBox(new Vector3(x, Height, z), new Vector3(sx, 1f, sz), layer);
        go.Tag = tag;
        go.Transform.Rotation = MathQ.Yaw(yaw);
        return go;
    }

    public void Dispose() => World.Dispose();
}

/// <summary>A bullet template that builds still bullets and remembers each shot's frame and pose.</summary>
public sealed class ShotRecorder : IPrefab
{
    public readonly List<(int Frame, Vector3 Position, CannonBullet Bullet)> Shots = new();
    public string Name => "Recorded bullet";

    public GameObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = InstantiateInactive(scene);
        go.Transform.SetPositionAndRotation(position, rotation);
        go.SetActive(true);
        return go;
    }

    // The pool's stock is no shot; a shot is a bullet coming into play, built or rented.
    public GameObject InstantiateInactive(Scene scene)
    {
        var go = scene.CreateObject("Bullet", active: false);
        go.AddComponent<CannonBullet>();
        go.AddComponent<ShotMark>().Recorder = this;
        return go;
    }

    private sealed class ShotMark : Behaviour
    {
        public ShotRecorder? Recorder;

        protected override void OnEnable()
            => Recorder!.Shots.Add((Runtime.Time.FrameCount, Transform.Position, GameObject.GetComponent<CannonBullet>()!));
    }

    /// <summary>Shot instants in seconds, counting <paramref name="startFrame"/> (the weapon's first frame) as one frame of <paramref name="dt"/>.</summary>
    public List<double> Times(int startFrame, double dt)
    {
        var times = new List<double>(Shots.Count);
        foreach (var s in Shots) times.Add((s.Frame - startFrame + 1) * dt);
        return times;
    }
}
