using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Guards;

/// <summary>
/// The flat fan that shows where a guard looks, cut short by walls. Only a picture: the guard's
/// own sight test decides whether the cat is seen. The mesh layout is built once; rebuilds only
/// move the ray ends, so a frame allocates nothing.
/// </summary>
public sealed class PoliceVision : Behaviour
{
    public Police? owner;
    /// <summary>Full opening angle in degrees.</summary>
    public float vision_angle = 30f;
    public float vision_range = 3f;
    /// <summary>Angular steps the opening angle is divided into.</summary>
    public int precision = 60;
    /// <summary>Least seconds between two rebuilds.</summary>
    public float refresh_rate;

    private MeshRenderer? mesh;
    private float timer;
    private DynamicMesh? _fan;
    private Vector3[] _rays = Array.Empty<Vector3>();

    /// <summary>The fan being drawn (null before the first frame).</summary>
    public DynamicMesh? Fan => _fan;
    public int RayCount => _rays.Length;
    /// <summary>Local direction of ray <paramref name="index"/> (unit length).</summary>
    public Vector3 RayDirection(int index) => _rays[index];

    private RenderRegistry? _registry;

    // Cut by the level's walls when a level flow gives the mask; drawn whole without one.
    private GameController? _levelFlow;

    protected override void Awake()
    {
        _levelFlow = Optional<GameController>();
        mesh = GetComponent<MeshRenderer>();
        _registry = RenderRegistry.Of(Runtime);
    }

    protected override void Start()
    {
        int n = VisionFanRays.CountRays(vision_angle, precision);
        Span<float> angles = n <= 512 ? stackalloc float[n] : new float[n];
        VisionFanRays.FillAngles(vision_angle, precision, angles);
        _rays = new Vector3[n];
        for (int i = 0; i < n; i++) _rays[i] = Vector3.Normalize(VisionFanRays.Direction(angles[i]));

        int vertices = VisionFanRays.VertexCount(n), triangles = VisionFanRays.TriangleCount(n);
        _fan = new DynamicMesh(Math.Max(3, vertices), Math.Max(1, triangles));
        _fan.IsFan = true;
        VisionFanRays.Uncut(_rays, vision_range, _fan.Vertices);
        for (int i = 0; i < vertices; i++) { _fan.Normals[i] = Vector3.UnitY; _fan.Uvs[i] = Vector2.Zero; }
        VisionFanRays.FillTriangles(n, _fan.Triangles);
        _fan.SetCounts(vertices, triangles);
        if (mesh != null) mesh.Mesh = _fan;
    }

    protected override void Update()
    {
        // Counted first, acted on after the fan has been placed at the eye.
        bool due = VisionFanRays.TickRebuild(ref timer, Time.DeltaTime, refresh_rate);
        var guard = owner;
        if (!guard.Exists())
        {
            Destroy(GameObject);
            return;
        }
        var eye = guard!.EyeTr;
        Transform.SetPositionAndRotation(eye.Exists() ? eye!.Position : guard.Transform.Position, guard.Transform.Rotation);
        if (due && _registry!.IsWatched) Rebuild();
    }

    /// <summary>Casts the fan's rays and moves the ray ends; the topology stays as built.</summary>
    internal void Rebuild()
    {
        var fan = _fan;
        if (fan == null) return;
        var verts = fan.Vertices.AsSpan(0, _rays.Length + 1);
        var gc = _levelFlow;
        if (gc == null) VisionFanRays.Uncut(_rays, vision_range, verts);
        else VisionFanRays.Cast(Runtime.Physics, Transform.Position, Transform.Rotation, _rays, vision_range, gc.PoliceVisionLayerMask, verts);
        fan.MarkChanged();
    }
}
