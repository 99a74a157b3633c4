using System.Diagnostics;
using Raylib_cs;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Storage;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Desktop;

/// <summary>Runs the game: in a Raylib window, or headless with a fixed frame length.</summary>
public static class GameHost
{
    public const string WindowTitle = "Sneakpaw";
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public static int Run(CommandLine options)
    {
        if (options.ValidateContent) return ContentValidation.Run(options.ContentDir, Console.Out, Console.Error);
        var dataDir = options.DataDir ?? DataFolder.Default();
        using var runtime = new GameRuntime(new RuntimeOptions
        {
            DataFolder = dataDir,
            IsDevelopmentBuild = options.Dev || IsDebugBuild,
            Seed = options.Seed ?? Environment.ProcessId,
            Headless = options.Headless,
            ScreenWidth = DefaultWidth,
            ScreenHeight = DefaultHeight,
            ContentFolder = options.ContentDir,
        });
        MainScene.Register(runtime);
        runtime.Scenes.LoadNow(MainScene.Name);
        return options.Headless ? RunHeadless(runtime, options) : RunWindow(runtime, options);
    }

    private static int RunHeadless(GameRuntime runtime, CommandLine options)
    {
        int frames = options.Frames ?? 600;
        for (int i = 0; i < frames && !runtime.QuitRequested; i++) runtime.Step(1f / 60f);
        runtime.Quit();
        return 0;
    }

    private static int RunWindow(GameRuntime runtime, CommandLine options)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(DefaultWidth, DefaultHeight, WindowTitle);
        Raylib.SetTargetFPS(60);
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frame = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
            {
                double now = clock.Elapsed.TotalSeconds;
                float dt = (float)(now - last);
                last = now;
                runtime.Screen.Width = Raylib.GetScreenWidth();
                runtime.Screen.Height = Raylib.GetScreenHeight();
                if (Raylib.IsMouseButtonDown(MouseButton.Left))
                {
                    var m = Raylib.GetMousePosition();
                    runtime.Input.Report(0, new System.Numerics.Vector2(m.X, runtime.Screen.Height - m.Y));
                }
                else runtime.Input.Lift(0);
                runtime.Step(dt);

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(238, 232, 220, 255));
                Raylib.DrawText(WindowTitle, 20, 20, 40, new Color(60, 60, 80, 255));
                Raylib.EndDrawing();
                frame++;
                if (options.Frames is int n && frame >= n) break;
            }
        }
        finally
        {
            runtime.Quit();
            Raylib.CloseWindow();
        }
        return 0;
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
