using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sneakpaw.Engine.Physics;

// Ray and sphere casts. Filters are cached delegates reading the current query's mask from fields,
// so a query allocates nothing (and queries are not reentrant, which is fine on the main thread).
public sealed partial class PhysicsWorld
{
    /// <summary>Sweeps longer than this are cut short: a sweep's bounds must stay finite.</summary>
    public const float MaxSweepDistance = 100_000f;

    private DynamicTree.RayCastFilterPre _rayPre = null!;
    private DynamicTree.RayCastFilterPost _rayPost = null!;
    private readonly List<IDynamicTreeProxy> _sweepCandidates = new(64);
    private RaycastHit[] _sweepHits = new RaycastHit[64];
    private int _queryMask;
    private bool _queryTriggers;

    private void InitQueries()
    {
        _rayPre = AcceptProxy;
        // A ray that starts inside a shape reports it at distance 0 with no normal: it does not count.
        _rayPost = static r => r.Normal.X != 0f || r.Normal.Y != 0f || r.Normal.Z != 0f;
    }

    /// <summary>
    /// The nearest collider along the ray within <paramref name="maxDistance"/>, on the layers of
    /// <paramref name="layerMask"/>. Colliders the ray starts inside are not reported. A zero
    /// direction or a distance that is not positive finds nothing.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayersValue, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!TryDirection(direction, maxDistance, out var dir)) return false;
        BeginQuery(layerMask, queryTriggers);
        var tree = _world.DynamicTree;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? tree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out var proxy, out var normal, out float lambda)
            : tree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not IColliderShape owned) return false;
        hit = new RaycastHit(owned.Owner, origin + dir * lambda, Vector3.Normalize(normal.ToV()), lambda);
        return true;
    }

    /// <summary>
    /// Every collider a sphere of <paramref name="radius"/> touches when swept from
    /// <paramref name="origin"/> along <paramref name="direction"/>, nearest first (equal distances
    /// keep the order found). A collider the sphere already overlaps at the start is reported at
    /// distance 0, at the origin, with the normal facing against the sweep. The hits live in a
    /// buffer that the next sphere cast reuses.
    /// </summary>
    public ReadOnlySpan<RaycastHit> SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayersValue, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        int n = Sweep(origin, radius, direction, maxDistance, layerMask, queryTriggers);
        return new ReadOnlySpan<RaycastHit>(_sweepHits, 0, n);
    }

    /// <summary>As <see cref="SphereCastAll"/>, into <paramref name="results"/>: the nearest hits that fit; returns how many.</summary>
    public int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayersValue, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(Sweep(origin, radius, direction, maxDistance, layerMask, queryTriggers), results.Length);
        Array.Copy(_sweepHits, results, n);
        return n;
    }

    /// <summary>The nearest hit of <see cref="SphereCastAll"/>.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayersValue, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        int n = Sweep(origin, radius, direction, maxDistance, layerMask, queryTriggers);
        hit = n > 0 ? _sweepHits[0] : default;
        return n > 0;
    }

    private int Sweep(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggers)
    {
        if (!(radius >= 0f) || float.IsInfinity(radius)) throw new ArgumentOutOfRangeException(nameof(radius), radius, "Radius must be zero or positive");
        if (!TryDirection(direction, maxDistance, out var dir)) return 0;
        BeginQuery(layerMask, queryTriggers);
        float distance = MathF.Min(maxDistance, MaxSweepDistance);
        var sweep = dir * distance;
        var end = origin + sweep;
        var r = new Vector3(radius);
        var box = new JBoundingBox((Vector3.Min(origin, end) - r).ToJ(), (Vector3.Max(origin, end) + r).ToJ());
        _sweepCandidates.Clear();
        _world.DynamicTree.Query(_sweepCandidates, box);

        var sphere = SupportPrimitives.CreateSphere(radius);
        var jOrigin = origin.ToJ();
        var jSweep = sweep.ToJ();
        var identity = JQuaternion.Identity;
        int count = 0;
        for (int i = 0; i < _sweepCandidates.Count; i++)
        {
            var proxy = _sweepCandidates[i];
            if (!AcceptProxy(proxy)) continue;
            var shape = (RigidBodyShape)proxy;
            if (!shape.Sweep(in sphere, in identity, in jOrigin, in jSweep, out _, out var onShape, out var normal, out float lambda)) continue;
            if (!(lambda <= 1f)) continue;
            RaycastHit hit;
            var owner = ((IColliderShape)proxy).Owner;
            if (normal.X == 0f && normal.Y == 0f && normal.Z == 0f)
                hit = new RaycastHit(owner, origin, -dir, 0f);
            else
                hit = new RaycastHit(owner, onShape.ToV(), -Vector3.Normalize(normal.ToV()), lambda * distance);
            if (count == _sweepHits.Length) Array.Resize(ref _sweepHits, count * 2);
            InsertSorted(_sweepHits, count++, hit);
        }
        _sweepCandidates.Clear();
        return count;
    }

    private static void InsertSorted(RaycastHit[] hits, int count, in RaycastHit hit)
    {
        // Before the first strictly farther hit: equal distances keep the order found.
        int at = count;
        while (at > 0 && hits[at - 1].Distance > hit.Distance) { hits[at] = hits[at - 1]; at--; }
        hits[at] = hit;
    }

    private static bool TryDirection(Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        if (!(maxDistance > 0f)) return false;
        float sq = direction.LengthSquared();
        if (!(sq > 1e-12f) || float.IsInfinity(sq)) return false;
        dir = direction / MathF.Sqrt(sq);
        return true;
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction queryTriggers)
    {
        _queryMask = layerMask;
        _queryTriggers = queryTriggers switch
        {
            QueryTriggerInteraction.Collide => true,
            QueryTriggerInteraction.Ignore => false,
            _ => QueriesHitTriggers,
        };
    }

    private bool AcceptProxy(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape owned) return false;
        var c = owned.Owner;
        return (_queryMask & (1 << c.GameObject.Layer)) != 0 && (_queryTriggers || !c.IsTrigger);
    }
}
