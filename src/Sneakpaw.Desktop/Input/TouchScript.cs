using System.Globalization;
using System.Numerics;
using Sneakpaw.Engine.Replay;

namespace Sneakpaw.Desktop.Input;

/// <summary>
/// Scripted finger 0 for demos and screenshots: "tap:X,Y@F" presses at frame F and lifts two
/// frames later; "drag:X1,Y1>X2,Y2@F1-F2" holds from frame F1 and moves in a straight line until
/// frame F2, then lifts; "wheel:N@F" turns the mouse wheel N notches at frame F (negative scrolls
/// down). Coordinates are game pixels of the 540x960 layout, y down as on screen.
/// </summary>
internal sealed class TouchScript
{
    private readonly record struct Stroke(Vector2 From, Vector2 To, int Start, int End);

    private readonly List<Stroke> _strokes = new();
    private readonly List<(float Notches, int Frame)> _wheels = new();

    public bool IsEmpty => _strokes.Count == 0 && _wheels.Count == 0;

    /// <summary>Adds one stroke; returns an error text naming what is wrong, or null.</summary>
    public string? Add(string stroke)
    {
        int at = stroke.IndexOf('@');
        int colon = stroke.IndexOf(':');
        if (colon < 0 || at < colon) return $"'{stroke}' is not tap:X,Y@F, drag:X1,Y1>X2,Y2@F1-F2 or wheel:N@F";
        string kind = stroke[..colon], where = stroke[(colon + 1)..at], when = stroke[(at + 1)..];
        switch (kind)
        {
            case "tap" when TryPoint(where, out var p) && TryInt(when, out int f):
                _strokes.Add(new Stroke(p, p, f, f + 2));
                return null;
            case "drag" when where.Split('>') is [var a, var b] && TryPoint(a, out var p1) && TryPoint(b, out var p2)
                             && when.Split('-') is [var s, var e] && TryInt(s, out int f1) && TryInt(e, out int f2) && f2 > f1:
                _strokes.Add(new Stroke(p1, p2, f1, f2));
                return null;
            case "wheel" when float.TryParse(where, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) && float.IsFinite(n) && TryInt(when, out int wf):
                _wheels.Add((n, wf));
                return null;
            default:
                return $"'{stroke}' is not tap:X,Y@F, drag:X1,Y1>X2,Y2@F1-F2 or wheel:N@F (frames 1 or more, a drag ending after it starts)";
        }
    }

    /// <summary>Moves finger 0 for <paramref name="frame"/>; true when the script owns the finger this frame.</summary>
    public bool Feed(LayoutPointer pointer, int frame)
    {
        foreach (var w in _wheels)
            if (w.Frame == frame) pointer.Scroll(w.Notches);
        foreach (var s in _strokes)
        {
            if (frame < s.Start || frame > s.End) continue;
            if (frame == s.End) { pointer.Lift(0); return true; }
            float t = (frame - s.Start) / (float)(s.End - s.Start);
            pointer.Set(0, Vector2.Lerp(s.From, s.To, t));
            return true;
        }
        return false;
    }

    private static bool TryPoint(string text, out Vector2 p)
    {
        p = default;
        var parts = text.Split(',');
        if (parts.Length != 2) return false;
        if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)) return false;
        if (!float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y)) return false;
        p = new Vector2(x, y);
        return float.IsFinite(x) && float.IsFinite(y);
    }

    private static bool TryInt(string text, out int v)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= 1;
}
