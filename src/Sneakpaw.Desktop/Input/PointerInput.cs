using Raylib_cs;
using Sneakpaw.Desktop.Window;
using Sneakpaw.Engine.Replay;

namespace Sneakpaw.Desktop.Input;

/// <summary>
/// Feeds the window's pointers to the engine's touches: the left mouse button is finger 0,
/// further touch points (on a touch screen) are fingers 1 and up. They go to the game through
/// the layout pointer, which a recording listens to.
/// </summary>
internal static class PointerInput
{
    private const int MaxFingers = 10;

    public static void Feed(LayoutPointer input, Letterbox area)
    {
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            var m = Raylib.GetMousePosition();
            input.SetScreen(0, area.ToGame(m.X, m.Y));
        }
        else input.Lift(0);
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
