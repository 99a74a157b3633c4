using Raylib_cs;
using Sneakpaw.Desktop.Window;
using Sneakpaw.Engine.Input;

namespace Sneakpaw.Desktop.Input;

/// <summary>
/// Feeds the window's pointers to the engine's touches: the left mouse button is finger 0,
/// further touch points (on a touch screen) are fingers 1 and up. Positions are game-area
/// pixels, x right and y up.
/// </summary>
internal static class PointerInput
{
    private const int MaxFingers = 10;

    public static void Feed(TouchInput input, Letterbox area)
    {
        if (Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            var m = Raylib.GetMousePosition();
            input.Report(0, area.ToGame(m.X, m.Y));
        }
        else input.Lift(0);
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) input.ReportScroll(wheel);

        // On desktops Raylib reports the mouse as touch 0 too; only extra points are real fingers.
        int touches = Math.Min(Raylib.GetTouchPointCount(), MaxFingers);
        for (int i = 1; i < MaxFingers; i++)
        {
            if (i < touches)
            {
                var p = Raylib.GetTouchPosition(i);
                input.Report(i, area.ToGame(p.X, p.Y));
            }
            else if (input.IsDown(i)) input.Lift(i);
        }
    }
}
