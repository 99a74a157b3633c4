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

    private bool _isShown;

    /// <summary>Whether Show came last (what a look without an animator draws by).</summary>
    public bool IsShown => _isShown;

    public void Show()
    {
        _isShown = true;
        _animator?.SetTrigger(AnimTrig_Show);
    }

    public void Hide()
    {
        _isShown = false;
        _animator?.SetTrigger(AnimTrig_Hide);
    }
}
