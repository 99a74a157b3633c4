using System.Diagnostics;
using Sneakpaw.Desktop.Input;
using Sneakpaw.Desktop.Rendering;
using Sneakpaw.Desktop.Window;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Desktop;

public static partial class GameHost
{
    /// <summary>The window's side of a frame: polling, the mouse, drawing and pacing.</summary>
    private sealed class WindowFront : IDisposable
    {
        private readonly GameRuntime _runtime;
        private readonly GameWindow _window;
        private readonly TextureLibrary _textures;
        private readonly FontLibrary _fonts;
        private readonly SceneRenderer _scene;
        private readonly OverlayPainter _overlay;
        private readonly Engine.Rendering.RenderRegistry _registry;
        private readonly FramePacer _pacer = new();
        private readonly FrameOrder _order;
        private readonly int? _capOverride;
        private int _monitorHz;
        private long _polledAt, _pictureOfPoll;
        private bool _pictureLate;
        private double _frameIntervalMs;
        private readonly X11Clicks? _clicks;
        private readonly PointerInput _pointer;
        private readonly ControlFeed _controls;
        private readonly KeyQueue _keys = new();
        // Made once: a method group would make a new delegate every frame.
        private static readonly Func<int> NextKey = Raylib_cs.Raylib.GetKeyPressed;
        private readonly Editor.EditorKeyFeed _editorKeys = new();
        private readonly TypingFeed _typing = new();
        // Any GPU that misses its frame budget may draw the scene smaller (when the setting allows).
        private readonly DynamicResolution? _resolution;
        private readonly bool _softwareGl;
        private float _lowestScale = 1f;
        private long _scaledFrames, _frames;

        private readonly float? _fixedScale;
        // --render-floor: frames take turns, the game, the game without its screen layers, the raw
        // floor; each drawn, finished and shown in its own frame and timed apart.
        private readonly RawFloor? _rawFloor;
        private readonly FrameStats? _gameCost, _sceneCost, _floorCost;
        private long _presents;

        public WindowFront(GameRuntime runtime, (int Width, int Height)? size, float? fixedScale, bool fullscreen, bool renderFloor = false,
            FrameOrderMode order = FrameOrderMode.Auto, int? frameCap = null, bool fullDetail = false, bool mergeStatic = true)
        {
            _capOverride = frameCap;
            _fixedScale = fixedScale;
            _runtime = runtime;
            _window = new GameWindow(runtime, size, fullscreen);
            var content = GameContent.FindFolder(runtime.Options);
            _textures = new TextureLibrary(content, runtime.Log, Engine.Rendering.GeneratedTextures.Of(runtime));
            _fonts = new FontLibrary(content, runtime.Log);
            _scene = new SceneRenderer(_textures, fullDetail, mergeStatic);
            _overlay = new OverlayPainter(_fonts, _textures) { OnePassShades = mergeStatic };
            _registry = Engine.Rendering.RenderRegistry.Of(runtime);
            _clicks = X11Clicks.TryOpen(runtime.Log);
            _pointer = new PointerInput(_clicks);
            _controls = new ControlFeed(Engine.Input.ControlBindings.Of(runtime), _keys);
            // The floor is drawn at full resolution; so is the scene it is held against.
            _softwareGl = Window.GlInfo.IsSoftware(_window.Renderer);
            if (fixedScale == null && !renderFloor) _resolution = new DynamicResolution();
            // The floor's sides are each finished and shown in their own frame: no order to choose.
            _order = new FrameOrder(renderFloor ? FrameOrderMode.Immediate : order, Window.GlInfo.IsSoftware(_window.Renderer), 1000.0 / 60.0);
            ChooseRate();
            if (renderFloor)
            {
                _rawFloor = new RawFloor();
                _gameCost = new FrameStats();
                _sceneCost = new FrameStats();
                _floorCost = new FrameStats();
            }
        }

        public bool CloseRequested => _window.CloseRequested;

