using System.Globalization;
using System.Text.Json;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Game.Services.Analytics;

/// <summary>
/// The remote analytics and configuration service on the desktop. The configuration is
/// remote_config.json in the data folder, a flat object of keys to numbers or booleans; a missing
/// or unreadable file makes the fetch fail. Logged events go to analytics.jsonl.
/// </summary>
public sealed class LocalRemoteService(GameRuntime runtime) : IRemoteService
{
    public const string ServiceName = "remote";
    public const string ConfigFileName = "remote_config.json";

    private readonly Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private Action? _makeApp;

    public object? DefaultApp { get; private set; }
    public bool AnalyticsCollectionEnabled { get; private set; }
    public bool LastFetchSucceeded { get; private set; }
    public string? ConfigPath => runtime.DataFolder is { } folder ? Path.Combine(folder, ConfigFileName) : null;

    public void CheckAndFixDependencies(Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        // Two calls due together run in order: the app is there when done runs, as one wrapped
        // call would have it, without a closure per request.
        var callbacks = ServiceCallbacks.Of(runtime);
        callbacks.After(0f, _makeApp ??= () => DefaultApp ??= new object());
        callbacks.After(0f, done);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => AnalyticsCollectionEnabled = enabled;

    public void LogEvent(string name)
    {
        // Milestone logging may come from another thread on a phone; keep the file writes in order.
        lock (_lock) AnalyticsLog.Of(runtime).Write(ServiceName, name);
    }

    public void FetchAndActivate(TimeSpan cacheExpiration, Action done)
    {
        ArgumentNullException.ThrowIfNull(done);
        LastFetchSucceeded = TryRead();
        AnalyticsLog.Of(runtime).Write(ServiceName, "config_fetch", ("success", LastFetchSucceeded));
        ServiceCallbacks.Of(runtime).After(0f, done);
    }

    private bool TryRead()
    {
        _values.Clear();
        var path = ConfigPath;
        if (path == null) return false;
        byte[]? bytes;
        try { bytes = DataFile.ReadBounded(path, DataFile.MaxPlayerJsonBytes); }
        catch (UnsafeFileException e)
        {
            var aside = CorruptFiles.MoveAside(path, runtime.Clock.UtcNow);
            runtime.Log.Error(aside == path
                ? $"{e.Message}; it could not be moved aside, the remote configuration keeps its defaults"
                : $"{e.Message}; kept as {aside}, the remote configuration keeps its defaults");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error($"{path} could not be read ({e.Message}); the remote configuration keeps its defaults");
            return false;
        }
        if (bytes == null) return false;
        try
        {
            using var doc = JsonBytes.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("the top level is not an object");
            foreach (var p in doc.RootElement.EnumerateObject()) _values[p.Name] = p.Value.Clone();
            return true;
        }
        catch (JsonException e)
        {
            // Someone's hand-written configuration: keep it for them to mend, as any broken data file.
            _values.Clear();
            var aside = CorruptFiles.MoveAside(path, runtime.Clock.UtcNow);
            runtime.Log.Error(aside == path
                ? $"{path} is not usable ({e.Message}); it could not be moved aside, the remote configuration keeps its defaults"
                : $"{path} is not usable ({e.Message}); kept as {aside}, the remote configuration keeps its defaults");
            return false;
        }
    }

    public bool TryGetLong(string key, out long value)
    {
        value = 0;
        if (!_values.TryGetValue(key, out var e)) return false;
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out value)) return true;
        if (e.ValueKind == JsonValueKind.String && long.TryParse(e.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value)) return true;
        runtime.Log.Error($"{ConfigPath}: \"{key}\" is not a whole number ({e.GetRawText()}); ignored");
        return false;
    }

    public bool TryGetBool(string key, out bool value)
    {
        value = false;
        if (!_values.TryGetValue(key, out var e)) return false;
        switch (e.ValueKind)
        {
            case JsonValueKind.True: value = true; return true;
            case JsonValueKind.False: return true;
            case JsonValueKind.String when bool.TryParse(e.GetString(), out value): return true;
        }
        runtime.Log.Error($"{ConfigPath}: \"{key}\" is not true or false ({e.GetRawText()}); ignored");
        return false;
    }
}
