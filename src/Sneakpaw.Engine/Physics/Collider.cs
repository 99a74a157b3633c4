using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Physics;

/// <summary>Base of every collider. Physics fills in shapes, bodies and trigger volumes.</summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }
}
