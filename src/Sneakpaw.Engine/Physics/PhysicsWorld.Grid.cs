using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sneakpaw.Engine.Physics;

// A flat grid over the static colliders for the many short rays guards cast each frame. Static
// shapes are filed by their footprint on the ground once (and again whenever one appears, goes or
// moves); the few colliders with bodies are tested one by one. Every candidate gets the same shape
// test the tree would give it, so the answer is the tree's answer, only found without the tree.
public sealed partial class PhysicsWorld
{
    // Footprints grow by this much so a ray grazing an edge still reaches its shape test.
    private const float GridMargin = 1e-3f;
    private const int MaxGridSide = 256;

    private int _gridVersion = 1;
    private int _builtGridVersion;
    private Collider[] _gridStatics = new Collider[64];
    private int _gridStaticCount;
    // Colliders with bodies, by layer, so a ray looks only at the layers it is cast on.
    private readonly Collider[][] _looseByLayer = NewLayerLists();
    private readonly int[] _looseCount = new int[32];
    private int _looseLayers;
    private int[] _gridStamp = new int[64];
    private int _gridStampNow;
    private int[] _cellStart = new int[2];
    private int[] _cellItems = new int[64];
    private float _gridMinX, _gridMinZ, _gridCell = 1f;
    private int _gridW, _gridH;

    private static Collider[][] NewLayerLists()
    {
        var lists = new Collider[32][];
        for (int i = 0; i < lists.Length; i++) lists[i] = Array.Empty<Collider>();
        return lists;
    }

    internal void NoteLayerChanged() => _gridVersion++;

    /// <summary>Rebuilds of the static grid so far (a wall that breaks costs one).</summary>
    public int StaticGridBuilds { get; private set; }

    /// <summary>
    /// The same answer as <see cref="Raycast"/> (the nearest collider on the mask, the same distance,
    /// point and normal) for the many short rays of guards: static colliders are found through a
    /// flat grid built over them, colliders with bodies are tested directly.
    /// </summary>
    public bool RaycastGrid(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask)
    {
        hit = default;
        if (!TryDirection(direction, maxDistance, out var dir)) return false;
        // Unbounded or near-vertical rays gain nothing from a flat grid.
        if (float.IsPositiveInfinity(maxDistance) || dir.X * dir.X + dir.Z * dir.Z < 1e-6f)
            return Raycast(origin, dir, out hit, maxDistance, layerMask);
        if (_builtGridVersion != _gridVersion) BuildGrid();
        BeginQuery(layerMask, QueryTriggerInteraction.UseGlobal);

        var o = origin.ToJ();
        var d = dir.ToJ();
        float best = maxDistance;
        Collider? found = null;
        JVector foundNormal = default;

        // Bodies first, as the tree would meet them: any order, the strictly nearest wins.
        for (uint layers = (uint)(layerMask & _looseLayers); layers != 0; layers &= layers - 1)
        {
            int layer = BitOperations.TrailingZeroCount(layers);
            var list = _looseByLayer[layer];
            for (int i = 0, n = _looseCount[layer]; i < n; i++)
            {
                var c = list[i];
                var shape = c.Shape;
                if (shape == null || !AcceptProxy(shape)) continue;
                if (!SlabHit(shape.WorldBoundingBox, origin, dir, best)) continue;
                TestShape(c, shape, o, d, ref best, ref found, ref foundNormal);
            }
        }

        if (_gridStaticCount > 0) WalkGrid(origin, dir, o, d, ref best, ref found, ref foundNormal);

        if (found == null) return false;
        hit = new RaycastHit(found, origin + dir * best, Vector3.Normalize(foundNormal.ToV()), best);
        return true;
    }

    private static void TestShape(Collider c, RigidBodyShape shape, in JVector o, in JVector d, ref float best, ref Collider? found, ref JVector foundNormal)
    {
        // Exactly the tree's leaf test: a strictly nearer hit that is not from inside the shape.
        if (!((IRayCastable)shape).RayCast(o, d, out var normal, out float lambda)) return;
        if (!(lambda < best)) return;
        if (normal.X == 0f && normal.Y == 0f && normal.Z == 0f) return;
        best = lambda;
        found = c;
        foundNormal = normal;
    }

