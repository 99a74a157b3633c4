using Sneakpaw.Engine.Audio;
using Sneakpaw.Game.Audio;

namespace Sneakpaw.Game.Onboarding;

/// <summary>
/// The level's tutorial: whenever one of its steps fires, the previous step's hints go, the new
/// step's hints come, and the steps it unlocks become usable.
/// </summary>
public sealed class OnboardingController : Behaviour
{
    public List<OnboaringStepActivator> _steps = new();
    private OnboardingStepInfo? _prevStepInfo;
    private readonly OnboaringStepActivator.Deleg_OnboardingStep _onActivationAnyStep;

    public OnboardingController() => _onActivationAnyStep = OnActivationAnyStep;

    public OnboardingStepInfo? PrevStepInfo => _prevStepInfo;

    protected override void Awake()
    {
        for (int i = 0; i < _steps.Count; i++)
            if (_steps[i] != null) _steps[i].Event_OnActivation += _onActivationAnyStep;
    }

    private void OnActivationAnyStep(OnboardingStepInfo stepInfo)
    {
        // Indexed loops: a foreach over the read-only views would box an enumerator each time.
        if (_prevStepInfo != null)
        {
            var shown = _prevStepInfo.ItemsToShow;
            for (int i = 0; i < shown.Count; i++) shown[i]?.Hide();
        }
        var items = stepInfo.ItemsToShow;
        for (int i = 0; i < items.Count; i++) items[i]?.Show();
        if (items.Count > 0) SoundManager.Of(Runtime).Play(SoundNames.HintShow);
        var steps = stepInfo.StepsToMakeUsableToActivation;
        for (int i = 0; i < steps.Count; i++) steps[i]?.SetIsUsable(true);
        _prevStepInfo = stepInfo;
    }
}
