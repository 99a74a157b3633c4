using System.Text.Json;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Game.Save;

/// <summary>
/// Owns the save record: loads it on its first frame (then raises <see cref="OnLoaded"/>), and
/// writes the whole record whenever a system calls <see cref="Save"/>. A development build keeps
/// "Persistent/data.json", a release build "Persistent/data.bin", in the data folder.
/// <para>A file that exists but cannot be read is moved aside, never overwritten unseen. A failed
/// write is logged; the record stays in memory and the next save writes it again.</para>
/// </summary>
public sealed class SaveGameSystem : SingletonBehaviour<SaveGameSystem>
{
    public delegate void SaveGameDelegate();

    public const string fileName = "data";
    public const string subPath = "Persistent";

    /// <summary>The record in memory, shared by every system; null until the first load.</summary>
    public SaveFileData? data;

    /// <summary>
    /// Raised once, after the load on the save system's first frame. Subscriptions belong to the
    /// runtime executing when they subscribe (see <see cref="GameRuntime.Executing"/>); a raise
    /// reaches only its own runtime's subscribers.
    /// </summary>
    public static event SaveGameDelegate? OnLoaded
    {
        add => GameRuntime.RequireExecuting("SaveGameSystem.OnLoaded").GetOrAddService<SaveGameEvents>().Loaded += value;
        remove => GameRuntime.RequireExecuting("SaveGameSystem.OnLoaded").GetOrAddService<SaveGameEvents>().Loaded -= value;
    }

    // --- static face: acts on the singleton --------------------------------------------------

    public static SaveFileData? Data => Instance.data;
    public static void Save() => Instance.SaveInstance();
    public static void Load() => Instance.LoadInstance();
    public static void Reset() => Instance.ResetInstance();

    public static string BinFileName => fileName + Persistent.binExtension;
    public static string JsonFileName => fileName + Persistent.jsonExtension;
    /// <summary>The save folder; null when the runtime keeps nothing on disk.</summary>
    public static string? Directory => Instance.SaveDirectory;
    public static string? BinFilePath => Instance.BinPath;
    public static string? JsonFilePath => Instance.JsonPath;

    // --- the instance ------------------------------------------------------------------------

    public string? SaveDirectory => Runtime.DataFolder is { } folder ? Path.Combine(folder, subPath) : null;
    public string? BinPath => SaveDirectory is { } dir ? Path.Combine(dir, BinFileName) : null;
    public string? JsonPath => SaveDirectory is { } dir ? Path.Combine(dir, JsonFileName) : null;
    /// <summary>The file this build reads and writes.</summary>
    public string? ActivePath => Runtime.IsDevelopmentBuild ? JsonPath : BinPath;
    // An unusable file that could not be moved aside: saving would destroy it, so this run keeps the record in memory.
    private bool _keepOffFile;

    /// <summary>True while the last write failed; the next save tries again.</summary>
    public bool LastSaveFailed { get; private set; }

    protected override void Start()
    {
        // Start runs once per component, so this is the one raise of the run.
        LoadInstance();
        RaiseLoaded();
    }

    /// <summary>Writes the whole record to this build's file. Before the first load there is nothing to write.</summary>
    public void SaveInstance()
    {
        var path = ActivePath;
        if (data == null)
        {
            // Writing defaults here would overwrite a save that has not been read yet.
            Runtime.Log.Warning("Save game was not written: nothing is loaded yet");
            return;
        }
        if (path == null) return;
        if (_keepOffFile)
        {
            if (!LastSaveFailed) Runtime.Log.Warning($"Save game is not written this run: {path} could not be moved aside and is left as it is");
            LastSaveFailed = true;
            return;
        }
        try
        {
            // The save folder may have been swapped for a link since the load: never written through.
            DataFile.RefuseLinkedFolders(Runtime.DataFolder!, path);
            var json = Persistent.DataToJson(data);
            if (Runtime.IsDevelopmentBuild) Persistent.JsonToJsonFile(json, path);
            else Persistent.JsonToBinFile(json, path);
            LastSaveFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once until a write works again (a full disk fails every save).
            if (!LastSaveFailed) Runtime.Log.Error($"Save game could not be written to {path}: {e.Message}");
            LastSaveFailed = true;
        }
    }