    private void WalkGrid(Vector3 origin, Vector3 dir, in JVector o, in JVector d, ref float best, ref Collider? found, ref JVector foundNormal)
    {
        float minX = _gridMinX, minZ = _gridMinZ, cell = _gridCell;
        float maxX = minX + _gridW * cell, maxZ = minZ + _gridH * cell;
        // Clip the ray to the grid's rectangle.
        float t0 = 0f, t1 = best;
        if (!Clip(origin.X, dir.X, minX, maxX, ref t0, ref t1) || !Clip(origin.Z, dir.Z, minZ, maxZ, ref t0, ref t1)) return;

        float sx = origin.X + dir.X * t0, sz = origin.Z + dir.Z * t0;
        int cx = Math.Clamp((int)MathF.Floor((sx - minX) / cell), 0, _gridW - 1);
        int cz = Math.Clamp((int)MathF.Floor((sz - minZ) / cell), 0, _gridH - 1);
        int stepX = dir.X > 0f ? 1 : dir.X < 0f ? -1 : 0;
        int stepZ = dir.Z > 0f ? 1 : dir.Z < 0f ? -1 : 0;
        float nextX = stepX == 0 ? float.PositiveInfinity : (minX + (cx + (stepX > 0 ? 1 : 0)) * cell - origin.X) / dir.X;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : (minZ + (cz + (stepZ > 0 ? 1 : 0)) * cell - origin.Z) / dir.Z;
        float deltaX = stepX == 0 ? float.PositiveInfinity : cell / MathF.Abs(dir.X);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : cell / MathF.Abs(dir.Z);

        int stamp = ++_gridStampNow;
        if (stamp == int.MaxValue) { Array.Clear(_gridStamp); _gridStampNow = stamp = 1; }
        while (true)
        {
            int ci = cz * _gridW + cx;
            for (int k = _cellStart[ci], end = _cellStart[ci + 1]; k < end; k++)
            {
                int e = _cellItems[k];
                if (_gridStamp[e] == stamp) continue;
                _gridStamp[e] = stamp;
                var c = _gridStatics[e];
                var shape = c.Shape;
                if (shape == null || !AcceptProxy(shape)) continue;
                if (!SlabHit(shape.WorldBoundingBox, origin, dir, best)) continue;
                TestShape(c, shape, o, d, ref best, ref found, ref foundNormal);
            }
            // Every point of the ray before this cell's exit lies in a cell already searched
            // (footprints are conservative), so a hit before the exit cannot be beaten.
            float exit = MathF.Min(nextX, nextZ);
            if (best <= exit || exit > t1) return;
            if (nextX < nextZ) { cx += stepX; nextX += deltaX; if (cx < 0 || cx >= _gridW) return; }
            else { cz += stepZ; nextZ += deltaZ; if (cz < 0 || cz >= _gridH) return; }
        }
    }

