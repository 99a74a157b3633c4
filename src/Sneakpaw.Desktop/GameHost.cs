using System.Diagnostics;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Sneakpaw.Desktop.Audio;
using Sneakpaw.Desktop.Input;
using Sneakpaw.Desktop.Rendering;
using Sneakpaw.Desktop.Showcase;
using Sneakpaw.Desktop.Window;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Storage;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Desktop;

/// <summary>Runs the game: in a Raylib window, or headless with a fixed frame length.</summary>
public static class GameHost
{
    public const string WindowTitle = GameWindow.Title;
    public const int DefaultWidth = GameWindow.DefaultWidth;
    public const int DefaultHeight = GameWindow.DefaultHeight;

    public static int Run(CommandLine options)
    {
        if (options.ValidateContent) return ContentValidation.Run(options.ContentDir, Console.Out, Console.Error);
        if (options.Screenshot != null && (options.Headless ? "a headless run draws nothing to save" : Screenshot.CheckWritable(options.Screenshot)) is { } why)
        {
            Console.Error.WriteLine($"Sneakpaw: --screenshot: {why}");
            return 1;
        }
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
        return options.Headless ? RunHeadless(runtime, options) : RunWindow(runtime, options);
    }

    /// <summary>Loads the main scene (or, asked for, the showcase diorama); while the game has nothing to show yet, the showcase.</summary>
    internal static void LoadScenes(GameRuntime runtime, int? testModeLevelIndex = null, bool showcase = false)
    {
        MainScene.Register(runtime, testModeLevelIndex);
        ShowcaseScene.Register(runtime);
        if (showcase) { runtime.Scenes.LoadNow(ShowcaseScene.Name); return; }
        runtime.Scenes.LoadNow(MainScene.Name);
        if (RenderRegistry.Of(runtime).MainCamera == null) runtime.Scenes.LoadNow(ShowcaseScene.Name);
    }

    private static int RunHeadless(GameRuntime runtime, CommandLine options)
    {
        SoundManager.Of(runtime);
        LoadScenes(runtime, options.Level, options.Showcase);
        int frames = options.Frames ?? 600;
        var stats = options.Stats ? new FrameStats(frames) : null;
        var clock = Stopwatch.StartNew();
        var allocations = new AllocationMeter();
        for (int i = 0; i < frames && !runtime.QuitRequested; i++)
        {
            double t0 = clock.Elapsed.TotalMilliseconds;
            options.Touches.Feed(runtime.Input, i + 1, runtime.Screen.Width, runtime.Screen.Height);
            runtime.Step(1f / 60f);
            double ms = clock.Elapsed.TotalMilliseconds - t0;
            stats?.Add(ms, ms);
            allocations.EndFrame(i + 1);
        }
        runtime.Quit();
        if (stats != null)
        {
            Console.WriteLine(stats.Report());
            if (allocations.Report() is { } line) Console.WriteLine(line);
        }
        return 0;
    }

    private static int RunWindow(GameRuntime runtime, CommandLine options)
    {
        using var window = new GameWindow(runtime);
        var content = GameContent.FindFolder(runtime.Options);
        using var sound = new RaylibSoundBackend(content, runtime.Log);
        runtime.SetService(new SoundManager(sound));
        using var textures = new TextureLibrary(content, runtime.Log, GeneratedTextures.Of(runtime));
        using var fonts = new FontLibrary(runtime.Log);
        using var scene = new SceneRenderer(textures);
        var overlay = new OverlayPainter(fonts, textures);
        var registry = RenderRegistry.Of(runtime);
        using var clicks = X11Clicks.TryOpen(runtime.Log);
        var pointer = new PointerInput(clicks);
        LoadScenes(runtime, options.Level, options.Showcase);

        var stats = options.Stats ? new FrameStats(options.Frames ?? 4096) : null;
        var pacer = new FramePacer();
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frame = 0;
        int exitCode = 0;
        var allocations = new AllocationMeter();
        var controls = new ControlFeed();
        try
        {
            while (!runtime.QuitRequested)
            {
                if (window.CloseRequested)
                {
                    // A closing window is the end of the app: the game hears the pause, then the quit.
                    runtime.SetPaused(true);
                    break;
                }
                double now = clock.Elapsed.TotalSeconds;
                float dt = (float)(now - last);
                last = now;

                window.Poll();
                var area = window.Area;
                if (!options.Touches.Feed(runtime.Input, frame + 1, area.Width, area.Height))
                    pointer.Feed(runtime.Input, area);
                controls.Feed(runtime.Controls);
                runtime.Step(dt);
                sound.Update();

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                if (!scene.Draw(registry, area, window.DpiScale))
                    Raylib.DrawRectangle(area.X, area.Y, area.Width, area.Height, new Color(238, 232, 220, 255));
                overlay.Paint(registry, area);
                frame++;
                bool lastFrame = options.Frames is int n && frame >= n;
                if (lastFrame && options.Screenshot != null && Screenshot.Save(options.Screenshot) is { } error)
                {
                    Console.Error.WriteLine($"Sneakpaw: --screenshot: {error}");
                    exitCode = 1;
                }
                double drawn = clock.Elapsed.TotalSeconds;
                Raylib.EndDrawing();
                double presented = clock.Elapsed.TotalSeconds;
                pacer.Wait();
                stats?.Add((clock.Elapsed.TotalSeconds - now) * 1000.0, (drawn - now) * 1000.0, (presented - drawn) * 1000.0);
                allocations.EndFrame(frame);
                if (lastFrame) break;
            }
        }
        finally
        {
            runtime.Quit();
        }
        if (stats != null)
        {
            Console.WriteLine(stats.Report());
            if (allocations.Report() is { } line) Console.WriteLine(line);
        }
        return exitCode;
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
