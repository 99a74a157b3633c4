using System.Diagnostics;
using Sneakpaw.Desktop.Audio;
using Sneakpaw.Desktop.Input;
using Sneakpaw.Desktop.Rendering;
using Sneakpaw.Desktop.Showcase;
using Sneakpaw.Desktop.Window;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Engine.Storage;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Desktop;

/// <summary>
/// Runs the game: in a Raylib window or headless, live, scripted, recording or replaying. One frame
/// loop serves every mode; a window only adds polling, drawing and pacing around the same step.
/// </summary>
public static class GameHost
{
    public const string WindowTitle = GameWindow.Title;
    public const int DefaultWidth = GameWindow.DefaultWidth;
    public const int DefaultHeight = GameWindow.DefaultHeight;
    public const float FixedDelta = 1f / 60f;
    public const int ExitWon = 0, ExitFailed = 3, ExitBadFile = 2;
    // Told apart from the other refusals only inside the host: the process exits 2 either way.
    private const int AlreadyRunningExit = -2;
    /// <summary>A headless recording without --frames stops at the outcome or after this many frames (10 minutes).</summary>
    public const int HeadlessRecordFrameCap = 36_000;

    public static int Run(CommandLine options) => Run(options, Console.Out, Console.Error);

    /// <param name="afterFrame">called after every step (tests watch the run through it)</param>
    internal static int Run(CommandLine options, TextWriter output, TextWriter errors, Action<GameRuntime>? afterFrame = null)
    {
        var content = ContentLocation.Resolve(options.ContentDir, ContentLocation.ProgramFolder, ContentLocation.ProgramVersion, out var contentError);
        if (content == null)
        {
            errors.WriteLine($"Sneakpaw: {contentError}");
            return 2;
        }
        if (options.Check.Count > 0) return ReplayCheck.Run(options.Check, content, output, errors);
        if (options.ValidateContent) return ContentValidation.Run(content, output, errors, options.DataDir ?? DataFolder.Default());
        if (options.ExportLevel != null || options.ImportLevel != null) return Levels.LevelCommands.Run(options, content, output, errors);
        if (options.Screenshot != null && (options.Headless ? "a headless run draws nothing to save" : Screenshot.CheckWritable(options.Screenshot)) is { } why)
        {
            errors.WriteLine($"Sneakpaw: --screenshot: {why}");
            return 1;
        }
        if (StartChecks.Problem(options, options.DataDir ?? DataFolder.Default(), content) is { } problem)
        {
            errors.WriteLine($"Sneakpaw: {problem}");
            return StartChecks.ExitCode;
        }
        // A recording or replay keeps nothing in the folder (its runtime has none), so it takes no lock.
        int lockExit = 0;
        using var folderLock = options.Replay != null || options.Record != null ? null : LockDataFolder(options.DataDir ?? DataFolder.Default(), errors, out lockExit);
        if (lockExit != 0)
        {
            if (lockExit == AlreadyRunningExit && !options.Headless) AlreadyRunningNotice.Show(Path.GetFullPath(options.DataDir ?? DataFolder.Default()), options.Frames, options.Screenshot);
            return StartChecks.ExitCode;
        }
        if (options.Trace != null && Screenshot.CheckWritable(options.Trace) is { } traceWhy)
        {
            errors.WriteLine($"Sneakpaw: --trace: {traceWhy}");
            return 1;
        }
        if (options.Why != null && Screenshot.CheckWritable(options.Why) is { } whyWhy)
        {
            errors.WriteLine($"Sneakpaw: --why: {whyWhy}");
            return 1;
        }

        ReplayTape? tape = null;
        if (options.Replay != null)
        {
            try { tape = ReplayText.Load(options.Replay); }
            catch (ReplayFormatException e)
            {
                errors.WriteLine($"Sneakpaw: --replay: {e.Message}");
                return ExitBadFile;
            }
            if (StartChecks.ReplayLevelProblem(options.Replay, tape.Header, content) is { } levelProblem)
            {
                errors.WriteLine($"Sneakpaw: --replay: {levelProblem}");
                return ExitBadFile;
            }
        }
        bool taped = tape != null || options.Record != null;
        string? contentFolder = content;
        int? tapedLevel = tape != null ? LevelReference.PositionOf(tape.Header, content, out _) : null;
        int hashedLevel = tapedLevel ?? options.Level ?? 0;
        string contentHash = taped ? ContentHash.Of(contentFolder, LevelFileName(hashedLevel, contentFolder)) : "";
        if (tape != null) WarnIfMadeElsewhere(tape.Header, contentHash, options.Replay!, errors);

        // A recording or replay keeps nothing of the player's: a fresh game in memory, on a clock
        // that moves only with the frames, so the same input gives the same run anywhere.
        DateTime clockStart = tape?.Header.ClockUtc ?? new SystemClock().UtcNow;
        int seed = tape?.Header.Seed ?? options.Seed ?? Environment.ProcessId;
        int? level = tape != null ? tapedLevel : options.Level;
        bool deterministic = taped || options.FixedStep;
        using var runtime = new GameRuntime(taped
            ? TapedRuntimeOptions(seed, clockStart, tape?.Header.ScreenWidth ?? DefaultWidth, tape?.Header.ScreenHeight ?? DefaultHeight,
                content, options.Headless, options.Dev || IsDebugBuild, tape?.Header.HasLegacyPressTiming ?? false)
            : new RuntimeOptions
            {
                DataFolder = options.DataDir ?? DataFolder.Default(),
                IsDevelopmentBuild = options.Dev || IsDebugBuild,
                RethrowBehaviourFailures = options.Dev,
                Seed = seed,
                Clock = deterministic ? new ManualClock(clockStart) : null,
                Headless = options.Headless,
                ScreenWidth = DefaultWidth,
                ScreenHeight = DefaultHeight,
                ContentFolder = content,
            });
        ContentLocation.LogRun(runtime, content);
        // --level looks at a level: the test mode sets the progress keys for this run only.
        if (!taped && options.Level != null) runtime.Preferences.KeepInMemoryOnly(GameControllerSetup.IsProgressKey);
        var pointer = LayoutPointer.Of(runtime);

        ReplayRecorder? recorder = null;
        // Ctrl+C ends this run only; a flag of the run, so a later run in the process starts afresh.
        var interrupt = new RunInterrupt();
        ConsoleCancelEventHandler? onCancel = null;
        if (options.Record != null)
        {
            var header = new ReplayHeader
            {
                GameVersion = GameVersion, ContentHash = contentHash, Seed = seed, Level = level ?? 0, LevelId = LevelReference.IdAt(level ?? 0, content),
                ClockUtc = clockStart, ScreenWidth = runtime.Screen.Width, ScreenHeight = runtime.Screen.Height,
            };
            try { recorder = new ReplayRecorder(options.Record, header, pointer); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                errors.WriteLine($"Sneakpaw: --record: cannot write '{options.Record}': {e.Message}");
                return 1;
            }
            // A recording starts the level it names, even without --level.
            level ??= 0;
            // Ctrl+C ends a recording like closing the window does, so the file is complete.
            onCancel = (_, e) => { e.Cancel = true; interrupt.Request(); };
            Console.CancelKeyPress += onCancel;
        }

        var trace = options.Trace != null ? new LevelTrace() : null;
        var whyPicture = options.Why != null ? new WhyPicture() : null;
        int exitCode;
        try
        {
            using var front = options.Headless ? null : new WindowFront(runtime, options.Window, options.SceneScale, options.Fullscreen, options.RenderFloor,
                options.FrameOrder, options.FrameCap, options.FullDetail);
            if (front == null)
            {
                SoundManager.Of(runtime);
                // A headless run that is replayed or traced is never looked at.
                if (tape != null) Engine.Rendering.RenderRegistry.Of(runtime).IsWatched = false;
            }
            LoadScenes(runtime, level, options.Showcase);
            var player = tape != null ? new ReplayPlayer(tape, pointer, options.Headless ? runtime.Screen : null) : null;
            var watch = new LevelOutcomeWatch(runtime);
            Action<GameRuntime>? watchFrame = whyPicture == null ? afterFrame : r => { whyPicture.AfterFrame(r); afterFrame?.Invoke(r); };
            exitCode = Loop(runtime, options, front, pointer, player, recorder, watch, trace, watchFrame, output, errors, interrupt, out bool badReplay);
            if (badReplay) return ExitBadFile;
            if (taped)
            {
                var outcome = watch.Outcome ?? new LevelOutcome(LevelOutcomeKind.Failed,
                    tape != null ? "the replay ended before the level did" : "the recording ended before the level did", watch.Seconds);
                output.WriteLine(outcome.ToString());
                if (tape != null) exitCode = outcome.Kind == LevelOutcomeKind.Won ? ExitWon : ExitFailed;
            }
        }
        finally
        {
            if (onCancel != null) Console.CancelKeyPress -= onCancel;
            recorder?.Dispose();
        }
        if (trace != null && options.Trace != null)
        {
            if (trace.Save(options.Trace) is { } error)
            {
                errors.WriteLine($"Sneakpaw: --trace: {error}");
                return 1;
            }
            output.WriteLine($"trace: {options.Trace}");
        }
        if (whyPicture != null && options.Why != null)
        {
            // A replay that won has no catch to draw: said, and the exit code stays the replay's.
            if (whyPicture.Save(options.Why) is { } error) errors.WriteLine($"Sneakpaw: --why: {error}");
            else output.WriteLine($"why: {options.Why} ({whyPicture.Cause})");
        }
        return exitCode;
    }

