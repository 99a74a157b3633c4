namespace Sneakpaw.Game.Guards;

/// <summary>A waypoint of a patrol loop: its transform is where the guard stands and which way it faces while waiting.</summary>
public sealed class MovePointInfo : Behaviour
{
    /// <summary>Seconds of game time the guard waits here.</summary>
    public float WaitingDuration;
}
