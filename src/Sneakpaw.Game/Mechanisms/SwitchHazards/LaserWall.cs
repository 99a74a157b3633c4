namespace Sneakpaw.Game.Mechanisms.SwitchHazards;

/// <summary>
/// A laser barrier: its active part blocks the cat and kills bullets (its colliders are tagged
/// "BulletLaserWall"). On from creation until its button switches it off for good.
/// </summary>
public sealed class LaserWall : Behaviour
{
    public const string Tag_BulletLaserWall = "BulletLaserWall";

    /// <summary>The barrier's visible and colliding part.</summary>
    public GameObject? _activatablePart;

    public bool IsActive => _activatablePart.Exists() && _activatablePart!.ActiveSelf;

    protected override void Awake() => SetIsActive(true);

    public void SetIsActive(bool isActive) => _activatablePart?.SetActive(isActive);
}
