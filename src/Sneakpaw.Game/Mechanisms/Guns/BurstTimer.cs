using Sneakpaw.Engine.Content;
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
