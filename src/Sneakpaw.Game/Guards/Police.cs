using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Guards;

/// <summary>
/// A guard: waits at its start position if told to, then patrols (waypoint loop or turning on the
/// spot). Every physics step it looks for the cat and catches it outside safe areas. A bullet or a
/// shock puts it out of action for good.
/// </summary>
public sealed class Police : Behaviour
{
    /// <summary>Animator states played by <see cref="PlayAnim"/>, by name.</summary>
    public enum AnimType { Catch = 0, Electrized = 1, GetShot = 2 }

    /// <summary>
    /// Indexed by the enum's numeric value, so the order here must follow AnimType. GuardAnimations
    /// registers its states under the same names; renaming one through nameof keeps both in step.
    /// </summary>
    private static readonly string[] AnimNames = { nameof(AnimType.Catch), nameof(AnimType.Electrized), nameof(AnimType.GetShot) };

    public Rigidbody? _rigidbody;
    public Collider? _collider;
    public PoliceVision? _policeVision;
    public PoliceActionType _policeActionType;
    public PolicePointMoveController? _pointMoveController;
    public PoliceInfinitRotationController? _policeInfinitRotationController;
    public Animator? _animator;
    public Transform? _eyeTr;
    public float _movementSpeed = 1f;
    public float _rotationSpeed = 10f;
    public bool _stayOnInitialPos;
    public float _initialPosStayDuration;

    private Quaternion _targetLookRotation = Quaternion.Identity;
    private bool _isDead;
    private bool _isStayingOnInitialPos;
    private float _stayingOnInitialPosTimeCounter;
    /// <summary>
    /// False while the endless rotation runs, so that the easing in UpdateRotation does not pull
    /// against it.
    /// </summary>
    private bool _shouldUpdateRotation = true;
    private float _prevAngularDrag;
    /// <summary>
    /// Taken once in Start. CanSeeCat looks again for a missing controller or cat, but a guard that
    /// starts without its vision or eye stays blind.
    /// </summary>
    private bool _isPoliceVisionNull, _isGameControllerNull, _isCatNull, _isEyeTrNull;

    public Transform? EyeTr => _eyeTr;
    public bool IsDead => _isDead;
    public bool IsStayingOnInitialPos => _isStayingOnInitialPos;
    public Quaternion TargetLookRotation => _targetLookRotation;
    public bool ShouldUpdateRotation => _shouldUpdateRotation;
    /// <summary>The animator state played last (tests and the drawing read it).</summary>
    public AnimType? LastPlayedAnim { get; private set; }

    // The level flow whose running level the guard watches; every level runs under one.
    private GameController _levelFlow = null!;

    protected override void Awake()
    {
        _levelFlow = Require<GameController>();
        // Guards share one animator graph unless a level gives them their own.
        if (_animator != null && _animator.Controller == null) _animator.Controller = GuardAnimations.For(Runtime);
    }

    protected override void Start()
    {
        _isPoliceVisionNull = !_policeVision.Exists();
        _isGameControllerNull = _levelFlow == null;
        _isCatNull = !Runtime.Singletons.Get<Cat>().Exists();
        _isEyeTrNull = !_eyeTr.Exists();

        if (_stayOnInitialPos)
        {
            _isStayingOnInitialPos = true;
            _targetLookRotation = MathQ.LookRotation(Transform.Forward, Vector3.UnitY);
            _stayingOnInitialPosTimeCounter = _initialPosStayDuration;
        }
        else
        {
            StartCurrentAction();
        }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (_isStayingOnInitialPos)
        {
            _stayingOnInitialPosTimeCounter -= dt;
            if (_stayingOnInitialPosTimeCounter <= 0f)
            {
                _isStayingOnInitialPos = false;
                StartCurrentAction();
            }
        }
        // Runs after the wait check, so an action begun in this step can be stopped by a catch in
        // the same step, and before the rotation, which then already uses the new target.
        TryCatchCat();
        UpdateRotation(dt);
    }

    // --- actions ------------------------------------------------------------------------------

    public void StartCurrentAction()
    {
        switch (_policeActionType)
        {
            case PoliceActionType.InfinitRotation:
                _shouldUpdateRotation = false;
                if (_rigidbody != null)
                {
                    // StopCurrentAction puts this value back. A second start without a stop in
                    // between would save the raised 100 as the value to restore.
                    _prevAngularDrag = _rigidbody.AngularDrag;
                    _rigidbody.AngularDrag = 100f;
                }
                _policeInfinitRotationController?.SetIsActive(true);
                break;
            case PoliceActionType.PointMovement:
                // A guard that waited first gets false here; one without a start wait gets true.
                _pointMoveController?.StartIt(_animator, _movementSpeed, _rotationSpeed, moveToFirstPointInstantly: !_stayOnInitialPos);
                break;
        }
    }

