namespace Sneakpaw.Game.Onboarding;

/// <summary>
/// Points arrows at the thing a step teaches: they start blinking when <see cref="_showOnStep"/>
/// fires and go away when <see cref="_hideOnStep"/> fires (if set).
/// </summary>
public sealed class OnboardingStepArrows : Behaviour
{
    public OnboaringStepActivator? _showOnStep;
    public OnboaringStepActivator? _hideOnStep;
    public List<BlinkingArrow> _arrows = new();

    private readonly OnboaringStepActivator.Deleg_OnboardingStep _show, _hide;

    public OnboardingStepArrows()
    {
        _show = _ => Play(BlinkingArrow.AnimType.Idle);
        _hide = _ => Play(BlinkingArrow.AnimType.Hide);
    }

    protected override void Awake()
    {
        if (_showOnStep != null) _showOnStep.Event_OnActivation += _show;
        if (_hideOnStep != null) _hideOnStep.Event_OnActivation += _hide;
    }

    protected override void OnDestroy()
    {
        if (_showOnStep != null) _showOnStep.Event_OnActivation -= _show;
        if (_hideOnStep != null) _hideOnStep.Event_OnActivation -= _hide;
    }

    private void Play(BlinkingArrow.AnimType anim)
    {
        foreach (var a in _arrows)
        {
            if (a == null) continue;
            a.CancelPending();
            a.PlayAnim(anim, 0f);
        }
    }
}
