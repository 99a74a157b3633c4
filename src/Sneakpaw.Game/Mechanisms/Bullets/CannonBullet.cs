using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Routines;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Mechanisms.Bullets;

/// <summary>
/// One bullet: flies flat along its direction with a sphere cast every physics step, and lets the
/// nearest hit that is not "BulletCanPass" decide by its tag whether it dies, passes a portal or
/// bounces. It dies 10 s after its first frame at the latest, leaving its hit effect behind.
/// </summary>
public sealed class CannonBullet : Behaviour, IPooledBehaviour
{
    public const string Tag_BulletLaserWall = "BulletLaserWall";
    public const string Tag_ShootableDecoration = "ShootableDecoration";
    public const float LifeTime = 10f;
    /// <summary>The cast starts this far behind the bullet, so a wall it already touches is found.</summary>
    public const float CastBackOffset = 0.1f;

    public bool _canHitCat;
    public bool _onlyDoHapticsOnCatHit;
    public List<GameObject> _effectObjs = new();
    public List<GameObject> _trailObjs = new();
    public float _effectObjsHideDuration = 0.2f;
    public float _trailObjsHideDuration = 0.5f;
    public int _maxNumOfBounces = 10;
    public float _moveSpeed;
    public float _bulletWidth;
    public int _layerMask;
    private bool _isDead;
    private Vector3 _prevPos;
    private Vector3 _direction;
    private int _curBounceCount;
    private FrameRoutine? _co_EffectObjsActivation;
    private FrameRoutine? _co_TrailObjsActivation;
    public IPrefab? bulletHitFX;

    // The cast's buffer is shared by every query; the deciding walk needs its own sorted copy.
    private RaycastHit[] _hits = new RaycastHit[8];
    // The wall of the last bounce and its horizontal normal (see LeavingLastBounce).
    private Collider? _lastBounceCollider;
    private Vector3 _lastBounceNormal;
    private Collider? _bouncedThisStep;
    private readonly Action _dieOfAge;
    // A pooled bullet is not destroyed, so its timer is stopped when it dies.
    private FrameRoutine? _ageTimer;

    private readonly Action _activateEffects, _activateTrails;
    private FrameRoutine? _effectsCall, _trailsCall;

    public CannonBullet()
    {
        _dieOfAge = () => Die(false);
        _activateEffects = ActivateEffectsNow;
        _activateTrails = ActivateTrailsNow;
    }

    void IPooledBehaviour.OnPooled()
    {
        _ageTimer ??= Runtime.Routines.Idle();
        _effectsCall ??= Runtime.Routines.Idle();
        _trailsCall ??= Runtime.Routines.Idle();
    }

    public bool CanHitCat => _canHitCat;
    public bool IsDead => _isDead;
    public Vector3 Direction => _direction;
    public Vector3 PrevPos => _prevPos;
    public int CurBounceCount => _curBounceCount;
    /// <summary>The flight so far: start and bounces.</summary>
    public CannonBulletPath Path { get; } = new();

    public float GetWidth() => _bulletWidth;

    /// <summary>Starts a flight; a bullet back from the pool forgets its last one here.</summary>
    public void Init(Vector3 initialDirection)
    {
        _isDead = false;
        _co_EffectObjsActivation = null;
        _co_TrailObjsActivation = null;
        _lastBounceCollider = null;
        _lastBounceNormal = Vector3.Zero;
        _bouncedThisStep = null;
        SetDirection(Normalized(initialDirection));
        _prevPos = Transform.Position;
        _curBounceCount = _maxNumOfBounces;
        Path.Reset(_prevPos);
    }

    public void SetDirection(Vector3 direction)
    {
        var d = Normalized(direction);
        _direction = new Vector3(d.X, 0f, d.Z);
        if (_direction.LengthSquared() > 0f) Transform.Rotation = MathQ.LookRotation(_direction, Vector3.UnitY);
    }

    public void SetPos(Vector3 pos)
    {
        Transform.Position = pos;
        _prevPos = pos;
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    // Its feedback and whether a hit still counts; every level runs under one.
    private GameController _levelFlow = null!;

    protected override void Awake() => _levelFlow = Require<GameController>();

    protected override void Start()
    {
        _ageTimer = Invoke(_dieOfAge, LifeTime, _ageTimer);
        _levelFlow.PlayTankBulletCreateFeedback(!_onlyDoHapticsOnCatHit);
    }

    // --- flight -------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (_isDead) return;
        float step = _moveSpeed * Time.DeltaTime;
        var origin = _prevPos - CastBackOffset * _direction;
        int count = CopySortedByContactDistance(Runtime.Physics.SphereCastAll(origin, _bulletWidth, _direction, step, _layerMask), origin);

        bool touchedLastBounce = false;
        for (int i = 0; i < count; i++)
        {
            var hit = _hits[i];
            var obj = hit.Collider.GameObject;
            if (obj.CompareTag(GameController.Tag_BulletCanPass)) continue;
            if (LeavingLastBounce(in hit))
            {
                touchedLastBounce = true;
                continue;
            }
            if (!Decide(in hit, obj)) return; // died or went through a portal
            break;
        }
        if (!touchedLastBounce && _lastBounceCollider != null && !ReferenceEquals(_lastBounceCollider, _bouncedThisStep)) _lastBounceCollider = null;
        _bouncedThisStep = null;
        SetPos(Transform.Position + step * _direction);
    }

