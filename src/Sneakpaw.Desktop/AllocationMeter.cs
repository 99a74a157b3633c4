using System.Globalization;
using System.Text;

namespace Sneakpaw.Desktop;

/// <summary>Where in a run a frame falls, for telling play's allocations from the menus' and the win screens'.</summary>
internal enum RunPhase : byte
{
    /// <summary>The title and cards before the level can be played.</summary>
    Menu,
    /// <summary>From a second after the player can act until the level's outcome.</summary>
    Play,
    /// <summary>After the outcome: the win or fail sequence and its screens.</summary>
    After,
}

/// <summary>
/// Managed memory allocated by warm frames, for --stats. A warm frame should allocate nothing, so
/// a garbage collection never interrupts play; a few frames with a one-off allocation (a log line,
/// a first-time text) are told apart from a steady cost by counting the frames that allocated,
/// and the first of them are listed with their phase, so a test can hold play to zero while a
/// win screen's first opening may still build what it shows.
/// <para>A frame in which a collection ran (started by another thread's allocations) is counted
/// apart: the collection retires this thread's allocation buffer, and the rest of that buffer
/// (often near 100 KB) then reads as allocated by the frame although nothing was.</para>
/// </summary>
internal struct AllocationMeter
{
    public const int WarmFrames = 60;
    /// <summary>Frames after the player can first act that may still allocate (the level's first frames set up their buffers).</summary>
    public const int PlayWarmUpFrames = 60;
    private const int Listed = 48;
    private long _start, _last;
    private int _frames, _allocating;
    private long _playBytes, _menuBytes, _afterBytes;
    private int _playFrames, _menuFrames, _afterFrames, _playCollections, _collections;
    private (int Frame, long Bytes, RunPhase Phase, bool Collected)[]? _list;
    private int _listed;

    /// <summary>Call at the very end of frame <paramref name="frame"/> (1-based), in <paramref name="phase"/>.</summary>
    public void EndFrame(int frame, RunPhase phase = RunPhase.Menu)
    {
        _list ??= new (int, long, RunPhase, bool)[Listed];
        long now = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        bool collected = collections != _collections;
        _collections = collections;
        if (frame <= WarmFrames) _start = now;
        else
        {
            _frames++;
            if (now != _last)
            {
                long bytes = now - _last;
                _allocating++;
                if (collected)
                {
                    if (phase == RunPhase.Play) _playCollections++;
                }
                else switch (phase)
                {
                    case RunPhase.Play: _playBytes += bytes; _playFrames++; break;
                    case RunPhase.After: _afterBytes += bytes; _afterFrames++; break;
                    default: _menuBytes += bytes; _menuFrames++; break;
                }
                if (_listed < _list.Length) _list[_listed++] = (frame, bytes, phase, collected);
            }
        }
        _last = now;
    }

    /// <summary>The phase of the frame a watch has just seen, counting play from <see cref="PlayWarmUpFrames"/> after the player could act.</summary>
    public static RunPhase PhaseOf(Game.LevelFlow.LevelOutcomeWatch watch)
        => watch.Outcome != null ? RunPhase.After
            : watch.PlayerCanActAt != null && watch.Frames > watch.PlayerCanActFrame + PlayWarmUpFrames ? RunPhase.Play
            : RunPhase.Menu;

    public readonly string? Report()
    {
        if (_frames == 0) return null;
        long bytes = _last - _start;
        var line = new StringBuilder(FormattableString.Invariant(
            $"allocated after frame {WarmFrames}: {bytes / (double)_frames:0} bytes per frame ({bytes} bytes in {_allocating} of {_frames} frames"));
        line.Append(CultureInfo.InvariantCulture,
            $"; menus {_menuBytes} B in {_menuFrames}, play {_playBytes} B in {_playFrames}, after the outcome {_afterBytes} B in {_afterFrames}; frames of play with a collection {_playCollections})");
        if (_listed > 0 && _list != null)
        {
            line.Append(": ");
            for (int i = 0; i < _listed; i++)
            {
                var (frame, b, phase, collected) = _list[i];
                if (i > 0) line.Append(", ");
                line.Append(CultureInfo.InvariantCulture, $"{frame} {PhaseName(phase)}{(collected ? " collection" : "")} {b} B");
            }
            if (_allocating > _listed) line.Append(", …");
        }
        return line.ToString();
    }

    private static string PhaseName(RunPhase p) => p switch { RunPhase.Play => "play", RunPhase.After => "after", _ => "menu" };
}
