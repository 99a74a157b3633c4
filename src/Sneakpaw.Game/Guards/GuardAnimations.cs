using Sneakpaw.Engine.Animation;

namespace Sneakpaw.Game.Guards;

/// <summary>
/// The guard's animator states: "Idle" and "Move" loops played by the patrol, and the three
/// one-shot endings "Catch", "Electrized" and "GetShot". Clips move the "Model" child (the
/// uniform, cap and torch hang under it), never the guard's own transform, which the patrol owns.
/// </summary>
public static class GuardAnimations
{
    public const string ModelPath = "Model";
    public const string TorchPath = "Model/Figure/Torch";

    // The runtime's guard graph, made when its first guard wakes.
    private sealed class Holder
    {
        public AnimatorController Controller { get; } = Build();
    }

    /// <summary>The controller every guard of <paramref name="runtime"/> uses (one per runtime, like every graph of the game).</summary>
    public static AnimatorController For(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAddService<Holder>().Controller;
    }

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Guard") { DefaultState = PolicePointMoveController.AnimName_Idle };

        var idle = new AnimationClip("Idle", loop: true)
            .Add(AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f, Easing.InOutSine), new Keyframe(0.7f, 0.025f, Easing.InOutSine), new Keyframe(1.4f, 0f)), ModelPath)
            .Add(AnimatedProperty.RotationX, AnimationCurve.Constant(0f), TorchPath);
        c.AddState(PolicePointMoveController.AnimName_Idle, idle);

        // A bouncy walk: two steps per 0.6 s loop with a small side sway.
        var move = new AnimationClip("Move", loop: true)
            .Add(AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f, Easing.OutQuad), new Keyframe(0.15f, 0.07f, Easing.InQuad), new Keyframe(0.3f, 0f, Easing.OutQuad), new Keyframe(0.45f, 0.07f, Easing.InQuad), new Keyframe(0.6f, 0f)), ModelPath)
            .Add(AnimatedProperty.RotationZ, new AnimationCurve(new Keyframe(0f, -4f, Easing.InOutSine), new Keyframe(0.3f, 4f, Easing.InOutSine), new Keyframe(0.6f, -4f)), ModelPath)
            .Add(AnimatedProperty.RotationX, new AnimationCurve(new Keyframe(0f, -10f, Easing.InOutSine), new Keyframe(0.3f, 10f, Easing.InOutSine), new Keyframe(0.6f, -10f)), TorchPath);
        c.AddState(PolicePointMoveController.AnimName_Move, move);

        // Caught you: a hop with the torch raised at the cat.
        var catchClip = new AnimationClip("Catch")
            .Add(AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f, Easing.OutQuad), new Keyframe(0.15f, 0.3f, Easing.InQuad), new Keyframe(0.3f, 0f, Easing.OutQuad), new Keyframe(0.42f, 0.12f, Easing.InQuad), new Keyframe(0.54f, 0f)), ModelPath)
            .Add(AnimatedProperty.RotationZ, AnimationCurve.FromCurrent(0f, 0.1f), ModelPath)
            .Add(AnimatedProperty.RotationX, AnimationCurve.Ease(0f, -70f, 0.2f, Easing.OutBack), TorchPath);
        c.AddState(nameof(Police.AnimType.Catch), catchClip);

        // A fast shake, then stiff as a board onto the back.
        var electrized = new AnimationClip("Electrized")
            .Add(AnimatedProperty.RotationZ, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.05f, 12f), new Keyframe(0.1f, -12f), new Keyframe(0.15f, 12f), new Keyframe(0.2f, -12f), new Keyframe(0.25f, 12f), new Keyframe(0.3f, -12f), new Keyframe(0.35f, 0f)), ModelPath)
            .Add(AnimatedProperty.RotationX, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 0f, Easing.InQuad), new Keyframe(0.75f, -90f)), ModelPath)
            .Add(AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.4f, 0f, Easing.InQuad), new Keyframe(0.75f, 0.3f)), ModelPath);
        c.AddState(nameof(Police.AnimType.Electrized), electrized);

        // Knocked over forwards by the hit.
        var shot = new AnimationClip("GetShot")
            .Add(AnimatedProperty.RotationX, new AnimationCurve(new Keyframe(0f, 0f, Easing.OutQuad), new Keyframe(0.1f, -15f, Easing.InQuad), new Keyframe(0.45f, 90f, Easing.OutBounce), new Keyframe(0.6f, 90f)), ModelPath)
            .Add(AnimatedProperty.PositionY, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.45f, 0.3f)), ModelPath)
            .Add(AnimatedProperty.RotationZ, AnimationCurve.FromCurrent(0f, 0.1f), ModelPath);
        c.AddState(nameof(Police.AnimType.GetShot), shot);
        return c;
    }
}
