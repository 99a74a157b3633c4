using System.Numerics;

namespace Sneakpaw.Engine.UI;

/// <summary>
/// A value in 0..1, left to right. Its fill rect spans from the left to the value and its handle
/// sits at the value (both by their horizontal anchors: give them no horizontal size delta). While interactable a press or
/// drag sets the value from the finger; <see cref="ValueChanged"/> is raised on every real change.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float _value;
    private RectTransform? _fill, _handle;

    public event Action<float>? ValueChanged;

    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp(value);
            if (v == _value) return;
            _value = v;
            UpdateVisuals();
            ValueChanged?.Invoke(v);
        }
    }

    public RectTransform? FillRect
    {
        get => _fill;
        set { _fill = value; UpdateVisuals(); }
    }

    public RectTransform? HandleRect
    {
        get => _handle;
        set { _handle = value; UpdateVisuals(); }
    }

    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        UpdateVisuals();
    }

    protected override void OnPressed(PointerEventData eventData) => SetFromPointer(eventData.Position);
    void IInitializePotentialDragHandler.OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;
    void IDragHandler.OnDrag(PointerEventData eventData) => SetFromPointer(eventData.Position);

    private void SetFromPointer(Vector2 screenPoint)
    {
        if (!IsInteractable()) return;
        Value = RectTransform.ScreenToNormalized(screenPoint).X;
    }

    private static float Clamp(float v)
    {
        if (float.IsNaN(v)) throw new ArgumentException("A slider value cannot be NaN", nameof(v));
        return Math.Clamp(v, 0f, 1f);
    }

    private void UpdateVisuals()
    {
        if (_fill != null && _fill.IsAlive)
        {
            _fill.AnchorMin = _fill.AnchorMin with { X = 0f };
            _fill.AnchorMax = _fill.AnchorMax with { X = _value };
        }
        if (_handle != null && _handle.IsAlive)
        {
            _handle.AnchorMin = _handle.AnchorMin with { X = _value };
            _handle.AnchorMax = _handle.AnchorMax with { X = _value };
        }
    }
}
