using System.Numerics;
using Raylib_cs;
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.Replay;

namespace Sneakpaw.Desktop.Input;

/// <summary>
/// Feeds the keyboard and the first gamepad to the engine's controls, once a frame before the
/// step, through the player's <see cref="ControlBindings"/> (by default WASD and the arrows
/// steer, so do the pad's left stick and d-pad; P and Start pause; Esc and B go back; R restarts;
/// Enter, Space and A confirm; Tab and Shift+Tab move the focus). While the Controls card waits
/// for a key, the next key or pad button pressed goes to it as itself instead.
/// A key pressed and let go inside one frame is still reported as a press. Only changes are
/// reported, through the layout pointer, so a recording holds one event per key change.
/// </summary>
internal sealed class ControlFeed
{
    private const int ButtonCount = (int)ControlButton.FocusPrevious + 1;
    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _tapped = new bool[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private Vector2 _stick;
    // Keys that went down since the last frame (the window's poll drains Raylib's queue).
    private readonly KeyQueue _queued;

    // Keys a text field took while it edited, until they are let go: Esc that cancelled the field
    // must not go on to close the card once the field stops editing.
    private readonly bool[] _typed = new bool[512];

    private readonly ControlBindings _bindings;

    public ControlFeed(ControlBindings bindings, KeyQueue queued)
    {
        _bindings = bindings;
        _queued = queued;
    }

    /// <summary>
    /// Reports this frame's keys and pad; returns the device that was used, or null when neither was.
    /// While a text field edits, the keys that type (<see cref="TypingFeed.IsTypingKey"/>) are the
    /// field's and count as let go here; the pad and Tab still work, so the field is never a trap.
    /// </summary>
    public InputDevice? Feed(LayoutPointer controls)
    {
        Array.Clear(_down);
        Array.Clear(_tapped);
        if (controls.IsCapturingKey)
        {
            Capture(controls);
            return null;
        }
        ReadKeyboard(controls.IsTyping);
        bool keys = Any(_down) || Any(_tapped);
        ReadPad(out var stick);
        bool pad = !keys && (Any(_down) || stick.Length() > ControlInput.StickDeadZone);

        for (int i = 0; i < ButtonCount; i++)
        {
            var b = (ControlButton)i;
            if (_tapped[i] && !_down[i] && !_held[i])
            {
                // Down and up between two frames: report both, the controls keep it as a tap.
                controls.SetControl(b, true);
                controls.SetControl(b, false);
                continue;
            }
            if (_down[i] != _held[i]) controls.SetControl(b, _down[i]);
            _held[i] = _down[i];
        }
        if (stick != _stick)
        {
            _stick = stick;
            controls.SetStick(stick);
        }
        return keys ? InputDevice.Keyboard : pad ? InputDevice.Gamepad : null;
    }

    private static bool Any(bool[] flags)
    {
        foreach (bool f in flags) if (f) return true;
        return false;
    }

    /// <summary>How often <paramref name="key"/> went down since the last frame (from the window's queue, read by this frame's <see cref="Feed"/>).</summary>
    public int QueuedCount(KeyboardKey key) => _queued.Times((int)key);

    private void ReadKeyboard(bool typing)
    {
        bool alt = WindowKeys.IsAltOn(_queued, Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt));
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (int c = 0; c < ControlBindings.Count; c++)
            for (int slot = 0; slot < ControlBindings.KeySlots; slot++)
            {
                int key = _bindings.Key((ControlButton)c, slot);
                if (key == ControlBindings.None) continue;
                int code = key & ~ControlBindings.ShiftFlag;
                bool wantsShift = (key & ControlBindings.ShiftFlag) != 0;
                // Shift+key bound elsewhere (Shift+Tab) takes the key from its plain binding.
                if (wantsShift ? !shift : shift && _bindings.ControlOfKey(code | ControlBindings.ShiftFlag) != null) continue;
                // Alt+Enter belongs to the window (full screen).
                if (alt && code is ControlBindings.KeyEnter or ControlBindings.KeyKpEnter) continue;
                if ((uint)code < (uint)_typed.Length && _typed[code])
                {
                    if (Raylib.IsKeyDown((KeyboardKey)code)) continue;
                    _typed[code] = false;
                }
                if (typing && TypingFeed.IsTypingKey(code))
                {
                    if ((uint)code < (uint)_typed.Length && Raylib.IsKeyDown((KeyboardKey)code)) _typed[code] = true;
                    continue;
                }
                Read((KeyboardKey)code, (ControlButton)c);
            }
    }

    /// <summary>The first key or pad button pressed this frame goes to the waiting Controls card.</summary>
    private void Capture(LayoutPointer controls)
    {
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (int i = 0; i < _queued.Count; i++)
        {
            int k = _queued.At(i);
            if (k is (int)KeyboardKey.LeftShift or (int)KeyboardKey.RightShift) continue;
            controls.CaptureKey(shift ? k | ControlBindings.ShiftFlag : k);
            return;
        }
        if (!Raylib.IsGamepadAvailable(0)) return;
        int pad = Raylib.GetGamepadButtonPressed();
        if (pad > 0) controls.CapturePad(pad);
    }

    private void Read(KeyboardKey key, ControlButton button)
    {
        if (Raylib.IsKeyDown(key)) _down[(int)button] = true;
        else if (Raylib.IsKeyPressed(key) || _queued.WentDown((int)key)) _tapped[(int)button] = true;
    }

    private void ReadPad(out Vector2 stick)
    {
        stick = Vector2.Zero;
        if (!Raylib.IsGamepadAvailable(0)) return;
        for (int c = 0; c < ControlBindings.Count; c++)
        {
            int pad = _bindings.PadButton((ControlButton)c);
            if (pad != ControlBindings.None && Raylib.IsGamepadButtonDown(0, (GamepadButton)pad)) _down[c] = true;
        }
        // Raylib's y points down the screen; the game's points up.
        stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
    }
}
