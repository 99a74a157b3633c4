using System.Text.Json;

namespace Sneakpaw.Game.Services.Ads;

/// <summary>How the local sponsor stand-in behaves, so every path of an ad request can be played.</summary>
public enum SponsorOutcome
{
    /// <summary>The primary ad is loaded and shows.</summary>
    Success,
    /// <summary>The primary ad is loaded but fails to show; the fallback has one from <see cref="SponsorAdSettings.FallbackAttempt"/>.</summary>
    PrimaryFailsToShow,
    /// <summary>No primary ad; the fallback has one from attempt <see cref="SponsorAdSettings.FallbackAttempt"/>.</summary>
    FallbackOnAttempt,
    /// <summary>No ad anywhere.</summary>
    Nothing,
    /// <summary>No primary ad; the fallback ad reports an error when shown.</summary>
    FallbackError,
    /// <summary>No primary ad; the fallback ad stays on screen past the request's time-out.</summary>
    FallbackTimeout,
}

/// <summary>
/// Settings of the sponsor stand-in, read from ads.json in the data folder when it exists:
/// <c>{"outcome": "success", "fallback_attempt": 2, "countdown_seconds": 5, "auto_close": false}</c>.
/// Outcomes: success, primary_fails_to_show, fallback_on_attempt, nothing, fallback_error, fallback_timeout.
/// </summary>
public sealed class SponsorAdSettings
{
    public const string FileName = "ads.json";

    public SponsorOutcome Outcome { get; set; } = SponsorOutcome.Success;
    /// <summary>The 1-based attempt of a request from which the fallback has an ad.</summary>
    public int FallbackAttempt { get; set; } = 1;
    /// <summary>Real seconds before the close button appears.</summary>
    public float CountdownSeconds { get; set; } = 5f;
    /// <summary>Close by itself when the countdown ends (headless runs).</summary>
    public bool AutoClose { get; set; }
    /// <summary>How long a timing-out fallback ad stays before it can be closed.</summary>
    public float TimeoutHangSeconds { get; set; } = 45f;

    public static string OutcomeName(SponsorOutcome outcome) => outcome switch
    {
        SponsorOutcome.Success => "success",
        SponsorOutcome.PrimaryFailsToShow => "primary_fails_to_show",
        SponsorOutcome.FallbackOnAttempt => "fallback_on_attempt",
        SponsorOutcome.Nothing => "nothing",
        SponsorOutcome.FallbackError => "fallback_error",
        _ => "fallback_timeout",
    };

    public static bool TryParseOutcome(string? text, out SponsorOutcome outcome)
    {
        foreach (var o in Enum.GetValues<SponsorOutcome>())
        {
            if (string.Equals(OutcomeName(o), text, StringComparison.OrdinalIgnoreCase)) { outcome = o; return true; }
        }
        outcome = SponsorOutcome.Success;
        return false;
    }

    /// <summary>The settings of ads.json in <paramref name="dataFolder"/>; defaults when it is absent. Bad fields are logged and keep their defaults.</summary>
    public static SponsorAdSettings Load(string? dataFolder, Sneakpaw.Engine.Storage.EngineLog log)
    {
        var settings = Read(dataFolder, out var problems);
        foreach (var problem in problems) log.Error(problem);
        return settings;
    }

    /// <summary>
    /// The settings of ads.json and every problem found in it, each naming the file (and, for a
    /// file that is not JSON, the byte). Settings are authored by hand, so a broken file is
    /// reported and left where it is.
    /// </summary>
    public static SponsorAdSettings Read(string? dataFolder, out List<string> problems)
    {
        var settings = new SponsorAdSettings();
        problems = new List<string>();
        if (dataFolder == null) return settings;
        var path = Path.Combine(dataFolder, FileName);
        try
        {
            if (Sneakpaw.Engine.Storage.DataFile.ReadBounded(path, Sneakpaw.Engine.Storage.DataFile.MaxPlayerJsonBytes) is not { } bytes) return settings;
            using var doc = Sneakpaw.Engine.Storage.JsonBytes.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (!settings.TryApply(p.Name, p.Value, out var problem))
                    problems.Add($"{path}: field \"{Short(p.Name)}\" {problem}; kept {settings.Describe(p.Name)}");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            settings = new SponsorAdSettings();
            problems.Add($"{path} could not be read ({e.Message}); the sponsor ads use their defaults");
        }
        return settings;
    }

    /// <summary>Quoted input kept to one short line.</summary>
    private static string Short(string text) => text.Length > 40 ? text[..40] + "…" : text;

    private bool TryApply(string name, JsonElement v, out string problem)
    {
        problem = "";
        switch (name)
        {
            case "outcome":
                if (v.ValueKind == JsonValueKind.String && TryParseOutcome(v.GetString(), out var o)) { Outcome = o; return true; }
                problem = $"is {Short(v.GetRawText())}, not one of success, primary_fails_to_show, fallback_on_attempt, nothing, fallback_error, fallback_timeout";
                return false;
            case "fallback_attempt":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= 1) { FallbackAttempt = n; return true; }
                problem = $"is {Short(v.GetRawText())}, not a whole number of at least 1";
                return false;
            case "countdown_seconds":
            case "timeout_hang_seconds":
                if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var s) && s >= 0f && float.IsFinite(s))
                {
                    if (name == "countdown_seconds") CountdownSeconds = s; else TimeoutHangSeconds = s;
                    return true;
                }
                problem = $"is {Short(v.GetRawText())}, not a number of seconds";
                return false;
            case "auto_close":
                if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) { AutoClose = v.GetBoolean(); return true; }
                problem = $"is {Short(v.GetRawText())}, not true or false";
                return false;
            default:
                problem = "is not a known setting";
                return false;
        }
    }

    private string Describe(string name) => name switch
    {
        "outcome" => OutcomeName(Outcome),
        "fallback_attempt" => FallbackAttempt.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "countdown_seconds" => CountdownSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "timeout_hang_seconds" => TimeoutHangSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        "auto_close" => AutoClose ? "true" : "false",
        _ => "nothing",
    };
}
