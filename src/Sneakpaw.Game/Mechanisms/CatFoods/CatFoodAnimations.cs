using Sneakpaw.Engine.Animation;
using P = Sneakpaw.Engine.Animation.AnimatedProperty;

namespace Sneakpaw.Game.Mechanisms.CatFoods;

/// <summary>
/// The bowl's animator graph, built in code once per runtime: "Idle" bobs the kibble and pulses the
/// glow under the bowl; "GetEaten" squashes the bowl and shrinks it away within the second before
/// it is destroyed.
/// </summary>
public static class CatFoodAnimations
{
    /// <summary>The parts below the bowl's animator that the clips move.</summary>
    public const string Path_Bowl = "Bowl";
    public const string Path_Kibble = "Bowl/Kibble";
    public const string Path_Glow = "Glow";

    private sealed record Holder(AnimatorController Controller);

    public static AnimatorController For(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var held = runtime.GetService<Holder>();
        if (held != null) return held.Controller;
        held = new Holder(Build());
        runtime.SetService(held);
        return held.Controller;
    }

    public static AnimatorController Build()
    {
        var c = new AnimatorController("CatFood").AddTrigger(CatFood.Trigger_GetEaten);
        const float len = 1.6f;
        var bob = new AnimationCurve(new Keyframe(0f, 0.18f, Easing.InOutSine), new Keyframe(len / 2, 0.24f, Easing.InOutSine), new Keyframe(len, 0.18f));
        var pulse = new AnimationCurve(new Keyframe(0f, 1f, Easing.InOutSine), new Keyframe(len / 2, 1.25f, Easing.InOutSine), new Keyframe(len, 1f));
        c.AddState("Idle", new AnimationClip("Idle", loop: true)
            .Add(P.PositionY, bob, Path_Kibble)
            .Add(P.ScaleX, pulse, Path_Glow).Add(P.ScaleZ, pulse, Path_Glow));
        var squash = new AnimationCurve(new Keyframe(0f, 1f, Easing.OutQuad), new Keyframe(0.12f, 1.35f, Easing.InBack), new Keyframe(0.5f, 0f));
        var eaten = new AnimationClip("Eaten")
            .Add(P.ScaleX, squash, Path_Bowl).Add(P.ScaleY, squash, Path_Bowl).Add(P.ScaleZ, squash, Path_Bowl)
            .Add(P.ScaleX, squash, Path_Glow).Add(P.ScaleZ, squash, Path_Glow);
        eaten.Length = 0.5f;
        c.AddState("Eaten", eaten);
        c.DefaultState = "Idle";
        c.AddAnyStateTransition("Eaten").OnTrigger(CatFood.Trigger_GetEaten).CanTransitionToSelf = false;
        return c;
    }
}