    /// <summary>
    /// The cast reaches 0.1 short of where the bullet moves, so a bullet sinks up to 0.1 into a wall
    /// before it turns; off a slanted wall its next cast, starting 0.1 behind, begins back inside
    /// that wall and reports it at distance 0 with a made-up head-on normal, which would turn the
    /// bullet straight back into the wall, again and again, until its allowance is gone. A start
    /// inside the wall it last bounced off, while flying away from that wall, is not a new contact.
    /// </summary>
    private bool LeavingLastBounce(in RaycastHit hit)
        => hit.Distance <= 0f && _lastBounceCollider != null && ReferenceEquals(hit.Collider, _lastBounceCollider)
           && Vector3.Dot(_direction, _lastBounceNormal) > 0f;

    /// <summary>
    /// Copies the cast's hits and orders them by the straight distance from the cast origin to each
    /// contact point (the cast reports them by travel distance); equal distances keep the cast's order.
    /// </summary>
    private int CopySortedByContactDistance(ReadOnlySpan<RaycastHit> hits, Vector3 origin)
    {
        if (_hits.Length < hits.Length) _hits = new RaycastHit[Math.Max(hits.Length, _hits.Length * 2)];
        for (int n = 0; n < hits.Length; n++)
        {
            var h = hits[n];
            float d = Vector3.DistanceSquared(origin, h.Point);
            int at = n;
            while (at > 0 && Vector3.DistanceSquared(origin, _hits[at - 1].Point) > d) { _hits[at] = _hits[at - 1]; at--; }
            _hits[at] = h;
        }
        return hits.Length;
    }

    /// <summary>Acts on the deciding hit; false when the bullet stops here (it died or a portal took it).</summary>
    private bool Decide(in RaycastHit hit, GameObject obj)
    {
        switch (obj.Tag)
        {
            case GameController.Tag_Police:
                HitPolice(obj);
                Die(false);
                return false;
            case GameController.Tag_Cat when _canHitCat:
                HitCat(obj);
                return false;
            case Tag_BulletLaserWall:
                Die(false);
                return false;
            case GameController.Tag_BulletPortal:
                // The portal moves the bullet to its exit; a portal that cannot is reported and the bullet ends.
                if (!HandToReceiver(in hit, obj)) Die(false);
                return false;
            case GameController.Tag_BulletElecButton:
            case GameController.Tag_BulletLaserButton:
            case GameController.Tag_BreakableWallBlock:
            case GameController.Tag_BreakableWallVisionBlock:
            case GameController.Tag_PushableObject:
            case Tag_ShootableDecoration:
                HandToReceiver(in hit, obj);
                Die(false);
                return false;
            default:
                TryBounce(in hit);
                return !_isDead;
        }
    }

    private void HitPolice(GameObject obj)
    {
        var police = obj.GetComponent<Police>();
        if (police == null)
        {
            BulletFaults.Of(Runtime).ReportOnce(obj, "is tagged \"Police\" but has no Police component: the bullet stops there");
            return;
        }
        var gc = _levelFlow;
        if (!police.IsDead && gc != null && gc.IsLevelRunningNormally) police.GetShot();
    }

    // A level that is already won or lost is not failed again by a stray bullet: it just ends there.
    private void HitCat(GameObject obj)
    {
        var gc = _levelFlow;
        if (gc == null || !gc.IsLevelRunningNormally)
        {
            Die(false);
            return;
        }
        var cat = obj.GetComponentInParent<Cat>();
        if (!cat.Exists())
        {
            BulletFaults.Of(Runtime).ReportOnce(obj, "is tagged \"Cat\" but no cat belongs to it");
            Die(false);
            return;
        }
        cat!.SetHitByBullet();
        Runtime.GetService<Attempts.AttemptRecorder>()?.NoteShot(cat, this);
        Die(true);
    }

