using System.Globalization;
using System.Text.Json;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Game.Services;

/// <summary>
/// Term to text in the current language, from content/text/localization.json. A term the current
/// language lacks comes from the fallback language ("en"); a term no language has reads as the
/// term itself (logged once), so a missing text shows up in play instead of as a blank.
/// </summary>
public sealed class Localization
{
    public const string FallbackLanguage = "en";

    private readonly Dictionary<string, Dictionary<string, string>> _languages = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;
    private string _fallback = FallbackLanguage;

    public Localization(EngineLog? log = null, string? language = null)
    {
        _log = log;
        Language = language ?? CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
    }

    /// <summary>The runtime's table, read from the content folder on first use.</summary>
    public static Localization Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var table = runtime.GetService<Localization>();
        if (table != null) return table;
        table = new Localization(runtime.Log);
        var folder = Scenes.GameContent.FindFolder(runtime.Options);
        if (folder != null) table.LoadFile(PathIn(folder));
        runtime.SetService(table);
        return table;
    }

    public static string PathIn(string contentFolder) => Path.Combine(contentFolder, "text", "localization.json");

    /// <summary>Two-letter language code whose texts are used first.</summary>
    public string Language { get; set; }

    /// <summary>Reads a table file; an unreadable one is logged with its place and leaves every term as itself.</summary>
    public void LoadFile(string path)
    {
        try { Parse(Read(path), path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            _log?.Error($"Localization table {path} is not used: {e.Message}");
        }
    }

    /// <summary>The table file's bytes, within the content cap; a FIFO or device reads as empty.</summary>
    /// <exception cref="IOException">Missing, unreadable, a link or folder, or too large.</exception>
    public static byte[] Read(string path)
        => DataFile.ReadBounded(path, DataFile.MaxContentJsonBytes, followLinks: true) ?? throw new FileNotFoundException($"{path} does not exist", path);

    /// <summary>
    /// Reads {"fallback": "en", "languages": {"en": {"term": "text"}}}; a <see cref="FormatException"/>
    /// says what is wrong (invalid UTF-8 with its byte), and a broken table changes nothing.
    /// </summary>
    public void Parse(ReadOnlySpan<byte> json, string source)
    {
        JsonDocument doc;
        try { doc = JsonBytes.Parse(json.ToArray()); }
        catch (JsonException e) { throw new FormatException($"{source}: not valid JSON ({e.Message})", e); }
        var read = new Dictionary<string, Dictionary<string, string>>(StringComparer.OrdinalIgnoreCase);
        string fallback = _fallback;
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("languages", out var languages) || languages.ValueKind != JsonValueKind.Object)
                throw new FormatException($"{source}: expected an object with a \"languages\" object");
            if (root.TryGetProperty("fallback", out var fb) && fb.ValueKind == JsonValueKind.String) fallback = fb.GetString()!;
            foreach (var lang in languages.EnumerateObject())
            {
                if (lang.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"{source}: language \"{lang.Name}\" is not an object of terms");
                var terms = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (var term in lang.Value.EnumerateObject())
                {
                    if (term.Value.ValueKind != JsonValueKind.String) throw new FormatException($"{source}: \"{lang.Name}\" / \"{term.Name}\" is not a text");
                    terms[term.Name] = term.Value.GetString()!;
                }
                read[lang.Name] = terms;
            }
        }
        _fallback = fallback;
        foreach (var (name, terms) in read) _languages[name] = terms;
    }

    /// <summary>The languages the table holds, in file order.</summary>
    public IEnumerable<string> Languages => _languages.Keys;

    /// <summary>The fallback language's terms that <paramref name="language"/> lacks (a complete table has none).</summary>
    public List<string> MissingTerms(string language)
    {
        var missing = new List<string>();
        if (!_languages.TryGetValue(_fallback, out var all)) return missing;
        _languages.TryGetValue(language, out var terms);
        foreach (var term in all.Keys) if (terms == null || !terms.ContainsKey(term)) missing.Add(term);
        return missing;
    }

    /// <summary>The current language's text of <paramref name="term"/>, or null when it has none (no fallback, no log).</summary>
    public string? Find(string term, string? language = null)
        => _languages.TryGetValue(language ?? Language, out var terms) && terms.TryGetValue(term, out var text) ? text : null;

    /// <summary>
    /// The English text of a named term, for a label: the label shows it in the player's language
    /// through the display's translator, and follows a change of language at once.
    /// </summary>
    public string Source(string term) => Find(term, _fallback) ?? Get(term);

    /// <summary>Whether the fallback language has <paramref name="term"/>.</summary>
    public bool Has(string term) => _languages.TryGetValue(_fallback, out var terms) && terms.ContainsKey(term);

    /// <summary>The fallback language's terms.</summary>
    public IEnumerable<string> Terms => _languages.TryGetValue(_fallback, out var terms) ? terms.Keys : [];

    public string Fallback => _fallback;

    /// <summary>The text of <paramref name="term"/>: current language, else the fallback language, else the term itself.</summary>
    public string Get(string term)
    {
        ArgumentNullException.ThrowIfNull(term);
        if (_languages.TryGetValue(Language, out var terms) && terms.TryGetValue(term, out var text)) return text;
        if (_languages.TryGetValue(_fallback, out var fallback) && fallback.TryGetValue(term, out text)) return text;
        if (_reportedMissing.Add(term)) _log?.Warning($"Localization: no text for \"{term}\"; the term itself is shown");
        return term;
    }
}
