/*
 * Watches a replay frame by frame, keeps a flat copy of the detection that ended it, and later
 * paints that over the level trace. AfterFrame feeds the trace and calls Take once; Take reduces
 * the detection and the other guards' freshly cast fans to floor points; Save passes Draw to the
 * trace as a callback. The _taken flag links these stages: Save gives an error text until it is
 * set, and a changed rewind count clears it so that a later catch replaces the stored one.
 */
using System.Numerics;
using Raylib_cs;
using Sneakpaw.Engine;
using Sneakpaw.Game.Attempts;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;
using RlColor = Raylib_cs.Color;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// For --replay FILE --why PNG: the moment the cat was caught, seen from above. The level and the
/// cat's path up to that moment (as --trace draws them), every guard's fan as it was then (the one
/// that saw the cat in red), the sight line from its eye to the cat and the "!" over it; for a
/// shot, the bullet's path; for a shock, the live floor. After a rewind the later catch counts.
/// </summary>
internal sealed class WhyPicture
{
    private LevelTrace _trace = new();
    private bool _taken;
    private int _rewinds;
    private DetectionKind _kind;
    private string _cause = "";
    private Vector2 _eye, _cat;
    private readonly List<Vector2> _seenFan = new(), _bullet = new();
    private readonly List<List<Vector2>> _otherFans = new();
    private Vector2 _floorMin, _floorMax;
    /// <summary>
    /// Scratch space for one guard at a time: ray directions go in, fan points come out. Take
    /// copies the results before the next guard overwrites them.
    /// </summary>
    private readonly Vector3[] _rays = new Vector3[Detection.MaxFanPoints];
    private readonly Vector3[] _fan = new Vector3[Detection.MaxFanPoints];

    public void AfterFrame(GameRuntime runtime)
    {
        var rewind = runtime.GetService<LevelRewind>();
        if (rewind != null && rewind.Count != _rewinds)
        {
            // Play went back: the picture is of the catch that ends the run, with that attempt's path.
            _rewinds = rewind.Count;
            // A fresh trace drops both the abandoned attempt's path and the Frozen flag set at its
            // catch.
            _trace = new LevelTrace();
            _taken = false;
        }
        // The trace gets this frame before the detection is looked at, so the path includes the
        // frame of the catch.
        _trace.AfterFrame(runtime);
        if (_taken || rewind == null || !rewind.Recorder.Detection.IsSet) return;
        Take(runtime, rewind.Recorder.Detection);
        _taken = true;
        _trace.Frozen = true;
    }

    private static Vector2 Floor(Vector3 p) => new(p.X, p.Z);

    /// <summary>
    /// Copies everything to plain values and points, since the game plays on after the catch. The
    /// lists are cleared first because a rewind can bring a second call.
    /// </summary>
    private void Take(GameRuntime runtime, Detection d)
    {
        _kind = d.Kind;
        _cause = d.Describe();
        _cat = Floor(d.CatPosition);
        _eye = Floor(d.Eye);
        _seenFan.Clear();
        foreach (var p in d.Fan) _seenFan.Add(Floor(p));
        _bullet.Clear();
        foreach (var p in d.BulletPath) _bullet.Add(Floor(p));
        _floorMin = Floor(d.FloorCentre - d.FloorSize * 0.5f);
        _floorMax = Floor(d.FloorCentre + d.FloorSize * 0.5f);
        _otherFans.Clear();
        var gc = runtime.Scenes.FindFirst<GameController>();
        foreach (var guard in runtime.Scenes.FindAll<Police>())
        {
            // The guard that made the catch is left out here because its fan comes from the
            // detection itself.
            if (guard.IsDead || ReferenceEquals(guard, d.Guard)) continue;
            var vision = guard._policeVision;
            // A fan needs one point more than it has rays, for the apex that DrawFan expects at
            // index 0.
            if (vision == null || !vision.GameObject.ActiveInHierarchy || vision.RayCount + 1 > _fan.Length) continue;
            int n = vision.RayCount;
            for (int i = 0; i < n; i++) _rays[i] = vision.RayDirection(i);
            var eye = guard.EyeTr?.Position ?? guard.Transform.Position;
            var rot = guard.Transform.Rotation;
            VisionFanRays.Cast(runtime.Physics, eye, rot, _rays.AsSpan(0, n), vision.vision_range, gc?.PoliceVisionLayerMask ?? 0, _fan.AsSpan(0, n + 1));
            var fan = new List<Vector2>(n + 1);
            // The cast's points are relative to the eye and unrotated, so each is turned by the
            // guard's rotation and moved to the eye before its height is dropped.
            for (int i = 0; i <= n; i++) fan.Add(Floor(eye + Vector3.Transform(_fan[i], rot)));
            _otherFans.Add(fan);
        }
    }

    /// <summary>What was drawn (the cause), or null before anything caught the cat.</summary>
    public string? Cause => _taken ? _cause : null;

