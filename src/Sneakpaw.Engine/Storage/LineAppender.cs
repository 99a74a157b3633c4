namespace Sneakpaw.Engine.Storage;

/// <summary>
/// Appends whole lines to a log file. A write that fails part-way (a full disk) is cut back to
/// where it began, and a torn last line left by a killed process is cut off when the file is
/// opened, so readers only ever see complete lines. After the first failure the appender stops
/// writing: the caller logs that once and goes on without the file. Nothing here throws.
/// </summary>
public sealed class LineAppender : IDisposable
{
    private readonly Func<Stream> _open;
    private Stream? _stream;

    /// <summary>Appends to the file at <paramref name="path"/> (created, with its folder, on the first line).</summary>
    public LineAppender(string path) : this(() => OpenFile(path)) { }

    /// <summary>Appends to the stream <paramref name="open"/> returns on the first line (a seekable stream; tests inject faults here).</summary>
    public LineAppender(Func<Stream> open) => _open = open;

    /// <summary>True once a write failed; nothing more is written.</summary>
    public bool Failed { get; private set; }

    /// <summary>Opens the file now (it is created if missing); false, with the reason, when it cannot be.</summary>
    public bool TryOpen(out string? error)
    {
        error = null;
        if (Failed) { error = "an earlier write failed"; return false; }
        try
        {
            if (_stream == null)
            {
                _stream = _open();
                CutTornTail(_stream);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failed = true;
            error = e.Message;
            return false;
        }
    }

    /// <summary>Appends <paramref name="line"/> and a newline in one write. False, with the reason, when the file cannot take it.</summary>
    public bool TryAppend(ReadOnlySpan<byte> line, out string? error)
    {
        error = null;
        if (Failed) { error = "an earlier write failed"; return false; }
        long start = -1;
        try
        {
            if (_stream == null && !TryOpen(out error)) return false;
            start = _stream!.Length;
            _stream.Position = start;
            // One buffer so the line and its end go out together.
            var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(line.Length + 1);
            try
            {
                line.CopyTo(buffer);
                buffer[line.Length] = (byte)'\n';
                _stream.Write(buffer, 0, line.Length + 1);
                _stream.Flush();
            }
            finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failed = true;
            error = e.Message;
            CutBack(start);
            return false;
        }
    }

    public void Dispose()
    {
        var stream = _stream;
        _stream = null;
        if (stream == null) return;
        try { stream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Failed = true; }
    }

    private void CutBack(long start)
    {
        if (_stream == null || start < 0) return;
        try { _stream.SetLength(start); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
    }

    private static Stream OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Unbuffered: each line is one write, and there is nothing left to flush (and fail) at exit.
        return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
    }

    /// <summary>Cuts a torn last line (no newline at the end) left by a process that died mid-write.</summary>
    private static void CutTornTail(Stream stream)
    {
        long length = stream.Length;
        if (length == 0 || !stream.CanRead) return;
        var tail = new byte[(int)Math.Min(length, 64 * 1024)];
        stream.Position = length - tail.Length;
        stream.ReadExactly(tail);
        if (tail[^1] == (byte)'\n') return;
        int lastEnd = Array.LastIndexOf(tail, (byte)'\n');
        // A tail longer than the window without any line end is one torn line: keep the file as it is.
        if (lastEnd < 0 && tail.Length < length) return;
        stream.SetLength(length - tail.Length + lastEnd + 1);
    }
}
