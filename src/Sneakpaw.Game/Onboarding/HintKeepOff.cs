using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Audio;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Onboarding;

/// <summary>
/// The parts of the screen a tutorial card must leave readable, gathered when a card is about to
/// show: the cat, where it is heading in the next seconds, the cannon's aiming line, the walls
/// inside the room, the exit, the guards, the steering hint, the top bar, the sound captions' band
/// (while captions are on) and the cards already up. One per
/// runtime; its buffers are kept, so gathering allocates nothing once the level has been seen.
/// </summary>
public sealed class HintKeepOff
{
    public enum Kind { Cat, CatPath, AimingLine, Wall, Exit, StartFinger, TopBar, Card, Guard, Captions, Lesson }

    public readonly record struct Box(ScreenRect Rect, Kind Kind);

    /// <summary>How far ahead the cat's way is guessed, seconds of its current run.</summary>
    public const float PathSeconds = 1.5f;
    /// <summary>Half the cat's footprint on the floor, in world units (it is a little under a unit long).</summary>
    public const float CatRadius = 0.6f;
    /// <summary>Half the width kept clear along the aiming line, world units.</summary>
    public const float AimHalfWidth = 0.3f;
    /// <summary>The top bar's depth in 540x960 layout pixels (pause, level number, settings).</summary>
    public const float TopBarDepth = 100f;
    /// <summary>Walls within this of the room's outside edge frame the room; a card may sit on them.</summary>
    public const float OuterWallDepth = 1.05f;
    /// <summary>Half the floor kept clear about a piece the level teaches (a floor button is about a unit across), world units.</summary>
    public const float LessonRadius = 0.7f;
    private const float SampleStep = 0.5f;
    private bool _lessons;
    private const int MaxBoxes = 512;

    private readonly Box[] _boxes = new Box[MaxBoxes];
    private int _count;
    private readonly List<BoxCollider> _colliders = new();
    private readonly List<(Vector3 Min, Vector3 Max)> _walls = new();
    private readonly List<OnboardingHint> _hints = new();
    private readonly List<BlinkingArrow> _arrows = new();
    private readonly List<Police> _guards = new();
    private readonly Vector3[] _targetAt = new Vector3[16];
    private int _targets;
    private Scene? _wallsOf;

    public ReadOnlySpan<Box> Boxes => _boxes.AsSpan(0, _count);

    public static HintKeepOff Of(GameRuntime runtime)
    {
        var keepOff = runtime.GetService<HintKeepOff>();
        if (keepOff != null) return keepOff;
        keepOff = new HintKeepOff();
        runtime.SetService(keepOff);
        // Let a level that is gone go: its walls are read again for the next one.
        runtime.Scenes.SceneUnloaded += scene => { if (keepOff._wallsOf == scene) { keepOff._wallsOf = null; keepOff._walls.Clear(); } };
        return keepOff;
    }

    /// <summary>
    /// Gathers what <paramref name="forHint"/> must keep off, in game-area pixels (y up), for the
    /// level of <paramref name="scene"/> as it stands now (the steering hint is <paramref name="flow"/>'s);
    /// cards other than the one to place count when they are up. With <paramref name="lessons"/>, the
    /// pieces the level teaches (what its arrows point at, the steps it unlocked last) come too.
    /// </summary>
    public ReadOnlySpan<Box> Gather(GameRuntime runtime, Scene scene, Camera camera, Vector2 screen, GameController? flow, OnboardingHint? forHint, bool lessons = false)
    {
        _lessons = lessons;
        _count = 0;
        float unit = screen.Y / ScreenInfo.LayoutHeight;
        Add(new ScreenRect(0f, screen.Y - TopBarDepth * unit, screen.X, TopBarDepth * unit), Kind.TopBar);
        if (SoundManager.Of(runtime).Captions.Enabled)
        {
            var band = CaptionView.LineRect(screen, 0, CaptionFeed.MaxShown, screen.X);
            Add(new ScreenRect(0f, 0f, screen.X, band.YMax), Kind.Captions);
        }

        var cat = runtime.Singletons.Get<Cat>();
        
        AddWalls(scene, camera, screen);
        _guards.Clear();
        scene.FindAll(_guards, false);
        for (int i = 0; i < _guards.Count; i++) AddDisc(camera, screen, _guards[i].Transform.Position, CatRadius, Kind.Guard);
        _guards.Clear();

        var exit = scene.FindFirst<LevelSuccessArea>(false);
        if (exit != null) AddWorldBox(camera, screen, ExitBox(exit), Kind.Exit);
        if (cat != null && cat.Scene == scene) AddCat(cat, scene, camera, screen, exit);

        if (flow?._obj_OnboardingFingerMove is { ActiveInHierarchy: true } finger && finger.GetComponent<RectTransform>() is { } fingerRect)
            Add(FingerRect(fingerRect), Kind.StartFinger);

        _hints.Clear();
        scene.FindAll(_hints, false);
        for (int i = 0; i < _hints.Count; i++)
            if (_hints[i] != forHint && _hints[i].IsStaying) Add(_hints[i].Card, Kind.Card); // one on its way out makes room
        _hints.Clear();
        return Boxes;
    }

