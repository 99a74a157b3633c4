namespace Sneakpaw.Game.Audio;

/// <summary>
/// The themes and layers of content/music.yaml that the game's code asks for by name (a test
/// checks each is defined). The level themes come from the file's level_themes, per block of levels.
/// </summary>
public static class MusicNames
{
    public const string Title = "title";
    /// <summary>The fanfare of a won level, in the level's key.</summary>
    public const string Win = "win";
    /// <summary>The short motif of a failed level.</summary>
    public const string Fail = "fail";
    /// <summary>The alarm on the guard's "!"; it cuts the level's music.</summary>
    public const string Sting = "sting";
    /// <summary>The level themes' layer that rises as a guard's view nears the cat.</summary>
    public const string TensionLayer = "tension";
}
