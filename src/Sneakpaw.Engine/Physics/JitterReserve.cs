using System.Collections.Concurrent;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Sneakpaw.Engine.Physics;

/// <summary>
/// Gives Jitter's contact bookkeeping its room before play. Jitter 2.13 keeps contact pairs in
/// growable collections (the pair dictionary, the arbiter and island pools, each body's contact
/// set and connection list, the islands' body sets, the solver's sorting lists, the broad phase's
/// free-node stack, the island search's per-thread queues) and offers no capacity to reserve, so
/// the first pairs of a level grew them mid-play (100-300 B a time, several KB in crowded levels).
/// This sizes them once a level's bodies are in place, on the thread that steps. It only adds capacity
/// and fresh pooled arbiters (a pooled arbiter is reset when rented), never entries, so the
/// simulation is the same to the bit. The fields are found by name once; if a later Jitter
/// renames one, that part is skipped and said once in the log (the allocation tests then show
/// the growth again).
/// </summary>
internal static class JitterReserve
{
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly FieldInfo? Arbiters = typeof(World).GetField("arbiters", Instance);
    private static readonly FieldInfo? ArbiterPool = typeof(World).GetField("arbiterPool", Instance);
    private static readonly FieldInfo? IslandPool = typeof(World).GetField("islandPool", Instance);
    private static readonly FieldInfo? HandleToIsland = typeof(World).GetField("handleToIsland", Instance);
    private static readonly FieldInfo? IslandRanges = typeof(World).GetField("islandRanges", Instance);
    private static readonly FieldInfo? SortedContacts = typeof(World).GetField("sortedContacts", Instance);
    private static readonly FieldInfo? DeferredArbiters = typeof(World).GetField("deferredArbiters", Instance);
    private static readonly FieldInfo? BrokenArbiters = typeof(World).GetField("brokenArbiters", Instance);
    private static readonly FieldInfo? DispatchArbiters = typeof(World).GetField("dispatchArbiters", Instance);
    private static readonly FieldInfo? RetiredArbiters = typeof(World).GetField("retiredArbiters", Instance);
    private static readonly FieldInfo? InactivateIslands = typeof(World).GetField("inactivateIslands", Instance);
    private static readonly FieldInfo? TreeNodes = typeof(DynamicTree).GetField("nodes", Instance);
    private static readonly FieldInfo? TreeFreeNodes = typeof(DynamicTree).GetField("freeNodes", Instance);
    private static readonly FieldInfo? TreeMovedProxies = typeof(DynamicTree).GetField("movedProxies", Instance);
    private static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", Instance);
    private static readonly FieldInfo? BodyConnections = typeof(RigidBody).GetField("InternalConnections", Instance);
    private static readonly FieldInfo? IslandBodies = typeof(Island).GetField("InternalBodies", Instance);

    /// <summary>Whether every field this relies on was found in the Jitter in use.</summary>
    internal static bool Complete =>
        Arbiters != null && ArbiterPool != null && IslandPool != null && HandleToIsland != null && IslandRanges != null
        && SortedContacts != null && DeferredArbiters != null && BrokenArbiters != null && DispatchArbiters != null
        && RetiredArbiters != null && InactivateIslands != null && BodyContacts != null && BodyConnections != null
        && IslandBodies != null && TreeNodes != null && TreeFreeNodes != null && TreeMovedProxies != null;

    /// <summary>Contact pairs a level of <paramref name="bodies"/> bodies gets room for.</summary>
    internal static int PairsFor(int bodies) => 4 * bodies + 64;

    /// <summary>Contacts and connections each body gets room for: a static one, a moving one (a pile of blown-away blocks touches many).</summary>
    internal const int PerBody = 16, PerMovingBody = 24;

