using Sneakpaw.Game.Mechanisms.Bullets;

namespace Sneakpaw.Game.Mechanisms.Portals;

/// <summary>Where bullets of the paired entry portal come out: its position (at bullet height) and its forward.</summary>
public sealed class BulletPortalExit : Behaviour
{
    /// <summary>The bullet appears this many of its widths in front of the exit, clear of it.</summary>
    public const float ExitClearanceInWidths = 1.5f;

    public void MoveBulletToThis(CannonBullet bullet)
    {
        var forward = Transform.Forward;
        bullet.SetDirection(forward);
        bullet.SetPos(Transform.Position + forward * (bullet.GetWidth() * ExitClearanceInWidths));
    }
}
