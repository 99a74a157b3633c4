using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Game.Mechanisms.Pushables;

/// <summary>
/// A block that bullets knock away from the face they strike; on a <see cref="Rail"/> it slides
/// only along the track. Its collider carries the "PushableObject" tag, on this object.
/// </summary>
public sealed class PushableObject : Behaviour, IBulletHitReceiver
{
    public const float DefaultBulletHitForce = 3000f;

    public Rigidbody? _rigidbody;
    /// <summary>The block's extent along its rail.</summary>
    public float _width = 1f;
    public float _bulletHitForce = DefaultBulletHitForce;
    private Rail? _rail;

    public Rigidbody? Rigidbody => _rigidbody;
    public float Width => _width;
    public Rail? RelatedRail => _rail;

    public void SetRelatedRail(Rail rail) => _rail = rail;

    /// <summary>Pushed away from the struck face: a continuous force for the one step.</summary>
    public void SetHitByBullet(in RaycastHit hit)
    {
        _rigidbody?.AddForce(-hit.Normal * _bulletHitForce, ForceMode.Force);
    }

    public void OnBulletHit(in BulletHit hit) => SetHitByBullet(hit.Hit);
}
