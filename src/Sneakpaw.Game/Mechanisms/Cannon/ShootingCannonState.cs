namespace Sneakpaw.Game.Mechanisms.Cannon;

public enum ShootingCannonState
{
    /// <summary>Not firing: the player is dragging.</summary>
    None = 0,
    /// <summary>Waiting for the next burst.</summary>
    BetweenBursts = 1,
    /// <summary>Firing the shots of a burst.</summary>
    InsideBurst = 2,
}
