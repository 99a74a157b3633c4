using Sneakpaw.Engine.Core;
using System.Numerics;

namespace Sneakpaw.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ConstantScaleFactor"/> pixels whatever the window.</summary>
    ConstantPixelSize,
    /// <summary>The reference resolution is fitted to the screen by width, height or a blend of the two.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// The root of a screen-space UI tree. Its rectangle is the whole screen; the layout inside is in
/// canvas units, laid out for <see cref="ReferenceResolution"/> and scaled to the window.
/// Canvases draw in <see cref="SortOrder"/> (higher on top; equal orders by creation).
/// A canvas below another canvas is only part of that canvas's tree.
/// </summary>
public sealed class Canvas : Behaviour
{
    private Vector2 _referenceResolution = new(1080f, 1920f);
    private float _match;
    private CanvasScaleMode _mode = CanvasScaleMode.ScaleWithScreenSize;
    private float _constantScale = 1f;
    private int _sortOrder;
    private UIRegistry? _registry;
    private RectTransform? _rect;
    private bool _registered;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f) || !float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A reference resolution must be positive");
            _referenceResolution = value;
            Registry.BumpLayout();
        }
    }

    /// <summary>0 fits the reference width to the screen, 1 the height; between blends them (geometrically).</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); Registry.BumpLayout(); }
    }

    public CanvasScaleMode ScaleMode
    {
        get => _mode;
        set { _mode = value; Registry.BumpLayout(); }
    }

    public float ConstantScaleFactor
    {
        get => _constantScale;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A scale factor must be positive");
            _constantScale = value;
            Registry.BumpLayout();
        }
    }

    public int SortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder == value) return; _sortOrder = value; Registry.MarkCanvasOrderDirty(); }
    }

    /// <summary>Pixels per canvas unit for the current screen.</summary>
    public float ScaleFactor
    {
        get
        {
            if (_mode == CanvasScaleMode.ConstantPixelSize) return _constantScale;
            var screen = Runtime.Screen;
            float w = MathF.Max(1, screen.Width), h = MathF.Max(1, screen.Height);
            float lw = MathF.Log2(w / _referenceResolution.X), lh = MathF.Log2(h / _referenceResolution.Y);
            return MathF.Pow(2f, lw + (lh - lw) * _match);
        }
    }

    /// <summary>The screen in canvas units.</summary>
    public Vector2 Size
    {
        get { float s = ScaleFactor; return new Vector2(Runtime.Screen.Width / s, Runtime.Screen.Height / s); }
    }

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>No canvas above it.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    internal long CreationOrder { get; private set; }
    private UIRegistry Registry => _registry ??= UIRegistry.Of(Runtime);

    protected internal override void Awake()
    {
        CreationOrder = Registry.NextCanvasOrder();
        _ = RectTransform;
    }

    protected internal override void OnEnable()
    {
        _registered = IsRootCanvas;
        if (_registered) Registry.AddCanvas(this);
        Registry.BumpLayout();
    }

    protected internal override void OnDisable()
    {
        if (_registered) Registry.RemoveCanvas(this);
        _registered = false;
        Registry.BumpLayout();
    }
}
