using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Game.LevelFlow;

/// <summary>The exit of a level: the cat walking into this trigger volume finishes it.</summary>
public sealed class LevelSuccessArea : Behaviour
{
    private GameController _levelFlow = null!;

    protected override void Awake() => _levelFlow = Require<GameController>();

    // The cat's collider may sit on a child of the cat object.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponentInParent<Cats.Cat>() == null) return;
        _levelFlow.SetCurrentLevelFinishedSuccessfully();
    }
}
