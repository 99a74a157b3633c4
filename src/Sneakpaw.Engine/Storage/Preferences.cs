using System.Text.Json;

namespace Sneakpaw.Engine.Storage;

/// <summary>
/// Integer preferences by key, kept in prefs.json in the data folder. Every change is written
/// at once, atomically (without a data folder they live in memory only). A file that cannot be read is kept aside as prefs.json.corrupt-… and
/// the defaults are used.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly EngineLog _log;
    private bool _writeFailing;
    // Set when an unreadable file could not be moved aside: writing would destroy it.
    private bool _keepOffFile;
    // Keys whose changes this run keeps in memory, and what the file held for them.
    private Predicate<string>? _inMemoryOnly;
    private readonly SortedDictionary<string, int> _fileValues = new(StringComparer.Ordinal);

    public Preferences(string? dataFolder, EngineLog log)
    {
        _path = dataFolder == null ? null : Path.Combine(dataFolder, FileName);
        _log = log;
        Load();
    }

    /// <summary>Where the preferences are kept; null when they live in memory only.</summary>
    public string? FilePath => _path;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value && (_path == null || File.Exists(_path))) return;
        _values[key] = value;
        Write();
    }

    /// <summary>The stored keys, in ordinal order.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>
    /// Sets (a value) or deletes (null) every key of <paramref name="changes"/> in one write, so a
    /// crash leaves either all of them or none: for rewrites whose halves mean nothing alone.
    /// </summary>
    public void Apply(IReadOnlyList<KeyValuePair<string, int?>> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (changes.Count == 0) return;
        foreach (var (key, value) in changes)
        {
            ArgumentNullException.ThrowIfNull(key);
            if (value is int v) _values[key] = v;
            else _values.Remove(key);
        }
        Write();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Write();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Write();
    }

    /// <summary>
    /// From now on, changes to the keys <paramref name="key"/> matches are seen by this run but not
    /// written: the file keeps what it holds for them (a level looked at from the command line
    /// must not move the player's progress).
    /// </summary>
    public void KeepInMemoryOnly(Predicate<string> key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _inMemoryOnly = key;
        _fileValues.Clear();
        foreach (var (k, v) in _values) if (key(k)) _fileValues[k] = v;
    }

    private void Load()
    {
        if (_path == null) return;
        try
        {
            var bytes = DataFile.ReadBounded(_path, DataFile.MaxPlayerJsonBytes);
            if (bytes == null) return;
            using var doc = JsonBytes.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var v)) _values[p.Name] = v;
                else _log.Warning($"{_path}: preference '{p.Name}' is not an integer and was ignored");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            var aside = CorruptFiles.MoveAside(_path);
            _values.Clear();
            if (aside == _path)
            {
                _keepOffFile = true;
                _log.Error($"{_path} could not be read ({e.Message}) nor moved aside; started with defaults kept in memory only, the file is left as it is");
            }
            else _log.Error($"{_path} could not be read ({e.Message}); kept as {aside} and started with defaults");
        }
    }

    private void Write()
    {
        if (_path == null || _keepOffFile) return;
        try
        {
            // Written by hand, not by the reflection serializer, which a trimmed release build lacks.
            var buffer = new MemoryStream();
            using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                foreach (var (key, value) in _values)
                    if (_inMemoryOnly == null || !_inMemoryOnly(key)) json.WriteNumber(key, value);
                foreach (var (key, value) in _fileValues) json.WriteNumber(key, value);
                json.WriteEndObject();
            }
            AtomicFile.WriteAllBytes(_path, buffer.ToArray());
            _writeFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept in memory; the next change writes the whole set again. Said once until a write works.
            if (!_writeFailing) _log.Error($"{_path} could not be written: {e.Message}");
            _writeFailing = true;
        }
    }
}
