using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Mechanisms.Bullets;

/// <summary>
/// The spark a bullet leaves where it dies: a burst of particles and a flash that shrinks away,
/// then the object removes itself.
/// </summary>
public sealed class BulletHitEffect : Behaviour
{
    public List<ParticleSystem> _particles = new();
    public int _burstCount = 14;
    public Transform? _flash;
    public float _flashDuration = 0.18f;
    public float _lifetime = 0.8f;

    protected override void Start()
    {
        for (int i = 0; i < _particles.Count; i++) if (_particles[i].Exists()) _particles[i].Emit(_burstCount);
        if (_flash != null) Tween.Scale(_flash, 0f, _flashDuration);
        Destroy(GameObject, _lifetime);
    }
}
