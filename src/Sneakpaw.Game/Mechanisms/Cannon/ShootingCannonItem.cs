using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Mechanisms.Guns;

namespace Sneakpaw.Game.Mechanisms.Cannon;

/// <summary>The cannon pick-up: the cat that walks into it turns into the cannon; the pick-up goes 1 s later.</summary>
public sealed class ShootingCannonItem : Behaviour
{
    public static readonly int AnimTrig_Take = Animator.StringToHash("Take");

    public Animator? _animator;
    public string? sfx;
    private bool _isTaken;

    public bool IsTaken => _isTaken;

    // Acts only while the level runs normally; every level runs under a level flow.
    private GameController _levelFlow = null!;

    protected override void Awake()
    {
        _levelFlow = Require<GameController>();
        if (_animator != null && _animator.Controller == null) _animator.Controller = WeaponAnimations.For(Runtime).CannonItem;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // A pick-up is used once, like every pick-up: a second touch in its last second does nothing.
        if (_isTaken) return;
        if (!_levelFlow.IsLevelRunningNormally) return;
        var cat = other.GameObject.GetComponent<Cat>();
        if (cat == null) return;
        _isTaken = true;
        cat.SetShootingCannonActive();
        _animator?.SetTrigger(AnimTrig_Take);
        if (!string.IsNullOrEmpty(sfx)) SoundManager.Of(Runtime).Play(sfx);
        Destroy(GameObject, 1f);
    }
}
