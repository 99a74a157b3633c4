using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Game.Mechanisms;

/// <summary>
/// One bullet contact as a level piece receives it: the cast hit, the flight direction and speed
/// at the moment of contact, and the bullet itself (its component).
/// </summary>
public readonly struct BulletHit
{
    public BulletHit(Component bullet, in RaycastHit hit, Vector3 direction, float moveSpeed)
    {
        Bullet = bullet;
        Hit = hit;
        Direction = direction;
        MoveSpeed = moveSpeed;
    }

    public Component Bullet { get; }
    public RaycastHit Hit { get; }
    /// <summary>Unit flight direction in the horizontal plane.</summary>
    public Vector3 Direction { get; }
    public float MoveSpeed { get; }
}

/// <summary>
/// A level piece that reacts when a bullet's cast decides on one of its colliders: buttons,
/// portals, wall blocks, crates, decorations. The bullet decides its own outcome (dies, lives on
/// at a portal) from the hit object's tag and hands the hit to the receiver on that object, so
/// the bullet does not depend on every mechanism and each mechanism keeps its own operation.
/// A tagged object without a receiver is an authoring fault the bullet reports.
/// </summary>
public interface IBulletHitReceiver
{
    void OnBulletHit(in BulletHit hit);
}
