namespace Sneakpaw.Engine.Audio;

/// <summary>
/// The short words shown for sounds a player needs ("Guard alerted", "Shot fired"): a sound whose
/// definition has a caption adds it when it plays, while captions are on. A few at a time, newest
/// last; each stays <see cref="ShowSeconds"/> of real time, and a repeat refreshes the one shown.
/// </summary>
public sealed class CaptionFeed
{
    public const int MaxShown = 3;
    public const float ShowSeconds = 2.5f;

    private readonly string?[] _texts = new string?[MaxShown];
    private readonly float[] _ages = new float[MaxShown];
    private int _count;

    /// <summary>Captions are added only while this is on (the player's setting; off by default).</summary>
    public bool Enabled { get; set; }

    public int Count => _count;
    /// <summary>The caption at <paramref name="index"/>, oldest first.</summary>
    public string Text(int index) => _texts[index]!;
    /// <summary>Real seconds since it was shown (or last refreshed).</summary>
    public float Age(int index) => _ages[index];

    /// <summary>How many captions have been shown since the feed was made (repeats included).</summary>
    public int ShownTotal { get; private set; }

    public bool IsShowing(string text)
    {
        for (int i = 0; i < _count; i++) if (string.Equals(_texts[i], text, StringComparison.Ordinal)) return true;
        return false;
    }

    public void Show(string text)
    {
        if (!Enabled || string.IsNullOrEmpty(text)) return;
        ShownTotal++;
        for (int i = 0; i < _count; i++)
        {
            if (!string.Equals(_texts[i], text, StringComparison.Ordinal)) continue;
            // A repeat moves to the end, fresh.
            for (int k = i; k < _count - 1; k++) { _texts[k] = _texts[k + 1]; _ages[k] = _ages[k + 1]; }
            _texts[_count - 1] = text;
            _ages[_count - 1] = 0f;
            return;
        }
        if (_count == MaxShown) RemoveAt(0);
        _texts[_count] = text;
        _ages[_count++] = 0f;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++) _texts[i] = null;
        _count = 0;
    }

    /// <summary>Ages the captions by a frame's real seconds and drops the ones shown long enough.</summary>
    public void Tick(float realSeconds)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            _ages[i] += realSeconds;
            if (_ages[i] >= ShowSeconds) RemoveAt(i);
        }
    }

    private void RemoveAt(int index)
    {
        for (int k = index; k < _count - 1; k++) { _texts[k] = _texts[k + 1]; _ages[k] = _ages[k + 1]; }
        _texts[--_count] = null;
    }
}
