using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Mechanisms.Bullets;

/// <summary>
/// The spark a bullet leaves where it dies: a burst of particles and a flash that shrinks away,
/// then the object removes itself (back to its pool).
/// </summary>
public sealed class BulletHitEffect : Behaviour, IPooledBehaviour
{
    public List<ParticleSystem> _particles = new();
    public int _burstCount = 14;
    public Transform? _flash;
    public float _flashDuration = 0.18f;
    public float _lifetime = 0.8f;
    /// <summary>How long the pool expects an effect to burn at most (with a margin over the authored 0.8 s).</summary>
    public const float MaxLifetime = 1f;

    // Pooled, the flash is back at its authored scale on each rent, so its tween runs again as it is.
    private Tween? _flashTween;

    // Made stopped when the pool takes the object in, so no life of it allocates a tween.
    void IPooledBehaviour.OnPooled()
    {
        if (_flash == null || !_flash.IsAlive || _flashTween != null) return;
        _flashTween = Tween.Scale(_flash, 0f, _flashDuration);
        _flashTween.Kill();
    }

    protected override void Start()
    {
        for (int i = 0; i < _particles.Count; i++) if (_particles[i].Exists()) _particles[i].Emit(_burstCount);
        if (_flash != null)
            _flashTween = _flashTween != null && ReferenceEquals(_flashTween.Target, _flash) && _flash.IsAlive
                ? _flashTween.Restart() : Tween.Scale(_flash, 0f, _flashDuration);
        PrefabPool.Of(Runtime).Return(GameObject, _lifetime); // destroyed when it did not come from the pool
    }
}
