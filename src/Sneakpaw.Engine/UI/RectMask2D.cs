using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.UI;

/// <summary>
/// Clips what lies under this element to its screen rectangle: graphics outside it are not drawn
/// (those crossing its edge are cut), and touches outside it reach none of them. Masks nest; the
/// clip is the overlap. Scroll views put one on their viewport.
/// </summary>
public sealed class RectMask2D : Behaviour
{
    private RectTransform? _rect;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
