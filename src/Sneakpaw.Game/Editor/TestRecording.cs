using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.PlayerLevels;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Game.Editor;

/// <summary>
/// Records a TEST run from the first frame the level can be played: each frame's delta and the
/// input heard at the runtime's pointer before it. It listens in front of whatever listened
/// before (a --record run's recorder) and hands every event on.
/// </summary>
public sealed class TestRecording : IRuntimeSystem, IReplayEventSink
{
    private readonly GameRuntime _runtime;
    private readonly LayoutPointer _pointer;
    private readonly IReplayEventSink? _previous;
    private readonly List<ReplayEvent> _pending = new();
    private bool _started, _stopped;

    public TestRecording(GameRuntime runtime)
    {
        _runtime = runtime;
        _pointer = LayoutPointer.Of(runtime);
        _previous = _pointer.Listener;
        _pointer.Listener = this;
        runtime.AddSystem(RuntimePhase.Input, this, int.MinValue + 1);
    }

    /// <summary>Frame deltas and their events, from the first playable frame.</summary>
    public List<(float Delta, ReplayEvent[] Events)> Frames { get; } = new();

    public void OnEvent(in ReplayEvent e)
    {
        _previous?.OnEvent(in e);
        if (!_stopped && e.Kind != ReplayEventKind.Screen && e.Kind != ReplayEventKind.Rewind) _pending.Add(e);
    }

    public void Tick(GameRuntime runtime, RuntimePhase phase)
    {
        if (_stopped) return;
        if (!_started)
        {
            // What came before the level could be played (the tap on TEST) is not part of the run.
            var gc = runtime.Singletons.Find<GameController>(includeInactive: false);
            _pending.Clear();
            if (gc == null || !gc.IsLevelRunningNormally) return;
            _started = true;
            // What is held as play begins (a steering key pressed while the level loaded, a finger
            // still down) starts the run held, or the fresh game would see a cat nobody steers.
            foreach (var button in Enum.GetValues<ControlButton>())
                if (runtime.Controls.IsDown(button)) _pending.Add(new ReplayEvent(ReplayEventKind.KeyDown, 0, 0, 0, button.ToString()));
            if (runtime.Controls.ReportedStick != System.Numerics.Vector2.Zero)
                _pending.Add(new ReplayEvent(ReplayEventKind.Stick, 0, runtime.Controls.ReportedStick.X, runtime.Controls.ReportedStick.Y));
            for (int f = 0; f < ReplayText.MaxFingers; f++)
                if (_pointer.IsDown(f)) _pending.Add(new ReplayEvent(ReplayEventKind.Down, f, _pointer.PositionOf(f).X, _pointer.PositionOf(f).Y));
        }
        Frames.Add((runtime.Time.UnscaledDeltaTime, _pending.ToArray()));
        _pending.Clear();
    }

    public void Stop()
    {
        if (_stopped) return;
        _stopped = true;
        _runtime.RemoveSystem(this);
        if (_pointer.Listener == this) _pointer.Listener = _previous;
    }

    /// <summary>
    /// The run as a solution: a fresh game's own start (the title, PLAY, the wait until the level
    /// can be played) followed by the recorded frames, written as replay text, then proven by
    /// <see cref="LevelProof.Play"/> exactly as an import will prove it. Null text when it does not win.
    /// </summary>
    public static ProofResult ToSolution(string contentFolder, string id, string levelText, IReadOnlyList<(float Delta, ReplayEvent[] Events)> frames, out string? solution)
    {
        solution = null;
        var header = new ReplayHeader
        {
            GameVersion = typeof(MainScene).Assembly.GetName().Version?.ToString() ?? "0",
            ContentHash = "editor", Seed = 1, LevelId = id, ClockUtc = new DateTime(2026, 1, 1, 9, 0, 0, DateTimeKind.Utc),
        };
        var tape = new ReplayTape(header);
        using (var runtime = new GameRuntime(new RuntimeOptions
        {
            Seed = header.Seed, Clock = new ManualClock(header.ClockUtc), Headless = true, EchoLogToStandardError = false,
            ScreenWidth = header.ScreenWidth, ScreenHeight = header.ScreenHeight, ContentFolder = contentFolder, SoleLevel = new SoleLevel(id, levelText),
        }))
        {
            var pointer = LayoutPointer.Of(runtime);
            SoundManager.Of(runtime);
            Engine.Rendering.RenderRegistry.Of(runtime).IsWatched = false;
            MainScene.Register(runtime, 0);
            runtime.Scenes.LoadNow(MainScene.Name);
            var watch = new LevelOutcomeWatch(runtime);
            const float dt = LevelProof.FrameDelta;
            // PLAY on the title, as a recorded solution presses it.
            for (int f = 1; watch.PlayerCanActAt == null; f++)
            {
                if (f > 600) return new ProofResult("the level never became playable after PLAY", 0f);
                tape.AddFrame(dt);
                if (f == 30) { var down = new ReplayEvent(ReplayEventKind.Down, 0, 270, 730); tape.AddEvent(down); pointer.Apply(down); }
                if (f == 32) { var up = new ReplayEvent(ReplayEventKind.Up, 0, 270, 730); tape.AddEvent(up); pointer.Apply(up); }
                runtime.Step(dt);
                watch.AfterFrame();
            }
            runtime.Quit();
        }
        foreach (var (delta, events) in frames)
        {
            tape.AddFrame(delta);
            foreach (var e in events) tape.AddEvent(e);
        }
        var text = new StringWriter();
        var writer = new ReplayWriter(text);
        writer.WriteHeader(header);
        for (int f = 0; f < tape.FrameCount; f++) writer.WriteFrame(tape.Delta(f), tape.Events(f));
        writer.WriteEnd();
        var proof = LevelProof.Play(contentFolder, id, levelText, ReplayText.Parse(new StringReader(text.ToString()), "test run"));
        if (proof.IsWon) solution = text.ToString();
        return proof;
    }
}
