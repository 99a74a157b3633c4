using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.UI;

/// <summary>
/// Base of the standard controls: an interactable switch, and-ed with the canvas groups above.
/// Every control takes the pointer down itself, so a press on it belongs to it and its click
/// reaches it even when a parent (an animated panel) listens to pointer downs too.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private RectTransform? _rect;

    public bool Interactable { get; set; } = true;

    /// <summary>A pointer went down on it while interactable and has not been lifted.</summary>
    public bool IsPressed { get; private set; }

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Live, its own switch on and every canvas group above it interactable.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UIRegistry.GroupsAllowInteraction(GameObject);

    protected internal override void Awake() => _ = RectTransform;

    protected internal override void OnDisable() => IsPressed = false;

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        IsPressed = IsInteractable();
        OnPressed(eventData);
    }

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => IsPressed = false;

    /// <summary>A pointer went down on this control (interactable or not).</summary>
    protected virtual void OnPressed(PointerEventData eventData) { }
}
