using System.Reflection;
using Sneakpaw.Engine.Content;

namespace Sneakpaw.Game.Scenes;

/// <summary>Finds the content folder and registers its level scenes with a runtime.</summary>
public static class GameContent
{
    public const string FolderName = "content";

    /// <summary>Where component types named in content are looked up.</summary>
    public static IReadOnlyList<Assembly> Assemblies { get; } = new[] { typeof(GameObject).Assembly, typeof(GameContent).Assembly };

    /// <summary>
    /// The folder given in the options, else a "content" folder next to the program or in one of
    /// its parent folders (a run from the repository finds the repository's content).
    /// </summary>
    public static string? FindFolder(RuntimeOptions options)
    {
        if (options.ContentFolder != null) return options.ContentFolder;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (File.Exists(Path.Combine(candidate, LayerFile.FileName))) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Opens the content, gives the physics its layers and collision matrix from layers.yaml, and
    /// registers "Level_N" for every level file. Never throws for bad
    /// content: a broken table fails each level load with the error logged.
    /// </summary>
    public static ContentLibrary? Register(GameRuntime runtime)
    {
        var folder = FindFolder(runtime.Options);
        if (folder == null)
        {
            runtime.Log.Warning("No content folder found; no level scenes are registered.");
            return null;
        }
        ContentLibrary library;
        try { library = ContentLibrary.Open(folder, Assemblies); }
        catch (DirectoryNotFoundException e)
        {
            runtime.Log.Error(e.Message);
            return null;
        }
        if (runtime.Options.SoleLevel is { } sole) library.PlayOnly(sole.Id, sole.Text);
        if (library.TableError != null) runtime.Log.Error("Content: " + library.TableError.Message);
        library.AttachTo(runtime);
        return library;
    }
}
