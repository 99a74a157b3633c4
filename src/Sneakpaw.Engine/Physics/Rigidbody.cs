using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Physics;

/// <summary>
/// A simulated body. Colliders on this object and on children without a nearer body give it
/// shape. Forces and impulses take effect in the next physics step; drag multiplies velocity by
/// clamp01(1 − drag·dt) every step. A kinematic body is moved by code: moving its transform (or
/// <see cref="MovePosition"/>) makes it travel there during the next step, pushing what it meets.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity, _angularVelocity;

    // Accumulated until the next step.
    internal Vector3 PendingForce, PendingAcceleration, PendingImpulse, PendingVelocityChange;
    internal Vector3 PendingTorque, PendingAngularImpulse;
    internal bool HasPending;
    internal bool HasMoveTarget;
    internal Vector3 MoveTargetPosition;
    internal Quaternion MoveTargetRotation;

    internal PhysicsBody? Body;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(Mass), value, "Mass must be positive");
            _mass = value;
            if (Body != null) PhysicsWorld.ApplyMass(Body);
        }
    }

    public float Drag
    {
        get => _drag;
        set { CheckDrag(value, nameof(Drag)); _drag = value; }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set { CheckDrag(value, nameof(AngularDrag)); _angularDrag = value; }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set => _useGravity = value;
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null) PhysicsWorld.ApplyMotionType(Body);
        }
    }

    /// <summary>
    /// Frozen rotations are Jitter's; frozen positions are held by the physics world (see
    /// <see cref="ToMotionAxes"/>): the body keeps the frozen coordinates it had when the step began.
    /// </summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body == null) return;
            Body.J.AllowedMotion = ToMotionAxes(value);
            Body.J.Velocity = MaskLinear(Body.J.Velocity.ToV()).ToJ();
        }
    }

    internal bool HasFrozenPosition => (_constraints & RigidbodyConstraints.FreezePosition) != 0;

    public Vector3 Velocity
    {
        get => Body != null ? Body.J.Velocity.ToV() : _velocity;
        set
        {
            _velocity = MaskLinear(value);
            if (Body != null) { Body.J.Velocity = _velocity.ToJ(); Body.J.SetActivationState(true); }
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.J.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            _angularVelocity = MaskAngular(value);
            if (Body != null) { Body.J.AngularVelocity = _angularVelocity.ToJ(); Body.J.SetActivationState(true); }
        }
    }

    /// <summary>The body's position as the simulation sees it (the transform's before it joins the world).</summary>
    public Vector3 Position => Body != null ? Body.J.Position.ToV() : Transform.Position;
    public Quaternion Rotation => Body != null ? Body.J.Orientation.ToQ() : Transform.Rotation;
    public bool IsSleeping => Body != null && !Body.J.IsActive;

    public void WakeUp() => Body?.J.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingImpulse += force; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode");
        }
        HasPending = true;
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque; break;
            case ForceMode.Acceleration: PendingTorque += torque * _mass; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.VelocityChange: PendingAngularImpulse += torque * _mass; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown force mode");
        }
        HasPending = true;
    }

    /// <summary>A force applied at a world point: it also turns the body about its centre.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - Position, force), mode);
    }

    /// <summary>
    /// Pushes the body away from <paramref name="explosionPosition"/>. The strength falls linearly
    /// from full at the centre to zero at <paramref name="explosionRadius"/>, measured to the body's
    /// nearest surface point; a body farther away gets nothing (a radius of 0 means no falloff).
    /// The push points from the centre lowered by <paramref name="upwardsModifier"/> to that point,
    /// and is applied there.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius,
        float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!(explosionRadius >= 0f)) throw new ArgumentOutOfRangeException(nameof(explosionRadius), explosionRadius, "Radius must be zero or positive");
        var body = Body;
        Vector3 nearest = body == null ? Transform.Position : PhysicsWorld.ClosestPoint(body, explosionPosition);
        float distance = Vector3.Distance(nearest, explosionPosition);
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - distance / explosionRadius : 1f;
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = nearest - from;
        if (dir.LengthSquared() < 1e-12f) dir = Position - from;
        dir = dir.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(dir);
        AddForceAtPosition(dir * (explosionForce * falloff), nearest, mode);
    }

    /// <summary>Moves a kinematic body to <paramref name="position"/> during the next step (a dynamic one is placed there).</summary>
    public void MovePosition(Vector3 position)
    {
        if (!HasMoveTarget) MoveTargetRotation = Rotation;
        MoveTargetPosition = position;
        HasMoveTarget = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!HasMoveTarget) MoveTargetPosition = Position;
        MoveTargetRotation = Quaternion.Normalize(rotation);
        HasMoveTarget = true;
    }

    internal void ClearPending()
    {
        PendingForce = PendingAcceleration = PendingImpulse = PendingVelocityChange = Vector3.Zero;
        PendingTorque = PendingAngularImpulse = Vector3.Zero;
        HasPending = false;
    }

    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal Vector3 MaskLinear(Vector3 v) => new(
        (_constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
        (_constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
        (_constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);

    internal Vector3 MaskAngular(Vector3 v) => new(
        (_constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : v.X,
        (_constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : v.Y,
        (_constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : v.Z);

    /// <summary>
    /// The axes Jitter may move the body along: every linear one, and the rotations not frozen.
    /// Jitter solves each contact and friction direction with 1 / (the body's inverse mass along
    /// it + its inverse inertia about it), unguarded. Taking a linear axis away leaves directions
    /// where both are zero when the rotations are frozen too (a tangent along the frozen axis) or
    /// where the lever arm is parallel (a contact straight below the centre): the solver's mass
    /// becomes infinite and its impulses NaN. With all three linear axes the inverse mass alone
    /// keeps every direction finite, so frozen positions are masked and held by the facade instead.
    /// </summary>
    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }

    internal static JVector Angular(in JSymmetricMatrix inverseInertiaWorld, Vector3 angularImpulse)
        => JVector.Transform(angularImpulse.ToJ(), inverseInertiaWorld);

    private static void CheckDrag(float value, string name)
    {
        if (!(value >= 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(name, value, $"{name} must be zero or positive");
    }

    protected internal override void OnEnable() => Runtime.Physics.Register(this);
    protected internal override void OnDisable() => Runtime.Physics.Unregister(this);
    protected internal override void OnDestroy() => Runtime.Physics.Unregister(this);
}
