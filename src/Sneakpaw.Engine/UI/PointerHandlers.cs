namespace Sneakpaw.Engine.UI;

/// <summary>
/// Pointer notifications of the UI event system, implemented by components on UI elements.
/// A notification goes to the nearest element, from the top-most hit up through its parents,
/// that has a live component implementing it; only that element's components receive it.
/// </summary>
public interface IEventSystemHandler { }

/// <summary>A pointer went down over the element.</summary>
public interface IPointerDownHandler : IEventSystemHandler { void OnPointerDown(PointerEventData eventData); }

/// <summary>The pointer that went down on this element was lifted, wherever it is now.</summary>
public interface IPointerUpHandler : IEventSystemHandler { void OnPointerUp(PointerEventData eventData); }

/// <summary>A pointer went down and came up over the same element (after the up notification).</summary>
public interface IPointerClickHandler : IEventSystemHandler { void OnPointerClick(PointerEventData eventData); }

/// <summary>
/// Sent right after pointer down to the element that may be dragged, before any drag starts; it
/// may turn off the drag threshold for that pointer (<see cref="PointerEventData.UseDragThreshold"/>).
/// </summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler { void OnInitializePotentialDrag(PointerEventData eventData); }

public interface IBeginDragHandler : IEventSystemHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler : IEventSystemHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler : IEventSystemHandler { void OnEndDrag(PointerEventData eventData); }
