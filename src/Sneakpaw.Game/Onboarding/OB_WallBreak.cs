using Sneakpaw.Game.Mechanisms.BreakableWalls;

namespace Sneakpaw.Game.Onboarding;

/// <summary>Fires its step when the watched wall becomes actually broken.</summary>
public sealed class OB_WallBreak : Behaviour
{
    public OnboaringStepActivator? _obStep;
    public BreakableWall? _wall;

    protected override void Awake()
    {
        if (_wall != null) _wall.Event_OnWallActualBreak += OnWallBreak;
    }

    public void OnWallBreak() => _obStep?.TryActivateIt();
}
