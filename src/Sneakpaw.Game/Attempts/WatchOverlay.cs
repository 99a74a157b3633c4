/*
 * Each LateUpdate asks the LevelWatch service whether a catch is being watched and, when the
 * detection it shows carries a new frame number, lays the marks out again for that detection's
 * kind. AddTo must be used to create the overlay, because it runs Build, which makes the objects
 * that LateUpdate and Show take for granted. All marks hang under one child object, so a single
 * switch hides them while the component itself keeps polling. Show turns on only the lines that
 * suit the kind and moves the alert sprite to the guard's eye or the cat.
 */
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Guards;

namespace Sneakpaw.Game.Attempts;

/// <summary>
/// The marks over a watched catch: the fan of the guard that saw the cat as it was at that moment,
/// the sight line from its eye to the cat and the "!" over it; for a shot the bullet's path, for a
/// shock the live floor's outline. Drawn with the scene's own lines, meshes and sprites, from the
/// main scene, so nothing of the level is touched.
/// </summary>
public sealed class WatchOverlay : Behaviour
{
    public static readonly Color Mark = Color.FromHex("#FF3B3BF0");
    public static readonly Color FanTint = Color.FromHex("#FF4A4A60");
    private const float Lift = 0.06f;

    private LevelWatch? _watch;
    private GameObject? _marks;
    private DynamicMesh? _fan;
    private LineRenderer? _sight, _path, _floor;
    private SpriteRenderer? _alert;
    /// <summary>
    /// Scratch buffer shared by the bullet path and the floor outline, so it must hold at least the
    /// five points of the outline as well as the longest path.
    /// </summary>
    private readonly Vector3[] _points = new Vector3[Detection.MaxBulletPoints];
    /// <summary>
    /// Frame number of the detection now laid out; -1 stands for none and forces the next one to be
    /// drawn.
    /// </summary>
    private int _shownFrame = -1;

    /// <summary>The guard in the level being watched that saw the cat (found by name in the reloaded level), or null.</summary>
    public Police? MarkedGuard { get; private set; }
    public bool IsShowing => _marks is { ActiveSelf: true };

    public static WatchOverlay AddTo(GameObject root)
    {
        var holder = new GameObject("WatchOverlay", root.Transform);
        var overlay = holder.AddComponent<WatchOverlay>();
        overlay.Build();
        return overlay;
    }

    private void Build()
    {
        _marks = new GameObject("Marks", Transform);
        var fanObj = new GameObject("Fan", _marks.Transform);
        // Capacity for the largest fan: n points need only n - 2 triangles, so the second figure
        // leaves room to spare.
        _fan = new DynamicMesh(Detection.MaxFanPoints, Detection.MaxFanPoints);
        var fr = fanObj.AddComponent<MeshRenderer>();
        fr.Mesh = _fan;
        fr.Material = new Material(FanTint) { Transparent = true, Unlit = true };
        _sight = Line("SightLine", 0.12f);
        _path = Line("BulletPath", 0.1f);
        _floor = Line("LiveFloor", 0.12f);
        var alert = new GameObject("Alert", _marks.Transform);
        _alert = alert.AddComponent<SpriteRenderer>();
        _alert.SpriteName = CaughtCue.AlertTexture;
        _alert.Size = new Vector2(1.15f);
        _alert.SortingOrder = 101;
        _marks.SetActive(false);
    }

    private LineRenderer Line(string name, float width)
    {
        var line = new GameObject(name, _marks!.Transform).AddComponent<LineRenderer>();
        line.Width = width;
        line.SetColor(Mark);
        return line;
    }

    protected override void LateUpdate()
    {
        // The lookup is repeated each frame until the service is found, then kept.
        _watch ??= Runtime.GetService<LevelWatch>();
        bool on = _watch is { IsWatching: true };
        if (!on)
        {
            MarkedGuard = null;
            // Forgetting the frame makes a second watch of the same detection lay its marks out
            // afresh and find its guard again, since MarkedGuard was just cleared.
            _shownFrame = -1;
            if (_marks!.ActiveSelf) _marks.SetActive(false);
            return;
        }
        var d = _watch!.Shown;
        // The layout runs once per detection and before the marks are switched on, so they never
        // appear with the previous catch's shapes.
        if (_shownFrame != d.Frame) Show(d);
        if (!_marks!.ActiveSelf) _marks.SetActive(true);
    }

