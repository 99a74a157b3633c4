namespace Sneakpaw.Game.Mechanisms.BreakableWalls;

/// <summary>
/// A sight blocker of one block (tagged "BreakableWallVisionBlock", on a layer guards cannot see
/// through): it hides what lies behind the standing wall, and a bullet on it counts as a hit on
/// its <see cref="Owner"/> block.
/// </summary>
public sealed class BreakableWallVisionBlock : Behaviour, IBulletHitReceiver
{
    public BreakableWallPart? Owner;

    public void OnBulletHit(in BulletHit hit)
    {
        if (!Owner.Exists()) throw new InvalidOperationException($"sight blocker '{GameObject.Name}' has no Owner block");
        Owner!.HitBy(in hit, Owner);
    }
}
