using Sneakpaw.Game.Mechanisms.SwitchHazards;

namespace Sneakpaw.Game.Onboarding;

/// <summary>Fires its step when any of the watched laser buttons switches its walls off.</summary>
public sealed class OB_LaserButtons : Behaviour
{
    public OnboaringStepActivator? _obStep;
    public List<LaserWallButton> _buttons = new();

    protected override void Awake()
    {
        foreach (var b in _buttons)
            if (b != null) b.Event_OnTurnOff += OnAnyButtonTurnOff;
    }

    public void OnAnyButtonTurnOff(LaserWallButton button) => _obStep?.TryActivateIt();
}
