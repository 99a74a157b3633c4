using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Storage;

/// <summary>
/// The engine log: plain lines to standard error and to log.txt in the data folder.
/// Tests read <see cref="Lines"/>.
/// </summary>
public sealed class EngineLog : IDisposable
{
    public const string FileName = "log.txt";
    /// <summary>How many of the newest lines the log keeps in memory (the file keeps them all).</summary>
    public const int MemoryLines = 4096;
    private readonly LogRing _lines = new(MemoryLines);
    private byte[] _encoded = new byte[1024];
    private LineAppender? _file;

    public EngineLog(string? dataFolder, bool echoToStandardError = true)
    {
        EchoToStandardError = echoToStandardError;
        if (dataFolder == null) return;
        _file = new LineAppender(Path.Combine(dataFolder, FileName));
        // Opened now, so the data folder and its log exist from the start of the run.
        if (!_file.TryOpen(out var error))
        {
            Console.Error.WriteLine($"log file could not be opened: {error}");
            _file = null;
        }
        else if (_file.SetAside is { } note) Write(note);
    }

    /// <summary>A log that writes its file through <paramref name="file"/> (tests inject a failing disk here).</summary>
    public static EngineLog Over(LineAppender file, bool echoToStandardError = true)
        => new((string?)null, echoToStandardError) { _file = file };

    public bool EchoToStandardError { get; set; }
    /// <summary>The newest <see cref="MemoryLines"/> lines of this run, newest last.</summary>
    public IReadOnlyList<string> Lines => _lines;
    public event Action<string>? LineWritten;

    public void Info(string message) => Write(message);
    public void Warning(string message) => Write(message);
    public void Error(string message) => Write(message);

    public void Exception(Exception e, Component? context = null)
        => Write(context == null ? e.ToString() : $"{context}: {e}");

    public bool Contains(string text)
    {
        for (int i = 0; i < _lines.Count; i++) if (_lines[i].Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    private void Write(string line)
    {
        _lines.Add(line);
        if (EchoToStandardError) Console.Error.WriteLine(line);
        if (_file != null && !_file.TryAppend(Encoded(line), out var error))
        {
            // Said once, here and on standard error; the log goes on in memory.
            _file.Dispose();
            _file = null;
            var note = $"{FileName} could not be written ({error}); the log goes on without it";
            _lines.Add(note);
            Console.Error.WriteLine(note);
        }
        LineWritten?.Invoke(line);
    }

    // A line's bytes go through one buffer, so a line logged in play makes no garbage of its own.
    private ReadOnlySpan<byte> Encoded(string line)
    {
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(line.Length);
        if (_encoded.Length < most) _encoded = new byte[Math.Max(most, 2 * _encoded.Length)];
        return _encoded.AsSpan(0, System.Text.Encoding.UTF8.GetBytes(line, _encoded));
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
