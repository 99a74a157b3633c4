using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Storage;

/// <summary>
/// The engine log: plain lines to standard error and to log.txt in the data folder.
/// Tests read <see cref="Lines"/>.
/// </summary>
public sealed class EngineLog : IDisposable
{
    public const string FileName = "log.txt";
    private readonly List<string> _lines = new();
    private StreamWriter? _file;

    public EngineLog(string? dataFolder, bool echoToStandardError = true)
    {
        EchoToStandardError = echoToStandardError;
        if (dataFolder == null) return;
        try
        {
            Directory.CreateDirectory(dataFolder);
            _file = new StreamWriter(new FileStream(Path.Combine(dataFolder, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"log file could not be opened: {e.Message}");
        }
    }

    public bool EchoToStandardError { get; set; }
    /// <summary>Every line logged in this run, newest last.</summary>
    public IReadOnlyList<string> Lines => _lines;
    public event Action<string>? LineWritten;

    public void Info(string message) => Write(message);
    public void Warning(string message) => Write(message);
    public void Error(string message) => Write(message);

    public void Exception(Exception e, Component? context = null)
        => Write(context == null ? e.ToString() : $"{context}: {e}");

    public bool Contains(string text)
    {
        foreach (var l in _lines) if (l.Contains(text, StringComparison.Ordinal)) return true;
        return false;
    }

    private void Write(string line)
    {
        _lines.Add(line);
        if (EchoToStandardError) Console.Error.WriteLine(line);
        try { _file?.WriteLine(line); } catch (IOException) { }
        LineWritten?.Invoke(line);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
