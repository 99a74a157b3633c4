using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Game.Mechanisms.Decorations;

/// <summary>A loose prop (a plant, a bin, a box) that a bullet knocks away from itself and a little upward.</summary>
public sealed class DecorationBulletHit : Behaviour, IBulletHitReceiver
{
    public const float HitStrength = 15f;
    public const float HitRadius = 2f;
    public const float HitUpwardModifier = 0.1f;

    public Rigidbody? rb;

    public Rigidbody? Body => rb;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    /// <summary>An explosion impulse centred one unit behind the decoration along the bullet's flight.</summary>
    public void DecorationHitByBullet(Vector3 bulletDir)
    {
        if (rb == null) return;
        rb.AddExplosionForce(HitStrength, Transform.Position - bulletDir, HitRadius, HitUpwardModifier, ForceMode.Impulse);
    }

    public void OnBulletHit(in BulletHit hit) => DecorationHitByBullet(hit.Bullet.Transform.Forward);
}
