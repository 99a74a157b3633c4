namespace Sneakpaw.Engine;

/// <summary>
/// The runtime's clocks. Scaled time follows <see cref="TimeScale"/>; real time does not.
/// Inside a fixed step <see cref="DeltaTime"/> reports the fixed step length.
/// </summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;
    /// <summary>A frame never counts for more than this, so a stall cannot run away in catch-up steps.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    private float _timeScale = 1f;
    internal double TimeD;
    internal double RealTimeD;
    internal double FixedTimeD;
    internal bool InFixedStep;
    private float _frameDelta;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be zero or positive");
            _timeScale = value;
        }
    }

    /// <summary>
    /// The player's assist speed (0.6 to 1), multiplied into scaled time on top of
    /// <see cref="TimeScale"/>: the game plays slower while the fixed step and everything it
    /// decides stay the same, so a slowed run replays exactly like any other.
    /// </summary>
    public float SpeedFactor
    {
        get => _speedFactor;
        set
        {
            if (!(value > 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "Speed factor must be above 0 and at most 1");
            _speedFactor = value;
        }
    }
    private float _speedFactor = 1f;

    /// <summary>Scaled seconds of this frame (the fixed step inside fixed steps).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : _frameDelta;
    public float UnscaledDeltaTime { get; private set; }
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    /// <summary>Scaled seconds since start at the beginning of this frame (of this step inside fixed steps).</summary>
    public float TimeSinceStart => (float)(InFixedStep ? FixedTimeD : TimeD);
    public float UnscaledTime => (float)RealTimeD;
    /// <summary>Real seconds since start; never frozen.</summary>
    public float RealtimeSinceStartup => (float)RealTimeD;
    public float FixedTime => (float)FixedTimeD;
    public int FrameCount { get; internal set; }
    /// <summary>How far the scaled clock is between the last fixed step and the next, 0..1.</summary>
    public float FixedStepAlpha { get; internal set; }
    internal double Accumulator;

    /// <summary>The scaled clocks and the fixed-step phase, to start a level's attempt again from exactly where it began.</summary>
    public ClockState Capture() => new(TimeD, FixedTimeD, Accumulator, _timeScale);

    /// <summary>Puts the scaled clocks and the fixed-step phase back; real time goes on untouched.</summary>
    public void Restore(in ClockState state)
    {
        TimeD = state.Time;
        FixedTimeD = state.FixedTime;
        Accumulator = state.Accumulator;
        TimeScale = state.TimeScale;
    }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        UnscaledDeltaTime = realDelta;
        _frameDelta = realDelta * _timeScale * _speedFactor;
        RealTimeD += realDelta;
        TimeD += _frameDelta;
        Accumulator += _frameDelta;
    }
}

/// <summary>What <see cref="GameTime.Capture"/> keeps: the scaled clocks, the fixed-step accumulator and the time scale.</summary>
public readonly record struct ClockState(double Time, double FixedTime, double Accumulator, float TimeScale);
