using YamlDotNet.Core;
using YamlDotNet.Core.Events;

namespace Sneakpaw.Engine.Content;

/// <summary>
/// Sits between the YAML parser and the document loader and stops a hostile file event by event,
/// before the loader's recursion runs out of stack or aliases multiply into gigabytes: nesting
/// deeper than <see cref="MaxDepth"/>, more than <see cref="MaxValues"/> values with every alias
/// counted in full, an alias inside the node it names (a cycle), and a list or mapping used as a
/// mapping key (our content never has one; comparing such keys is what makes alias bombs slow).
/// Files over <see cref="MaxFileBytes"/> are refused before they are read.
/// </summary>
internal sealed class YamlLimits : IParser
{
    /// <summary>The largest shipped file (the cat prefab) is 10 KB and 904 values; these leave six to ten times that.</summary>
    public const int MaxFileBytes = 64 * 1024;
    public const int MaxDepth = 64;
    public const int MaxValues = 10_000;

    private readonly IParser _inner;
    private readonly string _file;
    private readonly List<Frame> _frames = new();
    private readonly Dictionary<string, (long Size, bool IsScalar)> _anchors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _open = new(StringComparer.Ordinal);
    private long _values;

    public YamlLimits(IParser inner, string file)
    {
        _inner = inner;
        _file = file;
    }

    public ParsingEvent? Current => _inner.Current;

    public bool MoveNext()
    {
        if (!_inner.MoveNext()) return false;
        if (_inner.Current is { } e) Check(e);
        return true;
    }

    private void Check(ParsingEvent e)
    {
        switch (e)
        {
            case Scalar s:
                Item(e, isCollection: false);
                Count(e, 1);
                if (!s.Anchor.IsEmpty) _anchors[s.Anchor.Value] = (1, true);
                break;
            case AnchorAlias a:
            {
                var name = a.Value.Value;
                if (_open.ContainsKey(name)) throw Fail(e, $"alias '*{ContentException.Short(name, 40)}' is inside the node it names (an endless value)");
                if (!_anchors.TryGetValue(name, out var anchor)) throw Fail(e, $"alias '*{ContentException.Short(name, 40)}' has no anchor before it");
                Item(e, isCollection: !anchor.IsScalar);
                Count(e, anchor.Size);
                break;
            }
            case NodeEvent start and (SequenceStart or MappingStart):
                Item(e, isCollection: true);
                if (_frames.Count >= MaxDepth) throw Fail(e, $"lists and mappings nest deeper than {MaxDepth} levels");
                Count(e, 1);
                var anchorName = start.Anchor.IsEmpty ? null : start.Anchor.Value;
                if (anchorName != null) _open[anchorName] = _open.GetValueOrDefault(anchorName) + 1;
                _frames.Add(new Frame(e is MappingStart, anchorName, _values - 1));
                break;
            case SequenceEnd or MappingEnd:
            {
                if (_frames.Count == 0) break;
                var frame = _frames[^1];
                _frames.RemoveAt(_frames.Count - 1);
                if (frame.Anchor != null)
                {
                    if (--_open[frame.Anchor] == 0) _open.Remove(frame.Anchor);
                    _anchors[frame.Anchor] = (_values - frame.ValuesBefore, false);
                }
                break;
            }
        }
    }

    /// <summary>A node begins inside the innermost list or mapping; in a mapping every other one is a key.</summary>
    private void Item(ParsingEvent e, bool isCollection)
    {
        if (_frames.Count == 0) return;
        var frame = _frames[^1];
        if (frame.IsMapping && frame.Items % 2 == 0 && isCollection)
            throw Fail(e, "a mapping key must be a single value, not a list or mapping");
        frame.Items++;
        _frames[^1] = frame;
    }

    private void Count(ParsingEvent e, long values)
    {
        _values += values;
        if (_values > MaxValues) throw Fail(e, $"the file holds more than {MaxValues} values (aliases counted in full)");
    }

    private ContentException Fail(ParsingEvent e, string problem)
        => new(_file, (int)e.Start.Line, (int)e.Start.Column, null, null, "is not allowed in content: " + problem);

    private record struct Frame(bool IsMapping, string? Anchor, long ValuesBefore)
    {
        public long Items;
    }
}
