using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Content;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Mechanisms.Bullets;

namespace Sneakpaw.Game.Mechanisms.Guns;

/// <summary>
/// A fixed gun: from its first frame it fires bursts along its own forward vector for as long as
/// the level runs normally (the timer stands still otherwise).
/// </summary>
public sealed class AutomaticGun : Behaviour
{
    public static readonly int AnimTrigger_Shoot = Animator.StringToHash("Shoot");

    public Animator? _animator;
    public IPrefab? _bulletTemplate;
    public Transform? _bulletCreationTr;
    public float _initialShootingDelay = 0.3f;
    public bool _isActive = true;
    [Min(1)] public int _numOfShotsInABurst = 3;
    public float _delayBetweenShotsInABurst = 0.2f;
    public float _delayBetweenBursts = 1f;
    private AutomaticGunState _state = AutomaticGunState.None;
    private float _timeCounter;
    private int _bulletCounter;
    /// <summary>
    /// Passed by ref to BurstTimer.CreateBullet, so its value lasts from shot to shot, separately
    /// for each gun.
    /// </summary>
    private bool _templateFaultReported;

    public AutomaticGunState State => _state;
    public float TimeCounter => _timeCounter;
    public int BulletCounter => _bulletCounter;
    public bool IsActive => _isActive;

    // Acts only while the level runs normally; every level runs under a level flow.
    private GameController _levelFlow = null!;

    protected override void Awake()
    {
        _levelFlow = Require<GameController>();
        if (_animator != null && _animator.Controller == null) _animator.Controller = WeaponAnimations.For(Runtime).Gun;
    }

    protected override void Start() => StartState(AutomaticGunState.BetweenBursts);

    private void StartState(AutomaticGunState state)
    {
        // Only BetweenBursts reloads the counters; with the defaults that means 0.3 on the timer
        // and 3 shots.
        _state = state;
        if (state != AutomaticGunState.BetweenBursts) return;
        _timeCounter = _initialShootingDelay;
        _bulletCounter = _numOfShotsInABurst;
    }

    protected override void Update() => UpdateCurrentState();

    private void UpdateCurrentState()
    {
        if (!_isActive) return;
        if (!_levelFlow.IsLevelRunningNormally) return;
        int state = (int)_state;
        bool shoot = BurstTimer.Update(ref state, ref _timeCounter, ref _bulletCounter, Time.DeltaTime,
            _numOfShotsInABurst, _delayBetweenShotsInABurst, _delayBetweenBursts);
        _state = (AutomaticGunState)state;
        if (shoot) Shoot();
    }

    /// <summary>Fires one bullet from the muzzle along the gun's own forward vector.</summary>
    public void Shoot()
    {
        // Without a muzzle transform, bullets start at the gun's own position.
        var pos = _bulletCreationTr != null ? _bulletCreationTr.Position : Transform.Position;
        CreateBullet(pos, Transform.Forward);
        _animator?.SetTrigger(AnimTrigger_Shoot);
    }

    public CannonBullet? CreateBullet(Vector3 pos, Vector3 dir)
        => BurstTimer.CreateBullet(this, _bulletTemplate, pos, dir, ref _templateFaultReported);
}
