using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Attempts;

/// <summary>
/// A translucent cat that walks an earlier attempt beside the live one: the player's best win of
/// the level (when the ghost setting is on), or the shipped solution after SHOW ME. It keeps time
/// with the live attempt from the moment the player could act, frame by frame on the recorded
/// path. Lives in the main scene, outside the level, so it touches nothing the level simulates.
/// </summary>
public sealed class GhostCat : Behaviour
{
    public static readonly Color Tint = Color.FromHex("#A8E4FF8C");

    private AttemptRecorder? _recorder;
    private GameObject? _figure, _shape;
    private AttemptTape? _solution;
    private int _solutionLevel = -1;
    private int _cursor;
    private double _lastT = double.MaxValue;

    /// <summary>The attempt the ghost walks this frame, or null when it is hidden.</summary>
    public AttemptTape? Following { get; private set; }
    /// <summary>The frame of <see cref="Following"/> the ghost stands on.</summary>
    public int FollowingFrame => _cursor;

    public static GhostCat AddTo(GameObject root)
    {
        var holder = new GameObject("GhostCat", root.Transform);
        var ghost = holder.AddComponent<GhostCat>();
        ghost.Build();
        return ghost;
    }

    private void Build()
    {
        _figure = new GameObject("Figure", Transform);
        var shape = new GameObject("Shape", _figure.Transform);
        // The live cat's size: about a metre from nose to tail.
        shape.Transform.LocalScale = new Vector3(1.9f);
        _shape = shape;
        var material = new Material(Tint) { Transparent = true, Unlit = true };
        Part(PrimitiveShape.Capsule, new Vector3(0, 0.3f, -0.05f), new Vector3(90, 0, 0), new Vector3(0.42f, 0.36f, 0.42f), material);
        Part(PrimitiveShape.Sphere, new Vector3(0, 0.5f, 0.32f), Vector3.Zero, new Vector3(0.38f), material);
        Part(PrimitiveShape.Cone, new Vector3(-0.1f, 0.72f, 0.34f), Vector3.Zero, new Vector3(0.12f, 0.16f, 0.12f), material);
        Part(PrimitiveShape.Cone, new Vector3(0.1f, 0.72f, 0.34f), Vector3.Zero, new Vector3(0.12f, 0.16f, 0.12f), material);
        _figure.SetActive(false);
    }

    private void Part(PrimitiveShape shape, Vector3 at, Vector3 euler, Vector3 scale, Material material)
    {
        var go = new GameObject(shape.ToString(), _shape!.Transform);
        go.Transform.LocalPosition = at;
        go.Transform.LocalEulerAngles = euler;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Material = material;
    }

    /// <summary>SHOW ME: the level's shipped solution walks as the ghost from the next attempt on, until another level is played.</summary>
    public bool ShowSolution(string sceneName, int level)
    {
        var attempt = SolutionGhost.For(Runtime, sceneName);
        if (attempt == null) return false;
        _solution = attempt;
        _solutionLevel = level;
        return true;
    }

    public bool IsShowingSolution(int level) => _solution != null && _solutionLevel == level;

    protected override void LateUpdate()
    {
        _recorder ??= Runtime.GetService<AttemptRecorder>();
        var live = _recorder is { IsRecording: true } ? _recorder.Current : null;
        var tape = live == null ? null
            : _solution != null && _solutionLevel == live.Level ? _solution
            : AttemptSettings.IsGhostOn(Runtime) ? _recorder!.BestWin(live.Level) : null;
        if (live != null && _solution != null && _solutionLevel != live.Level) _solution = null;
        if (tape == null || live == null || live.FrameCount == 0 || tape.FrameCount == 0)
        {
            Following = null;
            if (_figure!.ActiveSelf) _figure.SetActive(false);
            return;
        }
        if (!ReferenceEquals(tape, Following)) { _cursor = 0; _lastT = double.MaxValue; }
        Following = tape;
        int frame = Map(live, tape);
        var at = tape.CatPosition(frame);
        _figure!.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, tape.CatYaw(frame) * (MathF.PI / 180f)));
        if (!_figure.ActiveSelf) _figure.SetActive(true);
    }

    /// <summary>The ghost's frame: as long after its play start as the live attempt is after its own.</summary>
    private int Map(AttemptTape live, AttemptTape ghost)
    {
        int liveStart = Math.Max(0, live.PlayStartFrame < 0 ? live.FrameCount : live.PlayStartFrame);
        int ghostStart = Math.Max(0, ghost.PlayStartFrame);
        int liveFrame = live.FrameCount - 1;
        if (liveFrame <= liveStart) { _cursor = ghostStart; _lastT = 0; return Math.Min(ghostStart, ghost.FrameCount - 1); }
        // Frame by frame while the clocks go alike; by time when they do not (a slower machine).
        double t = live.TimeAt(liveFrame + 1) - live.TimeAt(liveStart + 1);
        if (t < _lastT) _cursor = ghostStart; // play went back
        _lastT = t;
        double ghostStartT = ghost.TimeAt(ghostStart + 1);
        while (_cursor + 1 < ghost.FrameCount && ghost.TimeAt(_cursor + 2) - ghostStartT <= t + 1e-6) _cursor++;
        return Math.Min(_cursor, ghost.FrameCount - 1);
    }
}
