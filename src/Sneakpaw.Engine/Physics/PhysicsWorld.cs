using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Physics;

/// <summary>
/// The physics of one runtime, over Jitter2. It steps inside every fixed step, after every
/// FixedUpdate: transforms moved by code are carried into their bodies, forces and drag applied,
/// the world stepped (deterministic solver, two substeps), bodies written back to transforms, and
/// then trigger volumes report enter, stay and exit. Queries (ray and sphere casts) see the world
/// as of the last step plus colliders added or reshaped since; <see cref="SyncTransforms"/> also
/// carries code moves over at once.
/// </summary>
public sealed partial class PhysicsWorld : IRuntimeSystem, IDisposable
{
    private readonly GameRuntime _runtime;
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new(64);
    private readonly List<Collider> _colliders = new(64);
    private readonly List<Collider> _scratchColliders = new(16);
    private readonly List<Arbiter> _scratchArbiters = new(16);
    private readonly TriggerTracker _triggers;
    private int _nextColliderId;
    private int _reservedBodies;
    private bool _searchWarned;
    private bool _matrixChanged;

    internal PhysicsWorld(GameRuntime runtime)
    {
        _runtime = runtime;
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 2,
            Gravity = Jitter2.LinearMath.JVector.Zero,
        };
        _world.BroadPhaseFilter = new LayerFilter(this);
        Layers = LayerTable.WithBuiltIns();
        Layers.MatrixChanged += () => _matrixChanged = true;
        _triggers = new TriggerTracker(this);
        InitQueries();
        if (!JitterReserve.Complete) runtime.Log.Warning("physics: this Jitter lays out its contact storage differently; contact pairs may allocate in play");
    }

    /// <summary>
    /// From this many bodies on, the step spreads over Jitter's worker threads. Below it the
    /// hand-over costs more than it saves (measured: bench/Physics/ThreadedStepBenchmarks). The
    /// solver runs in its deterministic mode, so a threaded step repeats itself exactly; the
    /// layer filter it may call from workers only reads.
    /// </summary>
    public int ThreadedStepBodies { get; set; } = DefaultThreadedStepBodies;
    public const int DefaultThreadedStepBodies = 400;

    /// <summary>Whether the next step uses worker threads.</summary>
    public bool UsesThreads => _bodies.Count >= ThreadedStepBodies;

    /// <summary>Layer names and the collision matrix.</summary>
    public LayerTable Layers { get; }

    /// <summary>Whether queries report trigger volumes when not told (default: they do).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Applied by the facade each step (Jitter's own gravity starts one step late).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Layers.IgnoreLayerCollision(layerA, layerB, ignore);
    public bool GetIgnoreLayerCollision(int layerA, int layerB) => Layers.GetIgnoreLayerCollision(layerA, layerB);

    internal World JitterWorld => _world;
    internal GameRuntime Runtime => _runtime;
    internal List<Collider> Colliders => _colliders;

    void IRuntimeSystem.Tick(GameRuntime runtime, RuntimePhase phase)
    {
        if (phase == RuntimePhase.FixedStep) Simulate(runtime.Time.FixedDeltaTime);
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds followed by the trigger calls.</summary>
    internal void Simulate(float dt)
    {
        if (!(dt > 0f)) return;
        PreStep(dt);
        CheckBeforeStep();
        if (_bodies.Count > _reservedBodies) ReserveContacts();
        StepWorld(dt);
        PostStep();
        _triggers.Update();
    }

    /// <summary>Carries transforms moved by code into their bodies now (otherwise the next step does).</summary>
    public void SyncTransforms()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            SyncColliders(b);
            if (b.Transform.PoseVersion == b.PoseVersion) continue;
            if (b.Owner != null && b.Owner.IsKinematic) continue; // travels during the step
            Teleport(b);
            RecordPoses(b);
        }
    }

    // --- registration ---------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.Registered || !c.IsAlive) return;
        c.Registered = true;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        c.Generation++;
        c.CachedLayer = c.GameObject.Layer;
        _colliders.Add(c);
        if (c.IsTrigger) _triggers.AddTrigger(c);
        Attach(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        Detach(c);
        _colliders.RemoveReference(c);
        _triggers.RemoveTrigger(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Body != null || !rb.IsAlive) return;
        var j = _world.CreateRigidBody();
        var t = rb.Transform;
        j.Position = t.Position.ToJ();
        j.Orientation = t.Rotation.ToJ();
        j.Damping = (0f, 0f); // drag is ours, per the game's formula
        var body = new PhysicsBody(j, rb, t) { PoseVersion = t.PoseVersion };
        AddBody(body);
        rb.Body = body;
        j.AffectedByGravity = false;
        ApplyMotionType(body);
        j.AllowedMotion = Rigidbody.ToMotionAxes(rb.Constraints);
        j.Velocity = rb.MaskLinear(rb.StoredVelocity).ToJ();
        j.AngularVelocity = rb.MaskAngular(rb.StoredAngularVelocity).ToJ();

        // Claim the colliders for which this is now the nearest body.
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (!c.Registered || c.Body == body || FindBody(c) != rb) continue;
            Detach(c);
            Attach(c);
        }
        _scratchColliders.Clear();
        ApplyMass(body);
        KeepPose(body);
    }

    internal void Unregister(Rigidbody rb)
    {
        var body = rb.Body;
        if (body == null) return;
        rb.Body = null;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(body.Colliders);
        for (int i = 0; i < _scratchColliders.Count; i++) Detach(_scratchColliders[i]);
        RemoveBody(body);
        // Whatever stays enabled falls to the next body up, or stands static.
        for (int i = 0; i < _scratchColliders.Count; i++)
            if (_scratchColliders[i].Registered) Attach(_scratchColliders[i]);
        _scratchColliders.Clear();
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Body != null) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        var rb = FindBody(c);
        PhysicsBody body;
        if (rb != null) body = rb.Body!;
        else
        {
            var t = c.Transform;
            var j = _world.CreateRigidBody();
            j.MotionType = MotionType.Static;
            body = new PhysicsBody(j, null, t);
            AddBody(body);
            PlaceStatic(body, c);
        }
        c.Body = body;
        body.Colliders.Add(c);
        BuildShape(c);
        _gridVersion++;
        ApplyMass(body);
        RecordPoses(body);
        KeepPose(body);
    }

    private void Detach(Collider c)
    {
        var body = c.Body;
        if (body == null) return;
        _gridVersion++;
        if (c.Shape != null && body.J.IsValid) body.J.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        c.Shape = null;
        c.Body = null;
        body.Colliders.RemoveReference(c);
        if (body.IsStatic) RemoveBody(body);
        else ApplyMass(body);
    }

    private void AddBody(PhysicsBody body)
    {
        body.Index = _bodies.Count;
        _bodies.Add(body);
        JitterReserve.ReserveBody(body.J, moving: !body.IsStatic);
    }

    // Room for the contact pairs of the bodies there are, with a margin, made at the first step
    // after a level is built: pairs forming later in play then allocate nothing.
    private void ReserveContacts()
    {
        int moving = 0;
        for (int i = 0; i < _bodies.Count; i++) if (!_bodies[i].IsStatic) moving++;
        int bodies = _bodies.Count + _bodies.Count / 2 + 16;
        if (!JitterReserve.Reserve(_world, bodies, moving + moving / 2 + 16, JitterReserve.PairsFor(bodies)) && !_searchWarned)
        {
            _searchWarned = true;
            _runtime.Log.Warning("physics: this Jitter keeps its island search differently; splitting islands may allocate in play");
        }
        _reservedBodies = bodies;
        // The sight grid too: its first build would otherwise come with the first guard's look.
        if (_builtGridVersion != _gridVersion) BuildGrid();
    }

    private void RemoveBody(PhysicsBody body)
    {
        int i = body.Index;
        if (i < _bodies.Count && _bodies[i] == body)
        {
            _bodies.RemoveAt(i);
            for (int k = i; k < _bodies.Count; k++) _bodies[k].Index = k;
        }
        if (body.J.IsValid) _world.Remove(body.J);
    }

    // --- shapes and mass ------------------------------------------------------------------------

    internal void RebuildShape(Collider c)
    {
        if (c.Body == null) return;
        if (c.Body.IsStatic) PlaceStatic(c.Body, c);
        BuildShape(c);
        _gridVersion++;
        ApplyMass(c.Body);
    }

    private static void BuildShape(Collider c)
    {
        var body = c.Body!;
        var scale = c.Transform.LossyScale;
        c.CachedScale = scale;
        LocalPose(c, body, out var offset, out var rotation);
        c.ShapeOffset = offset;
        c.ShapeRotation = rotation;
        var abs = Vector3.Abs(scale);
        bool plain = offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 1f - 1e-7f;
        var shape = plain
            ? c.BuildShape(abs, owned: true)
            : new ColliderOffsetShape(c, c.BuildShape(abs, owned: false), offset.ToJ(), Jitter2.LinearMath.JMatrix.CreateFromQuaternion(rotation.ToJ()));
        if (c.Shape != null) body.J.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        body.J.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        c.LastPoseVersion = c.Transform.PoseVersion;
    }

    /// <summary>The collider's pose in its body's frame.</summary>
    private static void LocalPose(Collider c, PhysicsBody body, out Vector3 offset, out Quaternion rotation)
    {
        if (body.IsStatic) { offset = Vector3.Zero; rotation = Quaternion.Identity; return; }
        var ct = c.Transform;
        if (ct == body.Transform)
        {
            offset = c.Center * ct.LossyScale;
            rotation = Quaternion.Identity;
            return;
        }
        var inv = Quaternion.Inverse(body.Transform.Rotation);
        offset = Vector3.Transform(ct.TransformPoint(c.Center) - body.Transform.Position, inv);
        rotation = Quaternion.Normalize(inv * ct.Rotation);
    }

    private static void PlaceStatic(PhysicsBody body, Collider c)
    {
        var t = c.Transform;
        body.J.Position = t.TransformPoint(c.Center).ToJ();
        body.J.Orientation = t.Rotation.ToJ();
    }

    internal static void ApplyMass(PhysicsBody body)
    {
        if (body.Owner != null && body.J.IsValid) body.J.SetMassInertia(body.Owner.Mass);
    }

    internal static void ApplyMotionType(PhysicsBody body)
    {
        var rb = body.Owner!;
        body.J.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!rb.IsKinematic) ApplyMass(body);
        body.J.SetActivationState(true);
    }

    internal static Vector3 ClosestPoint(PhysicsBody body, Vector3 position)
    {
        if (body.Colliders.Count == 0) return body.J.Position.ToV();
        Vector3 best = default;
        float bestSq = float.PositiveInfinity;
        for (int i = 0; i < body.Colliders.Count; i++)
        {
            var p = body.Colliders[i].ClosestPoint(position);
            float sq = Vector3.DistanceSquared(p, position);
            if (sq < bestSq) { bestSq = sq; best = p; }
        }
        return best;
    }

    // --- contacts -------------------------------------------------------------------------------

    internal void OnTriggerFlagChanged(Collider c)
    {
        if (c.IsTrigger) _triggers.AddTrigger(c);
        else _triggers.RemoveTrigger(c);
        if (c.Body != null) c.Body.DropContacts = true;
    }

    private void DropContacts(PhysicsBody body)
    {
        body.DropContacts = false;
        _scratchArbiters.Clear();
        foreach (var a in body.J.Contacts) _scratchArbiters.Add(a);
        for (int i = 0; i < _scratchArbiters.Count; i++) _world.Remove(_scratchArbiters[i]);
        _scratchArbiters.Clear();
    }

    /// <summary>Rejects pairs with a trigger volume (they get their own overlap pass) and pairs the layer matrix ignores.</summary>
    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            var ca = a.Owner;
            var cb = b.Owner;
            if (ca.IsTrigger || cb.IsTrigger) return false;
            return !owner.Layers.Ignores(ca.CachedLayer, cb.CachedLayer);
        }
    }

    public void Dispose() => _world.Dispose();
}
