using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Engine.UI;

/// <summary>
/// Switches for an element and everything below it: alpha and tint multiply down the tree,
/// interactable and ray blocking are and-ed (a child group can only narrow, unless it ignores
/// its parents). Ray blocking off hides the subtree from UI ray casts; interactable off makes
/// buttons, toggles and sliders ignore input.
/// </summary>
public sealed class CanvasGroup : Behaviour, IAlphaTarget, IColorTarget
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
    }

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }
    /// <summary>Multiplies the colours below (a grey-out); clips animate it through <see cref="IColorTarget"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Tint with the group's alpha, for clips: colour curves drive the tint, its A the alpha.</summary>
    Color IColorTarget.Color
    {
        get => Tint with { A = _alpha };
        set { Tint = value with { A = 1f }; Alpha = value.A; }
    }
}
