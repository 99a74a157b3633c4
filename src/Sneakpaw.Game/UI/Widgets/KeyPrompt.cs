using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.UI.Widgets;

/// <summary>
/// A line of key hints ("Esc resume  ·  R restart  ·  Tab move") that names the keys bound now:
/// each part is a control and a word, the word in the player's language. Rebuilt only when a
/// binding or the language changed.
/// </summary>
public sealed class KeyPrompt : Behaviour
{
    public Text? _text;
    public readonly List<(ControlButton Control, string Word)> _parts = new();

    private ControlBindings _bindings = null!;
    private ITextTranslator? _translator;
    private int _bindingsVersion = -1, _languageVersion = -1;

    protected override void Awake()
    {
        _bindings = ControlBindings.Of(Runtime);
        // Optional: without a translator (a bare test stage) the words stay English.
        _translator = Runtime.GetService<ITextTranslator>();
    }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        if (_text == null || _bindings == null) return;
        int language = _translator?.Version ?? 0;
        if (_bindingsVersion == _bindings.Version && _languageVersion == language) return;
        _bindingsVersion = _bindings.Version;
        _languageVersion = language;
        var line = new System.Text.StringBuilder();
        foreach (var (control, word) in _parts)
        {
            if (line.Length > 0) line.Append("  ·  ");
            line.Append(KeyNames.Of(_bindings.FirstKey(control))).Append(' ').Append(_translator?.Translate(word) ?? word);
        }
        _text.Value = line.ToString();
    }
}
