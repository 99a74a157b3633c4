namespace Sneakpaw.Game.Attempts;

/// <summary>The player's choices about going back and ghosts, in the preferences.</summary>
public static class AttemptSettings
{
    public const string GhostKey = "settings.ghost";
    public const string RewindSecondsKey = "settings.rewindSeconds";
    public const int GhostDefault = 0;
    public const int RewindSecondsDefault = 3;
    public const int RewindSecondsMin = 2;
    public const int RewindSecondsMax = 5;

    /// <summary>The best run's ghost beside the cat (off unless switched on).</summary>
    public static bool IsGhostOn(GameRuntime runtime) => runtime.Preferences.GetInt(GhostKey, GhostDefault) == 1;

    public static void SetGhost(GameRuntime runtime, bool on) => runtime.Preferences.SetInt(GhostKey, on ? 1 : 0);

    /// <summary>How far REWIND goes back, 2 to 5 seconds (a stored value outside that is brought into it).</summary>
    public static int RewindSeconds(GameRuntime runtime)
        => Math.Clamp(runtime.Preferences.GetInt(RewindSecondsKey, RewindSecondsDefault), RewindSecondsMin, RewindSecondsMax);

    public static void SetRewindSeconds(GameRuntime runtime, int seconds)
        => runtime.Preferences.SetInt(RewindSecondsKey, Math.Clamp(seconds, RewindSecondsMin, RewindSecondsMax));
}
