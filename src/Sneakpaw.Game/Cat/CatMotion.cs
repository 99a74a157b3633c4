using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Game.Cats;

/// <summary>
/// How the steering moves the cat: an impulse on every step of steering, turning towards the
/// steering direction (linear or capped in cannon mode), and the distance covered per step.
/// </summary>
internal sealed class CatMotion
{
    private readonly Cat _cat;
    private Quaternion _targetLookRotation = Quaternion.Identity;
    private Vector3 _previousPos;
    private bool _isCatMovedByPlayerInLastUpdate;
    private float _currentTankRotationCap;

    public CatMotion(Cat cat) => _cat = cat;

    public Quaternion TargetLookRotation => _targetLookRotation;
    /// <summary>A steering event arrived since the last physics step of the cat.</summary>
    public bool IsMovedByPlayerInLastUpdate => _isCatMovedByPlayerInLastUpdate;

    public void Awake() => _previousPos = _cat.Transform.Position;

    public void OnCatMovement(Vector2 normalizedAxis)
    {
        if (_cat.IsBusy) return;
        _currentTankRotationCap = _cat.IsShootingCannonActive ? normalizedAxis.Length() * _cat._maxTankRotationCap : _cat._maxTankRotationCap;
        ApplySteering(normalizedAxis);
        SetTargetLookRotation(new Vector3(normalizedAxis.X, 0f, normalizedAxis.Y));
        _isCatMovedByPlayerInLastUpdate = true;
    }

    // The cannon stops turning when the finger is lifted.
    public void OnCatMovementFinish()
    {
        if (_cat.IsShootingCannonActive) SetTargetLookRotation(_cat.Transform.Forward);
    }

    // An instant change of momentum on every step of steering: mass and drag set the top speed.
    private void ApplySteering(Vector2 normalizedAxis)
    {
        float speed = _cat._maxMoveSpeed;
        _cat._rigid?.AddForce(new Vector3(normalizedAxis.X * speed, 0f, normalizedAxis.Y * speed), ForceMode.Impulse);
    }

    private void SetTargetLookRotation(Vector3 vec)
    {
        if (vec.LengthSquared() < 1e-10f) return;
        _targetLookRotation = MathQ.LookRotation(vec, Vector3.UnitY);
    }

    /// <summary>After the hiding check of a physics step: the next step starts without steering.</summary>
    public void EndStep() => _isCatMovedByPlayerInLastUpdate = false;

    public void UpdateRotationAndAnimSpeed()
    {
        var cat = _cat;
        var transform = cat.Transform;
        float dt = cat.Time.FixedDeltaTime;
        var current = transform.Rotation;
        bool cannon = cat.IsShootingCannonActive;
        if (cannon && cat._isTankRotationLinear)
        {
            float step = cat._maxTankRotationLinearSpeed * dt;
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(current, _targetLookRotation)), 1f);
            float angle = 2f * MathF.Acos(dot) * Mathf.Rad2Deg;
            transform.Rotation = dot > 0.999999f || angle == 0f
                ? _targetLookRotation
                : Quaternion.Slerp(current, _targetLookRotation, MathF.Min(1f, step / angle));
        }
        else
        {
            float t = dt * cat._maxRotationSpeed;
            if (cannon) t = Math.Clamp(t, -_currentTankRotationCap, _currentTankRotationCap);
            transform.Rotation = Quaternion.Slerp(current, _targetLookRotation, Mathf.Clamp01(t));
        }

        var pos = transform.Position;
        cat.moveAnimSpeed = Vector3.Distance(pos, _previousPos);
        cat.Look.SetMoveSpeed(cat.moveAnimSpeed);
        _previousPos = pos;
    }
}
