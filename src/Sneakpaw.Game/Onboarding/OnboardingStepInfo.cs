using Sneakpaw.Game.UI.Widgets;

namespace Sneakpaw.Game.Onboarding;

/// <summary>What one tutorial step shows when it fires and which later steps it lets fire.</summary>
public sealed class OnboardingStepInfo : Behaviour
{
    /// <summary>Whether a trigger or an adapter may fire the step; a step that waits for an earlier one starts false.</summary>
    public bool _isUsable = true;
    public List<InWorldUI_Item> _itemsToShow = new();
    public List<OnboardingStepInfo> _stepsToMakeUsableToActivation = new();

    public bool IsUsable => _isUsable;
    public IReadOnlyList<InWorldUI_Item> ItemsToShow => _itemsToShow;
    public IReadOnlyList<OnboardingStepInfo> StepsToMakeUsableToActivation => _stepsToMakeUsableToActivation;

    public void SetIsUsable(bool isUsable) => _isUsable = isUsable;
}
