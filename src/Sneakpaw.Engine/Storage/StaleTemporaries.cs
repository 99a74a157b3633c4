namespace Sneakpaw.Engine.Storage;

/// <summary>
/// Removes what a killed game left of its atomic writes: ".NAME.*.tmp" beside the files it
/// replaces whole. Only run while the data folder is locked, so no other game is mid-write; a link
/// under such a name is removed as the link.
/// </summary>
public static class StaleTemporaries
{
    /// <summary>The files of the data folder (and its save folder) that are replaced whole.</summary>
    public static readonly string[] Names = ["prefs.json", "notifications.json", "data.json", "data.bin", "write-test"];
    public const string SaveFolder = "Persistent";

    /// <summary>Removes them in <paramref name="dataFolder"/> and its save folder; returns how many went.</summary>
    public static int Remove(string dataFolder)
    {
        int removed = Sweep(dataFolder);
        var save = Path.Combine(dataFolder, SaveFolder);
        if (DataFile.Inspect(save, out _) == DataFile.Kind.Folder) removed += Sweep(save);
        return removed;
    }

    private static int Sweep(string folder)
    {
        int removed = 0;
        try
        {
            foreach (var name in Names)
                foreach (var temp in Directory.EnumerateFileSystemEntries(folder, "." + name + "*" + AtomicFileWriter.TempSuffix))
                {
                    if (DataFile.Inspect(temp, out _) == DataFile.Kind.Folder) continue;
                    try { File.Delete(temp); removed++; }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return removed;
    }
}
