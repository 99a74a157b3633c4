namespace Sneakpaw.Game.LevelFlow;

/// <summary>Marks the object the game starts from; it has no behaviour of its own.</summary>
public sealed class GameStarter : Behaviour
{
}
