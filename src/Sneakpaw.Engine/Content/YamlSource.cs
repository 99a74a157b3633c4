using System.Collections.Concurrent;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Sneakpaw.Engine.Content;

/// <summary>One parsed content file: its display name and the document root, with line numbers kept.</summary>
internal sealed class YamlSource
{
    private YamlSource(string file, YamlNode? root)
    {
        File = file;
        Root = root;
    }

    /// <summary>Path relative to the content folder, forward slashes.</summary>
    public string File { get; }
    /// <summary>The document's root node; null for an empty file.</summary>
    public YamlNode? Root { get; }

    // Parsed files by path, kept while the file's size and time stay the same: every game a
    // process builds (each replay of a --check list, each test) reads the same prefabs and levels,
    // and parsing them was most of a level's build. The trees are only ever read once parsed.
    private static readonly ConcurrentDictionary<(string Path, string Name), (long Length, DateTime Written, YamlSource Source)> Parsed = new();
    private const int MostParsedKept = 512;

    public static YamlSource Load(string fullPath, string displayName)
    {
        byte[] bytes;
        long length;
        DateTime written;
        try
        {
            var info = new FileInfo(fullPath);
            length = info.Length;
            written = info.LastWriteTimeUtc;
            if (length > YamlLimits.MaxFileBytes)
                throw new ContentException(displayName, 0, null, null, $"is {length} bytes; a content file may have at most {YamlLimits.MaxFileBytes}");
            if (Parsed.TryGetValue((fullPath, displayName), out var kept) && kept.Length == length && kept.Written == written) return kept.Source;
            // Bounded on the opened file too, and a FIFO or device is never opened.
            bytes = Storage.DataFile.ReadBounded(fullPath, YamlLimits.MaxFileBytes, followLinks: true)
                ?? throw new FileNotFoundException("the file does not exist", fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(displayName, 0, null, null, $"cannot be read: {e.Message}", e);
        }
        var source = Parse(bytes, displayName);
        // Only a file whose bytes are what its size said (one written while it was read is parsed again next time).
        if (bytes.Length == length)
        {
            if (Parsed.Count >= MostParsedKept) Parsed.Clear();
            Parsed[(fullPath, displayName)] = (length, written, source);
        }
        return source;
    }

    /// <summary>Parses the bytes of a file: UTF-8 (a byte order mark is allowed), checked strictly so a bad byte is reported, not replaced.</summary>
    public static YamlSource Parse(ReadOnlySpan<byte> bytes, string displayName)
    {
        int start = bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        if (Storage.JsonBytes.FirstInvalidUtf8(bytes[start..]) is int bad)
        {
            int line = 1, column = 1;
            for (int i = 0; i < start + bad; i++)
            {
                if (bytes[i] == (byte)'\n') { line++; column = 1; }
                else if ((bytes[i] & 0xC0) != 0x80) column++;
            }
            throw new ContentException(displayName, line, column, null, null, $"is not UTF-8 text: byte {start + bad} is not a valid character");
        }
        return Parse(System.Text.Encoding.UTF8.GetString(bytes[start..]), displayName);
    }

    public static YamlSource Parse(string text, string displayName)
    {
        if (text.Length > YamlLimits.MaxFileBytes)
            throw new ContentException(displayName, 0, null, null, $"is {text.Length} characters; a content file may have at most {YamlLimits.MaxFileBytes}");
        var stream = new YamlStream();
        // The limits watch every event before the loader sees it, so a hostile file stops early.
        try { stream.Load(new YamlLimits(new Parser(new StringReader(text)), displayName)); }
        catch (YamlException e)
        {
            // The parser's own text repeats the position; keep only the reason.
            var reason = e.InnerException is YamlException inner ? inner.Message : e.Message;
            int cut = reason.IndexOf("): ", StringComparison.Ordinal);
            if (reason.StartsWith("(Line:", StringComparison.Ordinal) && cut > 0) reason = reason[(cut + 3)..];
            throw new ContentException(displayName, (int)e.Start.Line, (int)e.Start.Column, null, null, "is not valid YAML: " + reason, e);
        }
        catch (InvalidOperationException e)
        {
            // The scanner gives up on some malformed input without a position: find the last good one.
            throw new ContentException(displayName, LastGoodLine(text), null, null, "is not valid YAML: unfinished or malformed value near here", e);
        }
        catch (ArgumentException e)
        {
            // Duplicate keys surface from the representation model as a dictionary error.
            throw new ContentException(displayName, 0, null, null, "is not valid YAML: a key appears twice in one mapping", e);
        }
        if (stream.Documents.Count > 1)
            throw new ContentException(displayName, (int)stream.Documents[1].RootNode.Start.Line, (int)stream.Documents[1].RootNode.Start.Column, null, null, "holds more than one document");
        var root = stream.Documents.Count == 0 ? null : stream.Documents[0].RootNode;
        if (root is YamlScalarNode { Value: null or "" or "~" or "null" }) root = null;
        return new YamlSource(displayName, root);
    }

    private static int LastGoodLine(string text)
    {
        var parser = new Parser(new StringReader(text));
        int line = 1;
        try
        {
            while (parser.MoveNext()) line = (int)parser.Current!.End.Line;
        }
        catch (Exception e) when (e is YamlException or InvalidOperationException) { }
        return line;
    }

    public static int LineOf(YamlNode? node) => node == null ? 0 : (int)node.Start.Line;

    public ContentException Error(YamlNode? node, string? objectName, string? field, string problem)
        => new(File, LineOf(node), node == null ? 0 : (int)node.Start.Column, objectName, field, problem);

    // --- typed access with errors that point at the node ----------------------------------

    public YamlMappingNode Mapping(YamlNode node, string? obj, string? field, string what)
        => node as YamlMappingNode ?? throw Error(node, obj, field, $"{what} must be a mapping of 'key: value' lines");

    public YamlSequenceNode Sequence(YamlNode node, string? obj, string? field, string what)
        => node as YamlSequenceNode ?? throw Error(node, obj, field, $"{what} must be a list");

    public string Scalar(YamlNode node, string? obj, string? field, string what)
    {
        if (node is YamlScalarNode s && s.Value != null) return s.Value;
        throw Error(node, obj, field, $"{what} must be a single value, not a list or mapping");
    }

    public static string KeyText(YamlNode key) => key is YamlScalarNode s ? s.Value ?? "" : key.ToString();

    public static bool IsNull(YamlNode node)
        => node is YamlScalarNode s && s.Style == YamlDotNet.Core.ScalarStyle.Plain && (s.Value is null or "" or "~" or "null");
}