    /// <summary>
    /// Takes the data folder for this run (a second copy on it is refused: both would rewrite the
    /// whole state they read at start) and clears what a killed run left of its writes. Null with
    /// exit code 2 and one line when the folder is another game's or cannot be locked.
    /// </summary>
    private static DataFolderLock? LockDataFolder(string dataDir, TextWriter errors, out int exitCode)
    {
        exitCode = 0;
        switch (DataFolderLock.TryAcquire(dataDir, out var held, out var error))
        {
            case DataFolderLock.Outcome.Acquired:
                if (held!.SetAside is { } note) errors.WriteLine($"Sneakpaw: {note}");
                StaleTemporaries.Remove(held.Folder);
                return held;
            case DataFolderLock.Outcome.HeldByAnother:
                errors.WriteLine(DataFolderLock.AlreadyRunning(Path.GetFullPath(dataDir)));
                exitCode = AlreadyRunningExit;
                return null;
            default:
                errors.WriteLine($"Sneakpaw: the data folder {dataDir} cannot be locked ({error})");
                break;
        }
        exitCode = StartChecks.ExitCode;
        return null;
    }

    /// <summary>
    /// The runtime of a recording or a replay: nothing of the player's (no data folder), the wall
    /// clock replaced by one that moves with the frames, so only seed, deltas and input count.
    /// </summary>
    /// <param name="legacyPressTiming">the tape was recorded before presses kept their own point and time</param>
    internal static RuntimeOptions TapedRuntimeOptions(int seed, DateTime clockStart, int width, int height, string? contentDir, bool headless, bool dev,
        bool legacyPressTiming = false, bool echoLog = true)
        => new()
        {
            LegacyPressTiming = legacyPressTiming,
            EchoLogToStandardError = echoLog,
            DataFolder = null,
            IsDevelopmentBuild = dev,
            RethrowBehaviourFailures = dev,
            Seed = seed,
            Clock = new ManualClock(clockStart),
            Headless = headless,
            ScreenWidth = width,
            ScreenHeight = height,
            ContentFolder = contentDir,
        };

