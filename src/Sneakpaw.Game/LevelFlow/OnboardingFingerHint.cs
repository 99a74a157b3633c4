namespace Sneakpaw.Game.LevelFlow;

/// <summary>
/// The animated finger that shows a new player to drag: shown as a level loads until the player's
/// first move ever (kept in the preferences), gone at the first move of the level.
/// </summary>
internal sealed class OnboardingFingerHint
{
    /// <summary>Set (1) once the player has moved the cat: the hint is learned and shows no more.</summary>
    public const string IOKey_Learned = "SteeringHintLearned";

    private readonly GameController _owner;

    public OnboardingFingerHint(GameController owner) => _owner = owner;

    private bool _learned, _unsaved;

    public void Show()
    {
        SaveLearned();
        if (_learned || _owner.Runtime.Preferences.GetInt(IOKey_Learned, 0) == 1) return;
        _owner._obj_OnboardingFingerMove?.SetActive(true);
    }

    /// <summary>The first move of a level: gone, and learned for good (stored when the level ends, not in the middle of play).</summary>
    public void Hide()
    {
        _owner._obj_OnboardingFingerMove?.SetActive(false);
        if (_learned) return;
        _learned = true;
        _unsaved = true;
    }

    /// <summary>Writes a hint learned in the level just played; a write in play would cost a frame its allocation-free run.</summary>
    public void SaveLearned()
    {
        if (!_unsaved) return;
        _unsaved = false;
        _owner.Runtime.Preferences.SetInt(IOKey_Learned, 1);
    }
}
