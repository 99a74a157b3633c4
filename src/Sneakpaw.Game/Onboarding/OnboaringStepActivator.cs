using Sneakpaw.Engine.Physics;
using Sneakpaw.Game.Cats;

namespace Sneakpaw.Game.Onboarding;

/// <summary>
/// One tutorial step: fires once, on the level's first frame, when the cat enters or leaves this
/// object's trigger volume, or when a mechanism's adapter asks. (The name's spelling is the
/// content's: levels name the component by it.)
/// </summary>
public sealed class OnboaringStepActivator : Behaviour
{
    public enum OnboardingStepActivationType { OnEnter = 0, OnExit = 1, ByScript = 2 }

    public delegate void Deleg_OnboardingStep(OnboardingStepInfo stepInfo);

    public event Deleg_OnboardingStep? Event_OnActivation;

    /// <summary>Fire on the first frame, usable or not.</summary>
    public bool _autoActivate;
    public OnboardingStepActivationType _activationType = OnboardingStepActivationType.OnEnter;
    public OnboardingStepInfo? _stepInfo;
    public bool _isActivated;

    public OnboardingStepInfo? StepInfo => _stepInfo;
    public bool IsActivated => _isActivated;

    protected override void Awake()
    {
        // A step without its info would fire into nothing: say so once, where it is.
        if (_stepInfo == null) Runtime.Log.Error($"Onboarding step '{GameObject.Name}' has no _stepInfo; it never fires.");
    }

    protected override void Start()
    {
        if (_autoActivate) ActivateIt();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_activationType == OnboardingStepActivationType.OnEnter) TryActivateByTriggerEvent(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (_activationType == OnboardingStepActivationType.OnExit) TryActivateByTriggerEvent(other);
    }

    // The cat's collider may sit on a child of the cat object.
    private void TryActivateByTriggerEvent(Collider other)
    {
        if (other.GetComponentInParent<Cat>() == null) return;
        TryActivateIt();
    }

    /// <summary>Fires the step if it is usable and has not fired yet.</summary>
    public void TryActivateIt()
    {
        if (_stepInfo == null || !_stepInfo.IsUsable || _isActivated) return;
        ActivateIt();
    }

    /// <summary>Fires the step unless it already fired; usability is not asked.</summary>
    public void ActivateIt()
    {
        if (_isActivated || _stepInfo == null) return;
        _stepInfo.SetIsUsable(false);
        _isActivated = true;
        Event_OnActivation?.Invoke(_stepInfo);
    }
}