    /// <summary>Writes the picture; an error text, or null.</summary>
    public string? Save(string path)
        => !_taken ? "nothing caught the cat in this replay, so there is no moment to draw" : _trace.Save(path, Draw);

    /// <summary>
    /// Later shapes cover earlier ones: other guards' fans lie lowest, then the cause, and the
    /// cat's marker on top.
    /// </summary>
    private void Draw(ref Image image, Func<Vector2, Vector2> px)
    {
        var others = new RlColor(255, 214, 90, 255);
        foreach (var fan in _otherFans) DrawFan(ref image, fan, px, new RlColor(120, 104, 70, 255), others);
        switch (_kind)
        {
            case DetectionKind.Guard:
                DrawFan(ref image, _seenFan, px, new RlColor(150, 50, 60, 255), new RlColor(255, 70, 70, 255));
                Raylib.ImageDrawLineEx(ref image, px(_eye), px(_cat), 6, new RlColor(255, 40, 40, 255));
                Raylib.ImageDrawCircleV(ref image, px(_eye), 7, new RlColor(255, 40, 40, 255));
                DrawAlert(ref image, px(_eye) + new Vector2(0, -34));
                break;
            case DetectionKind.Bullet:
                for (int i = 1; i < _bullet.Count; i++) Raylib.ImageDrawLineEx(ref image, px(_bullet[i - 1]), px(_bullet[i]), 5, new RlColor(255, 255, 255, 255));
                foreach (var p in _bullet) Raylib.ImageDrawCircleV(ref image, px(p), 6, new RlColor(255, 60, 40, 255));
                if (_bullet.Count > 0) DrawAlert(ref image, px(_bullet[0]) + new Vector2(0, -34));
                break;
            case DetectionKind.Shock:
            {
                // Smallest X with largest floor Z gives the top left corner when px turns larger Z
                // into smaller pixel Y; the rectangle's width and height then come out positive.
                var a = px(new Vector2(_floorMin.X, _floorMax.Y));
                var b = px(new Vector2(_floorMax.X, _floorMin.Y));
                var rect = new Rectangle(a.X, a.Y, b.X - a.X, b.Y - a.Y);
                for (float x = rect.X; x < rect.X + rect.Width; x += 14)
                    Raylib.ImageDrawLineEx(ref image, new Vector2(x, rect.Y), new Vector2(Math.Min(x + rect.Height, rect.X + rect.Width), rect.Y + Math.Min(rect.Height, rect.X + rect.Width - x)), 3, new RlColor(255, 230, 60, 255));
                Raylib.ImageDrawRectangleLines(ref image, rect, 4, new RlColor(255, 230, 60, 255));
                DrawAlert(ref image, px(_cat) + new Vector2(0, -34));
                break;
            }
        }
        Raylib.ImageDrawCircleV(ref image, px(_cat), 10, new RlColor(255, 150, 20, 255));
        Raylib.ImageDrawCircleLinesV(ref image, px(_cat), 14, new RlColor(255, 40, 40, 255));
    }

    private static void DrawFan(ref Image image, List<Vector2> fan, Func<Vector2, Vector2> px, RlColor fill, RlColor edge)
    {
        // An apex and two ray ends are the least that make a wedge; five points give three
        // triangles.
        if (fan.Count < 3) return;
        var apex = px(fan[0]);
        for (int i = 2; i < fan.Count; i++)
        {
            var a = px(fan[i - 1]);
            var b = px(fan[i]);
            Raylib.ImageDrawTriangle(ref image, apex, a, b, fill);
            // The same triangle with its corners in the opposite order, so it is filled whichever
            // way the fan winds on the picture.
            Raylib.ImageDrawTriangle(ref image, apex, b, a, fill);
        }
        // The outline waits until all wedges are filled, or the fill would cover parts of it.
        for (int i = 2; i < fan.Count; i++) Raylib.ImageDrawLineEx(ref image, px(fan[i - 1]), px(fan[i]), 3, edge);
        Raylib.ImageDrawLineEx(ref image, apex, px(fan[1]), 3, edge);
        Raylib.ImageDrawLineEx(ref image, apex, px(fan[^1]), 3, edge);
    }

    // A red "!" in a white disc: no font is needed, so it draws headless.
    private static void DrawAlert(ref Image image, Vector2 at)
    {
        Raylib.ImageDrawCircleV(ref image, at, 20, new RlColor(255, 255, 255, 255));
        Raylib.ImageDrawCircleLinesV(ref image, at, 20, new RlColor(255, 40, 40, 255));
        // The bar covers rows -13 to 3 and the dot rows 7 to 12, leaving a three-pixel gap, all
        // inside the disc's radius of 20.
        Raylib.ImageDrawRectangle(ref image, (int)at.X - 3, (int)at.Y - 13, 7, 17, new RlColor(230, 30, 30, 255));
        Raylib.ImageDrawRectangle(ref image, (int)at.X - 3, (int)at.Y + 7, 7, 6, new RlColor(230, 30, 30, 255));
    }
}
