using Sneakpaw.Engine;
using Sneakpaw.Engine.Content;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Desktop;

/// <summary>--validate-content: checks every content file (tables, sounds, prefabs), builds every level, reports the first error.</summary>
public static class ContentValidation
{
    public static int Run(string? contentDir, TextWriter output, TextWriter error)
    {
        using var runtime = new GameRuntime(new RuntimeOptions { ContentFolder = contentDir, EchoLogToStandardError = false });
        var folder = GameContent.FindFolder(runtime.Options);
        if (folder == null)
        {
            error.WriteLine("Sneakpaw: no content folder found; pass --content DIR");
            return 1;
        }
        try
        {
            var library = ContentLibrary.Open(folder, GameContent.Assemblies);
            library.ValidateAll(runtime);
            output.WriteLine($"content OK: {library.LevelNames.Count} levels, {library.Prefabs.Count()} prefabs, {library.Sounds.Count} sounds in {library.Folder}");
            return 0;
        }
        catch (ContentException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        catch (DirectoryNotFoundException e)
        {
            error.WriteLine($"Sneakpaw: {e.Message}");
            return 1;
        }
    }
}
