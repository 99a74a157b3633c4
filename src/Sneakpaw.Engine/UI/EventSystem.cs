using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Input;

namespace Sneakpaw.Engine.UI;

/// <summary>
/// Turns the frame's touches into pointer notifications, at the input phase before any update.
/// Per finger: down goes to the top-most element under it (or its nearest parent that listens),
/// then the potential-drag notice to the element that would be dragged; a drag begins once the
/// finger moved <see cref="PixelDragThreshold"/> pixels (or at once where the threshold is off);
/// up goes to the element that got the down, wherever the finger is; click follows up only
/// when the finger is released over that same element. A press that lands on an element never
/// reaches what lies below it.
/// </summary>
public sealed partial class EventSystem : IRuntimeSystem
{
    private const int MaxPointers = 10;
    private readonly GameRuntime _runtime;
    private readonly UIRegistry _registry;
    private readonly PointerEventData?[] _pointers = new PointerEventData?[MaxPointers];
    private readonly List<UIRaycastResult> _hits = new(16);
    private float _dragThreshold = 10f;

    internal EventSystem(GameRuntime runtime, UIRegistry registry)
    {
        _runtime = runtime;
        _registry = registry;
    }

    public static EventSystem Of(GameRuntime runtime) => UIRegistry.Of(runtime).EventSystem;

