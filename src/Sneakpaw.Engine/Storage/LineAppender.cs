namespace Sneakpaw.Engine.Storage;

/// <summary>
/// Appends whole lines to a log file. A write that fails part-way (a full disk) is cut back to
/// where it began, and a torn last line left by a killed process is cut off when the file is
/// opened, so readers only ever see complete lines. A file that grows past its cap is renamed to
/// "NAME.1" (replacing the one before) and a new one is begun, so the folder holds at most two.
/// A link, folder or device under the name is moved aside, never written through. After the first
/// failure the appender stops writing: the caller logs that once and goes on without the file.
/// Nothing here throws.
/// </summary>
public sealed class LineAppender : IDisposable
{
    /// <summary>log.txt and analytics.jsonl each keep at most this much, plus one previous file of about the same.</summary>
    public const long DefaultRotateBytes = 4 * 1024 * 1024;
    public const string PreviousSuffix = ".1";
    private readonly Func<Stream> _open;
    private readonly string? _path;
    private readonly long _rotateAt;
    private Stream? _stream;

    /// <summary>Appends to the file at <paramref name="path"/> (created, with its folder, on the first line).</summary>
    public LineAppender(string path, long rotateAtBytes = DefaultRotateBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rotateAtBytes, 1);
        _path = Path.GetFullPath(path);
        _rotateAt = rotateAtBytes;
        _open = () => OpenFile(_path, note => SetAside = note);
    }

    /// <summary>Appends to the stream <paramref name="open"/> returns on the first line (a seekable stream; tests inject faults here).</summary>
    public LineAppender(Func<Stream> open)
    {
        _open = open;
        _rotateAt = long.MaxValue;
    }

    /// <summary>True once a write failed; nothing more is written.</summary>
    public bool Failed { get; private set; }

    /// <summary>What was found under the file's name and moved aside at opening, for the owner to log; null when nothing was.</summary>
    public string? SetAside { get; private set; }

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
            // The end as the file has it now, not as it was at the last line.
            start = _stream!.Length;
            if (start > 0 && start + line.Length + 1 > _rotateAt)
            {
                Rotate();
                start = _stream.Length;
            }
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

    // The full file becomes NAME.1 (the rename replaces whatever was there, a link included, never
    // what a link names) and a new file is begun.
    private void Rotate()
    {
        _stream!.Dispose();
        _stream = null;
        File.Move(_path!, _path + PreviousSuffix, overwrite: true);
        _stream = _open();
    }

    private void CutBack(long start)
    {
        if (_stream == null || start < 0) return;
        try { _stream.SetLength(start); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { }
    }

    private static Stream OpenFile(string path, Action<string> setAside)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var kind = DataFile.Inspect(path, out _);
        if (kind is DataFile.Kind.Link or DataFile.Kind.Folder)
        {
            var aside = CorruptFiles.MoveAside(path);
            if (aside == path) throw new UnsafeFileException(path, kind == DataFile.Kind.Link ? "is a link, which is not followed" : "is a folder, not a file");
            setAside($"{path} was a {(kind == DataFile.Kind.Link ? "link" : "folder")}, not a file; kept as {aside} and a new file begun");
        }
        // Size 0 is an empty file or a FIFO or device, which an open could block on: removed and made anew.
        else if (kind == DataFile.Kind.EmptyOrSpecial) File.Delete(path);
        // Unbuffered: each line is one write, and there is nothing left to flush (and fail) at exit.
        // A new file is created exclusively, so a link planted meanwhile is refused, not followed.
        return new FileStream(path, kind == DataFile.Kind.Regular ? FileMode.Open : FileMode.CreateNew, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);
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
