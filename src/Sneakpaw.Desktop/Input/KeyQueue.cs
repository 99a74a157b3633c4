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
    private readonly bool[] _wentDown = new bool[512];
    private readonly int[] _order = new int[Capacity];
    private int _count;

    /// <summary>Empties the source (a function that returns 0 when it is empty) into this frame's keys.</summary>
    public void Drain(Func<int> next)
    {
        Array.Clear(_wentDown);
        _count = 0;
        for (int k = next(); k != 0; k = next())
        {
            if ((uint)k < (uint)_wentDown.Length) _wentDown[k] = true;
            if (_count < Capacity) _order[_count++] = k;
        }
    }

    /// <summary>The key went down since the last poll, however soon it was let go.</summary>
    public bool WentDown(int key) => (uint)key < (uint)_wentDown.Length && _wentDown[key];

    /// <summary>How many keys went down this frame, in the order they did (see <see cref="At"/>).</summary>
    public int Count => _count;

    public int At(int index) => _order[index];
}
