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

    public static YamlSource Load(string fullPath, string displayName)
    {
        string text;
        try { text = System.IO.File.ReadAllText(fullPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(displayName, 0, null, null, $"cannot be read: {e.Message}", e);
        }
        return Parse(text, displayName);
    }

    public static YamlSource Parse(string text, string displayName)
    {
        var stream = new YamlStream();
        try { stream.Load(new StringReader(text)); }
        catch (YamlException e)
        {
            // The parser's own text repeats the position; keep only the reason.
            var reason = e.InnerException is YamlException inner ? inner.Message : e.Message;
            int cut = reason.IndexOf("): ", StringComparison.Ordinal);
            if (reason.StartsWith("(Line:", StringComparison.Ordinal) && cut > 0) reason = reason[(cut + 3)..];
            throw new ContentException(displayName, (int)e.Start.Line, null, null, "is not valid YAML: " + reason, e);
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
            throw new ContentException(displayName, (int)stream.Documents[1].RootNode.Start.Line, null, null, "holds more than one document");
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
        => new(File, LineOf(node), objectName, field, problem);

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
