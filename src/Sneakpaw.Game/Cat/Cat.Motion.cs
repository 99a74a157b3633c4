/*
 * Physics steps and frames split the work. FixedUpdate eases the transform towards
 * _targetLookRotation, measures how far the cat moved since the last step and lets
 * CheckHidingInBox decide about the box, while Update only advances a running teleport. Steering
 * feeds this through _targetLookRotation, _currentTankRotationCap and
 * _isCatMovedByPlayerInLastUpdate. A teleport begins through StartState, which sets the first
 * substate and the timer that UpdateTeleporting counts down.
 */
using Sneakpaw.Game.Mechanisms.Teleports;

namespace Sneakpaw.Game.Cats;

// Turning towards the steering direction, the per-step move distance, and the teleport passage.
public sealed partial class Cat
{
    public bool _isTankRotationLinear = true;
    public float _maxTankRotationCap = 0.3f;
    /// <summary>
    /// Degrees per second, so a 0.02 s step turns at most 6°; used only while the cannon is active
    /// and _isTankRotationLinear is set.
    /// </summary>
    public float _maxTankRotationLinearSpeed = 300f;
    public float _teleportPosLerpSpeed = 12f;
    /// <summary>
    /// The three phases add up to 0.16 + 0.12 + 0.12 = 0.4 s, the length of the Teleport clip. The
    /// jump to the exit falls at 0.28 s, while that clip still holds the cat at 0.12 of its size,
    /// so change the times and the clip together.
    /// </summary>
    public float _teleportStartMaxTime = 0.16f;
    public float _teleportGoingMaxTime = 0.12f;
    public float _teleportComingBackMaxTime = 0.12f;
    /// <summary>Distance moved during the last physics step (trail emission reads it).</summary>
    public float moveAnimSpeed;

    private Quaternion _targetLookRotation = Quaternion.Identity;
    private Vector3 _previousPos;
    private TeleportingSubstate _teleportingSubstate = TeleportingSubstate.None;
    private float _timeCounter;
    private Transform? _teleportEnter;
    private Transform? _teleportExit;
    private bool _isShootingCannonActive;
    private bool _isCatMovedByPlayerInLastUpdate;
    private float _currentTankRotationCap;

    public TeleportingSubstate CurrentTeleportingSubstate => _teleportingSubstate;
    public Quaternion TargetLookRotation => _targetLookRotation;

    private void SetTargetLookRotation(Vector3 vec)
    {
        // A near-zero vector has no direction, so the previous target stays.
        if (vec.LengthSquared() < 1e-10f) return;
        _targetLookRotation = MathQ.LookRotation(vec, Vector3.UnitY);
    }

    protected override void FixedUpdate()
    {
        UpdateRotationAndAnimSpeed();
        CheckHidingInBox();
        // Cleared only after CheckHidingInBox has read it; steering must set it again before the
        // next step, or the cat counts as standing still.
        _isCatMovedByPlayerInLastUpdate = false;
    }

    private void UpdateRotationAndAnimSpeed()
    {
        float dt = Time.FixedDeltaTime;
        var current = Transform.Rotation;
        if (_isShootingCannonActive && _isTankRotationLinear)
        {
            float step = _maxTankRotationLinearSpeed * dt;
            // A quaternion and its negative are the same rotation, hence Abs; Min keeps rounding
            // above 1 from making Acos return NaN.
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(current, _targetLookRotation)), 1f);
            float angle = 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
            // Snapping when nearly aligned avoids dividing by a zero angle. With a 6° step, 90°
            // left gives a fraction of 0.067, and 4° left is capped at 1 and lands on the target.
            Transform.Rotation = dot > 0.999999f || angle == 0f
                ? _targetLookRotation
                : Quaternion.Slerp(current, _targetLookRotation, MathF.Min(1f, step / angle));
        }
        else
        {
            float t = dt * _maxRotationSpeed;
            // At a 0.02 s step t is 14 * 0.02 = 0.28; a half-pushed stick caps it at 0.15.
            if (_isShootingCannonActive) t = Math.Clamp(t, -_currentTankRotationCap, _currentTankRotationCap);
            Transform.Rotation = Quaternion.Slerp(current, _targetLookRotation, Mathf.Clamp01(t));
        }

        var pos = Transform.Position;
        moveAnimSpeed = Vector3.Distance(pos, _previousPos);
        SetMoveSpeedOnAnimator(moveAnimSpeed);
        _previousPos = pos;
    }

    private partial void SetMoveSpeedOnAnimator(float speed);

    private partial void CheckHidingInBox();

    // --- teleport -----------------------------------------------------------------------------

    /// <summary>Carries the cat from a teleport pad to its exit (the pad checks the cat is not busy).</summary>
    public void StartTeleporting(Teleport_Enter enter, Teleport_Exit exit) => StartTeleporting(enter.Transform, exit.Transform);

    /// <summary>Moves the cat from <paramref name="enter"/> to <paramref name="exit"/> (x and z; the cat keeps its height).</summary>
    public void StartTeleporting(Transform enter, Transform exit)
    {
        _teleportEnter = enter;
        _teleportExit = exit;
        StartState(CatState.Teleporting);
    }

    protected override void Update()
    {
        if (_curState == CatState.Teleporting) UpdateTeleporting(Time.DeltaTime);
    }

    private void UpdateTeleporting(float dt)
    {
        _timeCounter -= dt;
        var pos = Transform.Position;
        switch (_teleportingSubstate)
        {
            case TeleportingSubstate.Start:
            {
                // A missing or destroyed pad is replaced by the cat's own position, so the phases
                // still run to their end.
                var e = _teleportEnter != null && _teleportEnter.IsAlive ? _teleportEnter.Position : pos;
                var target = new Vector3(e.X, pos.Y, e.Z);
                if (_timeCounter <= 0f)
                {
                    // The easing only closes part of the gap each frame, so the end of the phase
                    // places the cat exactly.
                    Transform.Position = target;
                    _teleportingSubstate = TeleportingSubstate.Going;
                    _timeCounter = _teleportGoingMaxTime;
                }
                else Transform.Position = pos + (target - pos) * Mathf.Clamp01(_teleportPosLerpSpeed * dt);
                break;
            }
            case TeleportingSubstate.Going:
                if (_timeCounter <= 0f)
                {
                    var x = _teleportExit != null && _teleportExit.IsAlive ? _teleportExit.Position : pos;
                    Transform.Position = new Vector3(x.X, pos.Y, x.Z);
                    _teleportingSubstate = TeleportingSubstate.ComingBack;
                    _timeCounter = _teleportComingBackMaxTime;
                }
                break;
            case TeleportingSubstate.ComingBack:
                if (_timeCounter <= 0f) StartState(CatState.Normal);
                break;
        }
    }
}
