/*
 * Turns recorded frames into replay text on a TextWriter that the caller supplies. Call
 * WriteHeader first, then WriteFrame once per frame, and WriteEnd last, since only that writes a
 * trailing idle run, the frame total and the flush. Frame, idle and end lines are all built by the
 * Append overloads in one shared buffer, whose used part is tracked by _length. Each line must
 * therefore be written out before the next is begun.
 */
using System.Globalization;

namespace Sneakpaw.Engine.Replay;

/// <summary>
/// Writes replay text frame by frame without allocating: each line is formatted into one reused
/// buffer, and a run of equal frames without events becomes one "idle N" line.
/// </summary>
public sealed class ReplayWriter
{
    private readonly TextWriter _out;
    private readonly char[] _line = new char[ReplayText.MaxLineLength];
    private int _length;
    private int _frames;
    /// <summary>
    /// Frames counted in _frames but not yet written out.
    /// </summary>
    private int _idle;
    /// <summary>
    /// NaN equals no numeric delta, so the first frame gets its own line and a later idle line has
    /// a delta to refer to.
    /// </summary>
    private float _lastDelta = float.NaN;

    public ReplayWriter(TextWriter output) => _out = output;

    public int FrameCount => _frames;

    public void WriteHeader(ReplayHeader h)
    {
        _out.Write(ReplayText.Magic + " " + h.Format.ToString(CultureInfo.InvariantCulture) + "\n");
        _out.Write("game " + h.GameVersion + "\n");
        _out.Write("content " + h.ContentHash + "\n");
        _out.Write(FormattableString.Invariant($"seed {h.Seed}\nlevel {(h.LevelId ?? h.Level.ToString(System.Globalization.CultureInfo.InvariantCulture))}\n"));
        // SpecifyKind relabels the time without converting it, so the text ends in Z while the
        // clock digits stay as given.
        _out.Write("clock " + DateTime.SpecifyKind(h.ClockUtc, DateTimeKind.Utc).ToString("O", CultureInfo.InvariantCulture) + "\n");
        _out.Write(FormattableString.Invariant($"screen {h.ScreenWidth} {h.ScreenHeight}\n"));
        _out.Write("# each frame: delta in seconds, then events: down F X Y, move F X Y, up F (540x960 layout pixels, y down),\n");
        _out.Write("# key NAME down|up, stick X Y, screen W H, rewind FRAME; 'idle N' = N more frames of the last delta without events\n");
        _out.Write("frames\n");
    }

    /// <summary>
    /// Deltas 0.5, 0.5, 0.5, 0.25 without events give the lines "0.5", "idle 2", "0.25"; WriteEnd
    /// then adds "end 4".
    /// </summary>
    public void WriteFrame(float delta, ReadOnlySpan<ReplayEvent> events)
    {
        _frames++;
        if (events.Length == 0 && delta.Equals(_lastDelta))
        {
            _idle++;
            return;
        }
        // Must run before the new line is begun: it uses the same buffer, and its count refers to
        // the delta written before this one.
        FlushIdle();
        _lastDelta = delta;
        _length = 0;
        Append(delta);
        foreach (ref readonly var e in events)
        {
            // An event that would overflow the line goes to a line of its own (a zero-length frame cannot carry it): refuse it loudly instead.
            if (_length > _line.Length - 64) throw new InvalidOperationException("too many input events in one frame for a replay line");
            switch (e.Kind)
            {
                case ReplayEventKind.Down: Append(" down "); Append(e.Finger); Append(' '); Append(e.X); Append(' '); Append(e.Y); break;
                case ReplayEventKind.Move: Append(" move "); Append(e.Finger); Append(' '); Append(e.X); Append(' '); Append(e.Y); break;
                case ReplayEventKind.Up: Append(" up "); Append(e.Finger); break;
                case ReplayEventKind.KeyDown: Append(" key "); Append(e.Key ?? "?"); Append(" down"); break;
                case ReplayEventKind.KeyUp: Append(" key "); Append(e.Key ?? "?"); Append(" up"); break;
                // Width and height travel in X and Y; the casts drop any fraction.
                case ReplayEventKind.Screen: Append(" screen "); Append((int)e.X); Append(' '); Append((int)e.Y); break;
                case ReplayEventKind.Stick: Append(" stick "); Append(e.X); Append(' '); Append(e.Y); break;
                // The frame to rewind to travels in Finger.
                case ReplayEventKind.Rewind: Append(" rewind "); Append(e.Finger); break;
            }
        }
        _line[_length++] = '\n';
        _out.Write(_line.AsSpan(0, _length));
    }

    public void WriteEnd()
    {
        FlushIdle();
        _length = 0;
        Append("end ");
        // Counts idle frames too, so it can exceed the number of frame lines.
        Append(_frames);
        _line[_length++] = '\n';
        _out.Write(_line.AsSpan(0, _length));
        _out.Flush();
    }

    private void FlushIdle()
    {
        if (_idle == 0) return;
        _length = 0;
        Append("idle ");
        Append(_idle);
        _line[_length++] = '\n';
        _out.Write(_line.AsSpan(0, _length));
        _idle = 0;
    }

    private void Append(char c) => _line[_length++] = c;

    private void Append(string s)
    {
        s.AsSpan().CopyTo(_line.AsSpan(_length));
        _length += s.Length;
    }

    private void Append(int v)
    {
        v.TryFormat(_line.AsSpan(_length), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
    }

    // Shortest text that reads back as the same float.
    private void Append(float v)
    {
        // The invariant culture keeps the decimal point a dot on every machine.
        v.TryFormat(_line.AsSpan(_length), out int n, default, CultureInfo.InvariantCulture);
        _length += n;
    }
}
