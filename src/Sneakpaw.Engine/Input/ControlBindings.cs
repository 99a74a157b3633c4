using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Engine.Input;

/// <summary>
/// Which keys and pad buttons mean which control. Each control has two key slots (the second
/// holds the arrows for the directions and a spare otherwise) and one pad button. Keys are GLFW
/// key codes (the numbering every desktop back end here uses), with <see cref="ShiftFlag"/> for
/// Shift held; pad buttons are the standard layout's numbers. The window's feed translates through
/// these before anything is recorded, so a replay never depends on a player's bindings.
/// Saved in the preferences as integers, "controls.key.NAME.SLOT" and "controls.pad.NAME".
/// </summary>
public sealed class ControlBindings
{
    public const int ShiftFlag = 0x1000;
    public const int None = 0;
    public const int KeySlots = 2;
    public const int Count = (int)ControlButton.FocusPrevious + 1;

    // GLFW key codes of the defaults and of the keys that stay the window's own.
    public const int KeySpace = 32, KeyA = 65, KeyD = 68, KeyP = 80, KeyR = 82, KeyS = 83, KeyW = 87;
    public const int KeyEscape = 256, KeyEnter = 257, KeyTab = 258, KeyRight = 262, KeyLeft = 263, KeyDown = 264, KeyUp = 265;
    public const int KeyF11 = 300, KeyKpEnter = 335;
    // Standard pad layout, as numbered by the window's back end.
    public const int PadUp = 1, PadRight = 2, PadDown = 3, PadLeft = 4, PadA = 7, PadB = 6, PadStart = 15;

    private static readonly int[,] DefaultKeys =
    {
        { KeyW, KeyUp }, { KeyS, KeyDown }, { KeyA, KeyLeft }, { KeyD, KeyRight },
        { KeyP, None }, { KeyEscape, None }, { KeyR, None }, { KeyEnter, KeySpace },
        { KeyTab, None }, { KeyTab | ShiftFlag, None },
    };
    private static readonly int[] DefaultPad = [PadUp, PadDown, PadLeft, PadRight, PadStart, PadB, None, PadA, None, None];

    private readonly int[,] _keys = new int[Count, KeySlots];
    private readonly int[] _pad = new int[Count];
    private readonly Preferences? _prefs;

    /// <summary>The defaults, then whatever <paramref name="prefs"/> holds (a stored binding that clashes or is out of range is dropped for the default).</summary>
    public ControlBindings(Preferences? prefs = null)
    {
        _prefs = prefs;
        ResetToDefaults(save: false);
        if (prefs != null) Load(prefs);
    }

    /// <summary>The runtime's bindings, read from its preferences on first use.</summary>
    public static ControlBindings Of(GameRuntime runtime)
    {
        var b = runtime.GetService<ControlBindings>();
        if (b == null)
        {
            b = new ControlBindings(runtime.Preferences);
            runtime.SetService(b);
        }
        return b;
    }

    /// <summary>Raised after any binding changed (prompts re-read their key names).</summary>
    public event Action? Changed;

    /// <summary>Grows with every change, so a prompt can tell its words are stale without a subscription.</summary>
    public int Version { get; private set; }

    /// <summary>Every control on its default keys and pad buttons.</summary>
    public bool IsDefault
    {
        get
        {
            for (int c = 0; c < Count; c++)
            {
                if (_pad[c] != DefaultPad[c]) return false;
                for (int s = 0; s < KeySlots; s++) if (_keys[c, s] != DefaultKeys[c, s]) return false;
            }
            return true;
        }
    }

    /// <summary>The first key bound to <paramref name="control"/>'s slots, or <see cref="None"/>.</summary>
    public int FirstKey(ControlButton control) => _keys[(int)control, 0] != None ? _keys[(int)control, 0] : _keys[(int)control, 1];

    /// <summary>Raised when a waited-for key or button arrived: the refusal line, or null when it was bound.</summary>
    public event Action<string?>? Captured;

    /// <summary>True while the next key (or pad button) pressed is to be bound instead of acted on.</summary>
    public bool IsCapturing => _capture != null;
    public ControlButton? CaptureControl => _capture?.Control;
    /// <summary>True while waiting for a pad button (keys still act then; Back gives up the wait).</summary>
    public bool IsCapturingPad => _capture is { Pad: true };
    /// <summary>What the last capture was refused for, or null.</summary>
    public string? LastRefusal { get; private set; }

    private (ControlButton Control, int Slot, bool Pad)? _capture;

    /// <summary>Waits for the next key (or, with <paramref name="pad"/>, pad button) for <paramref name="control"/>.</summary>
    public void BeginCapture(ControlButton control, int slot, bool pad)
    {
        if ((uint)slot >= KeySlots) throw new ArgumentOutOfRangeException(nameof(slot));
        _capture = (control, slot, pad);
        LastRefusal = null;
    }

    public void CancelCapture() => _capture = null;

    /// <summary>The key the window saw while capturing (Esc cancels a key capture rather than binding Esc elsewhere than Back).</summary>
    public void CaptureKey(int key)
    {
        if (_capture is not { } c) return;
        if (c.Pad)
        {
            // Esc gives up waiting for a pad button: a player may have no pad to press.
            if (key != KeyEscape) return;
            _capture = null;
            LastRefusal = null;
            Captured?.Invoke(null);
            return;
        }
        _capture = null;
        if (key == KeyEscape && c.Control != ControlButton.Back) { LastRefusal = null; Captured?.Invoke(null); return; }
        LastRefusal = BindKey(c.Control, c.Slot, key);
        Captured?.Invoke(LastRefusal);
    }

