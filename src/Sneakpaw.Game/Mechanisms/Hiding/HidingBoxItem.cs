using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Mechanisms.Hiding;

/// <summary>
/// The hiding-box pick-up: the cat that touches it carries a box from then on and hides under it
/// whenever it stands still. The pick-up bursts and is gone a second later.
/// </summary>
public sealed class HidingBoxItem : Behaviour
{
    public const string Trigger_Take = "Take";
    public const float DestroyDelay = 1f;

    public static readonly int AnimTrig_Take = Animator.StringToHash(Trigger_Take);

    public Animator? _animator;
    /// <summary>The idle effect of the pick-up, switched off when taken.</summary>
    public GameObject? _invisFXObj;
    /// <summary>The burst, switched on when taken.</summary>
    public GameObject? _cloudFXObj;
    /// <summary>Sound group played on pick-up.</summary>
    public string? sfx;

    private bool _isTaken;

    public bool IsTaken => _isTaken;

    // Acts only while the level runs normally; every level runs under a level flow.
    private GameController _levelFlow = null!;

    protected override void Awake()
    {
        _levelFlow = Require<GameController>();
        if (_animator != null && _animator.Controller == null) _animator.Controller = MechanismAnimations.For(Runtime).BoxPickup;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_levelFlow.IsLevelRunningNormally) return;
        var cat = other.GetComponentInParent<Cat>();
        if (cat == null) return;
        // A pick-up acts once; the cat itself also takes the box only once.
        if (_isTaken) return;
        _isTaken = true;

        cat.SetHidingBoxFeatureEnabled();
        _invisFXObj?.SetActive(false);
        _cloudFXObj?.SetActive(true);
        _animator?.SetTrigger(AnimTrig_Take);
        if (!string.IsNullOrEmpty(sfx)) SoundManager.Of(Runtime).Play(sfx);
        Destroy(GameObject, DestroyDelay);
    }
}
