using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Game.Cats;

/// <summary>Ground where guards cannot catch the cat: a trigger volume that tells the cat it is inside.</summary>
public sealed class CatSafeArea : Behaviour
{
    // The cat's collider may sit on a child of the cat object.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<Cat>() is { } cat) cat.TryAddActiveSafeArea(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<Cat>() is { } cat) cat.TryRemoveActiveSafeArea(this);
    }
}
