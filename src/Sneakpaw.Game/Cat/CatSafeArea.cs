using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Game.Cats;

/// <summary>Ground where guards cannot catch the cat.</summary>
public sealed class CatSafeArea : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Cat>() is { } cat) cat.TryAddActiveSafeArea(this);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<Cat>() is { } cat) cat.TryRemoveActiveSafeArea(this);
    }
}
