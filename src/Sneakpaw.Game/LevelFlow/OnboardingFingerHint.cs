namespace Sneakpaw.Game.LevelFlow;

/// <summary>The animated finger that shows a new level's player to drag; gone at the first move.</summary>
internal sealed class OnboardingFingerHint
{
    private readonly GameController _owner;

    public OnboardingFingerHint(GameController owner) => _owner = owner;

    public void Show() => _owner._obj_OnboardingFingerMove?.SetActive(true);
    public void Hide() => _owner._obj_OnboardingFingerMove?.SetActive(false);
}
