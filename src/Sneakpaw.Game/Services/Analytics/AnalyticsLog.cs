using System.Buffers;
using System.Text.Json;
using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Game.Services.Analytics;

/// <summary>
/// Where the local analytics destinations send their events: one JSON object per line appended
/// to analytics.jsonl in the data folder in one write each. A write that fails (a full disk) is cut
/// back, so the file holds whole lines only; it is logged once and the events stay in memory.
/// Lines are also kept in memory for tests and the dev overlay.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    public const string FileName = "analytics.jsonl";

    private readonly GameRuntime _runtime;
    private readonly ArrayBufferWriter<byte> _buffer = new(256);
    private readonly List<string> _lines = new();
    private LineAppender? _file;
    private bool _fileFailed;

    private AnalyticsLog(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Sends the file's lines through <paramref name="file"/> instead (tests inject a failing disk here).</summary>
    public void UseFile(LineAppender file)
    {
        _file?.Dispose();
        _file = file;
        _fileFailed = false;
    }

    public static AnalyticsLog Of(GameRuntime runtime)
    {
        var log = runtime.GetService<AnalyticsLog>();
        if (log != null) return log;
        runtime.SetService(log = new AnalyticsLog(runtime));
        runtime.Quitting += log.Dispose;
        return log;
    }

    public string? FilePath => _runtime.DataFolder is { } folder ? Path.Combine(folder, FileName) : null;
    public IReadOnlyList<string> Lines => _lines;

    /// <summary>Appends one event. <paramref name="fields"/> are extra name/value pairs (strings, numbers or bools).</summary>
    public void Write(string service, string eventName, params (string Name, object? Value)[] fields)
    {
        _buffer.Clear();
        using (var w = new Utf8JsonWriter(_buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", _runtime.Clock.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("service", service);
            w.WriteString("event", eventName);
            foreach (var (name, value) in fields)
            {
                switch (value)
                {
                    case null: w.WriteNull(name); break;
                    case bool b: w.WriteBoolean(name, b); break;
                    case int i: w.WriteNumber(name, i); break;
                    case long l: w.WriteNumber(name, l); break;
                    case float f: w.WriteNumber(name, f); break;
                    case double d: w.WriteNumber(name, d); break;
                    default: w.WriteString(name, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture)); break;
                }
            }
            w.WriteEndObject();
        }
        _lines.Add(System.Text.Encoding.UTF8.GetString(_buffer.WrittenSpan));
        Append(_buffer.WrittenSpan);
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        if (_fileFailed) return;
        if (_file == null)
        {
            if (FilePath is not { } path) return;
            _file = new LineAppender(path);
        }
        if (_file.TryAppend(line, out var error)) return;
        // Events stay in memory; the game goes on without the file.
        _fileFailed = true;
        _runtime.Log.Error($"{FilePath ?? FileName} could not be written ({error}); analytics events are kept in memory only");
    }

    /// <summary>Closes the file; never throws, so quitting on a full disk is quiet.</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
