namespace Sneakpaw.Game.Guards;

/// <summary>What a guard does once it has stopped waiting at its start position.</summary>
public enum PoliceActionType
{
    /// <summary>Stands still.</summary>
    None = 0,
    /// <summary>Walks its waypoint loop.</summary>
    PointMovement = 1,
    /// <summary>Turns on the spot without end.</summary>
    InfinitRotation = 2,
}