        /// <summary>Takes the window's input events and applies the window keys, before the frame's step.</summary>
        public void Poll()
        {
            long at = Stopwatch.GetTimestamp();
            if (_polledAt != 0) _frameIntervalMs = (at - _polledAt) * 1000.0 / Stopwatch.Frequency;
            _polledAt = at;
            Raylib_cs.Raylib.PollInputEvents();
            _keys.Drain(NextKey);
            _window.Poll(_keys);
            if (Raylib_cs.Raylib.IsFileDropped()) Levels.DroppedLevelFiles.Take(_runtime);
        }

        public void FeedPointer(LayoutPointer pointer)
        {
            _pointer.Feed(pointer, _window.Area);
            Engine.UI.EventSystem.Of(_runtime).SetHoverPoint(PointerInput.HoverPoint(_window.Area));
        }

        public void FeedControls(LayoutPointer pointer)
        {
            // Pad buttons and keys share the game's controls; the prompts want to know which it was.
            if (_controls.Feed(pointer) is { } device) _runtime.Controls.NoteDevice(device);
            _editorKeys.Feed(_runtime);
            _typing.Feed(pointer, _controls);
        }

        /// <summary>This frame's picture waits for the next frame's start (software GL, a long raster wait).</summary>
        public bool IsLateSwap => _order.IsLate;

        /// <summary>
        /// Puts the picture drawn last on screen, if one waits: at the next frame's start after a
        /// late frame (a software rasteriser draws it meanwhile), or right after drawing.
        /// <paramref name="latency"/> hears the time from its frame's input poll to the swap's end.
        /// </summary>
        public void ShowLastFrame(InputLatency? latency = null)
        {
            if (_pictureWaiting)
            {
                Raylib_cs.Raylib.SwapScreenBuffer();
                _pictureWaiting = false;
                // A switch of order mixes nothing: each picture is timed from its own poll.
                if (latency != null)
                    latency.Add(_pictureLate, (Stopwatch.GetTimestamp() - _pictureOfPoll) * 1000.0 / Stopwatch.Frequency, _frameIntervalMs);
            }
        }

        private bool _pictureWaiting;
        private bool _flushMissing;

        /// <summary>Draws the frame (saving it to <paramref name="screenshot"/> when given) and hands it to the driver; returns an error text or null.</summary>
        public string? Draw(string? screenshot)
        {
            var area = _window.Area;
            long side = _rawFloor != null ? _presents++ % 3 : -1;
            long start = Stopwatch.GetTimestamp();
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
            if (side == 2 && _rawFloor != null)
            {
                _scene.DrawRawFloor(_registry, _rawFloor, area, _window.DpiScale);
                string? floorError = screenshot != null ? Screenshot.Save(screenshot) : null;
                ShowMeasured(_floorCost!, start);
                return floorError;
            }
            float scale = _fixedScale ?? 1f;
            if (_resolution != null)
            {
                _resolution.Enabled = _runtime.Preferences.GetInt(Game.Services.Settings.SettingsSystem._dynamicResolution, Game.Services.Settings.SettingsSystem.DynamicResolutionDefault) == 1;
                scale = _resolution.Scale;
                _frames++;
                if (scale < 1f) _scaledFrames++;
                _lowestScale = MathF.Min(_lowestScale, scale);
            }
            if (!_scene.Draw(_registry, area, _window.DpiScale, scale))
                Raylib_cs.Raylib.DrawRectangle(area.X, area.Y, area.Width, area.Height, new Raylib_cs.Color(238, 232, 220, 255));
            if (side != 1) _overlay.Paint(_registry, area);
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            string? error = screenshot != null ? Screenshot.Save(screenshot) : null;
            if (side >= 0)
            {
                ShowMeasured(side == 0 ? _gameCost! : _sceneCost!, start);
                return error;
            }
            if (!_flushMissing && !Window.GlInfo.Flush())
            {
                _flushMissing = true;
                _runtime.Log.Info("OpenGL's glFlush could not be called: each frame is drawn when it is shown");
            }
            _pictureWaiting = true;
            _pictureOfPoll = _polledAt;
            _pictureLate = _order.IsLate;
            return error;
        }

