/*
 * Awake registers the cat as its runtime's singleton and subscribes to the movement controller,
 * and Start enters Normal, the state in which steering is allowed. Every later change goes through
 * StartState, which first undoes what Normal had switched on, then sets _isBusy and plays the
 * matching animation. The SetCatched, SetElectrized and SetHitByBullet calls change the state and
 * then report the failed level to GameController. Steering events push the body at once but only
 * store a target rotation, which the physics step turns towards.
 */
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Cats;

/// <summary>
/// None lasts from construction until Start, and StartState uses it to know that there is nothing
/// to stop yet.
/// </summary>
public enum CatState
{
    None = 0,
    Normal = 1,
    Catched = 2,
    Electrized = 3,
    Teleporting = 4,
    HitByBullet = 5,
}

/// <summary>
/// The player character: pushed by the steering vector, turning towards it, and a small state
/// machine that decides whether it may move and how the level ends for it.
/// </summary>
public sealed partial class Cat : Behaviour
{
    public enum TeleportingSubstate { None = 0, Start = 1, Going = 2, ComingBack = 3 }

    /// <summary>
    /// CatAnimations names its animator states with nameof on these members, so a new pose needs a
    /// state there as well.
    /// </summary>
    public enum CatAnimName { IdleMove = 0, Catched = 1, Electrized = 2, Teleport = 3, IdleMoveToHidden = 4, HiddenToIdleMove = 5, HitByBullet = 6 }

    /// <summary>
    /// The cat of the executing runtime's current level: the one created last in that runtime, not
    /// looked up. Null when no runtime is executing or its level has no cat.
    /// </summary>
    public static Cat? Instance => GameRuntime.Executing?.Singletons.Get<Cat>();

    public CatMovementController? catMovement;
    public float _maxMoveSpeed;
    /// <summary>
    /// Multiplied by the step time to give the share of the remaining turn made per step: 14 * 0.02
    /// = 0.28.
    /// </summary>
    public float _maxRotationSpeed = 14f;
    public float _bigSizeCoef = 1.4f;

    /// <summary>
    /// A list rather than a flag, because areas can overlap: leaving one of two still leaves the
    /// cat in a safe area.
    /// </summary>
    private readonly List<CatSafeArea> _currentActiveSafeAreas = new(4);
    private CatState _curState = CatState.None;
    private bool _isBig;
    /// <summary>
    /// True in every state except None and Normal; it blocks steering and hiding.
    /// </summary>
    private bool _isBusy;
    private bool _isCurrentlyHidingInBox;
    private CatAnimName? _lastPlayedAnim;

    /// <summary>
    /// Kept in fields so that OnDestroy removes the same delegates that Awake added.
    /// </summary>
    private readonly CatMovementController.Deleg_OnMovementInputActive _onCatMovement;
    private readonly CatMovementController.Deleg_OnMovementInputDeactive _onCatMovementFinish;

    public Cat()
    {
        _onCatMovement = OnCatMovement;
        _onCatMovementFinish = OnCatMovementFinish;
    }

    public CatMovementController? CatMovement => catMovement;
    public CatState CurState => _curState;
    public bool IsBig => _isBig;
    public bool IsBusy => _isBusy;
    public bool IsCurrentlyHidingInBox => _isCurrentlyHidingInBox;
    /// <summary>The animator state played last (tests and the drawing read it).</summary>
    public CatAnimName? LastPlayedAnim => _lastPlayedAnim;

    protected override void Awake()
    {
        Runtime.Singletons.Set(this);
        if (catMovement != null)
        {
            catMovement.Event_OnMovement += _onCatMovement;
            catMovement.Event_OnMovementFinish += _onCatMovementFinish;
        }
        // Without this the first physics step would measure from the origin, and a cat placed 5 m
        // away would report a move of 5.
        _previousPos = Transform.Position;
        AwakeBody();
        _shootingCannon?.Prepare();
        PrepareTank();
    }

    protected override void Start()
    {
        CollectSceneCatFoods();
        StartState(CatState.Normal);
    }

    protected override void OnDestroy()
    {
        Runtime.Singletons.Clear(this);
        // Otherwise the controller would keep a reference to the destroyed cat and go on calling
        // it.
        if (catMovement != null)
        {
            catMovement.Event_OnMovement -= _onCatMovement;
            catMovement.Event_OnMovementFinish -= _onCatMovementFinish;
        }
    }

