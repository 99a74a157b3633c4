using Sneakpaw.Engine.Replay;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Mechanisms.Bullets;
using Sneakpaw.Game.Mechanisms.SwitchHazards;

namespace Sneakpaw.Game.Attempts;

/// <summary>
/// Records every attempt at a level as it is played, in memory: the frames from the one after the
/// level loaded, their input (heard at the runtime's pointer between frames, never what the game
/// does to it inside a frame), the cat's place, and what caught the cat. Keeps the best winning
/// attempt of each level and how many times in a row a level was lost. Nothing is allocated per frame.
/// </summary>
public sealed class AttemptRecorder : IRuntimeSystem, IReplayEventSink
{
    public const string LevelScenePrefix = GameController.Str_Level;

    private readonly GameRuntime _runtime;
    private AttemptTape _current = new(), _spare = new();
    private bool _recording, _inFrame;
    private int _frameEventStart;
    private bool _wasRunning;
    private bool _outcomeTaken;
    private readonly Dictionary<int, AttemptTape> _best = new();
    private readonly Dictionary<int, int> _lossStreak = new();
    private readonly Vector3[] _fanLocal = new Vector3[Detection.MaxFanPoints];
    private readonly Vector3[] _fanWorld = new Vector3[Detection.MaxFanPoints];
    private readonly Vector3[] _rays = new Vector3[Detection.MaxFanPoints];
    private GameController? _controller;
    private readonly Action<Scene> _onLoaded, _onUnloaded;

    private AttemptRecorder(GameRuntime runtime)
    {
        _runtime = runtime;
        _onLoaded = OnSceneLoaded;
        _onUnloaded = OnSceneUnloaded;
        runtime.AddSystem(RuntimePhase.Input, this, int.MinValue);
        runtime.AddSystem(RuntimePhase.PreRender, this, int.MaxValue);
        runtime.Scenes.SceneLoaded += _onLoaded;
        runtime.Scenes.SceneUnloaded += _onUnloaded;
        LayoutPointer.Of(runtime).Observer = this;
    }

    /// <summary>The runtime's recorder, made (and hooked to its pointer and scenes) on first use.</summary>
    public static AttemptRecorder Of(GameRuntime runtime)
    {
        var r = runtime.GetService<AttemptRecorder>();
        if (r == null)
        {
            r = new AttemptRecorder(runtime);
            runtime.SetService(r);
        }
        return r;
    }

    /// <summary>The attempt being played (or the last one, once its level has gone); null before the first level loaded.</summary>
    public AttemptTape? Current => _current.Level >= 0 ? _current : null;
    public bool IsRecording => _recording;
    /// <summary>While true (a count-in), frames and input are not part of the attempt.</summary>
    public bool Paused { get; set; }
    /// <summary>While false (an attempt watched again), a loss or a win is not counted.</summary>
    public bool CountsOutcomes { get; set; } = true;
    /// <summary>What caught the cat in the current attempt.</summary>
    public Detection Detection { get; } = new();
    /// <summary>Raised when an attempt begins (a level loaded, or play went back into one).</summary>
    public event Action<AttemptTape>? AttemptBegan;

    /// <summary>The player's best (quickest) winning attempt at logical level <paramref name="level"/>, or null.</summary>
    public AttemptTape? BestWin(int level) => _best.GetValueOrDefault(level);

    /// <summary>How many attempts at <paramref name="level"/> were lost in a row, up to now.</summary>
    public int LossStreak(int level) => _lossStreak.GetValueOrDefault(level);

    /// <summary>
    /// Starts a new attempt that continues <paramref name="source"/> (play going back into it): the
    /// old attempt is handed back, the new one begins with its start.
    /// </summary>
    internal AttemptTape BeginContinuation()
    {
        var source = _current;
        (_current, _spare) = (_spare, _current);
        _current.Begin(source.Level, source.StartClock, source.StartRandom, source.StartMeta, source.SceneName);
        Detection.Clear();
        _recording = true;
        _outcomeTaken = false;
        _wasRunning = false;
        _frameEventStart = 0;
        AttemptBegan?.Invoke(_current);
        return source;
    }

    // --- the level's load and unload --------------------------------------------------------

    private void OnSceneLoaded(Scene scene)
    {
        if (!scene.Name.StartsWith(LevelScenePrefix, StringComparison.Ordinal)) return;
        var gc = Controller();
        AttemptMeta meta;
        using (_runtime.Enter()) meta = AttemptMeta.Capture();
        _current.Begin(gc?.SelectedLevelIndex ?? 0, _runtime.Time.Capture(), _runtime.Random.State, meta, scene.Name);
        Detection.Clear();
        _recording = true;
        _outcomeTaken = false;
        _wasRunning = false;
        _frameEventStart = 0;
        AttemptBegan?.Invoke(_current);
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (!scene.Name.StartsWith(LevelScenePrefix, StringComparison.Ordinal)) return;
        _recording = false;
    }

