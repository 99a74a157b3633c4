/*
 * Keeps the cat's state, its busy flag and its last animation in step, all changed through
 * StartState. CatMotion drops steering while the flag is set, and CatHidingBox reads both flag and
 * state before it hides the cat. A teleport leads back here by itself: CatTeleport starts Normal
 * when its last phase runs out.
 */
namespace Sneakpaw.Game.Cats;

/// <summary>
/// The cat's state machine: whether it may move, what it plays, and the three final states that
/// end a level for it. Only <see cref="CatState.Normal"/> has work on leaving.
/// </summary>
internal sealed class CatStates
{
    private readonly Cat _cat;
    private CatState _curState = CatState.None;
    private bool _isBusy;
    private Cat.CatAnimName? _lastPlayedAnim;

    public CatStates(Cat cat) => _cat = cat;

    public CatState Current => _curState;
    public bool IsBusy => _isBusy;
    public Cat.CatAnimName? LastPlayedAnim => _lastPlayedAnim;

    public void StartState(CatState state)
    {
        // Leaving comes before the new state is stored, because StopCurrentState decides by the
        // old one.
        if (_curState != CatState.None) StopCurrentState();
        _curState = state;
        switch (state)
        {
            case CatState.Normal:
                _isBusy = false;
                _cat.catMovement?.SetIsMovementAllowed(true);
                PlayAnim(Cat.CatAnimName.IdleMove);
                break;
            case CatState.Catched:
                _isBusy = true;
                PlayAnim(Cat.CatAnimName.Catched);
                break;
            case CatState.Electrized:
                _isBusy = true;
                PlayAnim(Cat.CatAnimName.Electrized);
                break;
            case CatState.Teleporting:
                _isBusy = true;
                PlayAnim(Cat.CatAnimName.Teleport);
                _cat.Teleport.Begin();
                break;
            case CatState.HitByBullet:
                _isBusy = true;
                PlayAnim(Cat.CatAnimName.HitByBullet);
                break;
        }
    }

    private void StopCurrentState()
    {
        if (_curState != CatState.Normal) return;
        // The controller's next physics step ends a held stroke, and a press still held then must
        // be lifted before it steers again.
        _cat.catMovement?.SetIsMovementAllowed(false);
        _cat.TryStopHidingInBoxNow();
    }

    private void PlayAnim(Cat.CatAnimName anim)
    {
        _lastPlayedAnim = anim;
        _cat.Look.PlayAnim(anim);
    }
}
