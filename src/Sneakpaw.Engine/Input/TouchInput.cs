using System.Numerics;

namespace Sneakpaw.Engine.Input;

public enum TouchPhase : byte { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// One touch in screen pixels (x right, y up, origin bottom left). <see cref="PressPosition"/> is
/// where the finger went down, even when it moved again before the frame saw it.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, Vector2 PressPosition = default);

/// <summary>
/// Touches of this frame. A back end (the window's mouse, a real touch screen, a test) reports
/// where fingers are before the frame; <see cref="BeginFrame"/> turns that into phases.
/// A lifted finger is reported once with phase Ended and is gone the frame after. A finger put
/// down and lifted again before a frame began (a quick click, a touchpad tap) is not lost: it
/// shows as Began where it went down, then Ended the next frame.
/// </summary>
public sealed class TouchInput
{
    private const int MaxTouches = 10;
    private readonly Touch[] _touches = new Touch[MaxTouches];
    private int _count;
    private readonly Vector2?[] _reported = new Vector2?[MaxTouches];
    private readonly Vector2?[] _previous = new Vector2?[MaxTouches];
    private readonly bool[] _pressedThisFrame = new bool[MaxTouches];
    private readonly Vector2?[] _tappedAt = new Vector2?[MaxTouches];
    private readonly Vector2[] _downAt = new Vector2[MaxTouches];
    private float _scrollReported;

    public int TouchCount => _count;

    /// <summary>Mouse wheel turned this frame, in notches; positive is away from the player (scroll up).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Adds a wheel movement for the next frame (notches, positive away from the player).</summary>
    public void ReportScroll(float notches)
    {
        if (float.IsFinite(notches)) _scrollReported += notches;
    }

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, $"only {_count} touches");
        return _touches[index];
    }

    /// <summary>Puts finger <paramref name="fingerId"/> down at, or moves it to, a screen position.</summary>
    public void Report(int fingerId, Vector2 position)
    {
        if ((uint)fingerId >= MaxTouches) throw new ArgumentOutOfRangeException(nameof(fingerId));
        if (_reported[fingerId] == null)
        {
            _pressedThisFrame[fingerId] = true;
            _downAt[fingerId] = position;
        }
        _reported[fingerId] = position;
    }

    /// <summary>Lifts finger <paramref name="fingerId"/>.</summary>
    public void Lift(int fingerId)
    {
        if ((uint)fingerId >= MaxTouches) throw new ArgumentOutOfRangeException(nameof(fingerId));
        // Down and up before any frame saw it: keep the press for the next frame.
        if (_pressedThisFrame[fingerId] && _reported[fingerId] is { } p) _tappedAt[fingerId] = p;
        _reported[fingerId] = null;
    }

    public void LiftAll()
    {
        for (int i = 0; i < MaxTouches; i++) Lift(i);
    }

    public bool IsDown(int fingerId) => (uint)fingerId < MaxTouches && _reported[fingerId] != null;

    internal void BeginFrame()
    {
        ScrollDelta = _scrollReported;
        _scrollReported = 0f;
        _count = 0;
        for (int id = 0; id < MaxTouches; id++)
        {
            var now = _reported[id] ?? _tappedAt[id];
            var before = _previous[id];
            _tappedAt[id] = null;
            if (now is { } p)
            {
                TouchPhase phase;
                Vector2 delta = Vector2.Zero;
                if (before == null || _pressedThisFrame[id]) phase = TouchPhase.Began;
                else { delta = p - before.Value; phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved; }
                _touches[_count++] = new Touch(id, p, delta, phase, _downAt[id]);
            }
            else if (before is { } last)
            {
                _touches[_count++] = new Touch(id, last, Vector2.Zero, TouchPhase.Ended, _downAt[id]);
            }
            _previous[id] = now;
            _pressedThisFrame[id] = false;
        }
    }
}
