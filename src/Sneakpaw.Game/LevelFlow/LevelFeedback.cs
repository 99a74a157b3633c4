/*
 * Starts the effects for level-flow moments by calling the matching feedback player on the
 * GameController. The player is read from the controller at each call, so nothing is cached here.
 */
namespace Sneakpaw.Game.LevelFlow;

/// <summary>Plays the level flow's feedback players for the big moments; an empty one is skipped.</summary>
internal sealed class LevelFeedback
{
    private readonly GameController _owner;

    public LevelFeedback(GameController owner) => _owner = owner;

    private static void Play(IFeedbackPlayer? feedback) => feedback?.PlayFeedbacks();

    public void PlayStartLevel() => Play(_owner.startLevelFeedback);
    public void PlayWin() => Play(_owner.winFeedback);
    public void PlayLose() => Play(_owner.loseFeedback);
    public void PlayElectricShock() => Play(_owner.electricShockFeedback);
    public void PlayObjectDrop() => Play(_owner.objectDropFeedback);
    /// <summary>
    /// The flag picks one of two separate players; if the picked one is null, nothing plays, with
    /// no fallback to the other.
    /// </summary>
    public void PlayTankBulletCreate(bool doHaptics) => Play(doHaptics ? _owner.tankBulletCreate : _owner.tankBulletCreate_NoHaptics);
    public void PlayTankBulletDestroy(bool doHaptics) => Play(doHaptics ? _owner.tankBulletDestroy : _owner.tankBulletDestroy_NoHaptics);
}
