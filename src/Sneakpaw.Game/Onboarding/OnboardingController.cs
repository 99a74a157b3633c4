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
        if (_prevStepInfo != null)
            foreach (var item in _prevStepInfo.ItemsToShow) item?.Hide();
        foreach (var item in stepInfo.ItemsToShow) item?.Show();
        if (stepInfo.ItemsToShow.Count > 0) SoundManager.Of(Runtime).Play(SoundNames.HintShow);
        foreach (var next in stepInfo.StepsToMakeUsableToActivation) next?.SetIsUsable(true);
        _prevStepInfo = stepInfo;
    }
}
