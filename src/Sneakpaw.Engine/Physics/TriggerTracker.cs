using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Physics;

/// <summary>
/// Trigger volumes. Jitter reports only real contacts, so after each step every trigger queries
/// the tree for shapes overlapping its bounds, tests each exactly, and the result is compared
/// with the previous step's: new pairs enter, kept pairs stay, vanished pairs exit. A pair counts
/// when at least one side belongs to a rigid body and the layer matrix lets the layers meet. A
/// collider that was disabled or destroyed since the last pass no longer overlaps anything, so its
/// pairs exit (even if it came back in between: it then enters again).
/// <para>The step a pair starts overlapping it gets Enter only; every later step Stay; the step it
/// ends, Exit. Calls go to behaviours on each side's object (and on its body's object when that
/// is another object), with the other side's collider as argument, on active objects only. As in
/// the engine the game was written for, a behaviour whose Enabled is off still hears them.</para>
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld world)
{
    private enum Kind : byte { Enter, Stay, Exit }

    private readonly struct Pair(Collider a, Collider b)
    {
        public readonly Collider A = a, B = b;
        public readonly int GenA = a.Generation, GenB = b.Generation;
        public readonly GameObject? BodyA = a.AttachedRigidbody?.GameObject, BodyB = b.AttachedRigidbody?.GameObject;
        public long Key => MakeKey(A, B);
        public bool SameAs(in Pair o) => A == o.A && B == o.B && GenA == o.GenA && GenB == o.GenB;
    }

    private readonly List<Collider> _triggers = new(32);
    private readonly List<IDynamicTreeProxy> _candidates = new(32);
    private List<Pair> _previous = new(32), _current = new(32);
    // Named here so the runtime makes the comparer with the world, not at the first overlap in
    // play (2 KB of type setup, once a process).
    private static readonly EqualityComparer<long> KeyComparer = EqualityComparer<long>.Default;
    private Dictionary<long, int> _previousIndex = new(32, KeyComparer), _currentIndex = new(32, KeyComparer);
    private readonly List<(Kind Kind, Pair Pair)> _events = new(32);
    private bool[] _matched = new bool[32];

    public void AddTrigger(Collider c)
    {
        if (!_triggers.ContainsReference(c)) _triggers.Add(c);
    }

    public void RemoveTrigger(Collider c) => _triggers.RemoveReference(c);

    public void Update()
    {
        Collect();
        Diff();
        Dispatch();
    }

    private void Collect()
    {
        _current.Clear();
        _currentIndex.Clear();
        var tree = world.JitterWorld.DynamicTree;
        var layers = world.Layers;
        for (int t = 0; t < _triggers.Count; t++)
        {
            var trig = _triggers[t];
            var ts = trig.Shape;
            var tb = trig.Body;
            if (ts == null || tb == null) continue;
            _candidates.Clear();
            tree.Query(_candidates, ts.WorldBoundingBox);
            SortById(_candidates);
            for (int k = 0; k < _candidates.Count; k++)
            {
                if (_candidates[k] is not IColliderShape owned) continue;
                var other = owned.Owner;
                var ob = other.Body;
                if (other == trig || ob == null || ob == tb || other.Shape == null) continue;
                if (tb.IsStatic && ob.IsStatic) continue;
                if (layers.Ignores(trig.GameObject.Layer, other.GameObject.Layer)) continue;
                var pair = trig.Id < other.Id ? new Pair(trig, other) : new Pair(other, trig);
                long key = pair.Key;
                if (_currentIndex.ContainsKey(key)) continue; // two triggers find each other
                var os = (RigidBodyShape)_candidates[k];
                if (!NarrowPhase.Overlap(ts, os, tb.J.Orientation, ob.J.Orientation, tb.J.Position, ob.J.Position)) continue;
                _currentIndex.Add(key, _current.Count);
                _current.Add(pair);
            }
        }
        _candidates.Clear();
    }

    private void Diff()
    {
        _events.Clear();
        if (_matched.Length < _previous.Count) _matched = new bool[Math.Max(_previous.Count, _matched.Length * 2)];
        Array.Clear(_matched, 0, _previous.Count);
        for (int i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            if (_previousIndex.TryGetValue(p.Key, out int at))
            {
                _matched[at] = true;
                var old = _previous[at];
                if (old.SameAs(p)) { _events.Add((Kind.Stay, p)); continue; }
                _events.Add((Kind.Exit, old));
            }
            _events.Add((Kind.Enter, p));
        }
        for (int i = 0; i < _previous.Count; i++)
            if (!_matched[i]) _events.Add((Kind.Exit, _previous[i]));

        (_previous, _current) = (_current, _previous);
        (_previousIndex, _currentIndex) = (_currentIndex, _previousIndex);
    }

    private void Dispatch()
    {
        // Handlers may enable, disable or destroy colliders: the events are fixed before any runs.
        for (int i = 0; i < _events.Count; i++)
        {
            var (kind, p) = _events[i];
            Deliver(kind, p.A, p.BodyA, p.B);
            Deliver(kind, p.B, p.BodyB, p.A);
        }
        _events.Clear();
    }

    private void Deliver(Kind kind, Collider self, GameObject? bodyObject, Collider other)
    {
        var own = self.GameObject;
        DeliverTo(own, kind, other);
        if (bodyObject != null && bodyObject != own) DeliverTo(bodyObject, kind, other);
    }

    private void DeliverTo(GameObject go, Kind kind, Collider other)
    {
        if (!go.IsAlive || !go.ActiveInHierarchy) return;
        var flag = kind switch
        {
            Kind.Enter => BehaviourMessages.TriggerEnter,
            Kind.Stay => BehaviourMessages.TriggerStay,
            _ => BehaviourMessages.TriggerExit,
        };
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || !b.IsAlive || (b.Messages & flag) == 0) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: b.OnTriggerEnter(other); break;
                    case Kind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception e) { world.Runtime.BehaviourFailed(b, kind == Kind.Enter ? nameof(Behaviour.OnTriggerEnter) : kind == Kind.Stay ? nameof(Behaviour.OnTriggerStay) : nameof(Behaviour.OnTriggerExit), e); }
        }
    }

    private static long MakeKey(Collider a, Collider b) => ((long)a.Id << 32) | (uint)b.Id;

    private static void SortById(List<IDynamicTreeProxy> list)
    {
        // Tree order depends on insertion history; collider ids make the call order plain.
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i];
            int key = Id(x);
            int j = i - 1;
            while (j >= 0 && Id(list[j]) > key) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
        static int Id(IDynamicTreeProxy p) => p is IColliderShape s ? s.Owner.Id : int.MaxValue;
    }
}
