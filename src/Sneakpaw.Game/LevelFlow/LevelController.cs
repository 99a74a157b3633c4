namespace Sneakpaw.Game.LevelFlow;

/// <summary>Marks the root of a level scene; it has no behaviour of its own.</summary>
public sealed class LevelController : Behaviour
{
}
