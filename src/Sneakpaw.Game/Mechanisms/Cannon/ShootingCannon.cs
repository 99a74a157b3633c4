using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Mechanisms.Bullets;
using Sneakpaw.Game.Mechanisms.Guns;

namespace Sneakpaw.Game.Mechanisms.Cannon;

/// <summary>
/// The cannon the cat turns into: inactive until its pick-up, then it fires bursts along the way
/// the cat faces whenever the player is not dragging. A drag silences it; lifting the finger fires
/// the rest of the burst after one shot delay. An aiming line runs from the muzzle to the first
/// obstacle.
/// </summary>
public sealed class ShootingCannon : Behaviour
{
    public const string AnimName_Show = "Show";
    public static readonly int AnimTrigger_Shoot = Animator.StringToHash("Shoot");

    public delegate void Deleg_IsShootingActive();

    /// <summary>
    /// The holder of the static activation event of one runtime: every cannon of a runtime raises
    /// it, and runtimes side by side never hear each other's cannons.
    /// </summary>
    public sealed class ShootingActiveEvent
    {
        public event Deleg_IsShootingActive? Event_OnShootingActive;
        internal void Raise() => Event_OnShootingActive?.Invoke();
    }

    /// <summary>The activation event of <paramref name="runtime"/> (subscribe to its <c>Event_OnShootingActive</c>).</summary>
    public static ShootingActiveEvent Events(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var e = runtime.GetService<ShootingActiveEvent>();
        if (e == null) runtime.SetService(e = new ShootingActiveEvent());
        return e;
    }

    public Animator? _animator;
    public IPrefab? _bulletTemplate;
    public Transform? _bulletCreationTr;
    public float _initialShootingDelay = 0.3f;
    public int layerMask;
    [Min(1)] public int _numOfShotsInABurst = 3;
    public float _delayBetweenShotsInABurst = 0.2f;
    public float _delayBetweenBursts = 1f;
    private ShootingCannonState _state = ShootingCannonState.None;
    private float _timeCounter;
    private int _bulletCounter;
    private bool _isActivated;
    private Animator? _tankAnimator;
    public CatMovementController? catMovement;
    public LineRenderer? line;
    public float aimingLineMaxLength;

    private readonly CatMovementController.Deleg_OnMovementInputActive _onCatMovement;
    private readonly CatMovementController.Deleg_OnMovementInputDeactive _onCatStopped;
    private bool _subscribed;
    private bool _templateFaultReported;

    // Heard only from the cannon's Awake on, as if it subscribed then (see Prepare).
    private bool _listening;

    public ShootingCannon()
    {
        _onCatMovement = axis => { if (_listening) OnCatMovement(axis); };
        _onCatStopped = () => { if (_listening) OnCatStopped(); };
    }

    public ShootingCannonState State => _state;
    public float TimeCounter => _timeCounter;
    public int BulletCounter => _bulletCounter;
    public bool IsActivated => _isActivated;
    public Animator? TankAnimator => _tankAnimator;

    /// <summary>
    /// What the cannon's first Awake would build: its animator's graph and its place in the cat's
    /// steering events. The cannon waits inactive until its pick-up, so the cat does this while the
    /// level is built, right after subscribing itself (the order the events had): the pick-up in play
    /// then builds no animation storage and no delegate list. The cannon still hears the steering
    /// only from its Awake on.
    /// </summary>
    public void Prepare()
    {
        if (_animator != null && _animator.Controller == null) _animator.Controller = WeaponAnimations.For(Runtime).Cannon;
        if (_subscribed || catMovement == null) return;
        catMovement.Event_OnMovement += _onCatMovement;
        catMovement.Event_OnMovementFinish += _onCatStopped;
        _subscribed = true;
    }

    // Acts only while the level runs normally; every level runs under a level flow.
    private GameController _levelFlow = null!;

    protected override void Awake()
    {
        _levelFlow = Require<GameController>();
        Prepare();
        _listening = true;
    }

    protected override void OnDestroy()
    {
        if (!_subscribed || catMovement == null) return;
        catMovement.Event_OnMovement -= _onCatMovement;
        catMovement.Event_OnMovementFinish -= _onCatStopped;
    }

    /// <summary>Turns the cannon on, once: shows it and starts the burst timer at the initial delay.</summary>
    public void ActivateIt(Animator? tankAnimator)
    {
        if (_isActivated) return;
        _isActivated = true;
        Events(Runtime).Raise();
        _tankAnimator = tankAnimator;
        GameObject.SetActive(true);
        _animator?.Play(AnimName_Show);
        _state = ShootingCannonState.BetweenBursts;
        _timeCounter = _initialShootingDelay;
        _bulletCounter = _numOfShotsInABurst;
    }

    // --- the drag -----------------------------------------------------------------------------

    /// <summary>Every physics step of a drag: the cannon holds its fire.</summary>
    public void OnCatMovement(Vector2 normalizedAxis) => _state = ShootingCannonState.None;

    /// <summary>The finger lifted: the burst goes on with the shots it had left, the first one shot delay from now.</summary>
    public void OnCatStopped()
    {
        _state = ShootingCannonState.InsideBurst;
        _timeCounter = _delayBetweenShotsInABurst;
    }

    // --- firing -------------------------------------------------------------------------------

    protected override void Update() => UpdateCurrentState();

    private void UpdateCurrentState()
    {
        if (!_isActivated) return;
        if (!_levelFlow.IsLevelRunningNormally) return;
        int state = (int)_state;
        bool shoot = BurstTimer.Update(ref state, ref _timeCounter, ref _bulletCounter, Time.DeltaTime,
            _numOfShotsInABurst, _delayBetweenShotsInABurst, _delayBetweenBursts);
        _state = (ShootingCannonState)state;
        if (shoot) Shoot();
    }

    /// <summary>Fires one bullet from the muzzle along the cannon's own forward vector.</summary>
    public void Shoot()
    {
        CreateBullet(MuzzlePosition, Transform.Forward);
        _tankAnimator?.SetTrigger(AnimTrigger_Shoot);
    }

    public CannonBullet? CreateBullet(Vector3 pos, Vector3 dir)
        => BurstTimer.CreateBullet(this, _bulletTemplate, pos, dir, ref _templateFaultReported);

    private Vector3 MuzzlePosition => _bulletCreationTr != null ? _bulletCreationTr.Position : Transform.Position;

    // --- aiming line --------------------------------------------------------------------------

    protected override void FixedUpdate() => UpdateAimingLine();

    private void UpdateAimingLine()
    {
        if (line == null) return;
        var muzzle = MuzzlePosition;
        var forward = Transform.Forward;
        float length = Runtime.Physics.Raycast(muzzle, forward, out var hit, aimingLineMaxLength, layerMask)
            ? Vector3.Distance(muzzle, hit.Point)
            : aimingLineMaxLength;
        line.SetPosition(0, muzzle);
        line.SetPosition(1, muzzle + forward * length);
    }
}
