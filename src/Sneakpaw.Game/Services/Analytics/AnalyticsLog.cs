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
    private Utf8JsonWriter? _writer;
    private byte[] _kept = new byte[64 * 1024];
    private int _keptBytes;
    private readonly List<(int Start, int Length)> _keptLines = new(512);
    private LineAppender? _file;
    private bool _setAsideLogged;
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
    /// <summary>Every event line so far, oldest first (made when read).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var lines = new List<string>(_keptLines.Count);
            foreach (var (start, length) in _keptLines) lines.Add(System.Text.Encoding.UTF8.GetString(_kept, start, length));
            return lines;
        }
    }

    /// <summary>Appends one event. <paramref name="fields"/> are extra name/value pairs (strings, numbers or bools).</summary>
    public void Write(string service, string eventName, params (string Name, object? Value)[] fields)
    {
        var w = Begin(service, eventName);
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
        End();
    }

    /// <summary>An event with one text field, written without building anything on the way.</summary>
    public void Write(string service, string eventName, string name1, string? value1)
    {
        var w = Begin(service, eventName);
        w.WriteString(name1, value1);
        End();
    }

    /// <summary>An event with two text fields, written without building anything on the way (a level's progress).</summary>
    public void Write(string service, string eventName, string name1, string? value1, string name2, string? value2)
    {
        var w = Begin(service, eventName);
        w.WriteString(name1, value1);
        w.WriteString(name2, value2);
        End();
    }

    /// <summary>An event with a number and two text fields, written without building anything on the way.</summary>
    public void Write(string service, string eventName, string name1, int value1, string name2, string? value2, string name3, string? value3)
    {
        var w = Begin(service, eventName);
        w.WriteNumber(name1, value1);
        w.WriteString(name2, value2);
        w.WriteString(name3, value3);
        End();
    }

    // One writer and one buffer serve every event; the time goes through a stack buffer.
    private Utf8JsonWriter Begin(string service, string eventName)
    {
        _buffer.Clear();
        var w = _writer ??= new Utf8JsonWriter(_buffer);
        w.Reset(_buffer);
        w.WriteStartObject();
        Span<char> time = stackalloc char[40];
        _runtime.Clock.UtcNow.TryFormat(time, out int n, "O", System.Globalization.CultureInfo.InvariantCulture);
        w.WriteString("time", time[..n]);
        w.WriteString("service", service);
        w.WriteString("event", eventName);
        return w;
    }

    private void End()
    {
        _writer!.WriteEndObject();
        _writer.Flush();
        Keep(_buffer.WrittenSpan);
        Append(_buffer.WrittenSpan);
    }

    // The lines are kept as bytes in room reserved up front (strings are made only when read), so
    // an event in play adds no garbage until thousands have been kept.
    private void Keep(ReadOnlySpan<byte> line)
    {
        if (_kept.Length - _keptBytes < line.Length) Array.Resize(ref _kept, Math.Max(_kept.Length * 2, _keptBytes + line.Length));
        line.CopyTo(_kept.AsSpan(_keptBytes));
        _keptLines.Add((_keptBytes, line.Length));
        _keptBytes += line.Length;
    }

    private void Append(ReadOnlySpan<byte> line)
    {
        if (_fileFailed) return;
        if (_file == null)
        {
            if (FilePath is not { } path) return;
            _file = new LineAppender(path);
        }
        bool appended = _file.TryAppend(line, out var error);
        if (_file.SetAside is { } note && !_setAsideLogged)
        {
            _setAsideLogged = true;
            _runtime.Log.Error(note);
        }
        if (appended) return;
        // Events stay in memory; the game goes on without the file.
        _fileFailed = true;
        _runtime.Log.Error($"{FilePath ?? FileName} could not be written ({error}); analytics events are kept in memory only");
    }

    /// <summary>Closes the file; never throws, so quitting on a full disk is quiet.</summary>
    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
        _file?.Dispose();
        _file = null;
    }
}
