using Sneakpaw.Engine.Animation;
using P = Sneakpaw.Engine.Animation.AnimatedProperty;

namespace Sneakpaw.Game.Mechanisms.Teleports;

/// <summary>
/// The teleport exit's graph, built in code: the ring turns slowly while idle and flares up on
/// "Open", as the cat is about to appear. Curves are additive on the part named "Ring".
/// </summary>
public static class TeleportAnimations
{
    public const string State_Idle = "Idle";
    public const string State_Open = "Open";
    public const string Path_Ring = "Ring";

    // The runtime's exit graph, made when its first teleport exit wakes.
    private sealed class Holder
    {
        public AnimatorController Exit { get; } = BuildExit();
    }

    /// <summary>The exit graph of <paramref name="runtime"/> (one per runtime, like every graph of the game).</summary>
    public static AnimatorController ExitFor(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAddService<Holder>().Exit;
    }

    private static AnimatorController BuildExit()
    {
        var c = new AnimatorController("Teleport_Exit").AddTrigger(Teleport_Exit.Trigger_Open);
        c.AddState(State_Idle, new AnimationClip(State_Idle, loop: true)
            .AddAdditive(P.RotationY, AnimationCurve.Ease(0f, 360f, 6f), Path_Ring)
            .AddAdditive(P.ScaleX, AnimationCurve.Constant(1f), Path_Ring)
            .AddAdditive(P.ScaleZ, AnimationCurve.Constant(1f), Path_Ring));
        var flare = new AnimationCurve(new Keyframe(0f, 1f, Easing.OutQuad), new Keyframe(0.15f, 1.45f, Easing.InOutQuad), new Keyframe(0.5f, 1f));
        c.AddState(State_Open, new AnimationClip(State_Open)
            .AddAdditive(P.RotationY, AnimationCurve.Ease(0f, 180f, 0.5f, Easing.OutQuad), Path_Ring)
            .AddAdditive(P.ScaleX, flare, Path_Ring)
            .AddAdditive(P.ScaleZ, flare, Path_Ring))
            .AddTransition(State_Idle).AfterExitTime();
        c.AddAnyStateTransition(State_Open).OnTrigger(Teleport_Exit.Trigger_Open);
        return c;
    }
}
