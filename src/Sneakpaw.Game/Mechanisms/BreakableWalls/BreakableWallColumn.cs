namespace Sneakpaw.Game.Mechanisms.BreakableWalls;

/// <summary>One column of a breakable wall: its blocks, bottom to top as authored.</summary>
public sealed class BreakableWallColumn : Behaviour
{
    public List<BreakableWallPart> _blocks = new();

    public List<BreakableWallPart> Blocks => _blocks;
}
