using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Input;

namespace Sneakpaw.Engine.UI;

/// <summary>
/// A one-line text field. It edits while it has the keyboard focus (a tap on it, or Tab and the
/// arrows reaching it as they reach a button): the runtime's <see cref="TextEntry"/> then brings
/// what is typed, with a caret that Backspace, Delete, the arrows, Home and End move and edit.
/// Enter submits, Esc puts back the text it had when editing began and lets go of the focus;
/// Tab, a press outside it, or the card closing end the editing and keep the text. At most
/// <see cref="CharacterLimit"/> characters; control characters never get in.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private const float BlinkSeconds = 0.53f;

    /// <summary>Shows the value (and the caret while editing); set when the field is built.</summary>
    public Text? TextComponent { get; set; }
    /// <summary>Shown while the value is empty (what to type), the caret over its start when editing.</summary>
    public Text? Placeholder { get; set; }
    public int CharacterLimit { get; set; } = 256;

    private string _value = "";
    private string _valueOnBegin = "";
    private int _caret;
    private float _blinkFrom;

    /// <summary>The text; setting it cuts it to the limit, drops control characters and puts the caret at its end.</summary>
    public string Value
    {
        get => _value;
        set
        {
            _value = Clean(value ?? "");
            _caret = _value.Length;
            Refresh();
        }
    }

    public int CaretPosition => _caret;
    public bool IsEditing { get; private set; }

    /// <summary>Enter while editing, with the value.</summary>
    public event Action<string>? Submitted;
    /// <summary>Every change of the value by typing.</summary>
    public event Action<string>? Changed;

    private TextEntry Typing => Runtime.Typing;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) EventSystem.Of(Runtime).Focus(GameObject);
    }

    protected internal override void Update()
    {
        var events = EventSystem.Of(Runtime);
        bool focused = events.Focused == GameObject && IsInteractable();
        // A press somewhere else lets go of the field, as on any desktop.
        if (focused && PressedElsewhere())
        {
            events.ClearFocus();
            focused = false;
        }
        if (focused && !IsEditing) Begin();
        else if (!focused && IsEditing) End();
        if (!IsEditing) return;
        Typing.Editor = this;
        TakeTyping(events);
        if (TextComponent != null)
            TextComponent.CaretShown = ((int)((Runtime.Time.UnscaledTime - _blinkFrom) / BlinkSeconds) & 1) == 0;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsEditing) End();
    }

    private bool PressedElsewhere()
    {
        var input = Runtime.Input;
        var rect = RectTransform.ScreenRect;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Phase == TouchPhase.Began && !rect.Contains(t.Position)) return true;
        }
        return false;
    }

    private void Begin()
    {
        IsEditing = true;
        _valueOnBegin = _value;
        _caret = _value.Length;
        Typing.Editor = this;
        Blink();
        Refresh();
    }

    private void End()
    {
        IsEditing = false;
        if (Typing.Editor == this) Typing.Editor = null;
        Refresh();
    }

    private void TakeTyping(EventSystem events)
    {
        var typing = Typing;
        bool dropLow = false;
        for (int i = 0; i < typing.Count && IsEditing; i++)
        {
            var (key, c) = typing.At(i);
            switch (key)
            {
                case null:
                    // A pair of surrogates goes in whole or not at all.
                    if (_value.Length >= CharacterLimit - (char.IsHighSurrogate(c) ? 1 : 0)) { dropLow = char.IsHighSurrogate(c); break; }
                    if (char.IsLowSurrogate(c) && dropLow) { dropLow = false; break; }
                    _value = _value.Insert(_caret, c.ToString());
                    _caret++;
                    Edited();
                    break;
                case TextEditKey.Backspace when _caret > 0:
                    int back = StepBack(_caret);
                    _value = _value.Remove(back, _caret - back);
                    _caret = back;
                    Edited();
                    break;
                case TextEditKey.Delete when _caret < _value.Length:
                    _value = _value.Remove(_caret, StepOn(_caret) - _caret);
                    Edited();
                    break;
                case TextEditKey.Left: _caret = StepBack(_caret); Moved(); break;
                case TextEditKey.Right: _caret = StepOn(_caret); Moved(); break;
                case TextEditKey.Home: _caret = 0; Moved(); break;
                case TextEditKey.End: _caret = _value.Length; Moved(); break;
                case TextEditKey.Submit:
                    Submitted?.Invoke(_value);
                    break;
                case TextEditKey.Cancel:
                    _value = _valueOnBegin;
                    _caret = _value.Length;
                    Changed?.Invoke(_value);
                    events.ClearFocus();
                    End();
                    break;
            }
        }
    }

    // A surrogate pair is one character to the player: the caret never stands inside one.
    private int StepBack(int at) => at <= 0 ? 0 : at >= 2 && char.IsLowSurrogate(_value[at - 1]) && char.IsHighSurrogate(_value[at - 2]) ? at - 2 : at - 1;
    private int StepOn(int at) => at >= _value.Length ? _value.Length : at + 1 < _value.Length && char.IsHighSurrogate(_value[at]) && char.IsLowSurrogate(_value[at + 1]) ? at + 2 : at + 1;

    private void Edited()
    {
        Changed?.Invoke(_value);
        Moved();
    }

    private void Moved()
    {
        Blink();
        Refresh();
    }

    private void Blink() => _blinkFrom = Runtime.Time.UnscaledTime;

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.Translates = false;
            TextComponent.Value = _value;
            TextComponent.Caret = IsEditing ? _caret : -1;
            TextComponent.CaretShown = true;
        }
        Placeholder?.GameObject.SetActive(_value.Length == 0);
    }

    private string Clean(string text)
    {
        Span<char> kept = text.Length <= 512 ? stackalloc char[text.Length] : new char[text.Length];
        int n = 0;
        foreach (char c in text) if (!char.IsControl(c) && n < CharacterLimit) kept[n++] = c;
        // Never cut a surrogate pair in two at the limit.
        if (n > 0 && char.IsHighSurrogate(kept[n - 1])) n--;
        return new string(kept[..n]);
    }
}
