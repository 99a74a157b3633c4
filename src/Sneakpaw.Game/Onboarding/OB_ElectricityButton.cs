using Sneakpaw.Game.Mechanisms.SwitchHazards;

namespace Sneakpaw.Game.Onboarding;

/// <summary>Fires its step when a bullet switches the watched electricity button.</summary>
public sealed class OB_ElectricityButton : Behaviour
{
    public OnboaringStepActivator? _obStep;
    public ElectricityButton? _button;

    protected override void Awake()
    {
        if (_button != null) _button.Event_OnButtonSwitch += OnElectricitySwitch;
    }

    public void OnElectricitySwitch() => _obStep?.TryActivateIt();
}