        /// <summary>
        /// For --render-floor: the frame's pixels finished and shown at once, not overlapped with
        /// the next step, so each side's draw (issuing) and present (finishing, swapping) is its own.
        /// </summary>
        private static void ShowMeasured(FrameStats into, long start)
        {
            Raylib_cs.Rlgl.DrawRenderBatchActive();
            long drawn = Stopwatch.GetTimestamp();
            Window.GlInfo.Finish();
            Raylib_cs.Raylib.SwapScreenBuffer();
            long end = Stopwatch.GetTimestamp();
            double ms = 1000.0 / Stopwatch.Frequency;
            into.Add((end - start) * ms, (drawn - start) * ms, (end - drawn) * ms);
        }

        /// <summary>For --render-floor: the renderer's draw and present against the raw floor's, and their ratio.</summary>
        public string? FloorReport() => _gameCost == null || _sceneCost == null || _floorCost == null ? null
            : FrameStats.FloorComparison(_gameCost, _floorCost, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight(), _sceneCost);

        /// <summary>
        /// After the frame's swap: chooses the next frame's order and rate, then paces.
        /// <paramref name="workMs"/> is polling, stepping and issuing draws; <paramref name="swapMs"/> the swaps' waits.
        /// </summary>
        public void EndFrame(double workMs, double swapMs)
        {
            // Software GL rasters on the CPU: its cost is the frame's own. A GPU's shows only as a
            // frame that came late, its swap waiting for a picture not yet drawn; a vsync wait is no cost.
            if (_softwareGl) _resolution?.AddFrame(workMs + swapMs);
            else _resolution?.AddFrame(workMs, missed: _frameIntervalMs > 1.5 * _order.PeriodMs);
            _order.AddFrame(workMs, swapMs);
            if (++_rateFrames % 30 == 0) ChooseRate();
            _pacer.Wait();
        }

        private long _rateFrames;

        // The monitor's refresh rate, vsync and the frame cap (the command line's, else the setting) give the pacer's rate.
        private void ChooseRate()
        {
            _monitorHz = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
            int cap = _capOverride ?? _runtime.Preferences.GetInt(FrameRate.CapKey, FrameRate.Unlimited);
            if (!FrameRate.IsCap(cap)) cap = FrameRate.Unlimited;
            bool vsync = _window.IsVSyncOn;
            _pacer.SetRate(FrameRate.PacerHz(cap, _monitorHz, vsync));
            _order.PeriodMs = FrameRate.BudgetMs(cap, _monitorHz, vsync);
            _resolution?.SetPeriod(_order.PeriodMs);
        }

        /// <summary>For --stats: what the frames were paced to, and which frame order ended the run.</summary>
        public string PacingReport() => FormattableString.Invariant(
            $"pacing: {(_pacer.Rate is { } hz ? $"{hz:0.#} Hz" : "none")} (monitor {(_monitorHz > 0 ? $"{_monitorHz} Hz" : "rate unknown")}, vsync {(_window.IsVSyncOn ? "on" : "off")}, budget {_order.PeriodMs:0.00} ms); late swap in {_order.LateFrames} of {_order.Frames} frames, {FrameOrder.Name(_order.IsLate)} at exit");

        /// <summary>For --stats: how the scene's resolution moved, or null where it never can.</summary>
        public string? ScaleReport() => _resolution == null ? null : FormattableString.Invariant(
            $"scene scale: {_resolution.Scale:0.00} at exit, lowest {_lowestScale:0.00}, below 1 in {_scaledFrames} of {_frames} frames");

        public void Dispose()
        {
            _clicks?.Dispose();
            _rawFloor?.Dispose();
            _scene.Dispose();
            _overlay.Dispose();
            _fonts.Dispose();
            _textures.Dispose();
            _window.Dispose();
        }
    }
}
