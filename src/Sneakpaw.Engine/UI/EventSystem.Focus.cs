using System.Numerics;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.UI;

// Keyboard and pad focus: Tab walks the buttons a finger could press right now, top to bottom
// and left to right; submitting presses the focused one through the same path as a finger.
public sealed partial class EventSystem
{
    // A finger id no touch screen reports, so a keyboard press never meets a real one.
    private const int SubmitPointer = MaxPointers - 1;

    private readonly List<UIDrawItem> _focusDraw = new(128);
    private readonly List<(GameObject Target, Rect Rect)> _focusables = new(32);

    /// <summary>The element Tab moved to, or null; cleared when it can no longer be pressed.</summary>
    public GameObject? Focused { get; private set; }

    /// <summary>The screen rectangle of <see cref="Focused"/> (for drawing the focus ring).</summary>
    public Rect FocusedRect { get; private set; }

    /// <summary>
    /// Where the focus may go: only elements inside this object (the card that holds the player's
    /// attention); null for anything on screen. Focus outside it is dropped when it is next asked for.
    /// </summary>
    public GameObject? FocusScope { get; set; }

    /// <summary>Moves focus to the next (<paramref name="step"/> 1) or previous (−1) pressable element.</summary>
    public void MoveFocus(int step)
    {
        CollectFocusables();
        if (_focusables.Count == 0) { ClearFocus(); return; }
        int at = IndexOfFocused();
        int next = at < 0 ? (step >= 0 ? 0 : _focusables.Count - 1) : ((at + step) % _focusables.Count + _focusables.Count) % _focusables.Count;
        Focused = _focusables[next].Target;
        FocusedRect = _focusables[next].Rect;
    }

    /// <summary>Presses and releases the focused element at its centre, as a tap would; false when nothing is focused.</summary>
    public bool SubmitFocused()
    {
        if (!IsFocusStillPressable()) { ClearFocus(); return false; }
        var data = Pointer(SubmitPointer);
        if (data.IsPressed) Release(data, allowClick: false);
        var centre = FocusedRect.Center;
        Press(data, centre);
        Release(data, allowClick: true);
        return true;
    }

    /// <summary>Presses <paramref name="target"/> as a tap would, if a finger could press it now; false otherwise.</summary>
    public bool Press(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Focus(target) && SubmitFocused();
    }

    /// <summary>Whether a finger could press <paramref name="target"/> (or its pressable parent) now, inside the focus scope.</summary>
    public bool CanPress(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!target.IsAlive || !target.ActiveInHierarchy) return false;
        var handler = FindHandler<IPointerClickHandler>(target) ?? target;
        CollectFocusables();
        for (int i = 0; i < _focusables.Count; i++)
            if (_focusables[i].Target == handler) return true;
        return false;
    }

    /// <summary>Focuses <paramref name="target"/> (or its pressable parent) if a finger could press it now.</summary>
    public bool Focus(GameObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var handler = FindHandler<IPointerClickHandler>(target) ?? target;
        CollectFocusables();
        for (int i = 0; i < _focusables.Count; i++)
        {
            if (_focusables[i].Target != handler) continue;
            Focused = handler;
            FocusedRect = _focusables[i].Rect;
            return true;
        }
        return false;
    }

    public void ClearFocus()
    {
        Focused = null;
        FocusedRect = default;
    }

    /// <summary>True when the focused element is still on screen and nothing covers it; else focus is dropped.</summary>
    public bool IsFocusStillPressable()
    {
        if (Focused == null) return false;
        if (!Focused.IsAlive || !Focused.ActiveInHierarchy) { ClearFocus(); return false; }
        CollectFocusables();
        int at = IndexOfFocused();
        if (at < 0) { ClearFocus(); return false; }
        FocusedRect = _focusables[at].Rect;
        return true;
    }

    private int IndexOfFocused()
    {
        for (int i = 0; i < _focusables.Count; i++) if (_focusables[i].Target == Focused) return i;
        return -1;
    }

    private void CollectFocusables()
    {
        _focusables.Clear();
        // Ray targets, not the drawing: a clear tap area is as pressable as a painted face.
        _registry.CollectRayTargets(_focusDraw);
        var scope = FocusScope is { IsAlive: true } s0 ? s0.Transform : null;
        foreach (var item in _focusDraw)
        {
            var target = FindHandler<IPointerClickHandler>(item.Graphic.GameObject);
            if (target == null || ContainsTarget(target)) continue;
            if (scope != null && !IsInside(target.Transform, scope)) continue;
            if (target.GetComponent<Selectable>() is { } s && !s.IsInteractable()) continue;
            // Only what a finger would reach: the top hit at its centre belongs to it.
            var top = TopHit(item.ScreenRect.Center);
            if (!top.IsValid || FindHandler<IPointerClickHandler>(top.GameObject) != target) continue;
            _focusables.Add((target, item.ScreenRect));
        }
        _focusDraw.Clear();
        // Reading order: rows from the top of the screen (y up), then left to right.
        _focusables.Sort(static (a, b) =>
        {
            float ay = a.Rect.Center.Y, by = b.Rect.Center.Y;
            if (MathF.Abs(ay - by) > 8f) return by.CompareTo(ay);
            return a.Rect.Center.X.CompareTo(b.Rect.Center.X);
        });
    }

    private static bool IsInside(Transform t, Transform scope)
    {
        for (var at = t; at != null; at = at.Parent) if (at == scope) return true;
        return false;
    }

    private bool ContainsTarget(GameObject target)
    {
        for (int i = 0; i < _focusables.Count; i++) if (_focusables[i].Target == target) return true;
        return false;
    }
}
