namespace Sneakpaw.Engine;

/// <summary>How a runtime is set up; fixed for its lifetime.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The persistent data folder; null keeps nothing on disk (some tests).</summary>
    public string? DataFolder { get; init; }
    public bool IsDevelopmentBuild { get; init; }
    public int Seed { get; init; } = 1;
    public IClock? Clock { get; init; }
    public bool Headless { get; init; } = true;
    public bool EchoLogToStandardError { get; init; } = true;
    public int ScreenWidth { get; init; } = Core.ScreenInfo.LayoutWidth;
    public int ScreenHeight { get; init; } = Core.ScreenInfo.LayoutHeight;
    /// <summary>
    /// True (development runs, tests): an exception from a behaviour's call is thrown on to whoever
    /// runs the frame. False (players): it is logged once with the object's path and the behaviour
    /// is switched off, and the game goes on.
    /// </summary>
    public bool RethrowBehaviourFailures { get; init; }
    /// <summary>Where content files live (levels, prefabs, tables); null when the game has none.</summary>
    public string? ContentFolder { get; init; }
    /// <summary>
    /// Plays input as the first recordings were made: the joystick centre is where the finger is
    /// at the first physics step after the press (not where it went down), and a title screen
    /// steers nothing until it has finished closing. Only replays of those recordings set it.
    /// </summary>
    public bool LegacyPressTiming { get; init; }
    /// <summary>A level from outside the content (a player's) that this runtime plays as its only level; null plays the content's own.</summary>
    public SoleLevel? SoleLevel { get; init; }
}

/// <summary>A level's id and its YAML text, played with the content's pieces in place of the content's levels.</summary>
public sealed record SoleLevel(string Id, string Text);