    /// <summary>A replay set up headless exactly as <c>--replay FILE --headless</c> runs it, stepped by the caller.</summary>
    internal sealed class HeadlessReplay : IDisposable
    {
        public HeadlessReplay(ReplayTape tape, string? contentDir, bool echoLog = true)
        {
            var h = tape.Header;
            Runtime = new GameRuntime(TapedRuntimeOptions(h.Seed, h.ClockUtc, h.ScreenWidth, h.ScreenHeight, contentDir, headless: true, dev: false,
                legacyPressTiming: h.HasLegacyPressTiming, echoLog: echoLog));
            Pointer = LayoutPointer.Of(Runtime);
            SoundManager.Of(Runtime);
            // Nobody sees a headless replay: the picture-only work is skipped.
            Engine.Rendering.RenderRegistry.Of(Runtime).IsWatched = false;
            int level = LevelReference.PositionOf(h, contentDir ?? GameContent.FindFolder(Runtime.Options), out var problem);
            if (problem != null) throw new InvalidOperationException("the replay " + problem);
            LoadScenes(Runtime, level);
            Player = new ReplayPlayer(tape, Pointer, Runtime.Screen);
            Watch = new LevelOutcomeWatch(Runtime);
        }

        public GameRuntime Runtime { get; }
        public LayoutPointer Pointer { get; }
        public ReplayPlayer Player { get; }
        public LevelOutcomeWatch Watch { get; }

