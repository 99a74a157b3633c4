namespace Sneakpaw.Engine.Storage;

/// <summary>
/// Where the player's data lives, by each platform's convention: $XDG_DATA_HOME/sneakpaw, else
/// ~/.local/share/sneakpaw on Linux (where it always was); %APPDATA%\Sneakpaw on Windows;
/// ~/Library/Application Support/Sneakpaw on macOS.
/// </summary>
public static class DataFolder
{
    public const string ApplicationFolderName = "sneakpaw";
    public const string DisplayFolderName = "Sneakpaw";

    public enum Platform { Linux, Windows, MacOS }

    public static string Default() => For(
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux,
        Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        // Unverified: a home folder that does not exist yet is created, not replaced by "" (which
        // would put the data under the working directory).
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>The data folder on <paramref name="platform"/> given its environment (any of which may be empty).</summary>
    public static string For(Platform platform, string? xdgDataHome, string home, string? appData)
    {
        switch (platform)
        {
            case Platform.Windows:
                if (!string.IsNullOrWhiteSpace(appData)) return Path.Combine(appData, DisplayFolderName);
                return Path.Combine(home, "AppData", "Roaming", DisplayFolderName);
            case Platform.MacOS:
                return Path.Combine(home, "Library", "Application Support", DisplayFolderName);
            default:
                // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
                if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome)) return Path.Combine(xdgDataHome, ApplicationFolderName);
                return Path.Combine(home, ".local", "share", ApplicationFolderName);
        }
    }
}
