using Sneakpaw.Engine.Physics;
using Sneakpaw.Game.Cats;

namespace Sneakpaw.Game.Mechanisms.Hiding;

/// <summary>The trigger volume in front of a cabinet's doors: tells when the cat comes and goes.</summary>
public sealed class CabinetDoorOpenArea : Behaviour
{
    public delegate void Deleg_CabinetEvent();

    public event Deleg_CabinetEvent? Event_OnCatEnter;
    public event Deleg_CabinetEvent? Event_OnCatExit;

    // The cat's collider may sit on a child of the cat object.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<Cat>() != null) Event_OnCatEnter?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponentInParent<Cat>() != null) Event_OnCatExit?.Invoke();
    }
}
