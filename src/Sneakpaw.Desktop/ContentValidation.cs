using Sneakpaw.Engine;
using Sneakpaw.Engine.Content;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Desktop;

/// <summary>
/// --validate-content: checks every content file (levels, prefabs, tables, sounds, the cosmetics
/// catalogue, the localization table with every term in every language the game offers) and the
/// ads settings of the data folder, builds every level, reports the first error.
/// </summary>
public static class ContentValidation
{
    public static int Run(string? contentDir, TextWriter output, TextWriter error, string? dataDir = null)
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
            var catalogue = Sneakpaw.Game.Cosmetics.CosmeticCatalogue.PathIn(folder);
            if (File.Exists(catalogue)) Sneakpaw.Game.Cosmetics.CosmeticCatalogue.Load(catalogue);
            var table = Sneakpaw.Game.Services.Localization.PathIn(folder);
            if (Sneakpaw.Engine.Storage.DataFile.Inspect(table, out _) != Sneakpaw.Engine.Storage.DataFile.Kind.Missing)
            {
                var texts = new Sneakpaw.Game.Services.Localization();
                try { texts.Parse(Sneakpaw.Game.Services.Localization.Read(table), ContentName(folder, table)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new FormatException($"{ContentName(folder, table)}: cannot be read ({e.Message})", e); }
                CheckEveryLanguage(texts, ContentName(folder, table));
            }
            Sneakpaw.Game.Services.Ads.SponsorAdSettings.Read(dataDir, out var adProblems);
            if (adProblems.Count > 0)
            {
                error.WriteLine(adProblems[0]);
                return 1;
            }
            output.WriteLine($"content OK: {library.LevelNames.Count} levels, {library.Prefabs.Count()} prefabs, {library.Sounds.Count} sounds, {library.Music.Themes.Count} music themes in {library.Folder}");
            // Not yet errors: levels with them are being mended (the tests hold the list of them).
            foreach (var warning in library.Warnings) output.WriteLine("warning: " + warning.Message);
            return 0;
        }
        catch (ContentException e)
        {
            error.WriteLine(e.Message);
            return 1;
        }
        catch (FormatException e)
        {
            // The catalogue names its file, entry and field (or byte) itself.
            error.WriteLine(e.Message);
            return 1;
        }
        catch (DirectoryNotFoundException e)
        {
            error.WriteLine($"Sneakpaw: {e.Message}");
            return 1;
        }
    }

    // A language the game offers that lacks a term would show that label in English.
    private static void CheckEveryLanguage(Sneakpaw.Game.Services.Localization texts, string source)
    {
        foreach (var language in Sneakpaw.Game.Services.UiTranslator.SupportedLanguages)
        {
            var missing = texts.MissingTerms(language);
            if (missing.Count == 0) continue;
            string more = missing.Count > 1 ? $" (and {missing.Count - 1} more: {string.Join(", ", missing.Skip(1).Take(5).Select(t => '"' + t + '"'))}{(missing.Count > 6 ? ", ..." : "")})" : "";
            throw new FormatException($"{source}: language \"{language}\" has no text for the term \"{missing[0]}\"{more}");
        }
    }

    private static string ContentName(string folder, string path) => Path.GetRelativePath(folder, path).Replace('\\', '/');
}
