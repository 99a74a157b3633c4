using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Sneakpaw.Engine.Storage;

/// <summary>
/// Parses the JSON files the game reads. Invalid UTF-8 is a broken file like any other: it fails
/// here with a <see cref="JsonException"/> naming the byte, instead of surfacing later as an
/// <see cref="InvalidOperationException"/> from whichever string is read first. Every failure's
/// message ends with "at byte N (line L)", counted from the start of the file.
/// </summary>
public static class JsonBytes
{
    private static ReadOnlySpan<byte> Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The document of <paramref name="bytes"/>; a leading UTF-8 byte order mark is skipped (editors write one).</summary>
    /// <exception cref="JsonException">Invalid UTF-8 or not JSON; the message names the byte.</exception>
    public static JsonDocument Parse(ReadOnlyMemory<byte> bytes, JsonDocumentOptions options = default)
    {
        int start = bytes.Span.StartsWith(Bom) ? Bom.Length : 0;
        var body = bytes[start..];
        CheckUtf8(bytes.Span, start);
        // Said plainly: a FIFO or a device reads as nothing too (see DataFile).
        if (body.Span.Trim(" \t\r\n"u8).IsEmpty) throw new JsonException("it holds nothing (an empty file, or not a regular file)");
        try
        {
            return JsonDocument.Parse(body, options);
        }
        catch (JsonException e)
        {
            long offset = start + Offset(body.Span, e.LineNumber ?? 0, e.BytePositionInLine ?? 0);
            throw new JsonException($"{Reason(e.Message)} at {Where(bytes.Span, offset)}", e.Path, e.LineNumber, e.BytePositionInLine, e);
        }
    }

    /// <summary>Throws a <see cref="JsonException"/> naming the first byte that is not UTF-8, counted from the start of <paramref name="bytes"/>.</summary>
    public static void CheckUtf8(ReadOnlySpan<byte> bytes, int from = 0)
    {
        if (FirstInvalidUtf8(bytes[from..]) is int bad)
            throw new JsonException($"invalid UTF-8 at {Where(bytes, from + bad)}");
    }

    /// <summary>The offset of the first byte that does not begin a valid UTF-8 sequence; null when all are valid.</summary>
    public static int? FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes)) return null;
        var chars = ArrayPool<char>.Shared.Rent(4096);
        try
        {
            int at = 0;
            while (at < bytes.Length)
            {
                var status = System.Text.Unicode.Utf8.ToUtf16(bytes[at..], chars, out int read, out _, replaceInvalidSequences: false);
                at += read;
                if (status is OperationStatus.InvalidData or OperationStatus.NeedMoreData) return at;
                if (status == OperationStatus.Done) return null;
            }
            return null;
        }
        finally { ArrayPool<char>.Shared.Return(chars); }
    }

    /// <summary>The bytes as text, strictly: a <see cref="JsonException"/> naming the byte when they are not UTF-8. A byte order mark is dropped.</summary>
    public static string DecodeUtf8(ReadOnlySpan<byte> bytes)
    {
        int start = bytes.StartsWith(Bom) ? Bom.Length : 0;
        CheckUtf8(bytes, start);
        return Encoding.UTF8.GetString(bytes[start..]);
    }

    /// <summary>"byte N (line L)", both as a person counts them in an editor (bytes from 0, lines from 1).</summary>
    public static string Where(ReadOnlySpan<byte> bytes, long offset)
    {
        long line = 1;
        long end = Math.Min(offset, bytes.Length);
        for (int i = 0; i < end; i++) if (bytes[i] == (byte)'\n') line++;
        return $"byte {offset} (line {line})";
    }

    private static long Offset(ReadOnlySpan<byte> bytes, long lineNumber, long bytePositionInLine)
    {
        long at = 0;
        for (long line = 0; line < lineNumber && at < bytes.Length; at++)
            if (bytes[(int)at] == (byte)'\n') line++;
        return Math.Min(at + bytePositionInLine, bytes.Length);
    }

    /// <summary>The reader's own text without its zero-based position, which the caller restates.</summary>
    private static string Reason(string message)
    {
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        var reason = (cut >= 0 ? message[..cut] : message).TrimEnd('.', ' ');
        return reason.Length > 200 ? reason[..200] + "…" : reason;
    }
}
