using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.UI;

/// <summary>Base of the standard controls: an interactable switch, and-ed with the canvas groups above.</summary>
public abstract class Selectable : Behaviour
{
    private RectTransform? _rect;

    public bool Interactable { get; set; } = true;

    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Live, its own switch on and every canvas group above it interactable.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UIRegistry.GroupsAllowInteraction(GameObject);

    protected internal override void Awake() => _ = RectTransform;
}
