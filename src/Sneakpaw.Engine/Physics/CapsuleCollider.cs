using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Sneakpaw.Engine.Physics;

/// <summary>
/// An upright capsule along the local y axis: <see cref="Height"/> is the full height, caps
/// included; a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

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

    public float Height
    {
        get => _height;
        set
        {
            CheckNonNegative(value, nameof(Height));
            if (_height == value) return;
            _height = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape BuildShape(Vector3 absScale, bool owned)
    {
        float r = MathF.Max(_radius * MathF.Max(absScale.X, absScale.Z), MinExtent);
        float h = _height * absScale.Y;
        float cylinder = MathF.Max(h - 2f * r, 0f);
        return owned ? new ColliderCapsuleShape(this, r, cylinder) : new CapsuleShape(r, cylinder);
    }
}