    /// <summary>When false, touches reach no UI element (presses in progress are let go without a click).</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>How far (pixels) a finger must move before a drag starts, for pointers that use a threshold.</summary>
    public float PixelDragThreshold
    {
        get => _dragThreshold;
        set => _dragThreshold = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "A drag threshold must be zero or positive");
    }

    /// <summary>The position of the first touch, as a mouse position would be; the last one seen when no finger is down.</summary>
    public Vector2 CurrentPointerPosition { get; private set; }

    /// <summary>The pointer state of a finger, or null if that finger has never touched.</summary>
    public PointerEventData? GetPointer(int fingerId) => (uint)fingerId < MaxPointers ? _pointers[fingerId] : null;

    public bool IsDragging(int fingerId) => GetPointer(fingerId) is { Dragging: true };

    public void RaycastAll(Vector2 screenPoint, List<UIRaycastResult> results) => _registry.RaycastAll(screenPoint, results);
    public void RaycastAll(PointerEventData eventData, List<UIRaycastResult> results) => _registry.RaycastAll(eventData.Position, results);

    /// <summary>Whether a UI ray target lies under the point.</summary>
    public bool IsPointerOverUI(Vector2 screenPoint) => TopHit(screenPoint).IsValid;

    void IRuntimeSystem.Tick(GameRuntime runtime, RuntimePhase phase)
    {
        var input = _runtime.Input;
        if (input.TouchCount > 0) CurrentPointerPosition = input.GetTouch(0).Position;
        if (!Enabled)
        {
            for (int i = 0; i < MaxPointers; i++)
                if (_pointers[i] is { IsPressed: true } held) Release(held, allowClick: false);
            return;
        }
        for (int i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            var data = Pointer(touch.FingerId);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    if (data.IsPressed) Release(data, allowClick: false);
                    Press(data, touch.Position);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (data.IsPressed) Move(data, touch.Position, touch.DeltaPosition);
                    break;
                case TouchPhase.Ended:
                    if (data.IsPressed) { Move(data, touch.Position, Vector2.Zero); Release(data, allowClick: true); }
                    break;
                case TouchPhase.Canceled:
                    if (data.IsPressed) Release(data, allowClick: false);
                    break;
            }
        }
    }

    private PointerEventData Pointer(int id) => _pointers[id] ??= new PointerEventData(this, id);

    private UIRaycastResult TopHit(Vector2 p)
    {
        _registry.RaycastAll(p, _hits);
        var top = _hits.Count > 0 ? _hits[0] : default;
        _hits.Clear();
        return top;
    }

    private void Press(PointerEventData data, Vector2 position)
    {
        data.BeginPress(position);
        var hit = TopHit(position);
        data.PointerPressRaycast = data.PointerCurrentRaycast = hit;
        var go = hit.GameObject;
        if (go == null) return;
        var pressed = ExecuteHierarchy(go, data, Calls.Down) ?? FindHandler<IPointerClickHandler>(go);
        data.PointerPress = pressed;
        data.RawPointerPress = go;
        var drag = FindDragTarget(go);
        data.PointerDrag = drag;
        if (drag != null) Execute(drag, data, Calls.InitializeDrag);
    }

    private void Move(PointerEventData data, Vector2 position, Vector2 delta)
    {
        data.Position = position;
        data.Delta = delta;
        var drag = data.PointerDrag;
        if (drag == null) return;
        if (!data.Dragging)
        {
            var moved = position - data.PressPosition;
            if (moved == Vector2.Zero && delta == Vector2.Zero) return;
            if (data.UseDragThreshold && moved.LengthSquared() < _dragThreshold * _dragThreshold) return;
            data.PointerCurrentRaycast = TopHit(position);
            Execute(drag, data, Calls.BeginDrag);
            data.Dragging = true;
            if (data.PointerPress != null && data.PointerPress != drag)
            {
                // The drag takes the pointer over: the pressed element lets go and cannot be clicked.
                Execute(data.PointerPress, data, Calls.Up);
                data.EligibleForClick = false;
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }
        if (data.Dragging && delta != Vector2.Zero && data.PointerDrag != null) Execute(data.PointerDrag, data, Calls.Drag);
    }

    private void Release(PointerEventData data, bool allowClick)
    {
        var hit = TopHit(data.Position);
        data.PointerCurrentRaycast = hit;
        var pressed = data.PointerPress;
        if (pressed != null)
        {
            Execute(pressed, data, Calls.Up);
            if (allowClick && data.EligibleForClick && hit.GameObject != null && FindHandler<IPointerClickHandler>(hit.GameObject) == pressed)
                Execute(pressed, data, Calls.Click);
        }
        if (data.Dragging && data.PointerDrag != null) Execute(data.PointerDrag, data, Calls.EndDrag);
        data.EndPress();
    }

    // --- dispatch -------------------------------------------------------------------------------

    private static class Calls
    {
        public static readonly Action<IPointerDownHandler, PointerEventData> Down = static (h, e) => h.OnPointerDown(e);
        public static readonly Action<IPointerUpHandler, PointerEventData> Up = static (h, e) => h.OnPointerUp(e);
        public static readonly Action<IPointerClickHandler, PointerEventData> Click = static (h, e) => h.OnPointerClick(e);
        public static readonly Action<IInitializePotentialDragHandler, PointerEventData> InitializeDrag = static (h, e) => h.OnInitializePotentialDrag(e);
        public static readonly Action<IBeginDragHandler, PointerEventData> BeginDrag = static (h, e) => h.OnBeginDrag(e);
        public static readonly Action<IDragHandler, PointerEventData> Drag = static (h, e) => h.OnDrag(e);
        public static readonly Action<IEndDragHandler, PointerEventData> EndDrag = static (h, e) => h.OnEndDrag(e);
    }

    private static bool Listens(Component c) => c.IsAlive && (c is not Behaviour b || b.IsActiveAndEnabled);

    /// <summary>Calls every live <typeparamref name="T"/> on <paramref name="go"/>; true if there was one.</summary>
    private bool Execute<T>(GameObject go, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!go.IsAlive) return false;
        bool any = false;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not T handler || !Listens(c)) continue;
            any = true;
            try { call(handler, data); }
            catch (Exception e) { _runtime.Log.Exception(e, c); }
        }
        return any;
    }

    private GameObject? ExecuteHierarchy<T>(GameObject start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
            if (Execute(t.GameObject, data, call)) return t.GameObject;
        return null;
    }

    private static GameObject? FindHandler<T>(GameObject start) where T : class
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T && Listens(components[i])) return t.GameObject;
        }
        return null;
    }

    /// <summary>The nearest element that takes part in dragging (drag handlers, or one that only wants the potential-drag notice).</summary>
    private static GameObject? FindDragTarget(GameObject start)
    {
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if ((c is IDragHandler or IBeginDragHandler or IEndDragHandler or IInitializePotentialDragHandler) && Listens(c)) return t.GameObject;
            }
        }
        return null;
    }
}
