using System.Collections;

namespace Sneakpaw.Engine.Storage;

/// <summary>
/// The last lines of the log kept in memory: a fixed ring, so a long run (or a fault logged every
/// frame) holds a bounded number of lines; the oldest go first. Adding allocates nothing.
/// </summary>
public sealed class LogRing : IReadOnlyList<string>
{
    private readonly string[] _items;
    private int _start;
    private int _count;

    public LogRing(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _items = new string[capacity];
    }

    public int Capacity => _items.Length;
    public int Count => _count;
    /// <summary>How many lines were pushed out of the ring since it was made.</summary>
    public long Dropped { get; private set; }

    /// <summary>The <paramref name="index"/>-th kept line, oldest first.</summary>
    public string this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            int at = _start + index;
            return _items[at >= _items.Length ? at - _items.Length : at];
        }
    }

    public void Add(string line)
    {
        if (_count < _items.Length)
        {
            int at = _start + _count;
            _items[at >= _items.Length ? at - _items.Length : at] = line;
            _count++;
            return;
        }
        _items[_start] = line;
        _start = _start + 1 == _items.Length ? 0 : _start + 1;
        Dropped++;
    }

    public IEnumerator<string> GetEnumerator()
    {
        for (int i = 0; i < _count; i++) yield return this[i];
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
