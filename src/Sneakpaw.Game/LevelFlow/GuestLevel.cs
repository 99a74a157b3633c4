namespace Sneakpaw.Game.LevelFlow;

/// <summary>Who hands the level flow a level from outside the playlist (My levels), and hears how it went.</summary>
public interface IGuestLevelHost
{
    /// <summary>The guest level was won, <paramref name="seconds"/> from the first move (scaled time), or null when it was not timed.</summary>
    void OnGuestLevelWon(float? seconds);

    /// <summary>The player left the guest level for the title (the pause's or the fail screen's MENU) without winning it.</summary>
    void OnGuestLevelLeft();
}

/// <summary>
/// A level played through the level flow that is not one of the playlist's (a player's own):
/// its scene, already registered, and its host. It never touches the progress keys, the best
/// times, the skin bar or the analytics of the shipped levels; winning it goes back to the title.
/// </summary>
public sealed record GuestLevel(string SceneName, IGuestLevelHost Host);
