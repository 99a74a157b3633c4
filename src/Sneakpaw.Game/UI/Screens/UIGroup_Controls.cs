using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>
/// The Controls card: one row a game control, its key and its pad button. Pressing a key (or pad)
/// button waits for the next key (or pad button) and binds it; one already bound elsewhere is
/// refused with a line saying where; Esc gives up waiting. RESET brings the defaults back.
/// </summary>
public sealed class UIGroup_Controls : UIGroup
{
    public sealed class Row
    {
        public ControlButton Control;
        public Button? Key, Pad;
        public Text? KeyText, PadText;
    }

    public readonly List<Row> _rows = new();
    public Button? _close, _reset;
    public Text? _status;

    private ControlBindings _bindings = null!;

    public Button? CloseButton => _close;
    public ControlBindings Bindings => _bindings;

    protected override void Awake()
    {
        base.Awake();
        _bindings = ControlBindings.Of(Runtime);
    }

    protected override void Start()
    {
        if (_close != null) _close.OnClick += CloseWithDefaultDelay;
        if (_reset != null) _reset.OnClick += () => { _bindings.CancelCapture(); _bindings.ResetToDefaults(); Say(""); };
        foreach (var row in _rows)
        {
            var control = row.Control;
            if (row.Key != null) row.Key.OnClick += () => Wait(control, pad: false);
            if (row.Pad != null) row.Pad.OnClick += () => Wait(control, pad: true);
        }
        _bindings.Changed += Refresh;
        _bindings.Captured += refusal => { Say(refusal ?? ""); Refresh(); };
    }

    protected override void OnEnable()
    {
        if (_bindings == null) return;
        Say("");
        Refresh();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A card left while waiting must not swallow the next key.
        _bindings?.CancelCapture();
    }

    private void Wait(ControlButton control, bool pad)
    {
        _bindings.BeginCapture(control, 0, pad);
        Say((pad ? "Press a pad button for " : "Press a key for ") + ControlBindings.Name(control));
    }

    private void Say(string line)
    {
        if (_status != null) _status.Value = line;
    }

    private void Refresh()
    {
        foreach (var row in _rows)
        {
            int key = _bindings.Key(row.Control, 0);
            if (key == ControlBindings.None) key = _bindings.Key(row.Control, 1);
            if (row.KeyText != null) row.KeyText.Value = KeyNames.Of(key);
            if (row.PadText != null) row.PadText.Value = KeyNames.OfPad(_bindings.PadButton(row.Control));
        }
    }
}
