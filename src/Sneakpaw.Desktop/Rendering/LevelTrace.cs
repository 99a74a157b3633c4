/*
 * Records one level seen from above and paints it into a picture. The first AfterFrame call that
 * finds a cat fixes the level and copies its shapes once; that call and later ones add the cat's
 * and guards' floor positions to their paths. Save then paints shapes from low to high, guard
 * paths, the cat's path and any overlay, and exports the image. It needs such an AfterFrame call
 * first, and can run after the level is gone because it reads just the recorded values.
 */
using System.Numerics;
using Raylib_cs;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Scenes;
using RlColor = Raylib_cs.Color;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// For level authors (--replay FILE --trace PNG): the first level of a run seen from straight
/// above, its shapes in their own colours, with the cat's path (orange, from the moment it can be
/// steered) and each guard's path (red) drawn over it. Drawn on the CPU, so it works headless.
/// </summary>
internal sealed class LevelTrace
{
    private const int PixelsPerMetre = 40;
    private const float Margin = 0.5f;

    private readonly record struct Footprint(PrimitiveShape Shape, Matrix4x4 World, float Top, RlColor Color);

    private readonly List<Footprint> _shapes = new();
    private readonly List<Vector2> _cat = new();
    private readonly Dictionary<Police, List<Vector2>> _guards = new();
    private Scene? _level;

    /// <summary>Once set, the paths stop growing (the picture of one moment).</summary>
    public bool Frozen { get; set; }

    /// <summary>Draws more over the paths, given the picture and the floor-to-pixel mapping.</summary>
    internal delegate void Overlay(ref Image image, Func<Vector2, Vector2> px);

    public void AfterFrame(GameRuntime runtime)
    {
        // Freezing before a level is found also stops the search, so Save would then have nothing
        // to draw.
        if (Frozen) return;
        if (_level == null)
        {
            var cat = runtime.Scenes.FindFirst<Cat>();
            if (cat == null) return;
            // Set once and kept, so a later level adds nothing to the picture.
            _level = cat.GameObject.Scene;
            Snapshot(_level);
        }
        if (!_level.IsLoaded || _level.IsUnloading) return;
        var c = _level.FindFirst<Cat>(includeInactive: false);
        if (c != null) Add(_cat, c.Transform.Position);
        var guards = new List<Police>();
        _level.FindAll(guards, includeInactive: false);
        foreach (var g in guards)
        {
            // A guard's path begins in the frame it is first found active.
            if (!_guards.TryGetValue(g, out var path)) _guards[g] = path = new List<Vector2>();
            Add(path, g.Transform.Position);
        }
    }

    private static void Add(List<Vector2> path, Vector3 p)
    {
        var q = new Vector2(p.X, p.Z);
        // The limit is a squared distance: 0.02 m, or 0.8 of a pixel at 40 pixels per metre. It is
        // measured from the last kept point, so standing still adds nothing while slow steps add
        // up until they count.
        if (path.Count == 0 || Vector2.DistanceSquared(path[^1], q) > 0.0004f) path.Add(q);
    }

    private void Snapshot(Scene level)
    {
        var renderers = new List<MeshRenderer>();
        level.FindAll(renderers, includeInactive: false);
        foreach (var r in renderers)
        {
            if (r.Mesh != null) continue; // fans and trails change every frame; the paths tell that story
            if (IsOnActor(r.Transform)) continue; // the cat and the guards are drawn as their paths
            var world = r.Transform.LocalToWorldMatrix;
            var top = Vector3.Transform(new Vector3(0, 0.5f, 0), world).Y;
            var m = r.Material.Color;
            // See-through materials keep an alpha of at least 0.35 so they still show: 0.1 becomes
            // 89 of 255. Opaque ones ignore their alpha.
            _shapes.Add(new Footprint(r.Shape, world, top, new RlColor((byte)(m.R * 255), (byte)(m.G * 255), (byte)(m.B * 255), (byte)(r.Material.Transparent ? Math.Clamp(m.A, 0.35f, 1f) * 255 : 255))));
        }
        // Ascending height makes higher shapes paint over lower ones, as seen from above.
        _shapes.Sort((a, b) => a.Top.CompareTo(b.Top));
    }