        /// <summary>Plays the next recorded frame; false at the end of the tape. A rewind the game cannot do throws <see cref="ReplayFormatException"/>.</summary>
        public bool Step()
        {
            Pointer.ApplyPending();
            if (!Player.TryNextFrame(out float dt)) return false;
            Runtime.Step(dt);
            Watch.AfterFrame();
            return true;
        }

        /// <summary>Steps one frame of <paramref name="dt"/> with no recorded input.</summary>
        public void StepIdle(float dt)
        {
            Pointer.ApplyPending();
            Runtime.Step(dt);
            Watch.AfterFrame();
        }

        public void Dispose() => Runtime.Dispose();
    }

    /// <summary>A request to end one run after its current frame (Ctrl+C arrives on another thread).</summary>
    internal sealed class RunInterrupt
    {
        private volatile bool _requested;
        public bool Requested => _requested;
        public void Request() => _requested = true;
    }

    /// <summary>The game's version as a recording names it.</summary>
    public static string GameVersion => typeof(MainScene).Assembly.GetName().Version?.ToString() ?? "0";

    internal static void WarnIfMadeElsewhere(ReplayHeader h, string contentHash, string file, TextWriter errors)
    {
        if (h.ContentHash != contentHash)
            errors.WriteLine($"Sneakpaw: warning: {Path.GetFileName(file)} was recorded with other content ({Short(h.ContentHash)}, here {Short(contentHash)}); it plays on, but may play differently");
        if (h.GameVersion != GameVersion)
            errors.WriteLine($"Sneakpaw: warning: {Path.GetFileName(file)} was recorded by game version {h.GameVersion}, this is {GameVersion}; it plays on");
    }

    /// <summary>The level file that plays logical level <paramref name="level"/> (while it is an authored one).</summary>
    public static string LevelFileName(int level, string? contentFolder) => LevelReference.FileAt(level, contentFolder);

    private static string Short(string hash) => hash.Length > 12 ? hash[..12] : hash;

    /// <summary>Loads the main scene, or the drawing showcase when asked for it.</summary>
    internal static void LoadScenes(GameRuntime runtime, int? testModeLevelIndex = null, bool showcase = false)
    {
        if (showcase)
        {
            ShowcaseScene.Register(runtime);
            runtime.Scenes.LoadNow(ShowcaseScene.Name);
            return;
        }
        MainScene.Register(runtime, testModeLevelIndex);
        runtime.Scenes.LoadNow(MainScene.Name);
    }

