using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Attempts;

/// <summary>
/// Goes back into an attempt: the level is loaded again and the attempt's recorded input is played
/// into it from the level's start, headlessly and as fast as it goes, to the frame asked for; then
/// a short count-in, and the player takes over. The runtime's scaled clocks and random state are
/// put back to where the attempt began, so the frame reached is the very state the attempt had.
/// A rewind is an input event (<see cref="LayoutPointer.RequestRewind"/>), so recordings carry it
/// and a replay does it again at the same frame.
/// </summary>
public sealed class LevelRewind : IRewindHandler, ILevelCover, IRuntimeSystem
{
    /// <summary>Real seconds between the rewound state and the player's input being taken.</summary>
    public const float CountInSeconds = 1.2f;
    private const int MaxLoadFrames = 120;

    private readonly GameRuntime _runtime;
    private readonly AttemptRecorder _recorder;
    private bool _hold, _releaseAtFrameEnd;
    private readonly HoldRelease _holdRelease;
    private float _countIn;
    private float _scaleAfterCountIn = 1f;

    private LevelRewind(GameRuntime runtime)
    {
        _runtime = runtime;
        _holdRelease = new HoldRelease(this);
        // Before the recorder notes whether the player could act in a frame, the hold may go.
        runtime.AddSystem(RuntimePhase.PreRender, _holdRelease, int.MaxValue - 1);
        _recorder = AttemptRecorder.Of(runtime);
        // The count-in ends after a frame, once the recorder has let that frame pass.
        runtime.AddSystem(RuntimePhase.PreRender, this, int.MaxValue);
    }

    /// <summary>The runtime's rewind (and its attempt recorder), made on first use.</summary>
    public static LevelRewind Of(GameRuntime runtime)
    {
        var r = runtime.GetService<LevelRewind>();
        if (r == null)
        {
            r = new LevelRewind(runtime);
            runtime.SetService(r);
            runtime.SetService<IRewindHandler>(r);
        }
        return r;
    }

    public AttemptRecorder Recorder => _recorder;
    /// <summary>Rewinds done in this run.</summary>
    public int Count { get; private set; }
    /// <summary>Seconds of count-in left (0 when the player has control).</summary>
    public float CountInLeft => _countIn;
    /// <summary>Play being simulated again (nothing of it is seen or heard).</summary>
    public bool IsResimulating { get; private set; }

    /// <summary>Open while play is simulated again and during the count-in: the level waits for the player.</summary>
    public bool IsOpen => _hold || _countIn > 0f;

    /// <summary>
    /// The frame REWIND goes back to: <paramref name="seconds"/> before the catch (or before the
    /// attempt's last frame), never before the player could first act. −1 without an attempt, or when the catch came before
    /// the player could act.
    /// </summary>
    public int TargetFrame(float seconds)
    {
        var a = _recorder.Current;
        if (a == null || a.FrameCount == 0) return -1;
        int end = _recorder.Detection.IsSet ? _recorder.Detection.Frame : a.FrameCount - 1;
        int start = Math.Max(0, a.PlayStartFrame);
        // Caught before the player could first act (as the title faded): nothing to go back to.
        if (end < start) return -1;
        return Math.Clamp(a.FrameAt(a.TimeAt(end) - seconds), start, end);
    }

    /// <summary>Asks for the rewind the fail screen offers: the player's distance before the catch, at the next frame.</summary>
    public bool RequestFromFail()
    {
        int frame = TargetFrame(AttemptSettings.RewindSeconds(_runtime));
        if (frame < 0) return false;
        LayoutPointer.Of(_runtime).RequestRewind(frame);
        return true;
    }

    public void Rewind(int frame, int line)
    {
        using var scope = _runtime.Enter();
        var attempt = _recorder.Current;
        if (attempt == null || attempt.FrameCount == 0)
            throw new RewindRefusedException(line, $"rewind to frame {frame}, but no attempt at a level has been played yet");
        if (frame < 0) throw new RewindRefusedException(line, $"rewind to frame {frame}: past the start of the attempt");
        if (frame > attempt.FrameCount)
            throw new RewindRefusedException(line, $"rewind to frame {frame}, but the attempt reached only {attempt.FrameCount} frames");
        var gc = _runtime.Scenes.FindFirst<GameController>()
            ?? throw new RewindRefusedException(line, "a rewind, but there is no level flow to rewind");
        Resimulate(gc, frame);
        Count++;
        _scaleAfterCountIn = _runtime.Time.TimeScale;
        _runtime.Time.TimeScale = 0f;
        _countIn = CountInSeconds;
        _recorder.Paused = true;
    }

