using System.Numerics;

namespace Sneakpaw.Engine.Replay;

public enum ReplayEventKind : byte
{
    /// <summary>A finger goes down at X, Y (layout pixels).</summary>
    Down,
    /// <summary>A held finger moves to X, Y.</summary>
    Move,
    /// <summary>A finger is lifted.</summary>
    Up,
    /// <summary>A key goes down (Key names its game control, as <c>Up</c>, <c>Pause</c>, <c>Confirm</c>).</summary>
    KeyDown,
    /// <summary>A key is released.</summary>
    KeyUp,
    /// <summary>The game area became X by Y screen pixels.</summary>
    Screen,
    /// <summary>The pad's stick is deflected to X, Y (each −1..1, y up).</summary>
    Stick,
    /// <summary>Play goes back to frame <c>Finger</c> of the level's attempt (its input played again from the level's start).</summary>
    Rewind,
}

/// <summary>
/// One input event of a frame. Positions are 540x960 layout pixels, y down. A rewind carries its
/// target frame in <see cref="Finger"/>; <see cref="Line"/> is the file line it was read from (0 when live).
/// </summary>
public readonly record struct ReplayEvent(ReplayEventKind Kind, int Finger, float X, float Y, string? Key = null, int Line = 0)
{
    public Vector2 Position => new(X, Y);

    public static ReplayEvent RewindTo(int frame, int line = 0) => new(ReplayEventKind.Rewind, frame, 0, 0, null, line);
}

/// <summary>What a recording was made with.</summary>
public sealed class ReplayHeader
{
    /// <summary>
    /// 2: presses keep the point and the time they went down at (the joystick centre, a title
    /// still fading). 1: recorded before that; replayed with the old timing so it stays exact.
    /// </summary>
    public const int CurrentFormat = 2;
    public const int OldestFormat = 1;

    public int Format { get; init; } = CurrentFormat;
    /// <summary>Recorded before presses kept their own point and time (see <see cref="CurrentFormat"/>).</summary>
    public bool HasLegacyPressTiming => Format < 2;
    public string GameVersion { get; init; } = "";
    /// <summary>SHA-256 of the content folder (without its solutions), lower-case hex.</summary>
    public string ContentHash { get; init; } = "";
    public int Seed { get; init; } = 1;
    /// <summary>
    /// The id of the level the run plays (its file's name in levels/). Null in a file from before
    /// level ids, which gives <see cref="Level"/> instead.
    /// </summary>
    public string? LevelId { get; init; }
    /// <summary>Without <see cref="LevelId"/>: the level's position in the order before ids (or, without a playlist, the logical index, as <c>--level N</c>); -1 with an id.</summary>
    public int Level { get; init; }
    /// <summary>The injected wall clock at the first frame.</summary>
    public DateTime ClockUtc { get; init; }
    public int ScreenWidth { get; init; } = Core.ScreenInfo.LayoutWidth;
    public int ScreenHeight { get; init; } = Core.ScreenInfo.LayoutHeight;
}

/// <summary>A recording in memory: the header and, per frame, its delta and input events.</summary>
public sealed class ReplayTape
{
    private readonly List<float> _deltas = new();
    private readonly List<int> _firstEvent = new();
    private readonly List<ReplayEvent> _events = new();

    public ReplayTape(ReplayHeader header, string name = "replay")
    {
        Header = header;
        Name = name;
    }

    public ReplayHeader Header { get; }
    /// <summary>What errors call the tape (its file name).</summary>
    public string Name { get; }

    /// <summary>The last frame holding a rewind event, or −1: play goes on after a failure until then.</summary>
    public int LastRewindFrame { get; private set; } = -1;
    public int FrameCount => _deltas.Count;
    public float Delta(int frame) => _deltas[frame];

    /// <summary>Total recorded time in seconds (summed as the runtime sums its frames).</summary>
    public double Duration
    {
        get
        {
            double t = 0;
            foreach (var d in _deltas) t += d;
            return t;
        }
    }

    public ReadOnlySpan<ReplayEvent> Events(int frame)
    {
        int start = _firstEvent[frame];
        int end = frame + 1 < _firstEvent.Count ? _firstEvent[frame + 1] : _events.Count;
        return System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_events).Slice(start, end - start);
    }

    /// <summary>Starts a new frame; events added next belong to it.</summary>
    public void AddFrame(float delta)
    {
        _deltas.Add(delta);
        _firstEvent.Add(_events.Count);
    }

    public void AddEvent(in ReplayEvent e)
    {
        if (_deltas.Count == 0) throw new InvalidOperationException("an event needs a frame: add the frame first");
        _events.Add(e);
        if (e.Kind == ReplayEventKind.Rewind) LastRewindFrame = _deltas.Count - 1;
    }
}
