using System.Globalization;
using Sneakpaw.Game.Cats;

namespace Sneakpaw.Game.LevelFlow;

public enum LevelOutcomeKind { Won, Failed }

/// <summary>How the first level of a run ended, and when (seconds of real frame time since the run began).</summary>
public readonly record struct LevelOutcome(LevelOutcomeKind Kind, string Reason, double Seconds)
{
    /// <summary>"outcome: won at 12.34 s" or "outcome: failed (caught by a guard) at 3.10 s".</summary>
    public override string ToString()
    {
        string at = Seconds.ToString("0.00", CultureInfo.InvariantCulture);
        return Kind == LevelOutcomeKind.Won ? $"outcome: won at {at} s" : $"outcome: failed ({Reason}) at {at} s";
    }
}

/// <summary>
/// Watches a run from outside the game, after each frame: when the player could first act and
/// how the level ended. Reads the runtime's own controller and cat, never another runtime's.
/// </summary>
public sealed class LevelOutcomeWatch
{
    private readonly GameRuntime _runtime;
    private GameController? _controller;
    private bool _wasRunning;
    private int _levelAtStart = -1;
    private double _seconds;
    private int _rewinds;

    public LevelOutcomeWatch(GameRuntime runtime) => _runtime = runtime;

    /// <summary>When the level could first be played (menu gone, steering accepted); null before.</summary>
    public double? PlayerCanActAt { get; private set; }
    /// <summary>The frame (1-based, counted by this watch) at which the player could first act.</summary>
    public int PlayerCanActFrame { get; private set; }
    public LevelOutcome? Outcome { get; private set; }
    public double Seconds => _seconds;
    public int Frames { get; private set; }

    /// <summary>Call after every step.</summary>
    public void AfterFrame()
    {
        Frames++;
        _seconds += _runtime.Time.UnscaledDeltaTime;
        if (!_controller.Exists()) _controller = _runtime.Scenes.FindFirst<GameController>();
        var gc = _controller;
        // Play that went back into the level goes on with it: its end is the level's outcome.
        int rewinds = _runtime.GetService<Attempts.LevelRewind>()?.Count ?? 0;
        if (rewinds != _rewinds && gc != null && gc.SelectedLevelIndex == _levelAtStart)
        {
            _rewinds = rewinds;
            Outcome = null;
            _wasRunning = gc.IsLevelRunningNormally;
        }
        if (Outcome != null) return;
        if (gc == null) return;
        bool running = gc.IsLevelRunningNormally;
        if (running && !_wasRunning && PlayerCanActAt == null)
        {
            PlayerCanActAt = _seconds;
            PlayerCanActFrame = Frames;
            _levelAtStart = gc.SelectedLevelIndex;
        }
        if (_wasRunning && !running && !gc.IsWaitingForPlayer)
        {
            if (gc.SelectedLevelIndex != _levelAtStart) Outcome = new LevelOutcome(LevelOutcomeKind.Won, "", _seconds);
            else Outcome = new LevelOutcome(LevelOutcomeKind.Failed, FailReason(), _seconds);
        }
        _wasRunning = running;
    }

    private string FailReason()
    {
        var cat = _runtime.Scenes.FindFirst<Cat>();
        return cat?.CurState switch
        {
            CatState.Catched => "caught by a guard",
            CatState.Electrized => "electrocuted",
            CatState.HitByBullet => "hit by a bullet",
            _ => "the level ended without reaching the exit",
        };
    }
}