    /// <summary>Hands the hit to the receiver on the hit collider's own object; false when it has none or it failed.</summary>
    private bool HandToReceiver(in RaycastHit hit, GameObject obj)
    {
        var receiver = obj.GetComponent<IBulletHitReceiver>();
        if (receiver == null)
        {
            BulletFaults.Of(Runtime).ReportOnce(obj, $"is tagged \"{obj.Tag}\" but has no bullet hit receiver");
            return false;
        }
        try
        {
            receiver.OnBulletHit(new BulletHit(this, in hit, _direction, _moveSpeed));
            return true;
        }
        catch (Exception e)
        {
            // A broken receiver (a wall block without its wall) must not keep the bullet alive and throwing.
            BulletFaults.Of(Runtime).ReportOnce(obj, $"failed on a bullet hit: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>Mirrors the flight direction about the wall's horizontal normal, or dies when the allowance is used up.</summary>
    public void TryBounce(in RaycastHit hit)
    {
        _curBounceCount--;
        if (_curBounceCount <= 0)
        {
            Die(false);
            return;
        }
        SetDirection(Bounced(_direction, hit.Normal));
        Path.Add(Transform.Position);
        _lastBounceCollider = hit.Collider;
        _bouncedThisStep = hit.Collider;
        _lastBounceNormal = new Vector3(hit.Normal.X, 0f, hit.Normal.Z);
    }

    /// <summary>
    /// The direction after a bounce off a surface with <paramref name="normal"/>: the reversed
    /// direction turned by twice the angle between it and the horizontal normal, about their cross
    /// product. A normal with no horizontal part reverses the direction.
    /// </summary>
    public static Vector3 Bounced(Vector3 direction, Vector3 normal)
    {
        var n = new Vector3(normal.X, 0f, normal.Z);
        var d = direction;
        float denom = MathF.Sqrt(n.LengthSquared() * d.LengthSquared());
        float angle = denom < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(n, d) / denom, -1f, 1f)) * Mathf.Rad2Deg;
        var axis = Vector3.Cross(d, n);
        float axisLen = axis.Length();
        if (axisLen < 1e-12f) return -d; // turning by 0 or 360 degrees
        var rotation = Quaternion.CreateFromAxisAngle(axis / axisLen, 2f * angle * Mathf.Deg2Rad);
        return Vector3.Transform(-d, rotation);
    }

    // --- death --------------------------------------------------------------------------------

    /// <summary>Ends the bullet: hit effect, destruction feedback, and the object goes (back to its pool). A second call does nothing.</summary>
    public void Die(bool didHitCat)
    {
        if (_isDead) return;
        _isDead = true;
        _ageTimer?.Stop();
        var pool = PrefabPool.Of(Runtime);
        if (bulletHitFX != null) pool.Rent(bulletHitFX, Scene, Transform.Position, Quaternion.Identity);
        _levelFlow.PlayTankBulletDestroyFeedback(!_onlyDoHapticsOnCatHit || didHitCat);
        pool.Return(GameObject); // destroyed when it did not come from the pool
    }

    // --- portals ------------------------------------------------------------------------------

    /// <summary>Hides the effect and trail children for a moment after a portal pass, so no streak joins the two portals.</summary>
    public void TemporaryHideParticlesForPortal()
    {
        for (int i = 0; i < _effectObjs.Count; i++) if (_effectObjs[i].Exists()) _effectObjs[i].SetActive(false);
        for (int i = 0; i < _trailObjs.Count; i++) if (_trailObjs[i].Exists()) _trailObjs[i].SetActive(false);
        StopReshows();
        // Delayed calls in handles made with the pooled bullet: a pass through a portal makes no
        // routine, enumerator or wait object.
        _effectsCall = Invoke(_activateEffects, _effectObjsHideDuration, _effectsCall);
        _trailsCall = Invoke(_activateTrails, _trailObjsHideDuration, _trailsCall);
        _co_EffectObjsActivation = _effectsCall;
        _co_TrailObjsActivation = _trailsCall;
    }

    // A delayed call outlives its owner's deactivation, a routine does not: the bullet's
    // reappearing effects end with its flight, as they did as routines.
    protected override void OnDisable() => StopReshows();

    private void StopReshows()
    {
        if (_co_EffectObjsActivation != null) { StopRoutine(_co_EffectObjsActivation); _co_EffectObjsActivation = null; }
        if (_co_TrailObjsActivation != null) { StopRoutine(_co_TrailObjsActivation); _co_TrailObjsActivation = null; }
    }

    private void ActivateEffectsNow()
    {
        Activate(_effectObjs);
        _co_EffectObjsActivation = null;
    }

    private void ActivateTrailsNow()
    {
        Activate(_trailObjs);
        _co_TrailObjsActivation = null;
    }

    public IEnumerator<object?> Co_ActivateEffectObjsAfterDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        ActivateEffectsNow();
    }

    public IEnumerator<object?> Co_ActivateTrailObjsAfterDelay(float delay)
    {
        yield return new WaitForSeconds(delay);
        ActivateTrailsNow();
    }

    private static void Activate(List<GameObject> objs)
    {
        for (int i = 0; i < objs.Count; i++) if (objs[i].Exists()) objs[i].SetActive(true);
    }
}
