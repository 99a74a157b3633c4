namespace Sneakpaw.Engine.UI;

/// <summary>A tap target: raises <see cref="OnClick"/> on a completed tap while interactable.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public event Action? OnClick;

    /// <summary>A pointer went down on it and has not been lifted.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Clicks as a tap would: only while interactable.</summary>
    public void Click()
    {
        if (IsInteractable()) OnClick?.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => IsPressed = IsInteractable();
    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => IsPressed = false;
    void IPointerClickHandler.OnPointerClick(PointerEventData eventData) => Click();

    protected internal override void OnDisable() => IsPressed = false;
}
