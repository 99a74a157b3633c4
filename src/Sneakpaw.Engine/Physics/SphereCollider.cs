/*
 * Holds a sphere's radius, signals changes through ShapeChanged, and builds the Jitter sphere
 * PhysicsWorld adds to a body.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sneakpaw.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; scaled by the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            CheckNonNegative(value, nameof(Radius));
            if (_radius == value) return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 absScale, bool owned)
    {
        // Radius 0.5 at scale (1, 3, 2) gives 1.5; a zero radius or scale still gives MinExtent.
        float r = MathF.Max(_radius * MathF.Max(absScale.X, MathF.Max(absScale.Y, absScale.Z)), MinExtent);
        // PhysicsWorld wraps the unowned sphere in a ColliderOffsetShape, which receives the
        // collider instead.
        return owned ? new ColliderSphereShape(this, r) : new SphereShape(r);
    }
}