    private void Show(Detection d)
    {
        _shownFrame = d.Frame;
        MarkedGuard = null;
        _sight!.GameObject.SetActive(d.Kind == DetectionKind.Guard);
        // The fan has no switch of its own here: zero counts empty it, and only the guard case
        // fills it again.
        _fan!.SetCounts(0, 0);
        _path!.GameObject.SetActive(d.Kind == DetectionKind.Bullet);
        _floor!.GameObject.SetActive(d.Kind == DetectionKind.Shock);
        _alert!.GameObject.SetActive(d.Kind != DetectionKind.None);
        switch (d.Kind)
        {
            case DetectionKind.Guard:
            {
                // The first guard with the recorded name wins; if none matches, MarkedGuard stays
                // null but the fan and sight line are still drawn from the recorded data.
                foreach (var g in Runtime.Scenes.FindAll<Police>())
                    if (g.GameObject.Name == d.GuardName) { MarkedGuard = g; break; }
                var fan = d.Fan;
                var lift = new Vector3(0, Lift, 0);
                for (int i = 0; i < fan.Length; i++) _fan.Vertices[i] = fan[i] + lift;
                // Fewer than three points give no triangles instead of a negative count.
                int tris = Math.Max(0, fan.Length - 2);
                for (int k = 0; k < tris; k++)
                {
                    // Every triangle shares point 0, the fan's hub. Five points give three
                    // triangles: (0,2,1), (0,3,2) and (0,4,3). Swapping the last two indices would
                    // turn the faces over, against the upward normals set below.
                    _fan.Triangles[k * 3] = 0;
                    _fan.Triangles[k * 3 + 1] = (ushort)(k + 2);
                    _fan.Triangles[k * 3 + 2] = (ushort)(k + 1);
                }
                for (int i = 0; i < fan.Length; i++) _fan.Normals[i] = Vector3.UnitY;
                _fan.SetCounts(fan.Length, tris);
                _fan.MarkChanged();
                _sight.SetPosition(0, d.Eye);
                _sight.SetPosition(1, d.SightEnd);
                _alert.Transform.Position = d.Eye + new Vector3(0, 1.8f, 0.9f);
                break;
            }
            case DetectionKind.Bullet:
            {
                var path = d.BulletPath;
                for (int i = 0; i < path.Length; i++) _points[i] = path[i] + new Vector3(0, Lift, 0);
                // Only the filled part is passed on, so points left in the buffer by a longer path
                // or an outline are not drawn.
                _path.SetPositions(_points.AsSpan(0, path.Length));
                _alert.Transform.Position = d.CatPosition + new Vector3(0, 2f, 0.9f);
                break;
            }
            case DetectionKind.Shock:
            {
                var c = d.FloorCentre;
                var h = d.FloorSize * 0.5f;
                // The outline lies just above the floor's top face. With centre (2,0,3) and size
                // (4,0.2,2), h is (2,0.1,1), y is 0.16, and the corners span x 0 to 4 and z 2 to
                // 4.
                float y = c.Y + h.Y + Lift;
                _points[0] = new Vector3(c.X - h.X, y, c.Z - h.Z);
                _points[1] = new Vector3(c.X + h.X, y, c.Z - h.Z);
                _points[2] = new Vector3(c.X + h.X, y, c.Z + h.Z);
                _points[3] = new Vector3(c.X - h.X, y, c.Z + h.Z);
                // The first corner is repeated to close the loop.
                _points[4] = _points[0];
                _floor.SetPositions(_points.AsSpan(0, 5));
                _alert.Transform.Position = d.CatPosition + new Vector3(0, 2f, 0.9f);
                break;
            }
        }
    }
}