    /// <summary>Reads this build's file into a new record (defaults when there is none or it is unusable). Does not raise <see cref="OnLoaded"/>.</summary>
    public void LoadInstance()
    {
        var path = ActivePath;
        _keepOffFile = false;
        SaveFileData? record = null;
        if (path != null)
        {
            SetAsideLinkedFolder();
            RemoveStaleTemporaryFiles(path);
            record = ReadOrSetAside(path);
        }
        data = record ?? new SaveFileData(Runtime.Clock.UtcNow);
    }

    /// <summary>Deletes both files (whatever this build uses), then loads the defaults.</summary>
    public void ResetInstance()
    {
        if (JsonPath is { } json) Persistent.RemoveFile(json);
        if (BinPath is { } bin) Persistent.RemoveFile(bin);
        LoadInstance();
    }

    private SaveFileData? ReadOrSetAside(string path)
    {
        if (DataFile.Inspect(path, out _) == DataFile.Kind.Missing) return null;
        string? problem;
        try
        {
            string text;
            if (Runtime.IsDevelopmentBuild) text = Persistent.JsonFileToJson(path);
            else if (!Persistent.ReadBinFile(path, out text, out problem)) return SetAside(path, problem!);
            return Persistent.JsonToData(text);
        }
        catch (JsonException e)
        {
            problem = $"not a save record ({e.Message})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"could not be read ({e.Message})";
        }
        return SetAside(path, problem);
    }

    private SaveFileData? SetAside(string path, string problem)
    {
        var moved = CorruptFiles.MoveAside(path, Runtime.Clock.UtcNow);
        _keepOffFile = moved == path;
        Runtime.Log.Error(moved == path
            ? $"Save file {path} is unusable: {problem}; it could not be moved aside, the defaults are used"
            : $"Save file {path} is unusable: {problem}; kept as {moved}, the defaults are used");
        return null;
    }

    /// <summary>
    /// A save folder that is a link (or a file) would take the saves, and the removal of stale
    /// temporary files, somewhere outside the data folder: it is moved aside as it is, and a new
    /// folder is made on the first save.
    /// </summary>
    private void SetAsideLinkedFolder()
    {
        if (SaveDirectory is not { } dir) return;
        var kind = DataFile.Inspect(dir, out _);
        if (kind is DataFile.Kind.Missing or DataFile.Kind.Folder) return;
        var moved = CorruptFiles.MoveAside(dir, Runtime.Clock.UtcNow);
        _keepOffFile = moved == dir;
        Runtime.Log.Error(moved == dir
            ? $"Save folder {dir} is a {(kind == DataFile.Kind.Link ? "link" : "file")}, which is not followed; it could not be moved aside, the defaults are used and nothing is saved this run"
            : $"Save folder {dir} is a {(kind == DataFile.Kind.Link ? "link" : "file")}, which is not followed; kept as {moved}, the defaults are used");
    }

    /// <summary>A process killed mid-save leaves its temporary file; nothing reads those, so they go.</summary>
    private static void RemoveStaleTemporaryFiles(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (dir == null || DataFile.Inspect(dir, out _) != DataFile.Kind.Folder) return;
        try
        {
            foreach (var temp in System.IO.Directory.EnumerateFiles(dir, "." + Path.GetFileName(path) + ".*.tmp"))
                File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void RaiseLoaded()
    {
        var handlers = Runtime.GetOrAddService<SaveGameEvents>().Loaded;
        if (handlers == null) return;
        // One failing subscriber must not keep the others from hearing it.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((SaveGameDelegate)d)(); }
            catch (Exception e) { Runtime.Log.Exception(e, this); }
        }
    }

    /// <summary>The subscribers of <see cref="OnLoaded"/>, kept per runtime.</summary>
    private sealed class SaveGameEvents
    {
        public SaveGameDelegate? Loaded;
    }
}
