using System.Numerics;

namespace Sneakpaw.Engine.Input;

/// <summary>What the player last played with, for the prompts on screen ("drag", "WASD", "stick").</summary>
public enum InputDevice : byte { Pointer, Keyboard, Gamepad }

/// <summary>What a key or pad button means to the game; several keys may share one.</summary>
public enum ControlButton : byte
{
    Up, Down, Left, Right,
    /// <summary>P, a pad's Start: pause or resume.</summary>
    Pause,
    /// <summary>Esc, a pad's B: close what is open, pause a level, leave.</summary>
    Back,
    /// <summary>R: restart the level.</summary>
    Restart,
    /// <summary>Enter, Space, a pad's A: press the focused button.</summary>
    Confirm,
    FocusNext, FocusPrevious,
}

/// <summary>
/// Keys and pad buttons of this frame, as game controls. A back end (the window's keyboard and
/// pads, a replay, a test) reports state before the frame; <see cref="BeginFrame"/> turns it into
/// held, pressed and released. A press and release between two frames still counts as a press
/// that frame (and a release the next), so a quick tap is never lost.
/// </summary>
public sealed class ControlInput
{
    private const int Count = (int)ControlButton.FocusPrevious + 1;

    /// <summary>Stick deflections below this are rest.</summary>
    public const float StickDeadZone = 0.25f;

    private readonly bool[] _reported = new bool[Count];
    private readonly bool[] _tappedSinceFrame = new bool[Count];
    private readonly bool[] _down = new bool[Count];
    private readonly bool[] _pressed = new bool[Count];
    private readonly bool[] _released = new bool[Count];
    private Vector2 _reportedStick;

    /// <summary>Raised for every report, in order (recorders listen here).</summary>
    public event Action<ControlButton, bool>? ButtonReported;
    public event Action<Vector2>? StickReported;

    /// <summary>The steering direction of this frame: 8-way unit vector from the direction keys, else the stick past its dead zone (length at most 1); zero at rest.</summary>
    public Vector2 SteeringAxis { get; private set; }

    /// <summary>True while a direction key is held or the stick is pushed past its dead zone.</summary>
    public bool IsSteering { get; private set; }

    /// <summary>The device the player used last: a touch or mouse press, a key, or the pad. Prompts follow it.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    private InputDevice? _noted;

    /// <summary>
    /// Says which device this frame's controls came from (the host knows keys from pad buttons); a
    /// press with no note counts as a key. A pointer press notes itself.
    /// </summary>
    public void NoteDevice(InputDevice device) => _noted = device;

    public bool IsDown(ControlButton b) => _down[(int)b];
    /// <summary>The stick's deflection as last reported (before the dead zone).</summary>
    public Vector2 ReportedStick => _reportedStick;
    public bool WasPressed(ControlButton b) => _pressed[(int)b];
    public bool WasReleased(ControlButton b) => _released[(int)b];

    /// <summary>Reports a key or button held (<paramref name="down"/>) or let go.</summary>
    public void Report(ControlButton button, bool down)
    {
        int i = (int)button;
        if ((uint)i >= Count) throw new ArgumentOutOfRangeException(nameof(button));
        if (down && !_reported[i]) _tappedSinceFrame[i] = true;
        _reported[i] = down;
        ButtonReported?.Invoke(button, down);
    }

    /// <summary>Reports the stick's deflection (x right, y up; each in −1..1).</summary>
    public void ReportStick(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) stick = Vector2.Zero;
        stick = Vector2.Clamp(stick, new Vector2(-1f), new Vector2(1f));
        _reportedStick = stick;
        StickReported?.Invoke(stick);
    }

    /// <summary>Lets go of everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < Count; i++) if (_reported[i]) Report((ControlButton)i, false);
        if (_reportedStick != Vector2.Zero) ReportStick(Vector2.Zero);
    }

    internal void BeginFrame()
    {
        for (int i = 0; i < Count; i++)
        {
            bool was = _down[i];
            bool tapped = _tappedSinceFrame[i];
            // A tap that came and went between frames is down for this frame only, and released the next.
            bool now = _reported[i] || tapped;
            _pressed[i] = tapped || (now && !was);
            _released[i] = was && !now;
            _down[i] = now;
            _tappedSinceFrame[i] = false;
        }

        var keys = new Vector2(
            (_down[(int)ControlButton.Right] ? 1f : 0f) - (_down[(int)ControlButton.Left] ? 1f : 0f),
            (_down[(int)ControlButton.Up] ? 1f : 0f) - (_down[(int)ControlButton.Down] ? 1f : 0f));
        bool anyDirectionKey = _down[(int)ControlButton.Right] || _down[(int)ControlButton.Left]
                               || _down[(int)ControlButton.Up] || _down[(int)ControlButton.Down];
        if (keys != Vector2.Zero) SteeringAxis = Vector2.Normalize(keys);
        else if (!anyDirectionKey && _reportedStick.Length() > StickDeadZone)
        {
            // Rescale past the dead zone so a light push starts near zero, not at a jump.
            float len = _reportedStick.Length();
            float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
            SteeringAxis = _reportedStick / len * scaled;
        }
        else SteeringAxis = Vector2.Zero;
        // Opposite keys cancel to zero but still count as held: the "finger" stays down.
        IsSteering = anyDirectionKey || SteeringAxis != Vector2.Zero;

        bool anyPress = false;
        for (int i = 0; i < Count && !anyPress; i++) anyPress = _pressed[i];
        if (_noted is { } noted) LastDevice = noted;
        else if (anyPress) LastDevice = InputDevice.Keyboard;
        else if (!anyDirectionKey && SteeringAxis != Vector2.Zero) LastDevice = InputDevice.Gamepad;
        _noted = null;
    }
}