    private static int Loop(GameRuntime runtime, CommandLine options, WindowFront? front, LayoutPointer pointer,
        ReplayPlayer? player, ReplayRecorder? recorder, LevelOutcomeWatch watch, LevelTrace? trace,
        Action<GameRuntime>? afterFrame, TextWriter output, TextWriter errors, RunInterrupt interrupt, out bool badReplay)
    {
        bool headless = front == null;
        // Headless runs have no screen to wait for: a replay runs to its outcome as fast as it can,
        // a headless recording to its outcome; other headless runs 600 frames unless told.
        int frameLimit = options.Frames
            ?? (player != null ? int.MaxValue
                : headless && recorder != null ? HeadlessRecordFrameCap
                : headless ? 600 : int.MaxValue);
        bool stopAtOutcome = headless && options.Frames == null && (player != null || recorder != null);
        // Scripted strokes count frames, so the frames must be of one length too, or a loaded
        // machine would play a demo differently from an idle one.
        bool fixedStep = options.FixedStep || headless || !options.Touches.IsEmpty || !options.Keys.IsEmpty;

        var stats = options.Stats ? new FrameStats(Math.Min(frameLimit, 1 << 16)) : null;
        var latency = options.Stats && front != null ? new InputLatency() : null;
        var fingerprint = options.Stats && player != null ? new RunFingerprint() : null;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        var allocations = new AllocationMeter();
        int frame = 0;
        int exitCode = 0;
        badReplay = false;
        try
        {
            while (!runtime.QuitRequested && frame < frameLimit && !interrupt.Requested)
            {
                if (front is { CloseRequested: true })
                {
                    // A closing window is the end of the app: the game hears the pause, then the quit.
                    runtime.SetPaused(true);
                    break;
                }
                double now = clock.Elapsed.TotalSeconds;
                float wallDelta = (float)(now - last);
                last = now;
                front?.Poll();

                recorder?.BeginFrame(runtime.Screen);
                float dt;
                if (player != null)
                {
                    try
                    {
                        // A slowed replay of the last seconds steps here too, as it did live.
                        pointer.ApplyPending();
                        if (!player.TryNextFrame(out dt)) break;
                    }
                    catch (ReplayFormatException e)
                    {
                        errors.WriteLine($"Sneakpaw: --replay: {e.Message}");
                        exitCode = ExitBadFile;
                        badReplay = true;
                        break;
                    }
                }
                else
                {
                    dt = fixedStep ? FixedDelta : wallDelta;
                    // A rewind asked for last frame goes first: it is this frame's first input.
                    try { pointer.ApplyPending(); }
                    catch (RewindRefusedException e) { runtime.Log.Error("Rewind refused: " + e.Problem); }
                    if (!options.Touches.Feed(pointer, frame + 1)) front?.FeedPointer(pointer);
                    if (options.Keys.IsEmpty) front?.FeedControls(pointer);
                    else options.Keys.Feed(pointer, frame + 1);
                }
                recorder?.EndFrame(dt);
                runtime.Step(dt);
                watch.AfterFrame();
                // Up to the outcome: a window plays the tape on, a headless replay stops there.
                if (watch.Outcome == null) fingerprint?.AfterFrame(runtime);
                trace?.AfterFrame(runtime);
                afterFrame?.Invoke(runtime);
                frame++;

                double stepped = clock.Elapsed.TotalSeconds, shown = stepped, drawn = stepped, swapped = stepped;
                if (front != null)
                {
                    // A picture a late frame left waiting goes up now: the driver drew it while this frame stepped.
                    front.ShowLastFrame(latency);
                    shown = clock.Elapsed.TotalSeconds;
                    bool lastFrame = frame >= frameLimit || (player != null && player.IsDone);
                    string? shot = lastFrame ? options.Screenshot : null;
                    if (front.Draw(shot) is { } error)
                    {
                        errors.WriteLine($"Sneakpaw: --screenshot: {error}");
                        exitCode = 1;
                    }
                    drawn = clock.Elapsed.TotalSeconds;
                    // Poll, step, draw and swap in one frame, unless the renderer chose the late swap.
                    if (!front.IsLateSwap) front.ShowLastFrame(latency);
                    swapped = clock.Elapsed.TotalSeconds;
                    front.EndFrame((stepped - now + drawn - shown) * 1000.0, (shown - stepped + swapped - drawn) * 1000.0);
                }
                stats?.Add((clock.Elapsed.TotalSeconds - now) * 1000.0, (stepped - now + drawn - shown) * 1000.0, (shown - stepped + swapped - drawn) * 1000.0);
                allocations.EndFrame(frame, AllocationMeter.PhaseOf(watch));
                if (stopAtOutcome && watch.Outcome != null && !(player?.HasRewindAhead ?? false)) break;
            }
        }
        finally
        {
            runtime.Quit();
        }
        if (stats != null)
        {
            output.WriteLine(stats.Report());
            if (latency?.Report() is { } inputLine) output.WriteLine(inputLine);
            if (front?.PacingReport() is { } pacing) output.WriteLine(pacing);
            if (allocations.Report() is { } line) output.WriteLine(line);
            if (front?.ScaleReport() is { } scale) output.WriteLine(scale);
        }
        if (front?.FloorReport() is { } floorLine) output.WriteLine(floorLine);
        if (player != null && options.Stats)
            output.WriteLine(FormattableString.Invariant($"replayed {frame} frames, {watch.Seconds:0.00} s of game time in {clock.Elapsed.TotalSeconds:0.000} s: {watch.Seconds / Math.Max(1e-9, clock.Elapsed.TotalSeconds):0}x real time; cat path {fingerprint?.Value ?? 0:x16}"));
        return exitCode;
    }

