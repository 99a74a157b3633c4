using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cats;

namespace Sneakpaw.Game.UI.Widgets;

/// <summary>
/// The full-screen touch surface behind the rest of the UI. Steering starts only from a press
/// that lands on this surface itself, so a press on a button or panel above it never moves the
/// cat; the steering ends when that press is lifted. A finger that went down on a screen which
/// has since gone away (the title closing after PLAY) steers from the moment the surface under it
/// is free, so a player's first quick drag is not lost to the closing screen.
/// </summary>
public sealed class InputView : Behaviour, IInitializePotentialDragHandler, IPointerDownHandler, IPointerUpHandler,
    CatMovementController.ISteeringSurface
{
    private bool _isOn;
    private bool _isTakenOver;
    private readonly List<UIRaycastResult> _hits = new(8);

    /// <summary>A press that went down on this surface is held.</summary>
    public bool IsOn => _isOn;

    /// <summary>
    /// Keys steer as a press on this surface would: only while nothing above covers its middle
    /// (a menu, a pause screen, a panel's scrim).
    /// </summary>
    public bool AcceptsSteeringKeys
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            var events = EventSystem.Of(Runtime);
            var screen = Runtime.Screen;
            events.RaycastAll(new Vector2(screen.Width * 0.5f, screen.Height * 0.5f), _hits);
            bool onThisView = _hits.Count > 0 && _hits[0].GameObject == GameObject;
            _hits.Clear();
            return onThisView;
        }
    }

    protected override void Awake() => Runtime.SetService<CatMovementController.ISteeringSurface>(this);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Runtime.GetService<CatMovementController.ISteeringSurface>(), this))
            Runtime.RemoveService<CatMovementController.ISteeringSurface>();
    }

    protected override void Update()
    {
        var events = EventSystem.Of(Runtime);
        var finger = events.GetPointer(0);
        if (_isTakenOver)
        {
            // The up of a taken-over press goes to no one: watch for it here.
            if (finger is { IsPressed: true }) return;
            _isTakenOver = false;
            _isOn = false;
            SetCatInputActive(false);
            return;
        }
        if (_isOn) return;
        // Only a press that reached nothing but a screen's backdrop, and only once that is gone.
        if (finger is not { IsPressed: true, PointerPress: null }) return;
        var landedOn = finger.RawPointerPress;
        if (landedOn != null && landedOn.ActiveInHierarchy && landedOn.GetComponent<Graphic>() is { RaycastTarget: true }) return;
        events.RaycastAll(finger.Position, _hits);
        bool onThisView = _hits.Count > 0 && _hits[0].GameObject == GameObject;
        _hits.Clear();
        if (!onThisView) return;
        _isOn = true;
        _isTakenOver = true;
        SetCatInputActive(true, finger.PressPosition);
    }

    // No drag threshold: steering follows the finger from its first movement.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_isOn) return;
        if (eventData.Dragging && eventData.PointerDrag != GameObject) return;

        var events = eventData.EventSystem;
        events.RaycastAll(events.CurrentPointerPosition, _hits);
        bool onThisView = _hits.Count > 0 && _hits[0].GameObject == GameObject;
        _hits.Clear();
        if (!onThisView) return;

        _isOn = true;
        SetCatInputActive(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!_isOn) return;
        _isOn = false;
        SetCatInputActive(false);
    }

    private void SetCatInputActive(bool active, Vector2? centre = null)
    {
        var cat = Runtime.Singletons.Get<Cat>();
        if (!cat.Exists()) return;
        var movement = cat!.CatMovement;
        if (movement == null) return;
        if (centre is { } c) movement.CentreNextPressAt(c);
        movement.IsInputActive = active;
    }
}
