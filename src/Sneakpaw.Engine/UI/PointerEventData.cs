using System.Numerics;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.UI;

/// <summary>The state of one pointer (a finger) as the event system sees it; one object per finger, reused.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(EventSystem eventSystem, int pointerId)
    {
        EventSystem = eventSystem;
        PointerId = pointerId;
    }

    public EventSystem EventSystem { get; }
    public int PointerId { get; }
    /// <summary>Screen pixels, y up.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Held down.</summary>
    public bool IsPressed { get; internal set; }
    /// <summary>Whether a drag waits until the pointer moved the event system's threshold; cleared to drag at the first movement.</summary>
    public bool UseDragThreshold { get; set; } = true;
    public bool Dragging { get; internal set; }
    /// <summary>Still able to click: cleared when a drag of another element took the pointer over.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>The element that received pointer down (or, without one, the click handler that was pressed).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The top-most element under the pointer when it went down.</summary>
    public GameObject? RawPointerPress { get; internal set; }
    /// <summary>The element a drag of this pointer moves.</summary>
    public GameObject? PointerDrag { get; internal set; }
    public UIRaycastResult PointerPressRaycast { get; internal set; }
    /// <summary>The top-most hit at the last ray cast for this pointer (press, drag start, release).</summary>
    public UIRaycastResult PointerCurrentRaycast { get; internal set; }

    internal void BeginPress(Vector2 position)
    {
        Position = PressPosition = position;
        Delta = Vector2.Zero;
        IsPressed = true;
        UseDragThreshold = true;
        Dragging = false;
        EligibleForClick = true;
        PointerPress = RawPointerPress = PointerDrag = null;
        PointerPressRaycast = PointerCurrentRaycast = default;
    }

    internal void EndPress()
    {
        IsPressed = false;
        Dragging = false;
        EligibleForClick = false;
        PointerPress = RawPointerPress = PointerDrag = null;
        Delta = Vector2.Zero;
    }

    public override string ToString() => $"pointer {PointerId} at {Position} ({(IsPressed ? "down" : "up")}{(Dragging ? ", dragging" : "")})";
}
