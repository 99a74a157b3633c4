using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Physics;

/// <summary>
/// Base of every collider. An enabled collider on an active object is in the physics world: it
/// belongs to the nearest <see cref="Rigidbody"/> up its parents, or, without one, stands as a
/// static collider. A trigger volume (<see cref="IsTrigger"/>) has no physical response and reports
/// overlaps through OnTriggerEnter/Stay/Exit instead.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    // World bookkeeping, owned by PhysicsWorld.
    internal PhysicsBody? Body;
    internal RigidBodyShape? Shape;
    internal bool Registered;
    internal int Id;
    internal int Generation;
    internal int CachedLayer;
    internal int LastPoseVersion;
    internal Vector3 CachedScale;
    internal Vector3 ShapeOffset;
    internal Quaternion ShapeRotation = Quaternion.Identity;

    private protected Collider() { }

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Registered) Runtime.Physics.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The shape's centre in the collider's own (scaled) space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>The body this collider belongs to; null for a static collider or one not in the world.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Owner;

    /// <summary>The nearest point of the collider to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (Shape == null) return Transform.TransformPoint(_center);
        var p = position.ToJ();
        var point = SupportPrimitives.CreatePoint();
        return Shape.Distance(in point, JQuaternion.Identity, in p, out _, out var onShape, out _, out _)
            ? onShape.ToV()
            : position;
    }

    /// <summary>The shape in body space with the given absolute scale; owned shapes carry this collider.</summary>
    internal abstract RigidBodyShape BuildShape(Vector3 absScale, bool owned);

    private protected void ShapeChanged()
    {
        if (Registered) Runtime.Physics.RebuildShape(this);
    }

    private protected static void CheckNonNegative(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be zero or positive");
    }

    // Keep tiny sizes from degenerating the solver's mass and support maths.
    private protected const float MinExtent = 1e-4f;

    protected internal sealed override void OnEnable() => Runtime.Physics.Register(this);
    protected internal sealed override void OnDisable() => Runtime.Physics.Unregister(this);
    protected internal sealed override void OnDestroy() => Runtime.Physics.Unregister(this);
}
