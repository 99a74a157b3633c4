using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Replay;

/// <summary>
/// Writes a replay file while the game runs: the file is opened (and so checked writable) when
/// the recorder is made; each frame's events are collected in a reused buffer and written with
/// the frame's delta. Allocates nothing per frame.
/// </summary>
public sealed class ReplayRecorder : IReplayEventSink, IDisposable
{
    private readonly StreamWriter _file;
    private readonly ReplayWriter _writer;
    private readonly LayoutPointer _pointer;
    private ReplayEvent[] _events = new ReplayEvent[16];
    private int _count;
    private int _width, _height;
    private bool _closed;

    /// <summary>Opens <paramref name="path"/> for writing; throws IOException or UnauthorizedAccessException when it cannot be written.</summary>
    public ReplayRecorder(string path, ReplayHeader header, LayoutPointer pointer)
    {
        _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new System.Text.UTF8Encoding(false), 1 << 16);
        _writer = new ReplayWriter(_file);
        _writer.WriteHeader(header);
        _file.Flush();
        _width = header.ScreenWidth;
        _height = header.ScreenHeight;
        _pointer = pointer;
        pointer.Listener = this;
    }

    public int FrameCount => _writer.FrameCount;

    /// <summary>Before the frame's input: notes a changed game area.</summary>
    public void BeginFrame(ScreenInfo screen)
    {
        if (screen.Width == _width && screen.Height == _height) return;
        _width = screen.Width;
        _height = screen.Height;
        OnEvent(new ReplayEvent(ReplayEventKind.Screen, 0, _width, _height));
    }

    public void OnEvent(in ReplayEvent e)
    {
        if (_count == _events.Length) Array.Resize(ref _events, _events.Length * 2);
        _events[_count++] = e;
    }

    /// <summary>Writes the frame that is about to be stepped with <paramref name="delta"/>.</summary>
    public void EndFrame(float delta)
    {
        _writer.WriteFrame(delta, _events.AsSpan(0, _count));
        _count = 0;
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        if (_pointer.Listener == this) _pointer.Listener = null;
        try { _writer.WriteEnd(); }
        finally { _file.Dispose(); }
    }
}

/// <summary>Plays a tape's frames into the pointer, one frame at a time.</summary>
public sealed class ReplayPlayer
{
    private readonly ReplayTape _tape;
    private readonly LayoutPointer _pointer;
    private readonly ScreenInfo? _screen;
    private int _frame;

    /// <param name="screen">the screen to size from the tape (headless); null when a window owns the size</param>
    public ReplayPlayer(ReplayTape tape, LayoutPointer pointer, ScreenInfo? screen)
    {
        _tape = tape;
        _pointer = pointer;
        _screen = screen;
        pointer.IsTaped = true;
        if (screen != null)
        {
            screen.Width = tape.Header.ScreenWidth;
            screen.Height = tape.Header.ScreenHeight;
        }
    }

    public int Frame => _frame;
    public bool IsDone => _frame >= _tape.FrameCount;
    /// <summary>A rewind is still to come on the tape, so a failure now is not the run's outcome.</summary>
    public bool HasRewindAhead => _tape.LastRewindFrame >= _frame;

    /// <summary>Applies the next frame's events and gives its delta; false at the end of the tape.</summary>
    /// <exception cref="ReplayFormatException">a rewind event the game cannot do (naming its line)</exception>
    public bool TryNextFrame(out float delta)
    {
        if (_frame >= _tape.FrameCount) { delta = 0f; return false; }
        foreach (ref readonly var e in _tape.Events(_frame))
        {
            if (e.Kind == ReplayEventKind.Screen)
            {
                if (_screen != null) { _screen.Width = (int)e.X; _screen.Height = (int)e.Y; }
                continue;
            }
            try { _pointer.Apply(in e); }
            catch (RewindRefusedException r) { throw new ReplayFormatException(_tape.Name, r.Line, r.Problem); }
        }
        delta = _tape.Delta(_frame++);
        return true;
    }
}
