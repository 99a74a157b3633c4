using System.Numerics;
using Raylib_cs;
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.Replay;

namespace Sneakpaw.Desktop.Input;

/// <summary>
/// Feeds the keyboard and the first gamepad to the engine's controls, once a frame before the
/// step: WASD and the arrows steer (so do the pad's left stick and d-pad), P and Start pause,
/// Esc and B go back, R restarts, Enter, Space and A confirm, Tab and Shift+Tab move the focus.
/// A key pressed and let go inside one frame is still reported as a press. Only changes are
/// reported, through the layout pointer, so a recording holds one event per key change.
/// </summary>
internal sealed class ControlFeed
{
    private static readonly (KeyboardKey Key, ControlButton Button)[] Keys =
    [
        (KeyboardKey.W, ControlButton.Up), (KeyboardKey.Up, ControlButton.Up),
        (KeyboardKey.S, ControlButton.Down), (KeyboardKey.Down, ControlButton.Down),
        (KeyboardKey.A, ControlButton.Left), (KeyboardKey.Left, ControlButton.Left),
        (KeyboardKey.D, ControlButton.Right), (KeyboardKey.Right, ControlButton.Right),
        (KeyboardKey.P, ControlButton.Pause),
        (KeyboardKey.Escape, ControlButton.Back),
        (KeyboardKey.R, ControlButton.Restart),
        (KeyboardKey.Enter, ControlButton.Confirm), (KeyboardKey.KpEnter, ControlButton.Confirm), (KeyboardKey.Space, ControlButton.Confirm),
    ];

    private static readonly (GamepadButton Button, ControlButton Control)[] PadButtons =
    [
        (GamepadButton.LeftFaceUp, ControlButton.Up), (GamepadButton.LeftFaceDown, ControlButton.Down),
        (GamepadButton.LeftFaceLeft, ControlButton.Left), (GamepadButton.LeftFaceRight, ControlButton.Right),
        (GamepadButton.MiddleRight, ControlButton.Pause),
        (GamepadButton.RightFaceRight, ControlButton.Back),
        (GamepadButton.RightFaceDown, ControlButton.Confirm),
    ];

    private const int ButtonCount = (int)ControlButton.FocusPrevious + 1;
    private readonly bool[] _held = new bool[ButtonCount];
    private readonly bool[] _tapped = new bool[ButtonCount];
    private readonly bool[] _down = new bool[ButtonCount];
    private Vector2 _stick;
    // Keys that went down since the last frame, from Raylib's queue: a key pressed and let go
    // inside one poll never shows as down, and not always as "pressed" either.
    private readonly bool[] _queued = new bool[512];

    /// <summary>Reports this frame's keys and pad; returns the device that was used, or null when neither was.</summary>
    public InputDevice? Feed(LayoutPointer controls)
    {
        Array.Clear(_down);
        Array.Clear(_tapped);
        ReadKeyboard();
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

    private void ReadKeyboard()
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        Array.Clear(_queued);
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if ((uint)k < (uint)_queued.Length) _queued[k] = true;
        foreach (var (key, button) in Keys)
        {
            // Alt+Enter belongs to the window (full screen).
            if (alt && button == ControlButton.Confirm) continue;
            Read(key, button);
        }
        Read(KeyboardKey.Tab, shift ? ControlButton.FocusPrevious : ControlButton.FocusNext);
    }

    private void Read(KeyboardKey key, ControlButton button)
    {
        if (Raylib.IsKeyDown(key)) _down[(int)button] = true;
        else if (Raylib.IsKeyPressed(key) || ((uint)key < (uint)_queued.Length && _queued[(int)key])) _tapped[(int)button] = true;
    }

    private void ReadPad(out Vector2 stick)
    {
        stick = Vector2.Zero;
        if (!Raylib.IsGamepadAvailable(0)) return;
        foreach (var (pad, control) in PadButtons)
            if (Raylib.IsGamepadButtonDown(0, pad)) _down[(int)control] = true;
        // Raylib's y points down the screen; the game's points up.
        stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
    }
}
