using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.Mechanisms.Bullets;

namespace Sneakpaw.Game.Mechanisms.Guns;

/// <summary>
/// The burst timer both weapons run every frame (their state enumerations share their values),
/// and the shot they fire.
/// </summary>
internal static class BurstTimer
{
    public const int None = 0, BetweenBursts = 1, InsideBurst = 2;

    /// <summary>
    /// Advances the timer by <paramref name="dt"/>; true when a shot is due now. A wait that ran
    /// below zero restarts at its full length (the overshoot is dropped). A burst ends when its
    /// counter is at or below zero, so a weapon authored with no shots still pauses between bursts.
    /// </summary>
    public static bool Update(ref int state, ref float timeCounter, ref int bulletCounter, float dt,
        int numOfShotsInABurst, float delayBetweenShotsInABurst, float delayBetweenBursts)
    {
        timeCounter -= dt;
        switch (state)
        {
            case BetweenBursts:
                if (timeCounter <= 0f)
                {
                    state = InsideBurst;
                    timeCounter = delayBetweenShotsInABurst;
                }
                return false;
            case InsideBurst:
                if (timeCounter > 0f) return false;
                timeCounter = delayBetweenShotsInABurst;
                bulletCounter--;
                if (bulletCounter <= 0)
                {
                    state = BetweenBursts;
                    timeCounter = delayBetweenBursts;
                    bulletCounter = numOfShotsInABurst;
                }
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Fills the bullet pool of every gun and cannon of a level that just loaded (inactive ones
    /// too: a cannon is picked up during play) with as many bullets as a weapon can have in the
    /// air, and as many hit effects as can burn at once, so no shot of the level builds an object.
    /// </summary>
    public static void PrewarmBullets(Scene level)
    {
        var guns = new List<AutomaticGun>();
        level.FindAll(guns, includeInactive: true);
        var cannons = new List<Cannon.ShootingCannon>();
        level.FindAll(cannons, includeInactive: true);
        var pool = PrefabPool.Of(level.Runtime);
        foreach (var g in guns) Prewarm(pool, level, g._bulletTemplate, g._numOfShotsInABurst, g._delayBetweenShotsInABurst, g._delayBetweenBursts);
        foreach (var c in cannons) Prewarm(pool, level, c._bulletTemplate, c._numOfShotsInABurst, c._delayBetweenShotsInABurst, c._delayBetweenBursts);
    }

    /// <summary>Most shots a weapon can have made in <paramref name="seconds"/>: its bursts, one more for the one under way.</summary>
    public static int ShotsWithin(float seconds, int numOfShotsInABurst, float delayBetweenShotsInABurst, float delayBetweenBursts)
    {
        int n = Math.Max(1, numOfShotsInABurst);
        float cycle = Math.Max(0.02f, delayBetweenBursts + Math.Max(0f, delayBetweenShotsInABurst) * n);
        return Math.Min(MaxPrewarm, (int)MathF.Ceiling(seconds / cycle) * n + n);
    }

    // A weapon that would need more builds the rest when it fires them.
    private const int MaxPrewarm = 64;

    private static void Prewarm(PrefabPool pool, Scene level, IPrefab? template, int shots, float betweenShots, float betweenBursts)
    {
        if (template == null) return;
        int bullets = ShotsWithin(CannonBullet.LifeTime, shots, betweenShots, betweenBursts);
        pool.Prewarm(template, level, bullets);
        // The template's hit effect, from one of the bullets just made (put away, so found among the inactive).
        var made = new List<CannonBullet>(1);
        level.FindAll(made, includeInactive: true);
        IPrefab? fx = null;
        foreach (var b in made) if (ReferenceEquals(PrefabPool.PrefabOf(b.GameObject), template)) { fx = b.bulletHitFX; break; }
        if (fx != null) pool.Prewarm(fx, level, ShotsWithin(BulletHitEffect.MaxLifetime, shots, betweenShots, betweenBursts));
    }

    /// <summary>
    /// Rents a bullet of <paramref name="template"/> at <paramref name="pos"/> with no rotation
    /// and sends it along <paramref name="dir"/>; a template without a bullet is logged once.
    /// </summary>
    public static CannonBullet? CreateBullet(Behaviour weapon, IPrefab? template, Vector3 pos, Vector3 dir, ref bool reported)
    {
        if (template == null)
        {
            if (!reported) weapon.Runtime.Log.Error($"{weapon} has no bullet template: it cannot fire");
            reported = true;
            return null;
        }
        // Pooled: a gun fires all level long, and a shot must not allocate.
        var go = PrefabPool.Of(weapon.Runtime).Rent(template, weapon.Scene, pos, Quaternion.Identity);
        var bullet = go.GetComponent<CannonBullet>();
        if (bullet == null)
        {
            if (!reported) weapon.Runtime.Log.Error($"{weapon}: bullet template '{template.Name}' has no CannonBullet");
            reported = true;
            Component.Destroy(go);
            return null;
        }
        bullet.Init(dir);
        return bullet;
    }
}