    private static bool Clip(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (d == 0f) return o >= min && o <= max;
        float a = (min - o) / d, b = (max - o) / d;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    // A loose ray-box test against the box widened by the margin: it may pass more, never fewer.
    private static bool SlabHit(in JBoundingBox box, Vector3 o, Vector3 d, float maxT)
    {
        float t0 = 0f, t1 = maxT;
        return Slab(o.X, d.X, box.Min.X - GridMargin, box.Max.X + GridMargin, ref t0, ref t1)
            && Slab(o.Y, d.Y, box.Min.Y - GridMargin, box.Max.Y + GridMargin, ref t0, ref t1)
            && Slab(o.Z, d.Z, box.Min.Z - GridMargin, box.Max.Z + GridMargin, ref t0, ref t1);
    }

    private static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f) return o >= min && o <= max;
        float inv = 1f / d;
        float a = (min - o) * inv, b = (max - o) * inv;
        if (a > b) (a, b) = (b, a);
        // Widened a hair more so rounding in the slab itself never rejects a true hit.
        a -= 1e-4f; b += 1e-4f;
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }

    /// <summary>Files every static collider by its footprint and lists the colliders with bodies.</summary>
    private void BuildGrid()
    {
        _builtGridVersion = _gridVersion;
        StaticGridBuilds++;
        _gridStaticCount = 0;
        Array.Clear(_looseCount);
        _looseLayers = 0;
        // Sized for every collider there is (the list's own room), so a rebuild in play, when a
        // wall breaks or bullets fly, finds its arrays big enough.
        if (_gridStatics.Length < _colliders.Count) _gridStatics = new Collider[_colliders.Capacity];
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c.Shape == null || c.Body == null) continue;
            if (!c.Body.IsStatic)
            {
                int layer = c.GameObject.Layer & 31;
                ref var list = ref _looseByLayer[layer];
                if (_looseCount[layer] == list.Length) Array.Resize(ref list, Math.Max(Math.Max(8, list.Length * 2), _colliders.Capacity));
                list[_looseCount[layer]++] = c;
                _looseLayers |= 1 << layer;
                continue;
            }
            var box = c.Shape.WorldBoundingBox;
            if (!(float.IsFinite(box.Min.X) && float.IsFinite(box.Min.Z) && float.IsFinite(box.Max.X) && float.IsFinite(box.Max.Z))) continue;
            if (_gridStaticCount == _gridStatics.Length) Array.Resize(ref _gridStatics, _gridStaticCount * 2);
            _gridStatics[_gridStaticCount++] = c;
            minX = MathF.Min(minX, box.Min.X); minZ = MathF.Min(minZ, box.Min.Z);
            maxX = MathF.Max(maxX, box.Max.X); maxZ = MathF.Max(maxZ, box.Max.Z);
        }
        if (_gridStamp.Length < _gridStaticCount) _gridStamp = new int[_gridStatics.Length];
        Array.Clear(_gridStamp);
        _gridStampNow = 0;
        if (_gridStaticCount == 0) { _gridW = _gridH = 0; return; }

        minX -= 2f * GridMargin; minZ -= 2f * GridMargin; maxX += 2f * GridMargin; maxZ += 2f * GridMargin;
        float cell = MathF.Max(1f, MathF.Max(maxX - minX, maxZ - minZ) / MaxGridSide);
        _gridMinX = minX; _gridMinZ = minZ; _gridCell = cell;
        _gridW = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cell));
        _gridH = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cell));
        int cells = _gridW * _gridH;
        if (_cellStart.Length < cells + 1) _cellStart = new int[2 * (cells + 1)];
        Array.Clear(_cellStart, 0, cells + 1);

        // Count per cell, then fill: one flat array of entries, each cell a run in it.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int e = 0; e < _gridStaticCount; e++)
            {
                Footprint(_gridStatics[e].Shape!.WorldBoundingBox, out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int ci = z * _gridW + x;
                    if (pass == 0) _cellStart[ci + 1]++;
                    else _cellItems[_cellStart[ci]++] = e;
                }
            }
            if (pass == 0)
            {
                for (int ci = 0; ci < cells; ci++) _cellStart[ci + 1] += _cellStart[ci];
                // Filled from each run's start; the starts are shifted back afterwards.
                if (_cellItems.Length < _cellStart[cells]) _cellItems = new int[2 * _cellStart[cells]];
            }
        }
        for (int ci = cells; ci > 0; ci--) _cellStart[ci] = _cellStart[ci - 1];
        _cellStart[0] = 0;
    }

    private void Footprint(in JBoundingBox box, out int x0, out int z0, out int x1, out int z1)
    {
        float cell = _gridCell;
        x0 = Math.Clamp((int)MathF.Floor((box.Min.X - GridMargin - _gridMinX) / cell), 0, _gridW - 1);
        z0 = Math.Clamp((int)MathF.Floor((box.Min.Z - GridMargin - _gridMinZ) / cell), 0, _gridH - 1);
        x1 = Math.Clamp((int)MathF.Floor((box.Max.X + GridMargin - _gridMinX) / cell), 0, _gridW - 1);
        z1 = Math.Clamp((int)MathF.Floor((box.Max.Z + GridMargin - _gridMinZ) / cell), 0, _gridH - 1);
    }
}
