namespace Sneakpaw.Engine.UI;

public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>A text label drawn inside its rect. Labels let rays through unless told otherwise.</summary>
public sealed class Text : Graphic
{
    private float _fontSize = 36f;

    public override bool RaycastTarget { get; set; }
    public string Value { get; set; } = "";
    /// <summary>In canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A font size must be positive");
    }
    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;
    public bool Bold { get; set; }
    /// <summary>Breaks lines at spaces to fit the rect's width.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>False for what the player typed (a path, a name): shown as it is, never looked up in the language table.</summary>
    public bool Translates { get; set; } = true;

    /// <summary>
    /// Where the caret stands (a character index of <see cref="Value"/>), or -1 for none. A text
    /// with a caret is drawn on one line at its full size, scrolled so the caret stays in view.
    /// </summary>
    public int Caret { get; set; } = -1;

    /// <summary>The caret's blink: drawn now or not (it keeps its place either way).</summary>
    public bool CaretShown { get; set; } = true;

    private string? _caretFor;
    private int _caretAt = -1;
    private float _caretSize, _caretX, _caretWidth;

    /// <summary>
    /// The caret's distance from the text's left edge and the whole line's width, at <paramref name="size"/> pixels
    /// (measured once per change of text, caret or size).
    /// </summary>
    public (float CaretX, float LineWidth) MeasureCaret(Rendering.IScreenPainter painter, float size, Rendering.FontWeight weight)
    {
        ArgumentNullException.ThrowIfNull(painter);
        int at = Math.Clamp(Caret, 0, Value.Length);
        if (ReferenceEquals(_caretFor, Value) && _caretAt == at && _caretSize == size) return (_caretX, _caretWidth);
        _caretWidth = Value.Length == 0 ? 0f : painter.MeasureText(Value, size, weight).X;
        _caretX = at == 0 ? 0f : at == Value.Length ? _caretWidth : painter.MeasureText(Value[..at], size, weight).X;
        _caretFor = Value;
        _caretAt = at;
        _caretSize = size;
        return (_caretX, _caretWidth);
    }

    /// <summary>A label shrinks to fit its rect's width down to this share of its size, never below (a longer language, a larger UI scale).</summary>
    public const float MinimumFit = 0.6f;

    private string? _fitFor;
    private float _fitWidth, _fitSize, _fitResult;

    /// <summary>
    /// The pixel size to draw <see cref="Shown"/> at: <paramref name="size"/>, or smaller so the
    /// line fits <paramref name="width"/> (measured once per change of text, width or size).
    /// </summary>
    public float FittedSize(Rendering.IScreenPainter painter, float width, float size, Rendering.FontWeight weight)
    {
        string shown = Shown;
        if (ReferenceEquals(_fitFor, shown) && _fitWidth == width && _fitSize == size) return _fitResult;
        float measured = painter.MeasureText(shown, size, weight).X;
        _fitResult = measured > width && measured > 0f ? size * MathF.Max(MinimumFit, width / measured) : size;
        _fitFor = shown;
        _fitWidth = width;
        _fitSize = size;
        return _fitResult;
    }

    private string? _shownFor;
    private string _shown = "";
    private int _shownVersion = -1;

    /// <summary>
    /// What the label shows: <see cref="Value"/> in the player's language (the runtime's
    /// <see cref="ITextTranslator"/>), translated once per change of text or language.
    /// </summary>
    public string Shown
    {
        get
        {
            var translator = Runtime.GetService<ITextTranslator>();
            if (translator == null || Value.Length == 0 || !Translates) return Value;
            if (!ReferenceEquals(_shownFor, Value) || _shownVersion != translator.Version)
            {
                _shown = translator.Translate(Value);
                _shownFor = Value;
                _shownVersion = translator.Version;
            }
            return _shown;
        }
    }
}
