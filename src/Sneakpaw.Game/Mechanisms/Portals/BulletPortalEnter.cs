using Sneakpaw.Engine.Audio;
using Sneakpaw.Game.Mechanisms.Bullets;

namespace Sneakpaw.Game.Mechanisms.Portals;

/// <summary>
/// An entry portal (tagged "BulletPortal", a trigger volume bullets hit): a bullet that touches it
/// leaves its paired exit along the exit's forward, keeping its speed and bounces.
/// </summary>
public sealed class BulletPortalEnter : Behaviour, IBulletHitReceiver
{
    public delegate void Deleg_BulletPortal(BulletPortalEnter portal);

    public event Deleg_BulletPortal? Event_OnBulletEnter;

    public BulletPortalExit? destPortal;
    /// <summary>Played on every pass; empty for silence.</summary>
    [SoundName] public string? sfx;
    private bool _reportedNoExit;

    public void OnBulletHit(in BulletHit hit)
    {
        if (hit.Bullet is CannonBullet bullet) SetBulletIsEntered(bullet);
        else throw new InvalidOperationException($"portal '{GameObject.Name}' was hit by {hit.Bullet?.GetType().Name ?? "nothing"}, not a CannonBullet");
    }

    public void SetBulletIsEntered(CannonBullet bullet)
    {
        // Checked before the bullet is touched: a portal without its exit ends the bullet at the
        // entry, unmoved and without the event, instead of failing half-way through the pass.
        if (!destPortal.Exists())
        {
            if (!_reportedNoExit) Runtime.Log.Error($"Bullet portal '{GameObject.Name}' in scene '{GameObject.Scene.Name}' has no exit (destPortal): the bullet ends there");
            _reportedNoExit = true;
            bullet.Die(false);
            return;
        }
        destPortal!.MoveBulletToThis(bullet);
        bullet.TemporaryHideParticlesForPortal();
        if (!string.IsNullOrEmpty(sfx)) SoundManager.Of(Runtime).Play(sfx);
        Event_OnBulletEnter?.Invoke(this);
    }
}
