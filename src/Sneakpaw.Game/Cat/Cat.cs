using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Mechanisms.Cannon;
using Sneakpaw.Game.Mechanisms.CatFoods;
using Sneakpaw.Game.Mechanisms.Teleports;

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
/// machine that decides whether it may move and how the level ends for it. The authored fields
/// and the operations others call live here; the work is done by one part per concern.
/// </summary>
public sealed class Cat : Behaviour
{
    public enum TeleportingSubstate { None = 0, Start = 1, Going = 2, ComingBack = 3 }

    /// <summary>
    /// CatAnimations names its animator states with nameof on these members, so a new pose needs a
    /// state there as well.
    /// </summary>
    public enum CatAnimName { IdleMove = 0, Catched = 1, Electrized = 2, Teleport = 3, IdleMoveToHidden = 4, HiddenToIdleMove = 5, HitByBullet = 6 }

    public static readonly int AnimTrig_GoBig = Animator.StringToHash(CatAnimations.Trigger_GoBig);
    public static readonly int AnimTrig_HidingBox_IdleToHidden = Animator.StringToHash(CatAnimations.Trigger_IdleToHidden);
    public static readonly int AnimTrig_HidingBox_HiddenToIdle = Animator.StringToHash(CatAnimations.Trigger_HiddenToIdle);

    /// <summary>
    /// The cat of the executing runtime's current level: the one created last in that runtime, not
    /// looked up; null when its level has no cat. Outside a running frame it throws: between frames
    /// there is no "current" runtime to answer for (components hold what they need from wake).
    /// </summary>
    public static Cat? Instance => GameRuntime.RequireExecuting("Cat.Instance").Singletons.Get<Cat>();

    // --- authored -----------------------------------------------------------------------------

    public CatMovementController? catMovement;
    public float _maxMoveSpeed;
    public float _maxRotationSpeed = 14f;
    public float _bigSizeCoef = 1.4f;
    public bool _isTankRotationLinear = true;
    public float _maxTankRotationCap = 0.3f;
    public float _maxTankRotationLinearSpeed = 300f;
    public float _teleportPosLerpSpeed = 12f;
    public float _teleportStartMaxTime = 0.16f;
    public float _teleportGoingMaxTime = 0.12f;
    public float _teleportComingBackMaxTime = 0.12f;
    /// <summary>Distance moved during the last physics step (trail emission reads it).</summary>
    public float moveAnimSpeed;

    public Rigidbody? _rigid;
    public CapsuleCollider? _collider;
    /// <summary>Model root; size changes scale it.</summary>
    public GameObject? _model;
    /// <summary>Switched on once the cat has eaten.</summary>
    public GameObject? _catFoodEffectRootObj;
    /// <summary>Paw-print particles; their start size follows the model size.</summary>
    public List<ParticleSystem> _pawParticles = new();
    public float _pawParticleNormalStartSize = 0.23f;
    /// <summary>Cat animator (states of <see cref="CatAnimName"/>, float "MoveSpeed").</summary>
    public Animator? _animator;
    /// <summary>Animator of the carried hiding box ("IdleToHidden", "HiddenToIdle").</summary>
    public Animator? _hidingBoxAnimator;
    public GameObject? _hidingBoxObject;
    public ShootingCannon? _shootingCannon;
    public Animator? _tankAnimator;
    public GameObject? _tankMeshObj;

    // --- the parts ----------------------------------------------------------------------------

    internal readonly CatStates States;
    internal readonly CatMotion Motion;
    internal readonly CatTeleport Teleport;
    internal readonly CatLook Look;
    internal readonly CatBody Body;
    internal readonly CatHidingBox HidingBox;
    internal readonly CatCannonMode Cannon;
    private readonly CatSkinOverride _skin = new();
    // The level flow the cat ends its level through; every level runs under one.
    private GameController _levelFlow = null!;
    private readonly List<CatSafeArea> _currentActiveSafeAreas = new(4);
    private bool _isBig;

    /// <summary>
    /// Kept in fields so that OnDestroy removes the same delegates that Awake added.
    /// </summary>
    private readonly CatMovementController.Deleg_OnMovementInputActive _onCatMovement;
    private readonly CatMovementController.Deleg_OnMovementInputDeactive _onCatMovementFinish;

    public Cat()
    {
        States = new CatStates(this);
        Motion = new CatMotion(this);
        Teleport = new CatTeleport(this);
        Look = new CatLook(this);
        Body = new CatBody(this);
        HidingBox = new CatHidingBox(this);
        Cannon = new CatCannonMode(this);
        _onCatMovement = Motion.OnCatMovement;
        _onCatMovementFinish = Motion.OnCatMovementFinish;
    }

