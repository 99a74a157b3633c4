using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Attempts;

/// <summary>
/// WATCH on the fail screen: the last seconds before the catch played again at half speed, from
/// the attempt's own input, with the camera as it was. The level is loaded again and simulated
/// to the start of those seconds headlessly (as a rewind does); then one recorded frame is played
/// every second frame, between frames, while the level stands still in the frames between. Esc
/// or a click plays the rest at once. At the catch the level flow's fail sequence runs as it did
/// (not reported again) and brings the fail screen back.
/// </summary>
public sealed class LevelWatch : IFrameDriver
{
    public const float Seconds = 3f;
    /// <summary>Frames played on after the catch, so the cue is seen.</summary>
    public const int FramesAfterCatch = 40;

    private readonly GameRuntime _runtime;
    private readonly LevelRewind _rewind;
    private bool _pending, _skip, _even;
    private AttemptTape? _source;
    private int _frame, _end;
    private float _scale = 1f;
    private GameController? _gc;

    private LevelWatch(GameRuntime runtime)
    {
        _runtime = runtime;
        _rewind = LevelRewind.Of(runtime);
        // The player's input is held back while the attempt's own is shown; a press or Esc skips.
        LayoutPointer.Of(runtime).HeldBack += OnHeldBack;
    }

    private void OnHeldBack(ReplayEvent e)
    {
        if (!IsWatching) return;
        if (e.Kind == ReplayEventKind.Down) _skip = true;
        else if (e.Kind == ReplayEventKind.KeyDown && e.Key is nameof(Engine.Input.ControlButton.Back) or nameof(Engine.Input.ControlButton.Pause)) _skip = true;
    }

    public static LevelWatch Of(GameRuntime runtime)
    {
        var w = runtime.GetService<LevelWatch>();
        if (w == null)
        {
            w = new LevelWatch(runtime);
            runtime.SetService(w);
            runtime.SetService<IFrameDriver>(w);
        }
        return w;
    }

    public bool IsWatching { get; private set; }
    /// <summary>What caught the cat in the attempt being watched (the marks drawn over it).</summary>
    public Detection Shown { get; } = new();
    /// <summary>The attempt frame being shown.</summary>
    public int Frame => _frame;

    /// <summary>There is a catch to watch: the current attempt ended with one.</summary>
    public bool CanWatch => !IsWatching && _rewind.Recorder.Current is { FrameCount: > 0 } && _rewind.Recorder.Detection.IsSet;

    /// <summary>Starts the watch before the next frame (a button's click is inside a frame).</summary>
    public bool Request()
    {
        if (!CanWatch) return false;
        _pending = true;
        return true;
    }

    /// <summary>Esc or a click: the rest is played at once.</summary>
    public void Skip()
    {
        if (IsWatching) _skip = true;
    }

    public void BeforeFrame()
    {
        if (_pending)
        {
            _pending = false;
            using var scope = _runtime.Enter();
            Start();
            return;
        }
        if (!IsWatching) return;
        using var s = _runtime.Enter();
        if (_skip)
        {
            while (_frame < _end) StepOne();
            End();
            return;
        }
        _even = !_even;
        if (!_even) return;
        StepOne();
        if (_frame >= _end) End();
    }

    private void Start()
    {
        var rec = _rewind.Recorder;
        var attempt = rec.Current;
        _gc = _runtime.Scenes.FindFirst<GameController>();
        if (attempt == null || _gc == null || !rec.Detection.IsSet) return;
        Shown.CopyFrom(rec.Detection);
        int catchFrame = Shown.Frame;
        int from = Math.Clamp(attempt.FrameAt(attempt.TimeAt(catchFrame) - Seconds), Math.Max(0, attempt.PlayStartFrame), catchFrame);
        _gc.SuppressProgressEvents = true;
        rec.CountsOutcomes = false;
        _source = _rewind.Resimulate(_gc, from);
        _gc.SuppressProgressEvents = true;
        _frame = from;
        _end = Math.Min(_source.FrameCount, catchFrame + 1 + FramesAfterCatch);
        _skip = false;
        _even = false;
        IsWatching = true;
        LayoutPointer.Of(_runtime).HoldsLiveInput = true;
        // The level stands still in the frames between: only the recorded frames move it.
        _scale = _runtime.Time.TimeScale;
        _runtime.Time.TimeScale = 0f;
        rec.Paused = true;
    }

    private void StepOne()
    {
        var rec = _rewind.Recorder;
        var pointer = LayoutPointer.Of(_runtime);
        var listener = pointer.Listener;
        pointer.Listener = null;
        _runtime.Time.TimeScale = _scale;
        rec.Paused = false;
        try
        {
            LevelRewind.Feed(pointer, _source!.Events(_frame));
            _runtime.Step(_source.Delta(_frame));
        }
        finally
        {
            _scale = _runtime.Time.TimeScale;
            _runtime.Time.TimeScale = 0f;
            rec.Paused = true;
            pointer.Listener = listener;
        }
        _frame++;
    }

    private void End()
    {
        IsWatching = false;
        var pointer = LayoutPointer.Of(_runtime);
        pointer.HoldsLiveInput = false;
        pointer.ReleasePlayed();
        _runtime.Time.TimeScale = _scale;
        var rec = _rewind.Recorder;
        rec.Paused = false;
        rec.CountsOutcomes = true;
        if (_gc != null) _gc.SuppressProgressEvents = false;
        _source = null;
    }
}