    private static bool IsOnActor(Engine.Core.Transform? t)
    {
        // Starts at the transform itself and climbs to the root, so a body part nested deep under
        // a cat or guard is caught too.
        for (; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Cat>() != null || t.GameObject.GetComponent<Police>() != null) return true;
        return false;
    }

    /// <summary>Writes the picture; an error text, or null.</summary>
    public string? Save(string path) => Save(path, null);

    internal string? Save(string path, Overlay? overlay)
    {
        if (_level == null) return "no level was played, so there is nothing to draw";
        var min = MainScene.PlayfieldMin - new Vector2(Margin);
        var max = MainScene.PlayfieldMax + new Vector2(Margin);
        int w = (int)((max.X - min.X) * PixelsPerMetre), h = (int)((max.Y - min.Y) * PixelsPerMetre);
        // Image rows run down while floor y (world z) runs up, hence the flip. PlayfieldMin lands
        // 20 pixels from the left and 20 from the bottom.
        Vector2 Px(Vector2 floor) => new((floor.X - min.X) * PixelsPerMetre, (max.Y - floor.Y) * PixelsPerMetre);

        var image = Raylib.GenImageColor(w, h, new RlColor(60, 52, 90, 255));
        try
        {
            foreach (var s in _shapes)
            {
                Vector2 Corner(float x, float z)
                {
                    var p = Vector3.Transform(new Vector3(x, 0, z), s.World);
                    return Px(new Vector2(p.X, p.Z));
                }
                if (s.Shape is PrimitiveShape.Box or PrimitiveShape.Plane)
                {
                    const float e = 0.5f; // unit shapes
                    var a = Corner(-e, -e); var b = Corner(e, -e); var c = Corner(e, e); var d = Corner(-e, e);
                    // Both halves of the quad are given in both vertex orders, so it fills
                    // whichever way round its corners land, as when a negative scale mirrors them.
                    Raylib.ImageDrawTriangle(ref image, a, c, b, s.Color);
                    Raylib.ImageDrawTriangle(ref image, a, d, c, s.Color);
                    Raylib.ImageDrawTriangle(ref image, a, b, c, s.Color);
                    Raylib.ImageDrawTriangle(ref image, a, c, d, s.Color);
                }
                else
                {
                    var centre = Corner(0, 0);
                    // The radius follows the local x axis alone: an x scale of 2 gives 1 m, or 40
                    // pixels.
                    float r = Vector2.Distance(centre, Corner(0.5f, 0));
                    Raylib.ImageDrawCircleV(ref image, centre, Math.Max(1, (int)r), s.Color);
                }
            }
            foreach (var guard in _guards.Values)
            {
                DrawPath(ref image, guard, Px, new RlColor(230, 40, 40, 255));
                if (guard.Count > 0) Raylib.ImageDrawCircleV(ref image, Px(guard[0]), 9, new RlColor(40, 50, 110, 255));
            }
            DrawPath(ref image, _cat, Px, new RlColor(255, 150, 20, 255));
            if (_cat.Count > 0)
            {
                Raylib.ImageDrawCircleV(ref image, Px(_cat[0]), 6, new RlColor(255, 255, 255, 255));
                // With a single recorded point this covers the white start marker.
                Raylib.ImageDrawCircleV(ref image, Px(_cat[^1]), 6, new RlColor(255, 150, 20, 255));
            }
            overlay?.Invoke(ref image, Px);

            return Screenshot.Export(image, path);
        }
        finally { Raylib.UnloadImage(image); }
    }

    private static void DrawPath(ref Image image, List<Vector2> path, Func<Vector2, Vector2> px, RlColor color)
    {
        // Fewer than two points draw no line.
        for (int i = 1; i < path.Count; i++) Raylib.ImageDrawLineEx(ref image, px(path[i - 1]), px(path[i]), 4, color);
    }
}