    /// <summary>
    /// Room in <paramref name="world"/> for <paramref name="pairs"/> contact pairs among
    /// <paramref name="bodies"/> bodies, of which <paramref name="moving"/> are not static.
    /// </summary>
    internal static bool Reserve(World world, int bodies, int moving, int pairs)
    {
        bool searchReady = ReserveIslandSearch(moving);
        WarmNarrowPhase();
        if (Arbiters?.GetValue(world) is { } sharded) ReserveSharded(sharded, pairs);
        if (ArbiterPool?.GetValue(world) is Stack<Arbiter> pool)
        {
            pool.EnsureCapacity(2 * pairs);
            while (pool.Count < pairs) pool.Push(new Arbiter());
        }
        (DispatchArbiters?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(pairs);
        (RetiredArbiters?.GetValue(world) as List<Arbiter>)?.EnsureCapacity(pairs);
        ReserveList(SortedContacts?.GetValue(world), pairs);
        ReserveList(IslandRanges?.GetValue(world), bodies);
        (HandleToIsland?.GetValue(world) as Dictionary<int, int>)?.EnsureCapacity(bodies);
        ReserveBag(DeferredArbiters?.GetValue(world), pairs);
        ReserveBag(BrokenArbiters?.GetValue(world), pairs);
        (InactivateIslands?.GetValue(world) as Stack<(Island, bool)>)?.EnsureCapacity(bodies);
        // The broad phase keeps the nodes of removed colliders on a stack for reuse.
        var tree = world.DynamicTree;
        if (TreeNodes?.GetValue(tree) is Array nodes) (TreeFreeNodes?.GetValue(tree) as Stack<int>)?.EnsureCapacity(nodes.Length);
        ReserveBag(TreeMovedProxies?.GetValue(tree), 2 * bodies);
        if (IslandPool?.GetValue(world) is Stack<Island> islands)
        {
            // Each moving body may end up an island of its own, and islands merge into one another.
            islands.EnsureCapacity(2 * bodies);
            while (islands.Count < moving)
            {
                var island = new Island();
                (IslandBodies?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(PerBody);
                islands.Push(island);
            }
        }
        return searchReady;
    }

    // Jitter's island search keeps its queues and visited lists per thread, made on first use:
    // made here, on the thread that steps, with room for every moving body.
    private static readonly Type? IslandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
    private static readonly string[] SearchScratch = ["LeftSearchQueue", "RightSearchQueue", "VisitedBodiesLeft", "VisitedBodiesRight"];

    // Looked up once: a property or method found again later may be a new object with a new call
    // stub to compile (the runtime drops its member caches), and a game is built many times a process.
    private static readonly PropertyInfo?[] SearchScratchProperties =
        Array.ConvertAll(SearchScratch, name => IslandHelper?.GetProperty(name, BindingFlags.Static | BindingFlags.NonPublic));
    private static readonly ConcurrentDictionary<Type, PropertyInfo?> CapacityOf = new();
    private static readonly ConcurrentDictionary<Type, MethodInfo?> EnsureCapacityOf = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo?> ShardsOf = new();

    private static bool ReserveIslandSearch(int moving)
    {
        bool all = IslandHelper != null;
        foreach (var property in SearchScratchProperties)
        {
            var scratch = property?.GetValue(null);
            if (scratch is Queue<RigidBody> q) q.EnsureCapacity(moving);
            else if (scratch is List<RigidBody> l) l.EnsureCapacity(moving);
            else all = false;
        }
        return all;
    }

    /// <summary>Room in a new body for its contacts and connections.</summary>
    internal static void ReserveBody(RigidBody body, bool moving)
    {
        int n = moving ? PerMovingBody : PerBody;
        (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(n);
        (BodyConnections?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(n);
        if (body.Island != null) (IslandBodies?.GetValue(body.Island) as HashSet<RigidBody>)?.EnsureCapacity(n);
    }

    // The narrow phase makes its penetration solver (about 35 KB of polytope storage) per thread at
    // its first deep contact, some seconds into a level: one deep query here makes it on the
    // stepping thread now (a few microseconds; made once, later calls reuse it). The solver keeps
    // no answer from one query to the next.
    private static void WarmNarrowPhase()
    {
        var box = new Jitter2.Collision.Shapes.BoxShape(1f);
        var q = Jitter2.LinearMath.JQuaternion.Identity;
        Jitter2.LinearMath.JVector a = Jitter2.LinearMath.JVector.Zero, b = new(0.25f, 0.1f, 0.05f);
        NarrowPhase.MprEpa(box, box, q, q, a, b, out _, out _, out _, out _, epaThreshold: 0f);
        // Removing a shape or body searches Jitter's lists with their types' default comparers,
        // which the runtime makes at the first search in the process (a collider's first disable).
        _ = EqualityComparer<Jitter2.Collision.Shapes.RigidBodyShape>.Default;
        _ = EqualityComparer<RigidBody>.Default;
        _ = EqualityComparer<Arbiter>.Default;
        _ = EqualityComparer<Island>.Default;
        _ = EqualityComparer<IDynamicTreeProxy>.Default;
    }

    private static void ReserveSharded(object sharded, int pairs)
    {
        if (ShardsOf.GetOrAdd(sharded.GetType(), static t => t.GetField("dictionaries", Instance))?.GetValue(sharded) is not Array shards) return;
        int each = pairs / Math.Max(1, shards.Length) + 16;
        foreach (var d in shards) (d as Dictionary<ArbiterKey, Arbiter>)?.EnsureCapacity(each);
    }

    private static void ReserveList(object? list, int capacity)
    {
        if (list == null) return;
        var p = CapacityOf.GetOrAdd(list.GetType(), static t => t.GetProperty("Capacity"));
        if (p != null && (int)p.GetValue(list)! < capacity) p.SetValue(list, capacity);
    }

    private static void ReserveBag(object? bag, int capacity)
    {
        if (bag == null) return;
        EnsureCapacityOf.GetOrAdd(bag.GetType(), static t => t.GetMethod("EnsureCapacity", Instance))?.Invoke(bag, [capacity]);
    }
}
