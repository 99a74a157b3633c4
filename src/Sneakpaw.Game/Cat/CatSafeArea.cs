using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Game.Cats;

/// <summary>Ground where guards cannot catch the cat: a trigger volume that tells the cat it is inside.</summary>
public sealed class CatSafeArea : Behaviour
{
    /// <summary>Shown while the cat is inside, so the player sees that it is safe there (a glow under it).</summary>
    public GameObject? _safeShow;

    protected override void Start() => _safeShow?.SetActive(false);

    // The cat's collider may sit on a child of the cat object.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<Cat>() is not { } cat) return;
        cat.TryAddActiveSafeArea(this);
        _safeShow?.SetActive(true);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<Cat>() is not { } cat) return;
        cat.TryRemoveActiveSafeArea(this);
        _safeShow?.SetActive(false);
    }
}
