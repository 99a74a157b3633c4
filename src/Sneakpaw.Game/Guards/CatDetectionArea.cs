using Sneakpaw.Engine.Physics;
using Sneakpaw.Game.Cats;

namespace Sneakpaw.Game.Guards;

/// <summary>A trigger volume that reports the cat standing in it, every physics step.</summary>
public sealed class CatDetectionArea : Behaviour
{
    public delegate void Deleg_OnCatDetection(Cat cat);

    public event Deleg_OnCatDetection? Event_OnCatDetection;

    protected override void OnTriggerStay(Collider other)
    {
        var cat = other.GetComponent<Cat>();
        if (cat != null) Event_OnCatDetection?.Invoke(cat);
    }
}
