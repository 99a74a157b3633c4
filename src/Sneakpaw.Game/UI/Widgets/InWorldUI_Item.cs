using Sneakpaw.Engine.Animation;

namespace Sneakpaw.Game.UI.Widgets;

/// <summary>A hint element that tutorial steps show and hide through its animator.</summary>
public sealed class InWorldUI_Item : Behaviour
{
    public static readonly int AnimTrig_Show = Animator.StringToHash("Show");
    public static readonly int AnimTrig_Hide = Animator.StringToHash("Hide");

    public bool _autoShow;
    public Animator? _animator;

    protected override void Start()
    {
        if (_autoShow) Show();
    }

    public void Show() => _animator?.SetTrigger(AnimTrig_Show);

    public void Hide() => _animator?.SetTrigger(AnimTrig_Hide);
}
