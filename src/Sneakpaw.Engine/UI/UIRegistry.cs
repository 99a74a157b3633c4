using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Engine.UI;

/// <summary>A graphic hit by a UI ray; <see cref="Depth"/> is its draw index within its canvas (higher is on top).</summary>
public readonly record struct UIRaycastResult(GameObject GameObject, Graphic Graphic, Canvas Canvas, int SortOrder, int Depth, Vector2 ScreenPosition)
{
    public bool IsValid => GameObject is not null;
}

/// <summary>
/// One graphic to draw this frame: its screen rect, the colour with every canvas group's alpha
/// and tint applied, the pixel scale (for font sizes and corner radii) and the rotation about its pivot.
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Canvas Canvas, Rect ScreenRect, Color Color, float PixelScale, float Rotation, Vector2 Pivot,
    bool Clipped = false, Rect Clip = default);

/// <summary>
/// The UI of one runtime: its root canvases in draw order and the event system. Made on first use.
/// Draw order is canvas sort order, then hierarchy order within a canvas (parents before children,
/// later siblings over earlier ones); ray casts report the reverse, top-most first.
/// </summary>
public sealed class UIRegistry
{
    private readonly GameRuntime _runtime;
    private readonly List<Canvas> _canvases = new();
    private bool _orderDirty;
    private long _canvasOrder;

    private UIRegistry(GameRuntime runtime)
    {
        _runtime = runtime;
        EventSystem = new EventSystem(runtime, this);
    }

