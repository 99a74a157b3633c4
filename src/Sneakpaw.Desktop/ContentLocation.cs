using System.Reflection;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Content;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Desktop;

/// <summary>
/// Where a run's content is: the --content folder, else the "content" folder next to the program
/// (never the working directory, so the game starts from any folder). A published content folder
/// carries the version it was made with, which must be the program's.
/// </summary>
public static class ContentLocation
{
    public const string VersionFileName = "version.txt";

    /// <summary>The program's version, as stamped into published content ("0.1.0+commit").</summary>
    public static string ProgramVersion { get; } =
        typeof(ContentLocation).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>The folder the program's own files are in (the executable's, also for a single-file build).</summary>
    public static string ProgramFolder => AppContext.BaseDirectory;

    /// <summary>The content folder to use, or null with <paramref name="error"/> saying what is wrong and where.</summary>
    public static string? Resolve(string? given, string programFolder, string programVersion, out string? error)
    {
        error = null;
        var folder = given ?? Path.Combine(programFolder, GameContent.FolderName);
        if (given == null && !File.Exists(Path.Combine(folder, LayerFile.FileName)))
        {
            error = $"no content found in {Path.GetFullPath(folder)} (the content folder ships beside the program: unpack the whole archive, or pass --content DIR)";
            return null;
        }
        var stamp = Path.Combine(folder, VersionFileName);
        if (File.Exists(stamp))
        {
            string contentVersion;
            try { contentVersion = File.ReadLines(stamp).FirstOrDefault()?.Trim() ?? ""; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error = $"the content version in {Path.GetFullPath(stamp)} cannot be read: {e.Message}";
                return null;
            }
            if (contentVersion != programVersion)
            {
                error = $"the content in {Path.GetFullPath(folder)} is from version {(contentVersion.Length > 0 ? contentVersion : "(empty)")}, "
                    + $"but this program is version {programVersion}: unpack one archive whole, or pass --content DIR";
                return null;
            }
        }
        return folder;
    }

    /// <summary>Logs the version and content folder, and each scene as it loads (the proof that a level came up).</summary>
    public static void LogRun(GameRuntime runtime, string folder)
    {
        runtime.Log.Info($"Sneakpaw {ProgramVersion}, content {Path.GetFullPath(folder)}");
        runtime.Scenes.SceneLoaded += scene => runtime.Log.Info($"Scene '{scene.Name}' loaded");
    }
}
