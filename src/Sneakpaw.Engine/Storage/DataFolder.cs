namespace Sneakpaw.Engine.Storage;

/// <summary>Where the player's data lives: $XDG_DATA_HOME/sneakpaw, else ~/.local/share/sneakpaw.</summary>
public static class DataFolder
{
    public const string ApplicationFolderName = "sneakpaw";

    public static string Default()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, ApplicationFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", ApplicationFolderName);
    }
}