    /// <summary>The window's side of a frame: polling, the mouse, sound, drawing and pacing.</summary>
    private sealed class WindowFront : IDisposable
    {
        private readonly GameRuntime _runtime;
        private readonly GameWindow _window;
        private readonly RaylibSoundBackend _sound;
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
        private readonly Editor.EditorKeyFeed _editorKeys = new();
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
            FrameOrderMode order = FrameOrderMode.Auto, int? frameCap = null, bool fullDetail = false)
        {
            _capOverride = frameCap;
            _fixedScale = fixedScale;
            _runtime = runtime;
            _window = new GameWindow(runtime, size, fullscreen);
            var content = GameContent.FindFolder(runtime.Options);
            _sound = new RaylibSoundBackend(content, runtime.Log);
            runtime.SetService(new SoundManager(_sound));
            _textures = new TextureLibrary(content, runtime.Log, Engine.Rendering.GeneratedTextures.Of(runtime));
            _fonts = new FontLibrary(content, runtime.Log);
            _scene = new SceneRenderer(_textures, fullDetail);
            _overlay = new OverlayPainter(_fonts, _textures);
            _registry = Engine.Rendering.RenderRegistry.Of(runtime);
            _clicks = X11Clicks.TryOpen(runtime.Log);
            _pointer = new PointerInput(_clicks);
            _controls = new ControlFeed(Engine.Input.ControlBindings.Of(runtime));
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
            _window.Poll();
            if (Raylib_cs.Raylib.IsFileDropped()) Levels.DroppedLevelFiles.Take(_runtime);
        }

        public void FeedPointer(LayoutPointer pointer) => _pointer.Feed(pointer, _window.Area);

        public void FeedControls(LayoutPointer pointer)
        {
            // Pad buttons and keys share the game's controls; the prompts want to know which it was.
            if (_controls.Feed(pointer) is { } device) _runtime.Controls.NoteDevice(device);
            _editorKeys.Feed(_runtime);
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
            _sound.Update();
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
            _sound.Dispose();
            _window.Dispose();
        }
    }

#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
