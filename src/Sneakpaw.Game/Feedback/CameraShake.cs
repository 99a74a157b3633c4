using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Feedback;

/// <summary>
/// Shakes its camera across the view and lets the shake die away. Runs on real time, so a
/// shake during a fail (or a frozen game) still settles. It only ever adds an offset and takes it
/// back, so whatever else places the camera keeps its say.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public const float DefaultFrequency = 16f;

    private Vector3 _applied;
    private float _amplitude;
    private float _duration;
    private float _elapsed;
    private float _frequency = DefaultFrequency;
    private float _phaseX, _phaseY;
    private Accessibility.AccessibilitySettings? _access;

    // Optional: a camera outside the game (a test stage) shakes as asked.
    protected override void Awake() => _access = Optional<Accessibility.AccessibilitySettings>();

    /// <summary>The shake of the camera the game draws with, added on first use; null without a camera.</summary>
    public static CameraShake? OnMainCamera(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var camera = RenderRegistry.Of(runtime).MainCamera;
        if (camera == null) return null;
        return camera.GetComponent<CameraShake>() ?? camera.GameObject.AddComponent<CameraShake>();
    }

    public bool IsShaking => _elapsed < _duration;
    /// <summary>The offset the camera carries right now (local space).</summary>
    public Vector3 CurrentOffset => _applied;
    /// <summary>How far the shake may move the camera at this moment (world units).</summary>
    public float CurrentStrength => _elapsed >= _duration ? 0f : _amplitude * Falloff(_elapsed / _duration);

    /// <summary>
    /// Starts a shake of up to <paramref name="amplitude"/> units for <paramref name="duration"/>
    /// real seconds. A weaker shake does not cut a stronger one short.
    /// </summary>
    public void Shake(float amplitude, float duration, float frequency = DefaultFrequency)
    {
        if (!(amplitude > 0f) || !(duration > 0f) || !float.IsFinite(amplitude) || !float.IsFinite(duration)) return;
        if (amplitude < CurrentStrength) return;
        _amplitude = amplitude;
        _duration = duration;
        _elapsed = 0f;
        _frequency = frequency > 0f && float.IsFinite(frequency) ? frequency : DefaultFrequency;
        _phaseX = Runtime.Random.Value * MathF.Tau;
        _phaseY = Runtime.Random.Value * MathF.Tau;
        // Reduced motion: the shake is taken (so the shared random numbers are drawn as always and
        // a replay stays exact) but moves nothing.
        if (_access is { ReducedMotion: true }) _duration = 0f;
    }

    public void StopShake()
    {
        _duration = 0f;
        _elapsed = 0f;
        TakeBack();
    }

    protected override void LateUpdate()
    {
        if (_elapsed >= _duration && _applied == Vector3.Zero) return;
        var rest = Transform.LocalPosition - _applied;
        _applied = Vector3.Zero;
        if (_elapsed < _duration)
        {
            _elapsed += Time.UnscaledDeltaTime;
            float s = CurrentStrength;
            if (s > 0f)
            {
                // Two sines per axis at unrelated rates: a rattle, not a wobble.
                float t = _elapsed * _frequency * MathF.Tau;
                float x = MathF.Sin(t + _phaseX) * 0.65f + MathF.Sin(t * 2.31f + _phaseY) * 0.35f;
                float y = MathF.Sin(t * 1.17f + _phaseY) * 0.65f + MathF.Sin(t * 2.73f + _phaseX) * 0.35f;
                var rot = Transform.LocalRotation;
                // Each axis reaches 1 at most; the scale keeps the diagonal within the amplitude too.
                _applied = (Vector3.Transform(Vector3.UnitX, rot) * x + Vector3.Transform(Vector3.UnitY, rot) * y) * (s * 0.7071f);
            }
        }
        Transform.LocalPosition = rest + _applied;
    }

    protected override void OnDisable() => TakeBack();

    private void TakeBack()
    {
        if (_applied == Vector3.Zero) return;
        Transform.LocalPosition -= _applied;
        _applied = Vector3.Zero;
    }

    private static float Falloff(float progress)
    {
        float k = 1f - Math.Clamp(progress, 0f, 1f);
        return k * k;
    }
}
