namespace Sneakpaw.Game.Guards;

/// <summary>
/// Turns its object (the guard, or an object carrying it) on the spot at a constant rate, for ever,
/// while active. The guard switches it on and off with its patrol action.
/// </summary>
public sealed class PoliceInfinitRotationController : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float _rotationSpeed = 4f;
    public bool _isClockwise = true;
    public bool _isActive;

    public bool IsActive => _isActive;

    public void StartIt() => _isActive = true;
    public void StopIt() => _isActive = false;
    public void SetIsActive(bool isActive) => _isActive = isActive;

    protected override void Update()
    {
        if (!_isActive) return;
        float yaw = Transform.EulerAngles.Y;
        float sign = _isClockwise ? 1f : -1f;
        // Rebuilt from yaw alone, so the guard stays upright whatever nudged it.
        Transform.Rotation = MathQ.Euler(0f, yaw + sign * _rotationSpeed * Time.DeltaTime, 0f);
    }
}
