namespace Sneakpaw.Engine.Core;

/// <summary>
/// The behaviours of one dispatch phase, sorted by (order, creation). Additions made while the
/// phase runs are merged the next time it starts; removals only clear a bit and are compacted
/// after the pass, so nothing shifts under the running loop.
/// </summary>
internal sealed class BehaviourList(byte phaseBit)
{
    private readonly List<Behaviour> _items = new(256);
    private readonly List<Behaviour> _pending = new(32);
    private int _removed;
    private bool _iterating;

    public byte PhaseBit { get; } = phaseBit;
    public int Count => _items.Count;

    public void Add(Behaviour b)
    {
        b.WantedPhases |= PhaseBit;
        if ((b.ListedPhases & PhaseBit) != 0) return;
        b.ListedPhases |= PhaseBit;
        if (_iterating) _pending.Add(b);
        else InsertSorted(b);
    }

    public void Remove(Behaviour b)
    {
        if ((b.WantedPhases & PhaseBit) == 0) return;
        b.WantedPhases &= (byte)~PhaseBit;
        _removed++;
    }

    /// <summary>Starts a pass: merges pending additions. Returns the count to iterate.</summary>
    public int BeginPass()
    {
        if (_pending.Count > 0)
        {
            for (int i = 0; i < _pending.Count; i++) InsertSorted(_pending[i]);
            _pending.Clear();
        }
        _iterating = true;
        return _items.Count;
    }

    public Behaviour this[int index] => _items[index];

    public bool IsWanted(Behaviour b) => (b.WantedPhases & PhaseBit) != 0;

    public void EndPass()
    {
        _iterating = false;
        Compact();
    }

    /// <summary>Drops the removed behaviours now (outside a pass), so one made live again is inserted at its new place.</summary>
    public void Compact()
    {
        if (_iterating || _removed == 0) return;
        _removed = 0;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var b = _items[r];
            if ((b.WantedPhases & PhaseBit) != 0) _items[w++] = b;
            else b.ListedPhases &= (byte)~PhaseBit;
        }
        _items.RemoveRange(w, _items.Count - w);
    }

    private void InsertSorted(Behaviour b)
    {
        int n = _items.Count;
        if (n == 0 || Compare(_items[n - 1], b) <= 0) { _items.Add(b); return; }
        int lo = 0, hi = n;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Compare(_items[mid], b) <= 0) lo = mid + 1; else hi = mid;
        }
        _items.Insert(lo, b);
    }

    private static int Compare(Behaviour a, Behaviour b)
    {
        int c = a.Order.CompareTo(b.Order);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
