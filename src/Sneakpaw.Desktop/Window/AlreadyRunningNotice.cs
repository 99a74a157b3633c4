using Raylib_cs;
using Sneakpaw.Desktop.Rendering;

namespace Sneakpaw.Desktop.Window;

/// <summary>
/// A second copy started from a desktop icon has no terminal to print to: it opens a small
/// window with the one line, and quits on a key, a click, closing it, or after a few seconds.
/// </summary>
internal static class AlreadyRunningNotice
{
    public const int Width = 540, Height = 200;
    private const double ShownSeconds = 8;

    /// <param name="frames">at most this many frames (scripted runs), else until dismissed</param>
    /// <param name="screenshot">saves the last frame here, as the game's --screenshot does</param>
    public static void Show(string dataFolder, int? frames, string? screenshot)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, Height, GameWindow.Title);
        try
        {
            if (!Raylib.IsWindowReady()) return;
            Raylib.SetTargetFPS(30);
            string[] lines = ["Sneakpaw is already running", "with this data folder:", Fit(dataFolder, Width - 40, 18)];
            double start = Raylib.GetTime();
            for (int frame = 0; ; frame++)
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(66, 52, 110, 255));
                Raylib.DrawText(lines[0], 20, 36, 30, Color.White);
                Raylib.DrawText(lines[1], 20, 84, 22, new Color(230, 225, 245, 255));
                Raylib.DrawText(lines[2], 20, 118, 18, new Color(255, 190, 60, 255));
                Raylib.DrawText("Press any key to close", 20, 166, 16, new Color(180, 170, 210, 255));
                Raylib.EndDrawing();
                bool last = frames is int n ? frame + 1 >= n
                    : Raylib.WindowShouldClose() || Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.GetTime() - start > ShownSeconds;
                if (!last) continue;
                if (screenshot != null && Screenshot.Save(screenshot) is { } error) Console.Error.WriteLine($"Sneakpaw: --screenshot: {error}");
                return;
            }
        }
        finally { Raylib.CloseWindow(); }
    }

    // A long folder keeps its end, where the part that tells folders apart usually is.
    private static string Fit(string text, int width, int size)
    {
        if (Raylib.MeasureText(text, size) <= width) return text;
        for (int cut = 1; cut < text.Length; cut++)
        {
            var shown = "..." + text[cut..];
            if (Raylib.MeasureText(shown, size) <= width) return shown;
        }
        return "...";
    }
}
