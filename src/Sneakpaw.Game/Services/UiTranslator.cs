using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.Services;

/// <summary>
/// Labels in the player's language. The screens are written in English and the localization table
/// keys their texts by that English (as well as its own named terms): a label's text is looked up
/// as is, else against the table's patterns (a key with "{0}" stands for a label with any text in
/// that place, "LEVEL {0}" for "LEVEL 12"), else shown as it stands (numbers, percentages, times).
/// </summary>
public sealed class UiTranslator : ITextTranslator
{
    public static readonly string[] SupportedLanguages = ["en", "de", "fr", "es"];
    public static readonly string[] LanguageNames = ["English", "Deutsch", "Français", "Español"];

    private readonly Localization _table;
    private readonly List<(string Prefix, string Suffix, string Key)> _patterns = new();

    public UiTranslator(Localization table)
    {
        _table = table;
        foreach (var term in table.Terms)
        {
            int at = term.IndexOf("{0}", StringComparison.Ordinal);
            if (at >= 0) _patterns.Add((term[..at], term[(at + 3)..], term));
        }
        // The longest patterns first, so "BEST {0} s" wins over "{0} s".
        _patterns.Sort((a, b) => (b.Prefix.Length + b.Suffix.Length).CompareTo(a.Prefix.Length + a.Suffix.Length));
    }

    public int Version { get; private set; }

    public string Language
    {
        get => _table.Language;
        set
        {
            if (string.Equals(_table.Language, value, StringComparison.OrdinalIgnoreCase)) return;
            _table.Language = value;
            Version++;
        }
    }

    /// <summary>The supported language closest to <paramref name="code"/> (a two-letter code), English otherwise.</summary>
    public static string Supported(string? code)
    {
        foreach (var l in SupportedLanguages) if (string.Equals(l, code, StringComparison.OrdinalIgnoreCase)) return l;
        return Localization.FallbackLanguage;
    }

    public string Translate(string source)
    {
        if (_table.Find(source) is { } text) return text;
        if (!_table.Has(source))
        {
            foreach (var (prefix, suffix, key) in _patterns)
            {
                if (source.Length < prefix.Length + suffix.Length || !source.StartsWith(prefix, StringComparison.Ordinal) || !source.EndsWith(suffix, StringComparison.Ordinal)) continue;
                if (_table.Find(key) is not { } template) break;
                return template.Replace("{0}", source[prefix.Length..^suffix.Length], StringComparison.Ordinal);
            }
        }
        return source;
    }

    /// <summary>Whether <paramref name="source"/> is a term or fits a pattern of the table (every label a player reads must).</summary>
    public bool Knows(string source)
    {
        if (_table.Has(source)) return true;
        foreach (var (prefix, suffix, _) in _patterns)
            if (source.Length >= prefix.Length + suffix.Length && source.StartsWith(prefix, StringComparison.Ordinal) && source.EndsWith(suffix, StringComparison.Ordinal)) return true;
        return false;
    }
}
