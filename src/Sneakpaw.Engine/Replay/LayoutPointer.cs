using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Input;

namespace Sneakpaw.Engine.Replay;

/// <summary>
/// The door through which every host's pointer reaches the runtime's touches: positions in
/// 540x960 layout pixels (y down, as on screen), rounded to 1/64 pixel, turned into down, move
/// and up events. A recording hears exactly these events and a replay applies them through the
/// same conversion, so the game sees bit-identical touches both times.
/// </summary>
public sealed class LayoutPointer
{
    public const float LayoutWidth = Core.ScreenInfo.LayoutWidth;
    public const float LayoutHeight = Core.ScreenInfo.LayoutHeight;
    private const float Grid = 64f;

    private readonly GameRuntime _runtime;
    private readonly bool[] _down = new bool[ReplayText.MaxFingers];
    private readonly Vector2[] _at = new Vector2[ReplayText.MaxFingers];

    public LayoutPointer(GameRuntime runtime) => _runtime = runtime;

    /// <summary>The runtime's pointer, made on first use.</summary>
    public static LayoutPointer Of(GameRuntime runtime)
    {
        var p = runtime.GetService<LayoutPointer>();
        if (p == null)
        {
            p = new LayoutPointer(runtime);
            runtime.SetService(p);
        }
        return p;
    }

    /// <summary>Hears every event that reaches the game (a recorder).</summary>
    public IReplayEventSink? Listener { get; set; }

    // The names keys travel under, computed once.
    private static readonly string[] ControlNames = Enum.GetNames<ControlButton>();

    public bool IsDown(int finger) => (uint)finger < (uint)_down.Length && _down[finger];

    /// <summary>Puts <paramref name="finger"/> down at, or moves it to, <paramref name="layout"/>.</summary>
    public void Set(int finger, Vector2 layout)
    {
        CheckFinger(finger);
        var q = new Vector2(Quantize(layout.X), Quantize(layout.Y));
        if (!_down[finger]) Apply(new ReplayEvent(ReplayEventKind.Down, finger, q.X, q.Y));
        else if (q != _at[finger]) Apply(new ReplayEvent(ReplayEventKind.Move, finger, q.X, q.Y));
    }

    /// <summary>Puts a finger down at, or moves it to, a position in the runtime's screen pixels (x right, y up).</summary>
    public void SetScreen(int finger, Vector2 screen) => Set(finger, ToLayout(screen));

    public void Lift(int finger)
    {
        CheckFinger(finger);
        if (_down[finger]) Apply(new ReplayEvent(ReplayEventKind.Up, finger, 0, 0));
    }

    public void LiftAll()
    {
        for (int i = 0; i < _down.Length; i++) Lift(i);
    }

    /// <summary>Turns the mouse wheel (notches, positive away from the player). Not recorded: it only scrolls menus, never steers.</summary>
    public void Scroll(float notches) => _runtime.Input.ReportScroll(notches);

    public void SetKey(string name, bool down)
        => Apply(new ReplayEvent(down ? ReplayEventKind.KeyDown : ReplayEventKind.KeyUp, 0, 0, 0, name));

    /// <summary>A game control held or let go (keys and pad buttons come in as these).</summary>
    public void SetControl(ControlButton button, bool down) => SetKey(ControlNames[(int)button], down);

    /// <summary>The pad's stick deflection, rounded like positions so replays see the same values.</summary>
    public void SetStick(Vector2 stick)
        => Apply(new ReplayEvent(ReplayEventKind.Stick, 0, Quantize(Math.Clamp(stick.X, -1f, 1f)), Quantize(Math.Clamp(stick.Y, -1f, 1f))));

    /// <summary>Applies one event to the game (the live path and the replay path both end here).</summary>
    public void Apply(in ReplayEvent e)
    {
        Listener?.OnEvent(in e);
        switch (e.Kind)
        {
            case ReplayEventKind.Down:
            case ReplayEventKind.Move:
                CheckFinger(e.Finger);
                _down[e.Finger] = true;
                _at[e.Finger] = e.Position;
                _runtime.Input.Report(e.Finger, ToScreen(e.Position));
                break;
            case ReplayEventKind.Up:
                CheckFinger(e.Finger);
                _down[e.Finger] = false;
                _runtime.Input.Lift(e.Finger);
                break;
            case ReplayEventKind.KeyDown:
            case ReplayEventKind.KeyUp:
                // A name this game has no control for (a newer file) changes nothing.
                int control = Array.IndexOf(ControlNames, e.Key);
                if (control >= 0) _runtime.Controls.Report((ControlButton)control, e.Kind == ReplayEventKind.KeyDown);
                break;
            case ReplayEventKind.Stick:
                _runtime.Controls.ReportStick(e.Position);
                break;
            case ReplayEventKind.Screen:
                break; // the host sizes the screen; it is only heard here
        }
    }

    public Vector2 ToScreen(Vector2 layout)
    {
        var s = _runtime.Screen;
        return new Vector2(layout.X / LayoutWidth * s.Width, s.Height - layout.Y / LayoutHeight * s.Height);
    }

    public Vector2 ToLayout(Vector2 screen)
    {
        var s = _runtime.Screen;
        return new Vector2(screen.X / s.Width * LayoutWidth, (s.Height - screen.Y) / s.Height * LayoutHeight);
    }

    /// <summary>Rounds to 1/64 layout pixel: exact in binary and in the file's decimal text.</summary>
    public static float Quantize(float v) => float.IsFinite(v) ? MathF.Round(v * Grid) / Grid : 0f;

    private static void CheckFinger(int finger)
    {
        if ((uint)finger >= ReplayText.MaxFingers) throw new ArgumentOutOfRangeException(nameof(finger), finger, $"fingers are 0 to {ReplayText.MaxFingers - 1}");
    }
}

/// <summary>Hears the input events of each frame.</summary>
public interface IReplayEventSink
{
    void OnEvent(in ReplayEvent e);
}
