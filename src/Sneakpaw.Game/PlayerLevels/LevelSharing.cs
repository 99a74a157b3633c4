using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Game.PlayerLevels;

/// <summary>
/// Export and import of level files. An imported file is hostile until proven otherwise: it is
/// taken only when its level passes the content checks and its solution wins it here, and it
/// never replaces a level of the same id unless asked to. A refused file adds nothing.
/// </summary>
public static class LevelSharing
{
    /// <summary>The player's level <paramref name="id"/> if they have one, else the shipped level with its solution.</summary>
    /// <exception cref="LevelBundleException">No such level, or one without a solution.</exception>
    public static LevelBundle Find(string id, string contentFolder, PlayerLevelStore? store)
    {
        if (!Playlist.IsValidId(id)) throw new LevelBundleException($"'{LevelBundle.Shown(id)}' is not a level id");
        try
        {
            if (store?.Find(id) != null) return store.Bundle(id);
        }
        catch (IOException e) { throw new LevelBundleException($"your level '{id}' cannot be read: {e.Message}"); }
        var playlist = Playlist.LoadFrom(contentFolder);
        if (playlist == null || playlist.IndexOf(id) < 0)
            throw new LevelBundleException($"there is no level '{id}' (neither yours nor in {Playlist.FileName})");
        var level = Path.Combine(contentFolder, ContentLibrary.LevelsFolder, id + ".yaml");
        var solution = Path.Combine(contentFolder, ContentLibrary.SolutionsFolder, id + ReplayText.Extension);
        try
        {
            var levelBytes = DataFile.ReadBounded(level, ContentLibrary.MaxFileBytes) ?? throw new LevelBundleException($"level '{id}' has no file {ContentLibrary.LevelsFolder}/{id}.yaml");
            var solutionBytes = DataFile.ReadBounded(solution, LevelBundle.MaxSolutionBytes) ?? throw new LevelBundleException($"level '{id}' has no solution {ContentLibrary.SolutionsFolder}/{id}{ReplayText.Extension}");
            return new LevelBundle(id, id, System.Text.Encoding.UTF8.GetString(levelBytes), System.Text.Encoding.UTF8.GetString(solutionBytes));
        }
        catch (IOException e) { throw new LevelBundleException($"level '{id}' cannot be read: {e.Message}"); }
    }

    /// <summary>Writes <paramref name="bundle"/> to <paramref name="file"/> whole (atomically).</summary>
    public static void Export(LevelBundle bundle, string file)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        try { AtomicFile.WriteAllText(file, bundle.Write()); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        { throw new LevelBundleException($"cannot write '{LevelBundle.Shown(file)}': {e.Message}"); }
    }

    /// <summary>
    /// Takes <paramref name="bundle"/> into the player's levels when it is proven; returns null and
    /// the entry added, or the reason it was refused (nothing was added then).
    /// </summary>
    public static string? Import(LevelBundle bundle, string contentFolder, PlayerLevelStore store, bool replace, out PlayerLevelEntry? added)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        ArgumentNullException.ThrowIfNull(store);
        added = null;
        try
        {
            if (!replace && store.Find(bundle.Id) != null)
                return $"you already have a level '{bundle.Id}'; replace it only if you mean to (--replace)";
        }
        catch (IOException e) { return e.Message; }
        var proof = LevelProof.Check(contentFolder, bundle);
        if (!proof.IsWon) return proof.Problem;
        try { store.Add(bundle, proof.WinSeconds); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        { return $"the level could not be stored in {store.Folder}: {e.Message}"; }
        added = store.Find(bundle.Id);
        return null;
    }
}
