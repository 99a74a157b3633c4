using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>
/// A trail pick-up in a level. It removes itself when the level loads if there is no trail to
/// give or a trail was already picked up in this level; the cat's first touch hides the model,
/// puts the next unowned trail on the cat as a preview and plays "Show". The object is destroyed
/// <see cref="DestroyDelay"/> seconds after the touch, once the burst has played.
/// </summary>
public sealed class TrailPickup : Behaviour
{
    public const float DestroyDelay = 1f;

    public static readonly int pickUpHash = Animator.StringToHash("Show");

    public Animator? animator;
    /// <summary>The visible pick-up, hidden when picked up.</summary>
    public GameObject? model;
    public bool wasPickedUp;
    public TrailPickupSystem? trailPickupSystem;

    // The main scene's systems are awake before any level loads; the search waits for the
    // first frame all the same, like every other search of the loaded scenes.
    protected override void Start()
    {
        trailPickupSystem = Optional<TrailPickupSystem>();
        if (trailPickupSystem == null || !trailPickupSystem.CanSelectAPreviewTrail) Destroy(GameObject);
        else trailPickupSystem.PreparePickUp();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (wasPickedUp || other.GetComponentInParent<Cats.Cat>() == null) return;
        model?.SetActive(false);
        wasPickedUp = true;
        trailPickupSystem?.PickATrail();
        Sneakpaw.Engine.Audio.SoundManager.Of(Runtime).Play(Audio.SoundNames.Pickup);
        animator?.SetTrigger(pickUpHash);
        Destroy(GameObject, DestroyDelay);
    }
}