    /// <summary>The steering hint's drawn extent: its rectangle shrunk by its own scale about its middle.</summary>
    public static ScreenRect FingerRect(RectTransform finger)
    {
        var r = finger.ScreenRect;
        var s = finger.Transform.LocalScale;
        float w = r.Width * s.X, h = r.Height * s.Y;
        return new ScreenRect(r.X + (r.Width - w) * 0.5f, r.Y + (r.Height - h) * 0.5f, w, h);
    }

    /// <summary>The exit's floor area (it is one unit square before its scale).</summary>
    public static (Vector3 Min, Vector3 Max) ExitBox(LevelSuccessArea exit)
    {
        var t = exit.Transform;
        var a = t.TransformPoint(new Vector3(-0.5f, 0f, -0.5f));
        var b = t.TransformPoint(new Vector3(0.5f, 0f, 0.5f));
        return (Vector3.Min(a, b), Vector3.Max(a, b));
    }

    private void AddCat(Cat cat, Scene scene, Camera camera, Vector2 screen, LevelSuccessArea? exit)
    {
        var at = cat.Transform.Position;
        AddDisc(camera, screen, at, CatRadius, Kind.Cat);

        // Where it is heading: on along its run, to the volumes of the steps the lesson unlocked
        // last, to whatever the arrows point at, and in the end to the exit.
        _targets = 0;
        var v = cat._rigid?.Velocity ?? Vector3.Zero;
        v.Y = 0f;
        if (v.LengthSquared() > 0.01f) AddTarget(at + v * PathSeconds);
        int lessonFrom = _targets;
        var shown = scene.FindFirst<OnboardingController>(false)?.PrevStepInfo;
        if (shown != null)
        {
            var next = shown.StepsToMakeUsableToActivation;
            for (int i = 0; i < next.Count; i++)
            {
                var step = next[i];
                if (step == null || step.GetComponent<OnboaringStepActivator>() is not { } activator) continue;
                if (activator._activationType == OnboaringStepActivator.OnboardingStepActivationType.ByScript) continue;
                AddTarget(step.Transform.Position);
            }
        }
        _arrows.Clear();
        scene.FindAll(_arrows, false);
        for (int i = 0; i < _arrows.Count; i++)
            if (_arrows[i].IsShowing || (_arrows[i].AutoStart && _arrows[i].CurrentAnimTrigId == 0)) AddTarget(_arrows[i].Transform.Position);
        _arrows.Clear();
        if (_lessons)
            for (int i = lessonFrom; i < _targets; i++) AddDisc(camera, screen, _targetAt[i], LessonRadius, Kind.Lesson);
        if (exit != null) { var (min, max) = ExitBox(exit); AddTarget((min + max) * 0.5f); }
        for (int i = 0; i < _targets; i++) AddSegment(camera, screen, at, _targetAt[i], CatRadius, Kind.CatPath);

        // The aiming line, as the cannon draws it now and as it sweeps while the cat turns: it runs
        // ahead of a cannon to the first wall, so a turn of a few tens of degrees, or one towards
        // where the cat is heading, moves it across the room.
        if (cat._shootingCannon is not { IsActivated: true, line: { } line } cannon || !line.GameObject.ActiveInHierarchy) return;
        var muzzle = line.GetPosition(0);
        AddSegment(camera, screen, muzzle, line.GetPosition(1), AimHalfWidth, Kind.AimingLine);
        var ahead = line.GetPosition(1) - muzzle;
        ahead.Y = 0f;
        if (ahead.LengthSquared() > 0.0001f)
            for (int k = -SweepSteps; k <= SweepSteps; k++)
                if (k != 0) AddAimRay(cannon, camera, screen, muzzle, Vector3.Transform(ahead, Quaternion.CreateFromAxisAngle(Vector3.UnitY, k * SweepStepDegrees * MathF.PI / 180f)));
        for (int i = 0; i < _targets; i++) AddAimRay(cannon, camera, screen, muzzle, _targetAt[i] - muzzle);
    }

    /// <summary>A turning cannon's line is guessed to sweep this many steps of <see cref="SweepStepDegrees"/> either way.</summary>
    private const int SweepSteps = 2;
    private const float SweepStepDegrees = 22.5f;

    private void AddAimRay(Mechanisms.Cannon.ShootingCannon cannon, Camera camera, Vector2 screen, Vector3 muzzle, Vector3 direction)
    {
        direction.Y = 0f;
        if (direction.LengthSquared() < 0.0001f) return;
        direction = Vector3.Normalize(direction);
        // Against the standing walls only: what else stops the line now (rubble, a crate) may be gone in a moment.
        float length = DistanceToWall(muzzle, direction, cannon.aimingLineMaxLength);
        AddSegment(camera, screen, muzzle, muzzle + direction * length, AimHalfWidth, Kind.AimingLine);
    }

    private void AddTarget(Vector3 at)
    {
        if (_targets < _targetAt.Length) _targetAt[_targets++] = at;
    }