    /// <summary>
    /// Loads the level again and plays the current attempt into it up to <paramref name="frame"/>;
    /// the recorder then holds the new attempt (the old one's frames so far), and play can go on from there.
    /// </summary>
    internal AttemptTape Resimulate(GameController gc, int frame)
    {
        var pointer = LayoutPointer.Of(_runtime);
        var listener = pointer.Listener;
        var sound = SoundManager.Of(_runtime);
        bool muted = sound.Muted;
        gc.AddLevelCover(this);
        IsResimulating = true;
        SetHold(true);
        _countIn = 0f;
        try
        {
            // The player's fingers are lifted as any lift is (a recording hears it, the attempt does
            // not); then nothing of this goes into a recording: the rewind event stands for it.
            _recorder.Paused = true;
            pointer.LiftAll();
            pointer.ReleasePlayed();
            _recorder.Paused = false;
            pointer.Listener = null;
            sound.Muted = true;
            gc.SuppressProgressEvents = true;

            var source = _recorder.BeginContinuation();
            // The scaled clocks go back first, so what the reload starts (screens' timers) counts
            // from the attempt's own start; and the level's pick-up is given back.
            _runtime.Time.Restore(source.StartClock);
            source.StartMeta.Restore();
            int begun = 0;
            void OnBegan(AttemptTape _) => begun++;
            _recorder.AttemptBegan += OnBegan;
            try
            {
                gc.ReloadLevelForRewind();
                for (int i = 0; begun == 0; i++)
                {
                    if (i >= MaxLoadFrames) throw new InvalidOperationException($"the level did not load again within {MaxLoadFrames} frames");
                    _runtime.Step(0f);
                }
            }
            finally { _recorder.AttemptBegan -= OnBegan; }

            _runtime.Time.Restore(source.StartClock);
            _runtime.Random.State = source.StartRandom;
            _recorder.Current!.TakeStartOf(source);
            int playStart = source.PlayStartFrame < 0 ? int.MaxValue : source.PlayStartFrame;
            for (int f = 0; f < frame; f++)
            {
                // Before the player could act the level ran behind a menu: held, with a blocker standing
                // in for the menu so its taps land on nothing and a finger put down behind it steers
                // once it goes, as it did. The menu went in the course of the first playable frame,
                // so the hold goes at that frame's end.
                SetHold(f <= playStart);
                _releaseAtFrameEnd = f == playStart;
                Feed(pointer, source.Events(f));
                _runtime.Step(source.Delta(f));
            }
            return source;
        }
        finally
        {
            SetHold(false);
            _releaseAtFrameEnd = false;
            IsResimulating = false;
            gc.SuppressProgressEvents = false;
            sound.Muted = muted;
            pointer.Listener = listener;
        }
    }

    private GameObject? _menuStandIn;

    private void SetHold(bool hold)
    {
        _hold = hold;
        if (hold && _menuStandIn == null)
        {
            var canvas = FindScreensCanvas();
            if (canvas != null) _menuStandIn = UI.Screens.ScreenKit.Blocker(canvas.Transform).GameObject;
            if (_menuStandIn != null) _menuStandIn.Name = "RewindMenuStandIn";
        }
        if (_menuStandIn != null && _menuStandIn.ActiveSelf != hold)
        {
            // Over everything while it stands: the last child of the canvas.
            if (hold) _menuStandIn.Transform.SetAsLastSibling();
            _menuStandIn.SetActive(hold);
        }
    }

    private Engine.UI.Canvas? FindScreensCanvas()
    {
        var all = _runtime.Scenes.FindAll<Engine.UI.Canvas>();
        foreach (var c in all)
            if (c.GameObject.Name == "ScreensCanvas") return c;
        return all.Count > 0 ? all[0] : null;
    }

    // Recorded input goes in as played-back input (no recording hears it, the live fingers stay
    // as they are); a finger the cut left held comes in as a down.
    internal static void Feed(LayoutPointer pointer, ReadOnlySpan<ReplayEvent> events)
    {
        foreach (ref readonly var e in events)
        {
            switch (e.Kind)
            {
                case ReplayEventKind.Move when !pointer.IsPlayedDown(e.Finger):
                    pointer.Play(new ReplayEvent(ReplayEventKind.Down, e.Finger, e.X, e.Y));
                    break;
                case ReplayEventKind.Down when pointer.IsPlayedDown(e.Finger):
                    pointer.Play(new ReplayEvent(ReplayEventKind.Move, e.Finger, e.X, e.Y));
                    break;
                case ReplayEventKind.Up when !pointer.IsPlayedDown(e.Finger):
                case ReplayEventKind.Rewind:
                case ReplayEventKind.Screen:
                    break;
                default:
                    pointer.Play(in e);
                    break;
            }
        }
    }

    private sealed class HoldRelease(LevelRewind owner) : IRuntimeSystem
    {
        public void Tick(GameRuntime runtime, RuntimePhase phase)
        {
            if (!owner._releaseAtFrameEnd) return;
            owner._releaseAtFrameEnd = false;
            owner.SetHold(false);
        }
    }

    // After each frame of the count-in (and after the recorder has let it pass): the player takes over.
    public void Tick(GameRuntime runtime, RuntimePhase phase)
    {
        if (_countIn <= 0f) return;
        _countIn -= runtime.Time.UnscaledDeltaTime;
        if (_countIn > 0f) return;
        _countIn = 0f;
        // The attempt's fingers and keys go, and a finger held through the count-in is lifted:
        // the player presses again to steer.
        var pointer = LayoutPointer.Of(runtime);
        pointer.ReleasePlayed();
        pointer.LiftAll();
        runtime.Controls.ReleaseAll();
        runtime.Time.TimeScale = _scaleAfterCountIn;
        _recorder.Paused = false;
    }
}
