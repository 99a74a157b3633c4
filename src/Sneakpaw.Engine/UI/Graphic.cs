using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Engine.UI;

/// <summary>Something the UI draws in its rect: a colour, and whether it catches UI rays.</summary>
public abstract class Graphic : Behaviour, IColorTarget
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;
    /// <summary>Whether UI ray casts hit it (a transparent blocker still catches rays).</summary>
    public abstract bool RaycastTarget { get; set; }

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = RectTransform;
}
