using Sneakpaw.Desktop.Tests.Replay;
using Sneakpaw.Engine.Replay;

namespace Sneakpaw.Desktop.Tests.Attempts;

/// <summary>Tapes made from the shipped solutions: a prefix of one, then a stroke of our own.</summary>
internal static class AttemptTapes
{
    public const float Dt = 1f / 60f;

    public static ReplayTape Solution(string level) => ReplayText.Load(Path.Combine(SolutionTests.ContentFolder, "solutions", level + ReplayText.Extension));

    /// <summary>A new tape with <paramref name="source"/>'s header and its first <paramref name="frames"/> frames (fingers lifted at the cut).</summary>
    public static ReplayTape Prefix(ReplayTape source, int frames)
    {
        var tape = new ReplayTape(source.Header, source.Name);
        var down = new bool[ReplayText.MaxFingers];
        for (int f = 0; f < frames && f < source.FrameCount; f++)
        {
            tape.AddFrame(source.Delta(f));
            foreach (var e in source.Events(f))
            {
                tape.AddEvent(e);
                if (e.Kind is ReplayEventKind.Down or ReplayEventKind.Move) down[e.Finger] = true;
                if (e.Kind == ReplayEventKind.Up) down[e.Finger] = false;
            }
        }
        tape.AddFrame(Dt);
        for (int i = 0; i < down.Length; i++)
            if (down[i]) tape.AddEvent(new ReplayEvent(ReplayEventKind.Up, i, 0, 0));
        return tape;
    }

    /// <summary>Appends a drag from the middle of the screen by (<paramref name="dx"/>, <paramref name="dy"/>) layout pixels, held <paramref name="frames"/> frames.</summary>
    public static void Drag(ReplayTape tape, float dx, float dy, int frames)
    {
        tape.AddFrame(Dt);
        tape.AddEvent(new ReplayEvent(ReplayEventKind.Down, 0, 270, 480));
        tape.AddFrame(Dt);
        tape.AddEvent(new ReplayEvent(ReplayEventKind.Move, 0, 270 + dx, 480 + dy));
        for (int i = 0; i < frames; i++) tape.AddFrame(Dt);
        tape.AddFrame(Dt);
        tape.AddEvent(new ReplayEvent(ReplayEventKind.Up, 0, 0, 0));
    }

    public static void Idle(ReplayTape tape, int frames)
    {
        for (int i = 0; i < frames; i++) tape.AddFrame(Dt);
    }

    /// <summary>Appends <paramref name="source"/>'s frames from <paramref name="from"/> on.</summary>
    public static void Rest(ReplayTape tape, ReplayTape source, int from)
    {
        for (int f = from; f < source.FrameCount; f++)
        {
            tape.AddFrame(source.Delta(f));
            foreach (var e in source.Events(f)) tape.AddEvent(e);
        }
    }

    public static string Save(ReplayTape tape, string dir, string name)
    {
        string file = Path.Combine(dir, name + ReplayText.Extension);
        using (var w = new StreamWriter(file)) ReplayText.Write(tape, w);
        return file;
    }
}
