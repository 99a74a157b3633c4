using Sneakpaw.Engine.Replay;

namespace Sneakpaw.Game.Attempts;

/// <summary>
/// One attempt at a level, in memory: from the frame after the level loaded, each frame's delta
/// and input events, the cat's place after it, and the clocks and random state the level began
/// with. Enough to play the attempt again to any of its frames. Room grows by doubling, so a
/// frame costs nothing once the arrays are big enough (reserved for a few minutes of play).
/// </summary>
public sealed class AttemptTape
{
    private float[] _deltas;
    // Seconds from the start to the end of each frame, so times and frames convert at once.
    private double[] _ends;
    private int[] _firstEvent;
    private Vector3[] _catPositions;
    private float[] _catYaws;
    private ReplayEvent[] _events;
    private int _frames, _eventCount;

    public AttemptTape(int reserveFrames = 60 * 60 * 4, int reserveEvents = 4096)
    {
        _deltas = new float[reserveFrames];
        _ends = new double[reserveFrames];
        _firstEvent = new int[reserveFrames];
        _catPositions = new Vector3[reserveFrames];
        _catYaws = new float[reserveFrames];
        _events = new ReplayEvent[reserveEvents];
    }

    /// <summary>Logical level index played.</summary>
    public int Level { get; private set; } = -1;
    /// <summary>The level scene played ("Level_4").</summary>
    public string SceneName { get; private set; } = "";
    public ClockState StartClock { get; private set; }
    public RandomState StartRandom { get; private set; }
    /// <summary>The main scene's record of the level (its trail pick-up) when the attempt began.</summary>
    public AttemptMeta StartMeta { get; private set; }
    /// <summary>First frame at which the player could act (before it the level ran behind a menu); −1 while unknown.</summary>
    public int PlayStartFrame { get; private set; } = -1;
    /// <summary>The frame the level was won on, else −1.</summary>
    public int WonAtFrame { get; private set; } = -1;
    public int FrameCount => _frames;
    public bool IsWon => WonAtFrame >= 0;

    public float Delta(int frame) => _deltas[Check(frame)];
    public Vector3 CatPosition(int frame) => _catPositions[Check(frame)];
    public float CatYaw(int frame) => _catYaws[Check(frame)];

    public ReadOnlySpan<ReplayEvent> Events(int frame)
    {
        Check(frame);
        int start = _firstEvent[frame];
        int end = frame + 1 < _frames ? _firstEvent[frame + 1] : _eventCount;
        return _events.AsSpan(start, end - start);
    }

    /// <summary>Seconds of frame time from the attempt's start to the start of <paramref name="frame"/>.</summary>
    public double TimeAt(int frame)
    {
        int n = Math.Min(frame, _frames);
        return n <= 0 ? 0 : _ends[n - 1];
    }

    /// <summary>The first frame that starts at least <paramref name="seconds"/> into the attempt (the frame count when none does).</summary>
    public int FrameAt(double seconds)
    {
        // The first frame whose start (the end of the one before) is at or past the time.
        int lo = 0, hi = _frames;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (TimeAt(mid) >= seconds) hi = mid;
            else lo = mid + 1;
        }
        return lo;
    }

    public void Begin(int level, ClockState clock, RandomState random, AttemptMeta meta = default, string sceneName = "")
    {
        Level = level;
        SceneName = sceneName;
        StartClock = clock;
        StartRandom = random;
        StartMeta = meta;
        PlayStartFrame = -1;
        WonAtFrame = -1;
        _frames = 0;
        _eventCount = 0;
    }

    /// <summary>Takes another attempt's start (a rewound attempt begins where its source did).</summary>
    public void TakeStartOf(AttemptTape source)
    {
        StartClock = source.StartClock;
        StartRandom = source.StartRandom;
        StartMeta = source.StartMeta;
        Level = source.Level;
        SceneName = source.SceneName;
    }

    public void AddEvent(in ReplayEvent e)
    {
        if (_eventCount == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_eventCount++] = e;
    }

    /// <summary>Opens frame <see cref="FrameCount"/>, holding the events added since the last one.</summary>
    public void AddFrame(float delta, int firstEvent)
    {
        if (_frames == _deltas.Length)
        {
            int n = _deltas.Length * 2;
            Array.Resize(ref _deltas, n);
            Array.Resize(ref _ends, n);
            Array.Resize(ref _firstEvent, n);
            Array.Resize(ref _catPositions, n);
            Array.Resize(ref _catYaws, n);
        }
        _deltas[_frames] = delta;
        _ends[_frames] = (_frames == 0 ? 0 : _ends[_frames - 1]) + delta;
        _firstEvent[_frames] = firstEvent;
        _frames++;
    }

    /// <summary>Where the events of the next frame will start.</summary>
    public int EventCount => _eventCount;

    /// <summary>Drops events added after <paramref name="count"/> (heard outside any recorded frame).</summary>
    public void TrimEvents(int count) => _eventCount = Math.Min(_eventCount, count);

    /// <summary>After the frame's step: where the cat stood, and whether the player could act.</summary>
    public void EndFrame(Vector3 catPosition, float catYaw, bool playerCanAct)
    {
        if (_frames == 0) return;
        _catPositions[_frames - 1] = catPosition;
        _catYaws[_frames - 1] = catYaw;
        if (playerCanAct && PlayStartFrame < 0) PlayStartFrame = _frames - 1;
    }

    public void MarkWon() => WonAtFrame = Math.Max(0, _frames - 1);

    /// <summary>A copy (kept as a level's best attempt).</summary>
    public AttemptTape Clone()
    {
        var c = new AttemptTape(Math.Max(1, _frames), Math.Max(1, _eventCount))
        {
            Level = Level, SceneName = SceneName, StartClock = StartClock, StartRandom = StartRandom, StartMeta = StartMeta,
            PlayStartFrame = PlayStartFrame, WonAtFrame = WonAtFrame,
            _frames = _frames, _eventCount = _eventCount,
        };
        Array.Copy(_deltas, c._deltas, _frames);
        Array.Copy(_ends, c._ends, _frames);
        Array.Copy(_firstEvent, c._firstEvent, _frames);
        Array.Copy(_catPositions, c._catPositions, _frames);
        Array.Copy(_catYaws, c._catYaws, _frames);
        Array.Copy(_events, c._events, _eventCount);
        return c;
    }

    private int Check(int frame)
    {
        if ((uint)frame >= (uint)_frames) throw new ArgumentOutOfRangeException(nameof(frame), frame, $"the attempt holds frames 0 to {_frames - 1}");
        return frame;
    }
}
