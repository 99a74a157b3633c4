using System.Numerics;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.UI;

/// <summary>
/// The layout of a UI element inside its parent's rectangle, in canvas units: anchors (fractions
/// of the parent), a pivot (fraction of itself), a size added to the anchored span and a position
/// of the pivot from the anchors. The object's <see cref="Transform"/> adds on top of that layout:
/// its local position moves the element (canvas units), its local scale scales it about the pivot
/// and its z rotation turns it for drawing; both pass down to children, so clips can slide and
/// squash a whole panel. Rotation is not applied to hit testing or to children's rectangles.
/// <para>Results are cached and recomputed only after a layout, pose or screen-size change.</para>
/// </summary>
public sealed class RectTransform : Behaviour
{
    private Vector2 _anchorMin = new(0.5f), _anchorMax = new(0.5f), _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f), _anchoredPosition;
    private UIRegistry? _registry;

    private int _cachedLayout = -1, _cachedPose = -1, _cachedW = -1, _cachedH = -1;
    private Rect _layoutRect, _screenRect;
    private Vector2 _mapScale = Vector2.One, _mapOffset;
    private float _rotation;
    private Canvas? _canvas;

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    /// <summary>Size beyond the span between the anchors, in canvas units (the whole size when the anchors meet).</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }
    /// <summary>The pivot's offset from its anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }

    /// <summary>The element on screen in pixels (y up), after the transform's move and scale.</summary>
    public Rect ScreenRect { get { Refresh(); return _screenRect; } }
    /// <summary>The laid-out rectangle in canvas units, before the transform's move and scale.</summary>
    public Rect LayoutRect { get { Refresh(); return _layoutRect; } }
    public Vector2 Size => LayoutRect.Size;
    /// <summary>Pixels per canvas unit at this element (canvas scale factor times every scale above and on it).</summary>
    public Vector2 ScreenScale { get { Refresh(); return _mapScale; } }
    /// <summary>Accumulated z rotation in degrees, counter-clockwise, about <see cref="ScreenPivot"/>.</summary>
    public float ScreenRotation { get { Refresh(); return _rotation; } }
    public Vector2 ScreenPivot
    {
        get
        {
            var r = ScreenRect;
            var p = _pivot;
            return new Vector2(r.X + r.Width * (_mapScale.X < 0 ? 1 - p.X : p.X), r.Y + r.Height * (_mapScale.Y < 0 ? 1 - p.Y : p.Y));
        }
    }
    /// <summary>The root canvas this element is drawn on; null outside any canvas.</summary>
    public Canvas? Canvas { get { Refresh(); return _canvas; } }

    private bool _scalesWithUi;
    private float _maxUiScale = float.MaxValue;

    /// <summary>
    /// Grows with the player's UI scale (<see cref="UIRegistry.UiScale"/>) about its pivot, on top
    /// of its transform's scale; shrunk back as far as needed to stay on the screen (below its drawn
    /// size if even that would overflow), so a big card at a big scale still fits whole.
    /// </summary>
    public bool ScalesWithUi { get => _scalesWithUi; set { if (_scalesWithUi == value) return; _scalesWithUi = value; Registry.BumpLayout(); } }

    /// <summary>The most this element grows with the UI scale (a row of pieces that only has room for so much).</summary>
    public float MaxUiScale
    {
        get => _maxUiScale;
        set { if (!(value >= 1f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A UI scale limit is at least 1"); _maxUiScale = value; Registry.BumpLayout(); }
    }

    /// <summary>
    /// How far (canvas units) children stick out past the rect's lower-left and upper-right
    /// corners (a card's close button on its corner): counted when the UI scale keeps it on screen.
    /// </summary>
    public Vector2 UiOverhangMin { get; set; }
    /// <inheritdoc cref="UiOverhangMin"/>
    public Vector2 UiOverhangMax { get; set; }

    /// <summary>The factor the UI scale applies to this element now (1 when it does not scale with the UI).</summary>
    public float UiScaleApplied { get { Refresh(); return _uiApplied; } }

    private float _uiApplied = 1f;

    /// <summary>The least an element marked <see cref="ScalesWithUi"/> is shrunk to keep it on screen.</summary>
    public const float MinimumUiFit = 0.5f;

    /// <summary>How far (canvas units) a grown element keeps from the screen's edge when the UI scale has to give way.</summary>
    public const float ScreenMargin = 12f;

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Fills the parent, less the given insets (canvas units).</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(left, bottom) - _pivot * new Vector2(left + right, bottom + top);
        Registry.BumpLayout();
        return this;
    }

    /// <summary>A fixed-size element whose pivot sits at <paramref name="anchor"/> (a fraction of the parent) plus <paramref name="position"/>.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = anchor;
        _pivot = pivot ?? anchor;
        _sizeDelta = size;
        _anchoredPosition = position;
        Registry.BumpLayout();
        return this;
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    /// <summary>Where a screen point falls in this element, 0..1 on each axis inside it.</summary>
    public Vector2 ScreenToNormalized(Vector2 screenPoint)
    {
        var r = ScreenRect;
        return new Vector2(r.Width > 0 ? (screenPoint.X - r.X) / r.Width : 0f, r.Height > 0 ? (screenPoint.Y - r.Y) / r.Height : 0f);
    }

    private UIRegistry Registry => _registry ??= UIRegistry.Of(Runtime);

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) throw new ArgumentException($"'{Name}': a rect value must be finite, got {value}");
        if (field == value) return;
        field = value;
        Registry.BumpLayout();
    }

    private void Refresh()
    {
        var reg = Registry;
        var screen = Runtime.Screen;
        int pose = Transform.PoseVersion;
        if (_cachedLayout == reg.LayoutVersion && _cachedPose == pose && _cachedW == screen.Width && _cachedH == screen.Height) return;

        var parent = Transform.Parent;
        var ownCanvas = GameObject.GetComponent<Canvas>();
        Rect parentRect;
        Vector2 parentScale, parentOffset;
        float parentRotation;
        if (ownCanvas != null && ownCanvas.IsRootCanvas || parent == null)
        {
            // A root canvas is the screen in canvas units; its own transform does not move it.
            float s = ownCanvas?.ScaleFactor ?? 1f;
            _canvas = ownCanvas;
            _layoutRect = new Rect(0f, 0f, screen.Width / s, screen.Height / s);
            _mapScale = new Vector2(s);
            _mapOffset = Vector2.Zero;
            _rotation = 0f;
            _screenRect = new Rect(0f, 0f, screen.Width, screen.Height);
            Stamp(reg, screen);
            return;
        }
        var parentRt = parent.GameObject.GetComponent<RectTransform>();
        if (parentRt != null)
        {
            parentRect = parentRt.LayoutRect;
            parentScale = parentRt._mapScale;
            parentOffset = parentRt._mapOffset;
            parentRotation = parentRt._rotation;
            _canvas = parentRt._canvas;
        }
        else
        {
            parentRect = new Rect(0f, 0f, screen.Width, screen.Height);
            parentScale = Vector2.One;
            parentOffset = Vector2.Zero;
            parentRotation = 0f;
            _canvas = null;
        }

        var aMin = parentRect.Min + _anchorMin * parentRect.Size;
        var aMax = parentRect.Min + _anchorMax * parentRect.Size;
        var size = aMax - aMin + _sizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        var min = pivotPoint - _pivot * size;
        _layoutRect = new Rect(min.X, min.Y, size.X, size.Y);

        var local = Transform.LocalPosition;
        var ls = Transform.LocalScale;
        var scale2 = new Vector2(ls.X, ls.Y);
        _mapScale = parentScale * scale2;
        _mapOffset = parentOffset + parentScale * (pivotPoint - pivotPoint * scale2 + new Vector2(local.X, local.Y));
        _screenRect = Rect.FromMinMax(_mapOffset + _mapScale * _layoutRect.Min, _mapOffset + _mapScale * _layoutRect.Max);
        _uiApplied = 1f;
        if (_scalesWithUi)
        {
            _uiApplied = UiFactor(reg.UiScale, parentScale, parentOffset, pivotPoint, new Vector2(local.X, local.Y), screen);
            scale2 *= _uiApplied;
            _mapScale = parentScale * scale2;
            _mapOffset = parentOffset + parentScale * (pivotPoint - pivotPoint * scale2 + new Vector2(local.X, local.Y));
            _screenRect = Rect.FromMinMax(_mapOffset + _mapScale * _layoutRect.Min, _mapOffset + _mapScale * _layoutRect.Max);
        }
        _rotation = parentRotation + Transform.LocalEulerAngles.Z;
        Stamp(reg, screen);
    }

    // The UI scale, or less: as much as keeps the element, grown about its pivot, inside the
    // screen less a margin; below 1 for one that would overflow even as drawn (never below
    // MinimumUiFit). Measured without the element's own transform scale, so a pop-in's overshoot
    // keeps its shape.
    private float UiFactor(float wanted, Vector2 parentScale, Vector2 parentOffset, Vector2 pivotPoint, Vector2 local, ScreenInfo screen)
    {
        float k = MathF.Min(wanted, _maxUiScale);
        var pivot = parentOffset + parentScale * (pivotPoint + local);
        var below = MathF.Abs(parentScale.X) * (pivotPoint.X - _layoutRect.X + UiOverhangMin.X);
        var above = MathF.Abs(parentScale.X) * (_layoutRect.XMax - pivotPoint.X + UiOverhangMax.X);
        var down = MathF.Abs(parentScale.Y) * (pivotPoint.Y - _layoutRect.Y + UiOverhangMin.Y);
        var up = MathF.Abs(parentScale.Y) * (_layoutRect.YMax - pivotPoint.Y + UiOverhangMax.Y);
        float margin = ScreenMargin * MathF.Abs(parentScale.Y);
        static float Room(float toEdge, float reach) => reach > 0.5f ? MathF.Max(MinimumUiFit, toEdge / reach) : float.MaxValue;
        k = MathF.Min(k, Room(pivot.X - margin, below));
        k = MathF.Min(k, Room(screen.Width - margin - pivot.X, above));
        k = MathF.Min(k, Room(pivot.Y - margin, down));
        k = MathF.Min(k, Room(screen.Height - margin - pivot.Y, up));
        return k;
    }

    private void Stamp(UIRegistry reg, ScreenInfo screen)
    {
        _cachedLayout = reg.LayoutVersion;
        _cachedPose = Transform.PoseVersion;
        _cachedW = screen.Width;
        _cachedH = screen.Height;
    }
}
