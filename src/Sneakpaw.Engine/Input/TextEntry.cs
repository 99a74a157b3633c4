namespace Sneakpaw.Engine.Input;

/// <summary>The keys a text field answers besides the characters typed.</summary>
public enum TextEditKey : byte { Backspace, Delete, Left, Right, Home, End, Submit, Cancel }

/// <summary>
/// Typing for the text field being edited: the characters and editing keys the host heard since
/// the last frame, readable for one frame after <see cref="BeginFrame"/>. While a field edits
/// (<see cref="IsTyping"/>) the host sends the keyboard here instead of as game controls, so a
/// 'p' typed into a path never pauses and Enter submits the field instead of pressing a button.
/// Not recorded: typing only fills fields on cards, it never moves the cat. Fixed buffers,
/// nothing allocated per frame.
/// </summary>
public sealed class TextEntry
{
    /// <summary>Characters and keys kept between two frames; more (a huge paste) are dropped.</summary>
    public const int MaxPerFrame = 1024;

    // One queue, in the order things came: a character as its UTF-16 unit (0 and up), a key as -(key + 1).
    private readonly int[] _pending = new int[MaxPerFrame], _frame = new int[MaxPerFrame];
    private int _pendingCount, _frameCount;

    /// <summary>The field that takes the typing now, or null; a field sets it while it edits and clears it when it stops.</summary>
    public object? Editor { get; set; }

    public bool IsTyping => Editor != null;

    /// <summary>How many characters and keys came for this frame.</summary>
    public int Count => _frameCount;

    /// <summary>The <paramref name="i"/>th of this frame, in the order they came: a key, or a character (never a control character).</summary>
    public (TextEditKey? Key, char Char) At(int i)
    {
        if ((uint)i >= (uint)_frameCount) throw new ArgumentOutOfRangeException(nameof(i));
        int v = _frame[i];
        return v < 0 ? ((TextEditKey)(-v - 1), '\0') : (null, (char)v);
    }

    /// <summary>Reports characters typed or pasted; line breaks, tabs and other control characters are left out.</summary>
    public void Type(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
            if (!char.IsControl(c)) Add(c);
    }

    /// <summary>Reports a character by its code point, as a window's character queue gives it.</summary>
    public void Type(int codePoint)
    {
        if (codePoint <= 0 || codePoint > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF) return;
        Span<char> pair = stackalloc char[2];
        int n = new System.Text.Rune(codePoint).EncodeToUtf16(pair);
        // Both halves of a pair, or neither.
        if (_pendingCount + n > MaxPerFrame) return;
        Type(pair[..n]);
    }

    public void Press(TextEditKey key) => Add(-(int)key - 1);

    private void Add(int v)
    {
        if (_pendingCount < MaxPerFrame) _pending[_pendingCount++] = v;
    }

    /// <summary>What came since the last frame becomes this frame's; what this frame's field did not take is gone.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_pending, _frame, _pendingCount);
        _frameCount = _pendingCount;
        _pendingCount = 0;
    }
}
