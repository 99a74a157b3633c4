/*
 * Holds a box's edge lengths, checks each new value, and has a registered collider's shape rebuilt
 * when they change.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sneakpaw.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            CheckNonNegative(value.X, nameof(Size));
            CheckNonNegative(value.Y, nameof(Size));
            CheckNonNegative(value.Z, nameof(Size));
            if (_size == value) return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 absScale, bool owned)
    {
        // Flooring comes after scaling, axis by axis: size (2, 0, 1) at scale (3, 1, 1) gives
        // edges 6, 0.0001 and 1.
        var s = Vector3.Max(_size * absScale, new Vector3(MinExtent)).ToJ();
        return owned ? new ColliderBoxShape(this, s) : new BoxShape(s);
    }
}
