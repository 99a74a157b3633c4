using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Engine.Content;

/// <summary>
/// Reuses the objects of prefabs made and dropped many times a level (bullets, hit effects), so a
/// shot allocates nothing once each prefab has as many objects as are alive at once. A returned
/// object goes inactive at the end of the frame, where a destroyed one would go. A rented one is
/// what a fresh instance would be: every object of it back at its authored pose, scale and active
/// flag, trails and particles cleared, each behaviour's Start run again and its place in the
/// update order that of an object made now. Awake does not run again, and the behaviours reset
/// their own run-time fields (a rented object says so: <see cref="IsReused"/>).
/// </summary>
public sealed class PrefabPool
{
    internal sealed class Record
    {
        public required IPrefab Prefab;
        public required GameObject Root;
        public required Transform[] Nodes;
        public required (Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Active)[] Authored;
        public required Behaviour[] Behaviours;
        public required ParticleSystem[] Particles;
        public required TrailRenderer[] Trails;
        // Counts the object's lives, so a delayed return of an earlier life does nothing.
        public int Life;
        public bool Free;
    }

    private readonly GameRuntime _runtime;
    private readonly Dictionary<IPrefab, List<Record>> _free = new(ReferenceEqualityComparer.Instance);

    private PrefabPool(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The runtime's pool, made on first use.</summary>
    public static PrefabPool Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var pool = runtime.GetService<PrefabPool>();
        if (pool != null) return pool;
        pool = new PrefabPool(runtime);
        runtime.SetService(pool);
        return pool;
    }

    /// <summary>True when <paramref name="go"/> came from a pool and is in its second life or later.</summary>
    public static bool IsReused(GameObject go) => go.Pooled is { Life: > 1 };

    /// <summary>An object of <paramref name="prefab"/> at a world pose as a root of <paramref name="scene"/>: a free one when there is one, else a new one.</summary>
    public GameObject Rent(IPrefab prefab, Scene scene, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        ArgumentNullException.ThrowIfNull(scene);
        var rec = TakeFree(prefab, scene);
        if (rec == null)
        {
            var go = prefab.Instantiate(scene, position, rotation);
            go.Pooled = Describe(prefab, go);
            go.Pooled.Life = 1;
            return go;
        }
        Revive(rec, scene, position, rotation);
        return rec.Root;
    }

