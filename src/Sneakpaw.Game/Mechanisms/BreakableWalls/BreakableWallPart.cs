using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Game.Mechanisms.BreakableWalls;

/// <summary>One loose block of a breakable wall (tagged "BreakableWallBlock"): a rigid body with a box collider.</summary>
public sealed class BreakableWallPart : Behaviour, IBulletHitReceiver
{
    public BreakableWallVisionBlock? VisionBlocker;
    public Rigidbody? Rigidbody;
    private BreakableWall? _relatedWall;
    private BoxCollider? _box;

    public BreakableWall? RelatedWall => _relatedWall;

    public void SetRelatedWall(BreakableWall wall) => _relatedWall = wall;

    public BoxCollider? Box => _box ??= GetComponent<BoxCollider>();

    public void OnBulletHit(in BulletHit hit) => HitBy(in hit, this);

    /// <summary>Hands a bullet's hit on this block (or on its sight blocker) to the wall.</summary>
    internal void HitBy(in BulletHit hit, BreakableWallPart block)
    {
        // A block no wall collected is an authoring fault; the bullet reports the throw once.
        if (_relatedWall == null) throw new InvalidOperationException($"wall block '{GameObject.Name}' belongs to no BreakableWall (is it listed in a column of the wall?)");
        _relatedWall.SetBulletHit(hit.Hit, hit.Direction, hit.MoveSpeed, block);
    }

    /// <summary>The first hit's blast: a continuous explosion force, then the collider shrinks to a half-unit cube.</summary>
    internal void BlowAway(Vector3 centre)
    {
        if (Rigidbody.Exists())
        {
            Rigidbody!.WakeUp();
            Rigidbody.AddExplosionForce(BreakableWall.ExplosionStrength, centre, BreakableWall.ExplosionRadius, 0f, ForceMode.Force);
        }
        var box = Box;
        if (box.Exists()) box!.Size = new Vector3(BreakableWall.BrokenBlockSize);
    }
}
