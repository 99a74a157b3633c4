using Sneakpaw.Engine.Animation;

namespace Sneakpaw.Game.UI;

/// <summary>Lets a control's outro clip report its end: the clip's event hides the control.</summary>
public sealed class UIControlAnimEventHandler : Behaviour, IAnimationEventReceiver
{
    public UIControl? _uiControl;

    public void OnOutroAnimFinish() => _uiControl?.InstantHide();

    void IAnimationEventReceiver.OnAnimationEvent(string name)
    {
        if (string.Equals(name, ReadyControllers.OutroFinishedEvent, StringComparison.Ordinal)) OnOutroAnimFinish();
    }
}
