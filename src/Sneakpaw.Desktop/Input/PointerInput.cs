using Raylib_cs;
using Sneakpaw.Desktop.Window;
using Sneakpaw.Engine.Replay;

namespace Sneakpaw.Desktop.Input;

/// <summary>
/// Feeds the window's pointers to the engine's touches: the left mouse button is finger 0,
/// further touch points (on a touch screen) are fingers 1 and up. They go to the game through
/// the layout pointer, which a recording listens to. A click too quick for Raylib to see (press
/// and release in one of its polls) is reported from <see cref="X11Clicks"/> as a press and lift
/// in one frame, a tap.
/// </summary>
internal sealed class PointerInput
{
    private const int MaxFingers = 10;
    private readonly X11Clicks? _clicks;
    private bool _unseenPress;

    public PointerInput(X11Clicks? clicks) => _clicks = clicks;

    /// <summary>Where the mouse rests over the game area with no button down (game pixels), or null.</summary>
    public static System.Numerics.Vector2? HoverPoint(Letterbox area)
    {
        if (Raylib.IsMouseButtonDown(MouseButton.Left) || !Raylib.IsWindowFocused() || !Raylib.IsCursorOnScreen()) return null;
        var m = Raylib.GetMousePosition();
        return area.Contains(m.X, m.Y) ? area.ToGame(m.X, m.Y) : null;
    }

    public void Feed(LayoutPointer input, Letterbox area)
    {
        int presses = _clicks?.TakeLeftPresses() ?? 0;
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            var m = Raylib.GetMousePosition();
            input.SetScreen(0, area.ToGame(m.X, m.Y));
            _unseenPress = false;
        }
        else
        {
            // A press Raylib has not shown as down by the frame after: it came and went in one poll.
            if (_unseenPress && Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen())
            {
                var m = Raylib.GetMousePosition();
                if (area.Contains(m.X, m.Y)) input.SetScreen(0, area.ToGame(m.X, m.Y));
            }
            input.Lift(0);
            _unseenPress = presses > 0;
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.Scroll(wheel);

        // On desktops Raylib reports the mouse as touch 0 too; only extra points are real fingers.
        int touches = Math.Min(Raylib.GetTouchPointCount(), MaxFingers);
        for (int i = 1; i < MaxFingers; i++)
        {
            if (i < touches)
            {
                var p = Raylib.GetTouchPosition(i);
                input.SetScreen(i, area.ToGame(p.X, p.Y));
            }
            else if (input.IsDown(i)) input.Lift(i);
        }
    }
}
