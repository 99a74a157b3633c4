using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Game.LevelFlow;

/// <summary>The exit of a level: the cat walking in finishes it.</summary>
public sealed class LevelSuccessArea : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GetComponent<Cats.Cat>() == null) return;
        GameController.Instance?.SetCurrentLevelFinishedSuccessfully();
    }
}
