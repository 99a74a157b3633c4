using Raylib_cs;
using Sneakpaw.Engine;
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Desktop.Window;

/// <summary>
/// The Raylib window: portrait 540×960 by default, resizable with the game letterboxed to 9:16,
/// high-DPI aware, full screen and vsync as the settings say (F11 or Alt+Enter flips full screen). Minimising pauses the game, focus changes
/// reach it, and closing pauses and then quits it.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const string Title = "Sneakpaw";
    public const int DefaultWidth = Engine.Core.ScreenInfo.LayoutWidth;
    public const int DefaultHeight = Engine.Core.ScreenInfo.LayoutHeight;

    private readonly GameRuntime _runtime;
    private bool _isFullscreen;
    // Full screen asked for on the command line, until the player flips it.
    private bool _forcedFullscreen;
    private bool _isVSyncOn = true;
    private readonly int _openWidth, _openHeight;

    /// <param name="size">the window's size at opening (--window); null for 540x960</param>
    /// <param name="fullscreen">start full screen without touching the setting (--fullscreen)</param>
    public GameWindow(GameRuntime runtime, (int Width, int Height)? size = null, bool fullscreen = false)
    {
        _runtime = runtime;
        _forcedFullscreen = fullscreen;
        (_openWidth, _openHeight) = size ?? (DefaultWidth, DefaultHeight);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The first window opens hidden and without multisampling: software GL (llvmpipe) pays for
        // four samples per pixel even with multisampling switched off, more than a 60 Hz frame has.
        // On a real GPU the window is opened again with 4x MSAA before it is shown.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        Open();
        Renderer = GlInfo.Renderer();
        if (GlInfo.IsSoftware(Renderer)) runtime.Log.Info($"Software OpenGL ({Renderer}): no multisampling, to hold 60 frames per second");
        else
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint); // flags add up: the others stay
            Open();
        }
        WindowIcon.Apply(runtime.Log);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Raylib.SetTargetFPS(0); // paced by FramePacer at the display's rate or the frame cap: Raylib's own wait overshoots under load
        Refresh();
    }

    private void Open()
    {
        Raylib.InitWindow(_openWidth, _openHeight, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
    }

    public string? Renderer { get; }
    public Letterbox Area { get; private set; }
    /// <summary>Framebuffer pixels per window unit (2 on a doubled high-DPI screen).</summary>
    public float DpiScale { get; private set; } = 1f;
    public bool CloseRequested => Raylib.WindowShouldClose();
    /// <summary>The swap waits for the display (as the settings say).</summary>
    public bool IsVSyncOn => _isVSyncOn;

    /// <summary>Handles window keys and state once per frame, before the game's step.</summary>
    public void Poll(Input.KeyQueue keys)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        ApplyDisplaySettings(Input.WindowKeys.FlipsFullscreen(keys, alt));
        _runtime.SetPaused(Raylib.IsWindowMinimized());
        _runtime.SetFocus(Raylib.IsWindowFocused());
        Refresh();
    }

    // Full screen and vsync live in the preferences (the settings screen writes them); the
    // window follows them, and F11 or Alt+Enter flips the stored choice.
    private void ApplyDisplaySettings(bool toggleFullscreen)
    {
        var prefs = _runtime.Preferences;
        bool stored = prefs.GetInt(SettingsSystem._fullscreen, 0) == 1;
        if (_runtime.Screen.FullscreenRequest is { } asked)
        {
            // The settings switch: what the player chose now, over a --fullscreen start.
            _runtime.Screen.FullscreenRequest = null;
            _forcedFullscreen = false;
            stored = asked;
        }
        if (toggleFullscreen)
        {
            stored = !(stored || _forcedFullscreen);
            _forcedFullscreen = false;
            prefs.SetInt(SettingsSystem._fullscreen, stored ? 1 : 0);
        }
        bool fullscreen = stored || _forcedFullscreen;
        if (fullscreen != _isFullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            _isFullscreen = fullscreen;
        }
        bool vsync = prefs.GetInt(SettingsSystem._vsync, 1) == 1;
        if (vsync != _isVSyncOn)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _isVSyncOn = vsync;
        }
    }

    private void Refresh()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        Area = Letterbox.Fit(w, h);
        DpiScale = w > 0 ? (float)Raylib.GetRenderWidth() / w : 1f;
        _runtime.Screen.Width = Area.Width;
        _runtime.Screen.Height = Area.Height;
        _runtime.Screen.Dpi = 96f * DpiScale;
        _runtime.Screen.IsFullscreen = _isFullscreen;
    }

    public void Dispose() => Raylib.CloseWindow();
}