    public static UIRegistry Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var r = runtime.GetService<UIRegistry>();
        if (r != null) return r;
        r = new UIRegistry(runtime);
        runtime.SetService(r);
        runtime.SetService(r.EventSystem);
        runtime.AddSystem(RuntimePhase.Input, r.EventSystem);
        return r;
    }

    public EventSystem EventSystem { get; }

    /// <summary>Live root canvases, bottom first.</summary>
    public IReadOnlyList<Canvas> Canvases { get { EnsureOrder(); return _canvases; } }

    /// <summary>Grows on every layout change; rect transforms recompute when it moves.</summary>
    public int LayoutVersion { get; private set; }

    internal void BumpLayout() => LayoutVersion++;

    private float _uiScale = 1f;

    /// <summary>
    /// The player's UI scale (1 is the layout as drawn): elements marked
    /// <see cref="RectTransform.ScalesWithUi"/> grow by it about their pivot, never past the screen.
    /// </summary>
    public float UiScale
    {
        get => _uiScale;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A UI scale must be positive");
            if (value == _uiScale) return;
            _uiScale = value;
            BumpLayout();
        }
    }
    internal long NextCanvasOrder() => ++_canvasOrder;
    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    internal void AddCanvas(Canvas c)
    {
        if (_canvases.ContainsReference(c)) return;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void RemoveCanvas(Canvas c) => _canvases.RemoveReference(c);

    private void EnsureOrder()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // Insertion sort: few canvases, stable, no allocation.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j])) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b)
        => a.SortOrder != b.SortOrder ? a.SortOrder < b.SortOrder : a.CreationOrder < b.CreationOrder;

    // --- walking the trees ---------------------------------------------------------------------

    private struct GroupState
    {
        public float Alpha;
        public Color Tint;
        public bool Interactable;
        public bool BlocksRaycasts;
    }

    private static readonly GroupState Open = new() { Alpha = 1f, Tint = Color.White, Interactable = true, BlocksRaycasts = true };

    /// <summary>Fills <paramref name="results"/> (cleared first) with the visible graphics in draw order, bottom first.</summary>
    public void CollectDrawList(List<UIDrawItem> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        EnsureOrder();
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsActiveAndEnabled) CollectDraw(_canvases[i].Transform, Open, _canvases[i], results, false, default);
    }

    /// <summary>
    /// Every graphic that catches rays now, in drawing order, whether or not it shows: a clear tap
    /// area (a text button's, a switch row's) counts as much as a painted face. Graphics under a
    /// canvas group that lets rays through are left out. <paramref name="results"/> is cleared first.
    /// </summary>
    public void CollectRayTargets(List<UIDrawItem> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        EnsureOrder();
        for (int i = 0; i < _canvases.Count; i++)
            if (_canvases[i].IsActiveAndEnabled) CollectTargets(_canvases[i].Transform, Open, _canvases[i], results, false, default);
    }

    private static void CollectTargets(Transform t, GroupState state, Canvas canvas, List<UIDrawItem> results, bool clipped, Rect clip)
    {
        if (!Enter(t, ref state) || !state.BlocksRaycasts) return;
        if (!Mask(t, ref clipped, ref clip)) return;
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled || !g.RaycastTarget) continue;
            var rt = g.RectTransform;
            var rect = rt.ScreenRect;
            if (rect.Width == 0f || rect.Height == 0f) continue;
            if (clipped && !Overlaps(rect, clip)) continue;
            results.Add(new UIDrawItem(g, canvas, rect, g.Color, MathF.Abs(rt.ScreenScale.Y), rt.ScreenRotation, rt.ScreenPivot, clipped, clip));
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) CollectTargets(children[i], state, canvas, results, clipped, clip);
    }

    /// <summary>
    /// Every graphic under <paramref name="screenPoint"/> (pixels, y up) that is a ray target and not
    /// hidden by a canvas group that stops blocking rays, top-most first. <paramref name="results"/> is cleared first.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<UIRaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        EnsureOrder();
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            int start = results.Count;
            int depth = 0;
            CollectHits(canvas.Transform, Open, canvas, screenPoint, results, ref depth, false, default);
            results.Reverse(start, results.Count - start);
        }
    }

    private static bool Enter(Transform t, ref GroupState state)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return false;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is CanvasGroup g && g.IsActiveAndEnabled)
            {
                if (g.IgnoreParentGroups) state = Open;
                state.Alpha *= g.Alpha;
                state.Tint *= g.Tint;
                state.Interactable &= g.Interactable;
                state.BlocksRaycasts &= g.BlocksRaycasts;
            }
            else if (c is Canvas nested && !nested.IsActiveAndEnabled) return false;
        }
        return true;
    }

    /// <summary>Narrows the clip by a live mask on <paramref name="t"/>; false when nothing is left to show.</summary>
    private static bool Mask(Transform t, ref bool clipped, ref Rect clip)
    {
        var mask = t.GameObject.GetComponent<RectMask2D>();
        if (mask == null || !mask.IsActiveAndEnabled) return true;
        var r = mask.RectTransform.ScreenRect;
        if (clipped)
        {
            float x0 = MathF.Max(r.X, clip.X), y0 = MathF.Max(r.Y, clip.Y);
            float x1 = MathF.Min(r.XMax, clip.XMax), y1 = MathF.Min(r.YMax, clip.YMax);
            r = new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        clipped = true;
        clip = r;
        return r.Width > 0f && r.Height > 0f;
    }

    private static bool Overlaps(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static void CollectDraw(Transform t, GroupState state, Canvas canvas, List<UIDrawItem> results, bool clipped, Rect clip)
    {
        if (!Enter(t, ref state)) return;
        if (!Mask(t, ref clipped, ref clip)) return;
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
            var color = g.Color * state.Tint;
            color = color with { A = g.Color.A * state.Alpha };
            if (color.A <= 0f) continue;
            var rt = g.RectTransform;
            var rect = rt.ScreenRect;
            if (rect.Width == 0f || rect.Height == 0f) continue;
            if (clipped && !Overlaps(rect, clip)) continue;
            results.Add(new UIDrawItem(g, canvas, rect, color, MathF.Abs(rt.ScreenScale.Y), rt.ScreenRotation, rt.ScreenPivot, clipped, clip));
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) CollectDraw(children[i], state, canvas, results, clipped, clip);
    }

    private static void CollectHits(Transform t, GroupState state, Canvas canvas, Vector2 p, List<UIRaycastResult> results, ref int depth, bool clipped, Rect clip)
    {
        if (!Enter(t, ref state) || !state.BlocksRaycasts) return;
        // Outside a mask nothing under it can be touched.
        if (!Mask(t, ref clipped, ref clip) || (clipped && !clip.Contains(p))) return;
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic g || !g.IsActiveAndEnabled || !g.RaycastTarget) continue;
            if (!g.RectTransform.ScreenRect.Contains(p)) continue;
            results.Add(new UIRaycastResult(t.GameObject, g, canvas, canvas.SortOrder, depth++, p));
        }
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) CollectHits(children[i], state, canvas, p, results, ref depth, clipped, clip);
    }

    /// <summary>Whether input reaches <paramref name="obj"/>: every canvas group above it (up to one that ignores its parents) is interactable.</summary>
    public static bool GroupsAllowInteraction(GameObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}