    /// <summary>How far a floor ray from <paramref name="from"/> along <paramref name="direction"/> (unit, flat) runs before a wall, at most <paramref name="max"/>.</summary>
    private float DistanceToWall(Vector3 from, Vector3 direction, float max)
    {
        float best = max;
        for (int i = 0; i < _walls.Count; i++)
        {
            var (min, hi) = _walls[i];
            // The slabs of the box on the floor plane; the ray runs flat.
            float t0 = 0f, t1 = best;
            if (!Slab(from.X, direction.X, min.X, hi.X, ref t0, ref t1) || !Slab(from.Z, direction.Z, min.Z, hi.Z, ref t0, ref t1)) continue;
            if (t0 > 0f) best = t0;
        }
        return best;
    }

    private static bool Slab(float from, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-6f) return from >= lo && from <= hi;
        float a = (lo - from) / d, b = (hi - from) / d;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private void AddWalls(Scene scene, Camera camera, Vector2 screen)
    {
        if (_wallsOf != scene) CollectWalls(scene); // walls stand still: once per level
        if (_walls.Count == 0) return;
        var lo = _walls[0].Min;
        var hi = _walls[0].Max;
        for (int i = 1; i < _walls.Count; i++) { lo = Vector3.Min(lo, _walls[i].Min); hi = Vector3.Max(hi, _walls[i].Max); }
        for (int i = 0; i < _walls.Count; i++)
        {
            var (min, max) = _walls[i];
            bool frame = max.X <= lo.X + OuterWallDepth || min.X >= hi.X - OuterWallDepth
                || max.Z <= lo.Z + OuterWallDepth || min.Z >= hi.Z - OuterWallDepth;
            if (!frame) AddWorldBox(camera, screen, (min, max), Kind.Wall);
        }
    }

    private void CollectWalls(Scene scene)
    {
        _wallsOf = scene;
        _walls.Clear();
        _colliders.Clear();
        scene.FindAll(_colliders, false);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.IsTrigger || !c.CompareTag(WallTag)) continue;
            var t = c.Transform;
            var half = c.Size * 0.5f;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int k = 0; k < 8; k++)
            {
                var corner = c.Center + new Vector3((k & 1) == 0 ? -half.X : half.X, (k & 2) == 0 ? -half.Y : half.Y, (k & 4) == 0 ? -half.Z : half.Z);
                var w = t.TransformPoint(corner);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            _walls.Add((min, max));
        }
        _colliders.Clear();
    }

    public const string WallTag = "Wall";

    /// <summary>A world box's screen rectangle (the bounds of its eight corners); false when it is behind the camera.</summary>
    public static bool Project(Camera camera, Vector2 screen, (Vector3 Min, Vector3 Max) box, out ScreenRect rect)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        rect = default;
        for (int k = 0; k < 8; k++)
        {
            var corner = new Vector3((k & 1) == 0 ? box.Min.X : box.Max.X, (k & 2) == 0 ? box.Min.Y : box.Max.Y, (k & 4) == 0 ? box.Min.Z : box.Max.Z);
            if (!OnboardingHint.Project(camera, corner, screen, out var at)) return false;
            x0 = MathF.Min(x0, at.X); x1 = MathF.Max(x1, at.X);
            y0 = MathF.Min(y0, at.Y); y1 = MathF.Max(y1, at.Y);
        }
        rect = new ScreenRect(x0, y0, x1 - x0, y1 - y0);
        return true;
    }

    private void AddWorldBox(Camera camera, Vector2 screen, (Vector3 Min, Vector3 Max) box, Kind kind)
    {
        if (Project(camera, screen, box, out var rect)) Add(rect, kind);
    }

    /// <summary>The box a body of <paramref name="radius"/> standing at <paramref name="at"/> takes; a line's is flat.</summary>
    public static (Vector3 Min, Vector3 Max) Footprint(Vector3 at, float radius, Kind kind)
        => (at - new Vector3(radius, 0f, radius), at + new Vector3(radius, kind == Kind.AimingLine ? 0f : BodyHeight, radius));

    /// <summary>How tall the cat and the guards stand, world units.</summary>
    public const float BodyHeight = 0.8f;

    private void AddDisc(Camera camera, Vector2 screen, Vector3 at, float radius, Kind kind)
        => AddWorldBox(camera, screen, Footprint(at, radius, kind), kind);

    /// <summary>A band along a floor segment, as a row of squares <paramref name="radius"/> wide either side.</summary>
    private void AddSegment(Camera camera, Vector2 screen, Vector3 from, Vector3 to, float radius, Kind kind)
    {
        float length = Vector3.Distance(from, to);
        int steps = Math.Clamp((int)MathF.Ceiling(length / SampleStep), 1, 64);
        for (int i = 0; i <= steps; i++) AddDisc(camera, screen, Vector3.Lerp(from, to, i / (float)steps), radius, kind);
    }

    private void Add(ScreenRect rect, Kind kind)
    {
        if (_count < _boxes.Length) _boxes[_count++] = new Box(rect, kind);
    }
}
