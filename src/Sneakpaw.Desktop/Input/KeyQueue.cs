namespace Sneakpaw.Desktop.Input;

/// <summary>
/// The keys that went down since the last poll, drained from Raylib's queue once a frame and
/// shared by every reader: a key pressed and let go inside one poll never shows as down, and not
/// always as "pressed" either, so a slow frame would lose a quick tap of F11 or Esc. Draining it
/// in one place keeps one reader from emptying the queue before the next one looks.
/// </summary>
internal sealed class KeyQueue
{
    // Raylib's own queue holds sixteen; more than that in one frame is not a player.
    private const int Capacity = 16;
    private readonly byte[] _times = new byte[512];
    private readonly int[] _order = new int[Capacity];
    private int _count;

    /// <summary>Empties the source (a function that returns 0 when it is empty) into this frame's keys.</summary>
    public void Drain(Func<int> next)
    {
        Array.Clear(_times);
        _count = 0;
        for (int k = next(); k != 0; k = next())
        {
            if ((uint)k < (uint)_times.Length && _times[k] < byte.MaxValue) _times[k]++;
            if (_count < Capacity) _order[_count++] = k;
        }
    }

    /// <summary>The key went down since the last poll, however soon it was let go.</summary>
    public bool WentDown(int key) => Times(key) > 0;

    /// <summary>How often the key went down since the last poll (a quick typist's double letter counts twice).</summary>
    public int Times(int key) => (uint)key < (uint)_times.Length ? _times[key] : 0;

    /// <summary>How many keys went down this frame, in the order they did (see <see cref="At"/>).</summary>
    public int Count => _count;

    public int At(int index) => _order[index];
}
