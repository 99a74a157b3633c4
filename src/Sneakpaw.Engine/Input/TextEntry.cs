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
    /// <summary>Characters kept between two frames; more (a huge paste) are dropped.</summary>
    public const int MaxCharsPerFrame = 1024;
    public const int MaxKeysPerFrame = 32;

    private readonly char[] _pendingChars = new char[MaxCharsPerFrame], _chars = new char[MaxCharsPerFrame];
    private readonly TextEditKey[] _pendingKeys = new TextEditKey[MaxKeysPerFrame], _keys = new TextEditKey[MaxKeysPerFrame];
    private int _pendingCharCount, _charCount, _pendingKeyCount, _keyCount;

    /// <summary>The field that takes the typing now, or null; a field sets it while it edits and clears it when it stops.</summary>
    public object? Editor { get; set; }

    public bool IsTyping => Editor != null;

    /// <summary>Characters typed this frame (control characters never come through).</summary>
    public ReadOnlySpan<char> Typed => _chars.AsSpan(0, _charCount);

    public int KeyCount => _keyCount;

    public TextEditKey Key(int i) => (uint)i < (uint)_keyCount ? _keys[i] : throw new ArgumentOutOfRangeException(nameof(i));

    /// <summary>Reports characters typed or pasted; line breaks, tabs and other control characters are left out.</summary>
    public void Type(ReadOnlySpan<char> text)
    {
        foreach (char c in text)
        {
            if (char.IsControl(c)) continue;
            if (_pendingCharCount == MaxCharsPerFrame) return;
            _pendingChars[_pendingCharCount++] = c;
        }
    }

    /// <summary>Reports a character by its code point, as a window's character queue gives it.</summary>
    public void Type(int codePoint)
    {
        if (codePoint <= 0 || codePoint > 0x10FFFF || codePoint is >= 0xD800 and <= 0xDFFF) return;
        Span<char> pair = stackalloc char[2];
        int n = new System.Text.Rune(codePoint).EncodeToUtf16(pair);
        Type(pair[..n]);
    }

    public void Press(TextEditKey key)
    {
        if (_pendingKeyCount < MaxKeysPerFrame) _pendingKeys[_pendingKeyCount++] = key;
    }

    /// <summary>What came since the last frame becomes this frame's; what this frame's field did not take is gone.</summary>
    internal void BeginFrame()
    {
        Array.Copy(_pendingChars, _chars, _pendingCharCount);
        _charCount = _pendingCharCount;
        Array.Copy(_pendingKeys, _keys, _pendingKeyCount);
        _keyCount = _pendingKeyCount;
        _pendingCharCount = _pendingKeyCount = 0;
    }
}