    public void CapturePad(int button)
    {
        if (_capture is not { } c) return;
        if (!c.Pad) return;
        _capture = null;
        LastRefusal = BindPad(c.Control, button);
        Captured?.Invoke(LastRefusal);
    }

    public int Key(ControlButton control, int slot) => _keys[(int)control, slot];
    public int PadButton(ControlButton control) => _pad[(int)control];

    /// <summary>The control <paramref name="key"/> (with its Shift flag) is bound to, or null.</summary>
    public ControlButton? ControlOfKey(int key)
    {
        if (key == None) return null;
        for (int c = 0; c < Count; c++)
            for (int s = 0; s < KeySlots; s++)
                if (_keys[c, s] == key) return (ControlButton)c;
        return null;
    }

    public ControlButton? ControlOfPad(int button)
    {
        if (button == None) return null;
        for (int c = 0; c < Count; c++) if (_pad[c] == button) return (ControlButton)c;
        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="control"/>'s <paramref name="slot"/>. Refused,
    /// with the line to show, when another control already has the key or the key is the window's
    /// own (F11, Alt+Enter); binding a control's own key again is accepted and changes nothing.
    /// </summary>
    public string? BindKey(ControlButton control, int slot, int key)
    {
        if ((uint)slot >= KeySlots) throw new ArgumentOutOfRangeException(nameof(slot));
        if (!IsBindableKey(key)) return $"{KeyNames.Of(key)} cannot be bound";
        if (ControlOfKey(key) is { } other && other != control) return $"{KeyNames.Of(key)} is already bound to {Name(other)}";
        for (int s = 0; s < KeySlots; s++) if (s != slot && _keys[(int)control, s] == key) _keys[(int)control, s] = None;
        _keys[(int)control, slot] = key;
        SaveAndRaise();
        return null;
    }

    /// <summary>Binds a pad button; refused with its line when another control has it.</summary>
    public string? BindPad(ControlButton control, int button)
    {
        if (button <= None || button > 17) return $"Pad button {button} cannot be bound";
        if (ControlOfPad(button) is { } other && other != control) return $"{KeyNames.OfPad(button)} is already bound to {Name(other)}";
        _pad[(int)control] = button;
        SaveAndRaise();
        return null;
    }

    public void ResetToDefaults() => ResetToDefaults(save: true);

    /// <summary>The control's name as the Controls card and the refusals show it.</summary>
    public static string Name(ControlButton control) => control switch
    {
        ControlButton.FocusNext => "Next button",
        ControlButton.FocusPrevious => "Previous button",
        _ => control.ToString(),
    };

    public static bool IsBindableKey(int key)
    {
        int code = key & ~ShiftFlag;
        if (code <= 0 || code > 348) return false;
        // Modifiers alone, F11 (full screen) and the Alt keys are the window's.
        if (code == KeyF11 || code is >= 340 and <= 347) return false;
        return true;
    }

    private void ResetToDefaults(bool save)
    {
        for (int c = 0; c < Count; c++)
        {
            for (int s = 0; s < KeySlots; s++) _keys[c, s] = DefaultKeys[c, s];
            _pad[c] = DefaultPad[c];
        }
        if (save)
        {
            if (_prefs != null)
                for (int c = 0; c < Count; c++)
                {
                    for (int s = 0; s < KeySlots; s++) _prefs.DeleteKey(KeyPref((ControlButton)c, s));
                    _prefs.DeleteKey(PadPref((ControlButton)c));
                }
            Version++;
            Changed?.Invoke();
        }
    }

    private void Load(Preferences prefs)
    {
        for (int c = 0; c < Count; c++)
        {
            var control = (ControlButton)c;
            for (int s = 0; s < KeySlots; s++)
            {
                string k = KeyPref(control, s);
                if (!prefs.HasKey(k)) continue;
                int key = prefs.GetInt(k);
                if (key == None) { _keys[c, s] = None; continue; }
                // A hand-edited or stale file must not leave two controls on one key.
                if (IsBindableKey(key) && (ControlOfKey(key) is not { } other || other == control)) _keys[c, s] = key;
            }
            string p = PadPref(control);
            if (!prefs.HasKey(p)) continue;
            int pad = prefs.GetInt(p);
            if (pad == None || (pad is > 0 and <= 17 && (ControlOfPad(pad) is not { } o || o == control))) _pad[c] = pad;
        }
    }

    private void SaveAndRaise()
    {
        if (_prefs != null)
            for (int c = 0; c < Count; c++)
            {
                var control = (ControlButton)c;
                for (int s = 0; s < KeySlots; s++) Store(KeyPref(control, s), _keys[c, s], DefaultKeys[c, s]);
                Store(PadPref(control), _pad[c], DefaultPad[c]);
            }
        Version++;
        Changed?.Invoke();
    }

    // Only what differs from the defaults is stored, so a later default change reaches players who never remapped.
    private void Store(string key, int value, int defaultValue)
    {
        if (value == defaultValue) { if (_prefs!.HasKey(key)) _prefs.DeleteKey(key); }
        else if (_prefs!.GetInt(key, int.MinValue) != value) _prefs.SetInt(key, value);
    }

    public static string KeyPref(ControlButton control, int slot) => $"controls.key.{control}.{slot + 1}";
    public static string PadPref(ControlButton control) => $"controls.pad.{control}";
}
