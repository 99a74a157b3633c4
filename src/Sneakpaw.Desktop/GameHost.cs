using System.Diagnostics;
using Sneakpaw.Desktop.Audio;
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
public static partial class GameHost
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
    /// <summary>Seconds a headless replay with --audio-out plays on after its outcome, so the alarm or the fanfare is in the file.</summary>
    public const double AudioOutTailSeconds = 2.0;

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
        DesktopAudio? audio;
        try { audio = DesktopAudio.Open(runtime, content, device: !options.Headless, options.AudioOut); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            recorder?.Dispose();
            errors.WriteLine($"Sneakpaw: --audio-out: cannot write '{options.AudioOut}': {e.Message}");
            return 1;
        }
        try
        {
            using var front = options.Headless ? null : new WindowFront(runtime, options.Window, options.SceneScale, options.Fullscreen, options.RenderFloor,
                options.FrameOrder, options.FrameCap, options.FullDetail, !options.NoMerge);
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
            audio?.Dispose();
        }
        if (audio?.File is { } wav)
            output.WriteLine(FormattableString.Invariant($"audio: {options.AudioOut}, {wav.Seconds:0.00} s, peak {audio.Mixer.PeakOut:0.000} of full scale"));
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
        /// <param name="mixer">mixes the run's sound (a test listens to it); without one the recording back end takes the calls</param>
        public HeadlessReplay(ReplayTape tape, string? contentDir, SoftwareMixer? mixer = null, bool echoLog = true)
        {
            var h = tape.Header;
            Runtime = new GameRuntime(TapedRuntimeOptions(h.Seed, h.ClockUtc, h.ScreenWidth, h.ScreenHeight, contentDir, headless: true, dev: false,
                legacyPressTiming: h.HasLegacyPressTiming, echoLog: echoLog));
            Pointer = LayoutPointer.Of(Runtime);
            if (mixer != null) SoundManager.Install(Runtime, new SoundManager(mixer));
            else SoundManager.Of(Runtime);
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
        double? tailUntil = null;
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
                        if (!player.TryNextFrame(out dt))
                        {
                            if (tailUntil == null) break;
                            dt = FixedDelta;
                        }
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
                if (stopAtOutcome && watch.Outcome != null && !(player?.HasRewindAhead ?? false))
                {
                    // A replay written to --audio-out is heard out: the alarm or the fanfare after the outcome.
                    if (options.AudioOut == null || player == null) break;
                    tailUntil ??= watch.Seconds + AudioOutTailSeconds;
                    if (watch.Seconds >= tailUntil) break;
                }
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
            if (runtime.GetService<SoundManager>()?.Backend is SoftwareMixer mixer && frame > 0)
                output.WriteLine(FormattableString.Invariant($"sound: mixing {mixer.RenderMilliseconds / frame:0.000} ms a frame on the main thread"));
            if (front?.ScaleReport() is { } scale) output.WriteLine(scale);
        }
        if (front?.FloorReport() is { } floorLine) output.WriteLine(floorLine);
        if (player != null && options.Stats)
            output.WriteLine(FormattableString.Invariant($"replayed {frame} frames, {watch.Seconds:0.00} s of game time in {clock.Elapsed.TotalSeconds:0.000} s: {watch.Seconds / Math.Max(1e-9, clock.Elapsed.TotalSeconds):0}x real time; cat path {fingerprint?.Value ?? 0:x16}"));
        return exitCode;
    }


#if DEBUG
    private const bool IsDebugBuild = true;
#else
    private const bool IsDebugBuild = false;
#endif
}
