namespace Sneakpaw.Game.Mechanisms.Guns;

public enum AutomaticGunState
{
    /// <summary>Not firing.</summary>
    None = 0,
    /// <summary>Waiting for the next burst.</summary>
    BetweenBursts = 1,
    /// <summary>Firing the shots of a burst.</summary>
    InsideBurst = 2,
}
