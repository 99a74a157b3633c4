/*
 * Carries out one level-sharing command and returns its exit code. Run checks the data folder,
 * locks it through Take, and only then opens the store that the export or import works on. A
 * refusal writes its reason to the error writer and returns 2; success writes a line to the output
 * writer and returns 0.
 */
using Sneakpaw.Engine.Storage;
using Sneakpaw.Game.PlayerLevels;

namespace Sneakpaw.Desktop.Levels;

/// <summary>--export-level ID FILE and --import-level FILE [--replace]: sharing levels from the command line.</summary>
public static class LevelCommands
{
    public const int ExitDone = 0, ExitRefused = 2;

    public static int Run(CommandLine options, string contentFolder, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        var dataDir = options.DataDir ?? DataFolder.Default();
        if (StartChecks.DataFolderProblem(dataDir, options.DataDir != null) is { } problem)
        {
            errors.WriteLine($"Sneakpaw: {problem}");
            return ExitRefused;
        }
        // A running game rewrites the list it read at start: the folder is taken for the change.
        using var held = Take(dataDir, errors);
        if (held == null) return ExitRefused;
        var store = new PlayerLevelStore(dataDir);
        // A null ExportLevel fails this pattern and falls through to the import, so export wins if
        // both are set.
        if (options.ExportLevel is var (id, file))
        {
            try
            {
                LevelSharing.Export(LevelSharing.Find(id, contentFolder, store), file);
                output.WriteLine($"exported level '{id}' with its solution to {file}");
                return ExitDone;
            }
            catch (LevelBundleException e)
            {
                errors.WriteLine($"Sneakpaw: --export-level: {e.Message}");
                return ExitRefused;
            }
        }
        // Precondition: when no export is asked for, ImportLevel is set.
        var path = options.ImportLevel!;
        LevelBundle bundle;
        try { bundle = LevelBundle.Load(path); }
        catch (LevelBundleException e)
        {
            errors.WriteLine($"Sneakpaw: --import-level: refused: {e.Message}");
            return ExitRefused;
        }
        // A non-null result is the reason for refusal; null means success, and only then is added
        // read.
        if (LevelSharing.Import(bundle, contentFolder, store, options.Replace, out var added) is { } why)
        {
            errors.WriteLine($"Sneakpaw: --import-level: {Path.GetFileName(path)} refused: {why}");
            return ExitRefused;
        }
        output.WriteLine($"imported level '{added!.Id}' ({added.Name}), won by its solution in {PlayerLevelStore.Shown(added.AuthorSeconds)}, into {store.Folder}");
        return ExitDone;
    }

    /// <summary>
    /// Returns the lock, which Run holds until it returns, or null once the reason is written, so
    /// Run adds no message of its own.
    /// </summary>
    private static DataFolderLock? Take(string dataDir, TextWriter errors)
    {
        switch (DataFolderLock.TryAcquire(dataDir, out var held, out var error))
        {
            case DataFolderLock.Outcome.Acquired: return held;
            case DataFolderLock.Outcome.HeldByAnother: errors.WriteLine(DataFolderLock.AlreadyRunning(Path.GetFullPath(dataDir))); return null;
            default: errors.WriteLine($"Sneakpaw: the data folder {dataDir} cannot be locked ({error})"); return null;
        }
    }
}