    public void StopCurrentAction()
    {
        switch (_policeActionType)
        {
            case PoliceActionType.InfinitRotation:
                _shouldUpdateRotation = true;
                if (_rigidbody != null) _rigidbody.AngularDrag = _prevAngularDrag;
                _policeInfinitRotationController?.SetIsActive(false);
                break;
            case PoliceActionType.PointMovement:
                _pointMoveController?.SetIsActive(false);
                break;
        }
    }

    public void SetTargetLookRotation(Quaternion targetLookRotation) => _targetLookRotation = targetLookRotation;

    /// <summary>Sets the remaining wait at the start position (the cabinet lesson ends it early).</summary>
    public void SetStayingOnInitialPosTime(float time) => _stayingOnInitialPosTimeCounter = time;

    // --- catching -----------------------------------------------------------------------------

    private void TryCatchCat()
    {
        if (_isDead) return;
        var gc = _levelFlow;
        if (gc == null || !gc.IsLevelRunningNormally) return;
        var cat = Runtime.Singletons.Get<Cat>();
        if (!cat.Exists()) return;
        // Seen in a cabinet still counts against an unseen run, so the sight test comes first.
        bool sees = CanSeeCat();
        if (sees) gc.NoteCatSighted();
        if (cat!.IsInTheSafeArea() || !sees) return;

        cat.SetCatched();
        Runtime.GetService<Attempts.AttemptRecorder>()?.NoteSeen(this, cat);
        Runtime.Singletons.Get<CaughtCue>()?.Show(this, cat);
        StopCurrentAction();
        PlayAnim(AnimType.Catch);
        _targetLookRotation = MathQ.LookRotation(cat.Transform.Position - Transform.Position, Vector3.UnitY);
    }

    /// <summary>
    /// Whether the guard sees the cat: wider than the drawn fan by a few degrees, shorter by a little,
    /// and only with a clear line to the cat's own collider.
    /// </summary>
    public bool CanSeeCat()
    {
        if (_isPoliceVisionNull || _isEyeTrNull) return false;
        if (_isGameControllerNull)
        {
            _isGameControllerNull = _levelFlow == null;
            return false;
        }
        if (_isCatNull)
        {
            _isCatNull = !Runtime.Singletons.Get<Cat>().Exists();
            return false;
        }
        // The flags were taken once; the objects may have gone since.
        var gc = _levelFlow;
        var cat = Runtime.Singletons.Get<Cat>();
        var vision = _policeVision;
        var eyeTr = _eyeTr;
        if (gc == null || !cat.Exists() || !vision.Exists() || !eyeTr.Exists()) return false;
        if (!gc.IsLevelRunningNormally) return false;
        if (cat!.IsCurrentlyHidingInBox) return false;

        var eye = eyeTr!.Position;
        bool big = cat.IsBig;
        if (!GuardSight.WithinAngle(eye, Transform.Forward, cat.Transform.Position, vision!.vision_angle, big)) return false;
        if (!cat.GameObject.ActiveInHierarchy) return false;
        return GuardSight.ClearLineWithinReach(Runtime.Physics, eye, cat.Transform, vision.vision_range, big, gc.PoliceDetectionLayerMask);
    }

    private void UpdateRotation(float dt)
    {
        if (!_shouldUpdateRotation || _isDead) return;
        // Covers a share of the remaining angle: at speed 10 and a 0.02 s step that is 0.2, so 90
        // degrees become 72, then 57.6. The clamp prevents overshooting on long steps.
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, _targetLookRotation, Mathf.Clamp01(dt * _rotationSpeed));
    }

    // --- put out of action --------------------------------------------------------------------

    public void GetShot()
    {
        // The first ending wins; a later shot or shock changes neither the clip nor the state.
        if (_isDead) return;
        Die();
        PlayAnim(AnimType.GetShot);
    }

    public void SetElectrized()
    {
        if (_isDead) return;
        Die();
        PlayAnim(AnimType.Electrized);
        _levelFlow.PlayElectricShockFeedback();
    }

    private void Die()
    {
        if (_isDead) return;
        // Set before the action stops, because stopping can switch rotation updates back on and
        // this flag is what still holds the guard's facing.
        _isDead = true;
        StopCurrentAction();
        if (_policeVision.Exists()) _policeVision!.GameObject.SetActive(false);
        if (_collider.Exists()) _collider!.Enabled = false;
    }

    private void PlayAnim(AnimType anim)
    {
        // Recorded even when there is no animator to play the state.
        LastPlayedAnim = anim;
        _animator?.Play(AnimNames[(int)anim]);
    }
}
