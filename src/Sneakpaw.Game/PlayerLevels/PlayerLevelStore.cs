using System.Globalization;
using System.Text.Json;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Game.PlayerLevels;

/// <summary>One of the player's own levels, as My levels lists it.</summary>
public sealed record PlayerLevelEntry(string Id, string Name, float AuthorSeconds, float? BestSeconds);

/// <summary>
/// The player's own levels, in the data folder's "levels" folder, never in the content: ID.yaml,
/// its winning recording ID.replay, and levels.json, the list My levels shows. Both files of a
/// level are written whole (atomically) before the list names it, so a crash or a kill while
/// publishing or importing leaves at most two files nobody lists, never a half level in the list.
/// </summary>
public sealed class PlayerLevelStore
{
    public const string FolderName = "levels";
    public const string ListFileName = "levels.json";
    private readonly string _dataFolder;

    public PlayerLevelStore(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _dataFolder = Path.GetFullPath(dataFolder);
        Folder = Path.Combine(_dataFolder, FolderName);
    }

    public string Folder { get; }
    public string ListFile => Path.Combine(Folder, ListFileName);
    public string LevelFile(string id) => Path.Combine(Folder, Checked(id) + ".yaml");
    public string SolutionFile(string id) => Path.Combine(Folder, Checked(id) + ReplayText.Extension);

    /// <summary>The listed levels whose two files are there, in the order they were added.</summary>
    /// <exception cref="IOException">The list cannot be read or is not a list (the caller says so; nothing is changed).</exception>
    public IReadOnlyList<PlayerLevelEntry> List()
    {
        var listed = ReadList();
        return listed.Where(e => File.Exists(LevelFile(e.Id)) && File.Exists(SolutionFile(e.Id))).ToList();
    }

    public PlayerLevelEntry? Find(string id) => List().FirstOrDefault(e => e.Id == id);

    /// <summary>The level's YAML; throws <see cref="IOException"/> when it cannot be read.</summary>
    public string ReadLevelText(string id)
    {
        var bytes = DataFile.ReadBounded(LevelFile(id), Engine.Content.ContentLibrary.MaxFileBytes + 4)
            ?? throw new FileNotFoundException($"{LevelFile(id)} is missing");
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The level and its solution as one shareable file's contents.</summary>
    public LevelBundle Bundle(string id)
    {
        var entry = Find(id) ?? throw new FileNotFoundException($"no level '{id}' in {Folder}");
        var solution = DataFile.ReadBounded(SolutionFile(id), LevelBundle.MaxSolutionBytes) ?? throw new FileNotFoundException(SolutionFile(id));
        return new LevelBundle(id, entry.Name, ReadLevelText(id), System.Text.Encoding.UTF8.GetString(solution));
    }

    /// <summary>
    /// Adds (or replaces) a level that was proven winnable: the level file, then the solution,
    /// each written atomically, then the list. A replaced level's best time goes with it.
    /// </summary>
    public void Add(LevelBundle bundle, float authorSeconds)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        Directory.CreateDirectory(Folder);
        DataFile.RefuseLinkedFolders(_dataFolder, LevelFile(bundle.Id));
        var list = ReadList();
        AtomicFile.WriteAllText(LevelFile(bundle.Id), bundle.LevelText);
        AtomicFile.WriteAllText(SolutionFile(bundle.Id), bundle.SolutionText);
        int at = list.FindIndex(e => e.Id == bundle.Id);
        var entry = new PlayerLevelEntry(bundle.Id, bundle.Name, authorSeconds, null);
        if (at >= 0) list[at] = entry; else list.Add(entry);
        WriteList(list);
    }

    /// <summary>Keeps <paramref name="seconds"/> as the level's best time when it beats the one kept.</summary>
    public void RecordTime(string id, float seconds)
    {
        var list = ReadList();
        int at = list.FindIndex(e => e.Id == id);
        if (at < 0 || list[at].BestSeconds is { } best && best <= seconds) return;
        list[at] = list[at] with { BestSeconds = seconds };
        WriteList(list);
    }

    private List<PlayerLevelEntry> ReadList()
    {
        var list = new List<PlayerLevelEntry>();
        byte[]? bytes;
        bytes = DataFile.ReadBounded(ListFile, DataFile.MaxPlayerJsonBytes);
        if (bytes == null || bytes.Length == 0) return list;
        try
        {
            using var doc = JsonBytes.Parse(bytes);
            if (!doc.RootElement.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Array)
                throw new JsonException("no 'levels' list");
            foreach (var e in levels.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object) continue;
                var id = e.TryGetProperty("id", out var i) && i.ValueKind == JsonValueKind.String ? i.GetString()! : "";
                if (!Engine.Content.Playlist.IsValidId(id) || list.Any(x => x.Id == id)) continue;
                var name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && LevelBundle.CheckName(n.GetString()!) == null ? n.GetString()! : id;
                list.Add(new PlayerLevelEntry(id, name, Seconds(e, "author_ms") ?? 0f, Seconds(e, "best_ms")));
            }
            return list;
        }
        catch (JsonException e)
        {
            throw new IOException($"{ListFile} is not a list of levels ({e.Message}); it is left as it is", e);
        }
    }

    private static float? Seconds(JsonElement e, string name)
        => e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int ms) && ms >= 0 ? ms / 1000f : null;

    private void WriteList(List<PlayerLevelEntry> list)
    {
        var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("levels");
            foreach (var e in list)
            {
                json.WriteStartObject();
                json.WriteString("id", e.Id);
                json.WriteString("name", e.Name);
                json.WriteNumber("author_ms", Ms(e.AuthorSeconds));
                if (e.BestSeconds is { } best) json.WriteNumber("best_ms", Ms(best));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        AtomicFile.WriteAllBytes(ListFile, buffer.ToArray());
    }

    private static int Ms(float seconds) => (int)MathF.Round(Math.Clamp(seconds, 0f, 1e6f) * 1000f);

    private static string Checked(string id)
        => Engine.Content.Playlist.IsValidId(id) ? id : throw new ArgumentException($"'{id}' is not a level id", nameof(id));

    /// <summary>"12.3 s" as the list shows a time.</summary>
    public static string Shown(float seconds) => seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s";
}
