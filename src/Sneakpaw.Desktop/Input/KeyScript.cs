using System.Globalization;
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.Replay;

namespace Sneakpaw.Desktop.Input;

/// <summary>
/// Scripted keys for demos and solutions, as <see cref="TouchScript"/> is for the finger:
/// "Up@F1-F2" holds the control from frame F1 and lets go at frame F2; "Confirm@F" taps it at
/// frame F (down, then up the frame after). Names are the game controls: Up, Down, Left, Right,
/// Pause, Back, Restart, Confirm, FocusNext, FocusPrevious.
/// </summary>
internal sealed class KeyScript
{
    private readonly record struct Hold(ControlButton Button, int Start, int End);

    private readonly List<Hold> _holds = new();

    public bool IsEmpty => _holds.Count == 0;

    /// <summary>Adds one key; returns an error text naming what is wrong, or null.</summary>
    public string? Add(string press)
    {
        int at = press.IndexOf('@');
        string name = at > 0 ? press[..at] : press, when = at > 0 ? press[(at + 1)..] : "";
        if (!Enum.TryParse<ControlButton>(name, ignoreCase: false, out var button) || !Enum.IsDefined(button) || char.IsDigit(name[0]))
            return $"'{press}': '{name}' is not a control (Up, Down, Left, Right, Pause, Back, Restart, Confirm, FocusNext, FocusPrevious)";
        var range = when.Split('-');
        if (range is [var f] && TryInt(f, out int frame)) _holds.Add(new Hold(button, frame, frame + 1));
        else if (range is [var s, var e] && TryInt(s, out int f1) && TryInt(e, out int f2) && f2 > f1) _holds.Add(new Hold(button, f1, f2));
        else return $"'{press}' is not NAME@FRAME or NAME@F1-F2 (frames 1 or more, the end after the start)";
        return null;
    }

    /// <summary>Sets the scripted keys for <paramref name="frame"/>.</summary>
    public void Feed(LayoutPointer pointer, int frame)
    {
        foreach (var h in _holds)
        {
            if (frame == h.Start) pointer.SetControl(h.Button, true);
            else if (frame == h.End) pointer.SetControl(h.Button, false);
        }
    }

    private static bool TryInt(string text, out int v)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out v) && v >= 1;
}