    /// <summary>
    /// Makes <paramref name="count"/> more free objects of <paramref name="prefab"/> in
    /// <paramref name="scene"/> now (at a level's load), so the first shots of play rent rather
    /// than build. They are made inactive: nothing of them wakes until a rent.
    /// </summary>
    public void Prewarm(IPrefab prefab, Scene scene, int count)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        ArgumentNullException.ThrowIfNull(scene);
        for (int i = 0; i < count; i++)
        {
            var go = prefab.InstantiateInactive(scene);
            var rec = go.Pooled = Describe(prefab, go);
            rec.Free = true;
            // What a first rent would allocate: particle buffers, the delayed returns.
            foreach (var p in rec.Particles) p.EnsureAllocated();
            _runtime.Routines.ReserveDelayedDestroys(1);
            FreeList(prefab).Add(rec);
        }
    }

    /// <summary>The prefab of a pooled object; null for any other object.</summary>
    public static IPrefab? PrefabOf(GameObject go) => go.Pooled?.Prefab;

    /// <summary>Gives <paramref name="go"/> back at the end of the frame; an object that is not the pool's is destroyed.</summary>
    public void Return(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.Pooled == null) _runtime.Destroy(go);
        else _runtime.QueueReturn(go);
    }

    /// <summary>Gives <paramref name="go"/> back after <paramref name="delaySeconds"/> of scaled time, unless it was given back or destroyed before.</summary>
    public void Return(GameObject go, float delaySeconds)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (go.Pooled == null) { _runtime.Destroy(go, delaySeconds); return; }
        if (delaySeconds <= 0f) { Return(go); return; }
        _runtime.Routines.DelayReturn(go, go.Pooled.Life, delaySeconds);
    }

    /// <summary>The end of the frame of a return: the object goes inactive and waits for its next rent.</summary>
    internal void Deactivate(GameObject go)
    {
        var rec = go.Pooled!;
        if (rec.Free || !go.IsAlive) return;
        go.SetActive(false);
        rec.Free = true;
        FreeList(rec.Prefab).Add(rec);
    }

    /// <summary>Objects waiting in the pool for scene <paramref name="scene"/> (all scenes when null), for checks that nothing was lost or doubled.</summary>
    public int CountFree(Scene? scene = null)
    {
        int n = 0;
        foreach (var list in _free.Values)
            foreach (var rec in list)
                if (rec.Free && rec.Root.IsAlive && (scene == null || rec.Root.Scene == scene)) n++;
        return n;
    }

    private List<Record> FreeList(IPrefab prefab)
    {
        if (!_free.TryGetValue(prefab, out var list)) _free[prefab] = list = new List<Record>(16);
        return list;
    }

    private Record? TakeFree(IPrefab prefab, Scene scene)
    {
        if (!_free.TryGetValue(prefab, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
        {
            var rec = list[i];
            if (!rec.Root.IsAlive) { list.RemoveAt(i--); continue; } // its scene went
            if (!ReferenceEquals(rec.Root.Scene, scene) || !OutOfEveryList(rec)) continue;
            list.RemoveAt(i);
            return rec;
        }
        return null;
    }

    // A behaviour still sitting in an update list or the start queue would keep its old place there.
    private static bool OutOfEveryList(Record rec)
    {
        foreach (var b in rec.Behaviours)
            if (b.ListedPhases != 0 || b.StartQueued) return false;
        return true;
    }

    private void Revive(Record rec, Scene scene, Vector3 position, Quaternion rotation)
    {
        rec.Free = false;
        rec.Life++;
        var root = rec.Root;
        // Last among the scene's roots, where a new object would be.
        scene.RemoveRoot(root);
        scene.AddRoot(root);
        for (int i = 0; i < rec.Nodes.Length; i++)
        {
            var t = rec.Nodes[i];
            var a = rec.Authored[i];
            t.LocalPosition = a.Position;
            t.LocalRotation = a.Rotation;
            t.LocalScale = a.Scale;
            if (i > 0) t.GameObject.SetActive(a.Active);
        }
        for (int i = 0; i < rec.Particles.Length; i++) rec.Particles[i].ResetForReuse();
        for (int i = 0; i < rec.Trails.Length; i++) rec.Trails[i].Clear();
        foreach (var b in rec.Behaviours)
        {
            b.Sequence = _runtime.NextSequence();
            b.Started = false;
        }
        root.Transform.SetPositionAndRotation(position, rotation);
        root.SetActive(true);
    }

    private static Record Describe(IPrefab prefab, GameObject root)
    {
        var nodes = new List<Transform>();
        Collect(root.Transform, nodes);
        var authored = new (Vector3, Quaternion, Vector3, bool)[nodes.Count];
        for (int i = 0; i < nodes.Count; i++)
        {
            var t = nodes[i];
            authored[i] = (t.LocalPosition, t.LocalRotation, t.LocalScale, t.GameObject.ActiveSelf);
        }
        var behaviours = new List<Behaviour>();
        root.GetComponentsInChildren(behaviours, includeInactive: true);
        // Fresh sequence numbers are handed out in the order the prefab made them.
        behaviours.Sort(static (a, b) => a.Sequence.CompareTo(b.Sequence));
        var particles = new List<ParticleSystem>();
        root.GetComponentsInChildren(particles, includeInactive: true);
        var trails = new List<TrailRenderer>();
        root.GetComponentsInChildren(trails, includeInactive: true);
        foreach (var b in behaviours) if (b is IPooledBehaviour p) p.OnPooled();
        return new Record
        {
            Prefab = prefab, Root = root, Nodes = nodes.ToArray(), Authored = authored,
            Behaviours = behaviours.ToArray(), Particles = particles.ToArray(), Trails = trails.ToArray(),
        };
    }

    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }
}

/// <summary>
/// A behaviour of a pooled prefab that makes, once when the pool takes its object in, what each
/// life would otherwise allocate (a timer handle, a tween). Called before the object first wakes.
/// </summary>
public interface IPooledBehaviour
{
    void OnPooled();
}