    // --- frames and input --------------------------------------------------------------------

    public void OnEvent(in ReplayEvent e)
    {
        // What the game does to the pointer inside a frame it does again when the frame is played again.
        if (!_recording || Paused || _inFrame) return;
        _current.AddEvent(in e);
    }

    public void Tick(GameRuntime runtime, RuntimePhase phase)
    {
        if (phase == RuntimePhase.Input)
        {
            _inFrame = true;
            if (!_recording) return;
            if (Paused)
            {
                _current.TrimEvents(_frameEventStart);
                return;
            }
            _current.AddFrame(runtime.Time.UnscaledDeltaTime, _frameEventStart);
            _frameEventStart = _current.EventCount;
            return;
        }
        _inFrame = false;
        if (!_recording || Paused) return;
        var gc = Controller();
        var cat = runtime.Singletons.Get<Cat>();
        Vector3 at = cat.Exists() ? cat!.Transform.Position : default;
        float yaw = cat.Exists() ? cat!.Transform.EulerAngles.Y : 0f;
        bool canAct = gc != null && !gc.IsWaitingForPlayer;
        _current.EndFrame(at, yaw, canAct);
        if (gc != null) TakeOutcome(gc, cat);
    }

    private void TakeOutcome(GameController gc, Cat? cat)
    {
        bool running = gc.IsLevelRunningNormally;
        if (_wasRunning && !running && !gc.IsWaitingForPlayer && !_outcomeTaken && CountsOutcomes)
        {
            _outcomeTaken = true;
            bool lost = Detection.IsSet || (cat.Exists() && cat!.CurState != CatState.Normal && cat.CurState != CatState.Teleporting);
            if (lost)
            {
                _lossStreak[_current.Level] = LossStreak(_current.Level) + 1;
            }
            else if (gc.SelectedLevelIndex != _current.Level)
            {
                // Winning moves the selection on (to the next level, or back to the progress); a restart does not.
                _current.MarkWon();
                _lossStreak[_current.Level] = 0;
                var best = BestWin(_current.Level);
                if (best == null || _current.TimeAt(_current.WonAtFrame) - _current.TimeAt(Math.Max(0, _current.PlayStartFrame))
                    < best.TimeAt(best.WonAtFrame) - best.TimeAt(Math.Max(0, best.PlayStartFrame)))
                    _best[_current.Level] = _current.Clone();
            }
        }
        _wasRunning = running;
    }

    private GameController? Controller()
    {
        if (!_controller.Exists()) _controller = _runtime.Scenes.FindFirst<GameController>();
        return _controller;
    }

    private int FrameNow => _recording ? Math.Max(0, _current.FrameCount - 1) : -1;

    // --- what caught the cat -----------------------------------------------------------------

    internal void NoteSeen(Police guard, Cat cat)
    {
        var eye = guard.EyeTr.Exists() ? guard.EyeTr!.Position : guard.Transform.Position;
        var vision = guard._policeVision;
        int points = 0;
        if (vision.Exists() && vision!.RayCount + 1 <= Detection.MaxFanPoints)
        {
            int n = vision.RayCount;
            for (int i = 0; i < n; i++) _rays[i] = vision.RayDirection(i);
            var rot = guard.Transform.Rotation;
            var mask = Controller()?.PoliceVisionLayerMask ?? 0;
            VisionFanRays.Cast(_runtime.Physics, eye, rot, _rays.AsSpan(0, n), vision.vision_range, mask, _fanLocal.AsSpan(0, n + 1));
            for (int i = 0; i <= n; i++) _fanWorld[i] = eye + Vector3.Transform(_fanLocal[i], rot);
            points = n + 1;
        }
        var c = cat.Transform.Position;
        Detection.SetGuard(FrameNow, guard, c, eye, new Vector3(c.X, eye.Y, c.Z), _fanWorld.AsSpan(0, points));
    }

    internal void NoteShot(Cat cat, CannonBullet bullet)
        => Detection.SetBullet(FrameNow, cat.Transform.Position, bullet.Path, bullet.Transform.Position);

    internal void NoteShocked(Cat cat, Electricity floor)
    {
        var box = floor.GetComponent<Engine.Physics.BoxCollider>();
        var t = floor.Transform;
        Vector3 centre = box != null ? t.TransformPoint(box.Center) : t.Position;
        Vector3 size = box != null ? box.Size * t.LossyScale : Vector3.One;
        Detection.SetShock(FrameNow, cat.Transform.Position, centre, size);
    }
}
