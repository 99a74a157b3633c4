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
    // Fingers of recorded input played back in (an attempt simulated again), apart from the live ones.
    private readonly bool[] _playedDown = new bool[ReplayText.MaxFingers];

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

    /// <summary>Hears every event too: the game's own record of the attempt being played.</summary>
    public IReplayEventSink? Observer { get; set; }

    /// <summary>While a tape drives the pointer, its rewind events are the only rewinds (the game's own requests are already on it).</summary>
    public bool IsTaped { get; set; }

    private int _pendingRewind = -1;

    /// <summary>
    /// Asks for play to go back to frame <paramref name="frame"/> of the level's attempt. It happens
    /// at the start of the next frame, as an input event, so a recording carries it.
    /// </summary>
    public void RequestRewind(int frame)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        if (!IsTaped) _pendingRewind = frame;
    }

    public bool HasPendingRewind => _pendingRewind >= 0;

    /// <summary>
    /// Before the frame's other input, live or replayed: applies a requested rewind, then lets the
    /// game's frame driver (a slowed replay of the last seconds) take its turn.
    /// </summary>
    public void ApplyPending()
    {
        if (_pendingRewind >= 0)
        {
            int frame = _pendingRewind;
            _pendingRewind = -1;
            Apply(ReplayEvent.RewindTo(frame));
        }
        _runtime.GetService<IFrameDriver>()?.BeforeFrame();
    }

    // The names keys travel under, computed once.
    private static readonly string[] ControlNames = Enum.GetNames<ControlButton>();

    public bool IsDown(int finger) => (uint)finger < (uint)_down.Length && _down[finger];

    /// <summary>Where <paramref name="finger"/> is (or was last), in layout pixels.</summary>
    public Vector2 PositionOf(int finger) => (uint)finger < (uint)_at.Length ? _at[finger] : Vector2.Zero;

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

    /// <summary>Characters typed into the field being edited. Not recorded, like the wheel: typing fills fields, it never plays.</summary>
    public void Type(ReadOnlySpan<char> text) => _runtime.Typing.Type(text);

    /// <summary>Characters by code point, as the window's queue gives them.</summary>
    public void Type(int codePoint) => _runtime.Typing.Type(codePoint);

    /// <summary>An editing key (Backspace, the arrows, Enter, Esc…) for the field being edited.</summary>
    public void PressTextKey(TextEditKey key) => _runtime.Typing.Press(key);

    /// <summary>True while a text field edits: the window then sends the keyboard as typing, not as controls.</summary>
    public bool IsTyping => _runtime.Typing.IsTyping;

    public void SetKey(string name, bool down)
        => Apply(new ReplayEvent(down ? ReplayEventKind.KeyDown : ReplayEventKind.KeyUp, 0, 0, 0, name));

    /// <summary>A game control held or let go (keys and pad buttons come in as these).</summary>
    public void SetControl(ControlButton button, bool down) => SetKey(ControlNames[(int)button], down);

    /// <summary>True while the Controls card waits for a key to bind: the window then sends the key itself.</summary>
    public bool IsCapturingKey => ControlBindings.Of(_runtime).IsCapturing;

    /// <summary>A key (GLFW code, with <see cref="ControlBindings.ShiftFlag"/>) for the waiting Controls card; recorded like any key.</summary>
    public void CaptureKey(int key) => SetKey(RawKeyPrefix + key.ToString(System.Globalization.CultureInfo.InvariantCulture), true);

    public void CapturePad(int button) => SetKey(RawPadPrefix + button.ToString(System.Globalization.CultureInfo.InvariantCulture), true);

    public const string RawKeyPrefix = "RawKey_", RawPadPrefix = "RawPad_";

    /// <summary>The pad's stick deflection, rounded like positions so replays see the same values.</summary>
    public void SetStick(Vector2 stick)
        => Apply(new ReplayEvent(ReplayEventKind.Stick, 0, Quantize(Math.Clamp(stick.X, -1f, 1f)), Quantize(Math.Clamp(stick.Y, -1f, 1f))));

    /// <summary>Applies one event to the game (the live path and the replay path both end here).</summary>
    public void Apply(in ReplayEvent e)
    {
        Listener?.OnEvent(in e);
        if (e.Kind != ReplayEventKind.Rewind) Observer?.OnEvent(in e);
        if (e.Kind == ReplayEventKind.Rewind)
        {
            var handler = _runtime.GetService<IRewindHandler>()
                ?? throw new RewindRefusedException(e.Line, "a rewind event, but this game has no rewind");
            handler.Rewind(e.Finger, e.Line);
            return;
        }
        bool held = HoldsLiveInput && e.Kind != ReplayEventKind.Screen;
        if (held) HeldBack?.Invoke(e);
        switch (e.Kind)
        {
            case ReplayEventKind.Down:
            case ReplayEventKind.Move:
                CheckFinger(e.Finger);
                _down[e.Finger] = true;
                _at[e.Finger] = e.Position;
                if (!held) _runtime.Input.Report(e.Finger, ToScreen(e.Position));
                break;
            case ReplayEventKind.Up:
                CheckFinger(e.Finger);
                _down[e.Finger] = false;
                if (!held) _runtime.Input.Lift(e.Finger);
                break;
            default:
                if (!held) ToControls(in e);
                break;
        }
    }

    private void ToControls(in ReplayEvent e)
    {
        switch (e.Kind)
        {
            case ReplayEventKind.KeyDown:
            case ReplayEventKind.KeyUp:
                // A name this game has no control for (a newer file) changes nothing.
                int control = Array.IndexOf(ControlNames, e.Key);
                if (control >= 0) _runtime.Controls.Report((ControlButton)control, e.Kind == ReplayEventKind.KeyDown);
                else if (e.Kind == ReplayEventKind.KeyDown) ApplyCapture(e.Key);
                break;
            case ReplayEventKind.Stick:
                _runtime.Controls.ReportStick(e.Position);
                break;
        }
    }

    /// <summary>A finger of played-back input is down (see <see cref="Play"/>).</summary>
    public bool IsPlayedDown(int finger) => (uint)finger < (uint)_playedDown.Length && _playedDown[finger];

    /// <summary>
    /// While true, live input is still heard (and recorded) but does not reach the game: recorded
    /// input is being shown. Each event held back is raised as <see cref="HeldBack"/>.
    /// </summary>
    public bool HoldsLiveInput { get; set; }

    /// <summary>A live event that did not reach the game while <see cref="HoldsLiveInput"/>.</summary>
    public event Action<ReplayEvent>? HeldBack;

    /// <summary>
    /// Plays one event of recorded input into the game: the game's own record of the attempt
    /// hears it, a recording does not, and the live fingers are left as they are.
    /// </summary>
    public void Play(in ReplayEvent e)
    {
        Observer?.OnEvent(in e);
        switch (e.Kind)
        {
            case ReplayEventKind.Down:
            case ReplayEventKind.Move:
                CheckFinger(e.Finger);
                _playedDown[e.Finger] = true;
                _runtime.Input.Report(e.Finger, ToScreen(e.Position));
                break;
            case ReplayEventKind.Up:
                CheckFinger(e.Finger);
                _playedDown[e.Finger] = false;
                _runtime.Input.Lift(e.Finger);
                break;
            case ReplayEventKind.Rewind:
            case ReplayEventKind.Screen:
                break;
            default:
                ToControls(in e);
                break;
        }
    }

    /// <summary>Lifts in the game every finger of played-back input, heard by no one.</summary>
    public void ReleasePlayed()
    {
        for (int f = 0; f < _playedDown.Length; f++)
        {
            if (!_playedDown[f]) continue;
            _playedDown[f] = false;
            _runtime.Input.Lift(f);
        }
    }

    private void ApplyCapture(string? name)
    {
        if (name == null) return;
        bool pad = name.StartsWith(RawPadPrefix, StringComparison.Ordinal);
        if (!pad && !name.StartsWith(RawKeyPrefix, StringComparison.Ordinal)) return;
        if (!int.TryParse(name.AsSpan(RawKeyPrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int code)) return;
        var bindings = ControlBindings.Of(_runtime);
        if (pad) bindings.CapturePad(code);
        else bindings.CaptureKey(code);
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

/// <summary>Steps the runtime itself between frames when it has to (outside any frame, before its input).</summary>
public interface IFrameDriver
{
    void BeforeFrame();
}

/// <summary>The game's side of a rewind event: recreates frame <c>frame</c> of the level's attempt, or refuses.</summary>
public interface IRewindHandler
{
    /// <exception cref="RewindRefusedException">the attempt never reached that frame, or there is none</exception>
    void Rewind(int frame, int line);
}

/// <summary>A rewind that cannot be done: what is wrong, and the replay line it came from (0 when live).</summary>
public sealed class RewindRefusedException : Exception
{
    public RewindRefusedException(int line, string problem) : base(problem)
    {
        Line = line;
        Problem = problem;
    }

    public RewindRefusedException() { }
    public RewindRefusedException(string message) : base(message) { Problem = message; }
    public RewindRefusedException(string message, Exception inner) : base(message, inner) { Problem = message; }

    public int Line { get; }
    public string Problem { get; } = "";
}
