using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cats;

namespace Sneakpaw.Game.UI.Widgets;

/// <summary>
/// The full-screen touch surface behind the rest of the UI. Steering starts only from a press
/// that lands on this surface itself, so a press on a button or panel above it never moves the
/// cat; the steering ends when that press is lifted. A finger that went down on a screen which
/// has since gone away (the title closing after PLAY) steers from the moment the surface under it
/// is free, so a player's first quick drag is not lost to the closing screen. A screen that is
/// closing covers nothing for steering: a press or a key during the title's fade steers at once,
/// from where and when it went down.
/// </summary>
public sealed class InputView : Behaviour, IInitializePotentialDragHandler, IPointerDownHandler, IPointerUpHandler,
    CatMovementController.ISteeringSurface, IRuntimeSystem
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
            return IsOnTop(events, new Vector2(screen.Width * 0.5f, screen.Height * 0.5f));
        }
    }

    // Old recordings were made while a closing screen still covered steering.
    private bool LegacyPressTiming => Runtime.Options.LegacyPressTiming;

    /// <summary>Whether this surface is the top-most element at <paramref name="position"/>, looking through closing screens.</summary>
    private bool IsOnTop(EventSystem events, Vector2 position)
    {
        events.RaycastAll(position, _hits);
        bool onThisView = false;
        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i].GameObject;
            if (hit == GameObject) { onThisView = true; break; }
            if (LegacyPressTiming || !IsClosing(hit)) break;
        }
        _hits.Clear();
        return onThisView;
    }

    private static bool IsClosing(GameObject element) => element.GetComponentInParent<UIGroup>() is { IsInClosingProcess: true };

    protected override void Awake()
    {
        Runtime.SetService<CatMovementController.ISteeringSurface>(this);
        // Right after the pointer events, before the frame's physics steps: a press taken over
        // from a closing screen reaches steering in the frame it is seen, as any other press does.
        Runtime.AddSystem(RuntimePhase.Input, this, order: 10);
    }

    protected override void OnDestroy()
    {
        Runtime.RemoveSystem(this);
        if (ReferenceEquals(Runtime.GetService<CatMovementController.ISteeringSurface>(), this))
            Runtime.RemoveService<CatMovementController.ISteeringSurface>();
    }

    void IRuntimeSystem.Tick(GameRuntime runtime, RuntimePhase phase)
    {
        if (!LegacyPressTiming && IsActiveAndEnabled) TakeOverFreedPress();
    }

    protected override void Update()
    {
        if (LegacyPressTiming) TakeOverFreedPress();
    }

    private void TakeOverFreedPress()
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
        if (landedOn != null && landedOn.ActiveInHierarchy && landedOn.GetComponent<Graphic>() is { RaycastTarget: true }
            && (LegacyPressTiming || !IsClosing(landedOn))) return;
        if (!IsOnTop(events, finger.Position)) return;
        _isOn = true;
        _isTakenOver = true;
        var input = Runtime.Input;
        SetCatInputActive(true, LegacyPressTiming || input.TouchCount == 0 ? finger.PressPosition : input.GetTouch(0).PressPosition);
    }

    // No drag threshold: steering follows the finger from its first movement.
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_isOn) return;
        if (eventData.Dragging && eventData.PointerDrag != GameObject) return;

        var events = eventData.EventSystem;
        if (!IsOnTop(events, events.CurrentPointerPosition)) return;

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
