using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.UI.Widgets;

/// <summary>
/// Scrolls a tall <see cref="content"/> up and down inside its viewport (this element, which
/// should carry a <see cref="RectMask2D"/> and a ray target): by dragging anywhere over it, and by
/// the mouse wheel while it is shown. A drag that starts on a button inside takes the press over,
/// so the button does not click. The content is anchored at the viewport's top; the offset is how
/// far it has been pushed up, in canvas units, between 0 and <see cref="MaxOffset"/>.
/// </summary>
public sealed class ScrollView : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public RectTransform? viewport;
    public RectTransform? content;
    /// <summary>Canvas units per wheel notch.</summary>
    public float wheelStep = 200f;
    /// <summary>Optional scroll bar: a track as tall as the viewport and a thumb inside it (anchored at its top).</summary>
    public RectTransform? track;
    public RectTransform? thumb;

    public float Offset { get; private set; }
    public bool IsDragging { get; private set; }

    /// <summary>How far the content can move: its height beyond the viewport's.</summary>
    public float MaxOffset => viewport == null || content == null ? 0f : MathF.Max(0f, content.SizeDelta.Y - viewport.Size.Y);

    public void SetOffset(float offset)
    {
        Offset = Math.Clamp(offset, 0f, MaxOffset);
        if (content != null) content.AnchoredPosition = new Vector2(content.AnchoredPosition.X, Offset);
        UpdateBar();
    }

    private void UpdateBar()
    {
        if (track == null || thumb == null || viewport == null || content == null) return;
        float view = viewport.Size.Y, total = content.SizeDelta.Y;
        bool scrolls = total > view + 0.5f;
        track.GameObject.SetActive(scrolls);
        if (!scrolls) return;
        track.SizeDelta = new Vector2(track.SizeDelta.X, view);
        float length = MathF.Max(60f, view * view / total);
        float travel = view - length;
        thumb.SizeDelta = new Vector2(thumb.SizeDelta.X, length);
        thumb.AnchoredPosition = new Vector2(0f, -length / 2f - (MaxOffset > 0f ? travel * Offset / MaxOffset : 0f));
    }

    protected override void OnEnable() => SetOffset(Offset);

    /// <summary>Canvas units a second while the up or down key (or the stick) is held: the keys reach every row.</summary>
    public float keyScrollSpeed = 1400f;

    protected override void Update()
    {
        float wheel = Runtime.Input.ScrollDelta;
        // Turning the wheel towards the player moves down the list.
        if (wheel != 0f) SetOffset(Offset - wheel * wheelStep);
        // Up and down scroll the sheet (nothing else hears them while a menu is open).
        float keys = Runtime.Controls.SteeringAxis.Y;
        if (keys != 0f) SetOffset(Offset - keys * keyScrollSpeed * Time.UnscaledDeltaTime);
        KeepFocusInView();
    }

    // A row the focus reached that is cut by the viewport's edge is brought in whole.
    private void KeepFocusInView()
    {
        if (viewport == null || content == null) return;
        var focused = EventSystem.Of(Runtime).Focused;
        if (focused == null || !IsInside(focused.Transform, content.Transform)) return;
        var rt = focused.GetComponent<RectTransform>();
        if (rt == null) return;
        float pixelsPerUnit = MathF.Abs(viewport.ScreenScale.Y);
        if (pixelsPerUnit <= 0f) return;
        var view = viewport.ScreenRect;
        var item = rt.ScreenRect;
        // Screen y is up: an item below the view needs the content pushed up (a bigger offset).
        if (item.Y < view.Y) SetOffset(Offset + (view.Y - item.Y) / pixelsPerUnit);
        else if (item.YMax > view.YMax) SetOffset(Offset - (item.YMax - view.YMax) / pixelsPerUnit);
    }

    private static bool IsInside(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.Parent) if (at == root) return true;
        return false;
    }

    public void OnBeginDrag(PointerEventData eventData) => IsDragging = true;

    public void OnDrag(PointerEventData eventData)
    {
        if (viewport == null) return;
        float pixelsPerUnit = MathF.Abs(viewport.ScreenScale.Y);
        if (pixelsPerUnit <= 0f) return;
        // Screen y is up: a finger moving up pushes the content up.
        SetOffset(Offset + eventData.Delta.Y / pixelsPerUnit);
    }

    public void OnEndDrag(PointerEventData eventData) => IsDragging = false;
}
