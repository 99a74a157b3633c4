using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Game.Mechanisms.BreakableWalls;

/// <summary>
/// A trigger volume beside a breakable wall: one of its own wall's blocks shoved into it breaks
/// the wall (without removing the shields or blowing the blocks apart). It must sit on a layer
/// that meets the blocks' layer, or it never hears them.
/// </summary>
public sealed class BreakableWallVisionBlockDeactivator : Behaviour
{
    public BreakableWall? _owner;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_owner.Exists() || _owner!.IsWallActuallyBroken) return;
        var part = other.GameObject.GetComponent<BreakableWallPart>();
        if (part == null || !_owner.Blocks.Contains(part)) return;
        _owner.SetWallIsActuallyBroken();
    }
}