    // --- what others read ---------------------------------------------------------------------

    public CatMovementController? CatMovement => catMovement;
    public CatState CurState => States.Current;
    public bool IsBig => _isBig;
    public bool IsBusy => States.IsBusy;
    public bool IsCurrentlyHidingInBox => HidingBox.IsHiding;
    /// <summary>The animator state played last (tests and the drawing read it).</summary>
    public CatAnimName? LastPlayedAnim => States.LastPlayedAnim;
    public TeleportingSubstate CurrentTeleportingSubstate => Teleport.Substate;
    public Quaternion TargetLookRotation => Motion.TargetLookRotation;
    public Rigidbody? Rigid => _rigid;
    public CapsuleCollider? CatCollider => _collider;
    /// <summary>The size the model was last asked to take (1 normal, 0 under the box, the big factor after eating).</summary>
    public float MeshSize => Body.MeshSize;
    /// <summary>Every bowl of cat food the level had when the cat started.</summary>
    public IReadOnlyList<CatFood> CurrentSceneCatFoods => Body.CurrentSceneCatFoods;
    public bool IsShootingCannonActive => Cannon.IsActive;
    public bool IsCatSkinOverriden => _skin.IsOverriden;
    /// <summary>The level flow this cat's level runs under.</summary>
    internal GameController LevelFlow => _levelFlow;

    // --- lifecycle ----------------------------------------------------------------------------

    protected override void Awake()
    {
        _levelFlow = Require<GameController>();
        _skin.Wake(Optional<CosmeticsSystem>());
        Runtime.Singletons.Set(this);
        if (catMovement != null)
        {
            catMovement.Event_OnMovement += _onCatMovement;
            catMovement.Event_OnMovementFinish += _onCatMovementFinish;
        }
        Motion.Awake();
        Body.Awake();
        Cannon.Prepare();
    }

    protected override void Start()
    {
        Body.CollectSceneCatFoods();
        States.StartState(CatState.Normal);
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

    protected override void FixedUpdate()
    {
        Motion.UpdateRotationAndAnimSpeed();
        HidingBox.CheckHidingInBox();
        Motion.EndStep();
    }

    protected override void Update()
    {
        if (States.Current == CatState.Teleporting) Teleport.Update(Time.DeltaTime);
    }

    // --- end events ---------------------------------------------------------------------------

    public void SetCatched()
    {
        States.StartState(CatState.Catched);
        _levelFlow.SetCurrentLevelFailed(0, true, 0f);
    }

    public void SetElectrized()
    {
        States.StartState(CatState.Electrized);
        _levelFlow.SetCurrentLevelFailed(1, false, 0.7f);
        _levelFlow.PlayElectricShockFeedback();
    }

    public void SetHitByBullet()
    {
        States.StartState(CatState.HitByBullet);
        _levelFlow.SetCurrentLevelFailed(1, false, 0.6f);
    }

    // --- mechanisms ---------------------------------------------------------------------------

    public void SetCatFoodIsEaten()
    {
        _isBig = true;
        Body.Grow();
    }

    /// <summary>Carries the cat from a teleport pad to its exit (the pad checks the cat is not busy).</summary>
    public void StartTeleporting(Teleport_Enter enter, Teleport_Exit exit) => StartTeleporting(enter.Transform, exit.Transform);

    /// <summary>Moves the cat from <paramref name="enter"/> to <paramref name="exit"/> (x and z; the cat keeps its height).</summary>
    public void StartTeleporting(Transform enter, Transform exit)
    {
        Teleport.SetEnds(enter, exit);
        States.StartState(CatState.Teleporting);
    }

    public void SetHidingBoxFeatureEnabled() => HidingBox.Enable();
    public void TryStartHidingInBoxNow() => HidingBox.TryStart();
    public void TryStopHidingInBoxNow() => HidingBox.TryStop();

    public void SetShootingCannonActive() => Cannon.Activate();

    public void OverrideCatSkinByDefaultSkin() => _skin.OverrideByDefaultSkin();

    /// <summary>Scales the model to <paramref name="size"/> over <paramref name="duration"/> seconds.</summary>
    public void ChangeMeshSize(float size, float duration) => Body.ChangeMeshSize(size, duration);

    // --- safe areas ---------------------------------------------------------------------------

    public bool IsInTheSafeArea() => _currentActiveSafeAreas.Count > 0;

    public void TryAddActiveSafeArea(CatSafeArea area)
    {
        // Each area is held once, so a single removal is enough even if it was added twice.
        if (!_currentActiveSafeAreas.Contains(area)) _currentActiveSafeAreas.Add(area);
    }

    public void TryRemoveActiveSafeArea(CatSafeArea area) => _currentActiveSafeAreas.Remove(area);
}