    private partial void AwakeBody();

    // --- end events ---------------------------------------------------------------------------

    public void SetCatched()
    {
        // The state changes first, so movement is already off and the cat is busy when
        // GameController hears of the failure.
        StartState(CatState.Catched);
        GameController.Instance?.SetCurrentLevelFailed(0, true, 0f);
    }

    public void SetElectrized()
    {
        StartState(CatState.Electrized);
        var gc = GameController.Instance;
        gc?.SetCurrentLevelFailed(1, false, 0.7f);
        gc?.PlayElectricShockFeedback();
    }

    public void SetHitByBullet()
    {
        StartState(CatState.HitByBullet);
        GameController.Instance?.SetCurrentLevelFailed(1, false, 0.6f);
    }

    public void SetCatFoodIsEaten()
    {
        _isBig = true;
        GrowBody();
    }

    private partial void GrowBody();

    // --- safe areas ---------------------------------------------------------------------------

    public bool IsInTheSafeArea() => _currentActiveSafeAreas.Count > 0;

    public void TryAddActiveSafeArea(CatSafeArea area)
    {
        // Each area is held once, so a single removal is enough even if it was added twice.
        if (!_currentActiveSafeAreas.Contains(area)) _currentActiveSafeAreas.Add(area);
    }

    public void TryRemoveActiveSafeArea(CatSafeArea area) => _currentActiveSafeAreas.Remove(area);

    // --- state machine ------------------------------------------------------------------------

    private void StartState(CatState state)
    {
        // This must run before _curState is overwritten, since StopCurrentState looks at the state
        // being left.
        if (_curState != CatState.None) StopCurrentState();
        _curState = state;
        switch (state)
        {
            case CatState.Normal:
                // Normal alone clears the busy flag and allows movement, so a teleport has to end
                // here to give control back.
                _isBusy = false;
                catMovement?.SetIsMovementAllowed(true);
                PlayAnim(CatAnimName.IdleMove);
                break;
            case CatState.Catched:
                _isBusy = true;
                PlayAnim(CatAnimName.Catched);
                break;
            case CatState.Electrized:
                _isBusy = true;
                PlayAnim(CatAnimName.Electrized);
                break;
            case CatState.Teleporting:
                _isBusy = true;
                PlayAnim(CatAnimName.Teleport);
                _teleportingSubstate = TeleportingSubstate.Start;
                // UpdateTeleporting counts this down and refills it for each following phase.
                _timeCounter = _teleportStartMaxTime;
                break;
            case CatState.HitByBullet:
                _isBusy = true;
                PlayAnim(CatAnimName.HitByBullet);
                break;
        }
    }

    private void StopCurrentState()
    {
        // Only Normal switches on something that needs undoing; leaving Teleporting, for example,
        // does nothing here.
        if (_curState != CatState.Normal) return;
        catMovement?.SetIsMovementAllowed(false);
        TryStopHidingInBoxNow();
    }

    private void PlayAnim(CatAnimName anim)
    {
        _lastPlayedAnim = anim;
        PlayAnimOnAnimator(anim);
    }

    private partial void PlayAnimOnAnimator(CatAnimName anim);

    // --- steering -----------------------------------------------------------------------------

    private void OnCatMovement(Vector2 normalizedAxis)
    {
        // Returning before the moved flag is set means ignored input does not count as movement.
        if (_isBusy) return;
        // With the cannon the cap follows the stick: a length of 0.5 gives 0.5 * 0.3 = 0.15, so a
        // light push turns more slowly. It takes effect only when linear rotation is off.
        _currentTankRotationCap = _isShootingCannonActive ? normalizedAxis.Length() * _maxTankRotationCap : _maxTankRotationCap;
        ApplySteering(normalizedAxis);
        // The stick's Y becomes world Z and the height stays zero, so the cat turns only about the
        // vertical axis.
        SetTargetLookRotation(new Vector3(normalizedAxis.X, 0f, normalizedAxis.Y));
        _isCatMovedByPlayerInLastUpdate = true;
    }

    // The cannon stops turning when the finger is lifted.
    private void OnCatMovementFinish()
    {
        // Aiming at the present facing drops the rest of the turn; without the cannon the old
        // target stays and the cat finishes turning.
        if (_isShootingCannonActive) SetTargetLookRotation(Transform.Forward);
    }

    private partial void ApplySteering(Vector2 normalizedAxis);
}
