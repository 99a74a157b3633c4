using Sneakpaw.Engine.Animation;
using P = Sneakpaw.Engine.Animation.AnimatedProperty;

namespace Sneakpaw.Game.Mechanisms.Hiding;

/// <summary>
/// Animator graphs of the hiding aids, built in code (content files name animators, not graphs):
/// the cabinet's doors and the box pick-up. Made once per runtime and shared.
/// </summary>
public static class MechanismAnimations
{
    /// <summary>The cabinet's doors below its animator.</summary>
    public const string Path_DoorL = "Door L";
    public const string Path_DoorR = "Door R";
    /// <summary>The pick-up's model below its animator.</summary>
    public const string Path_PickupBox = "Box";

    public const float DoorOpenAngle = 105f;

    public static MechanismAnimationSet For(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var set = runtime.GetService<MechanismAnimationSet>();
        if (set != null) return set;
        set = new MechanismAnimationSet(Cabinet(), BoxPickup());
        runtime.SetService(set);
        return set;
    }

    /// <summary>"Closed" at rest; "Open" swings both doors out from wherever they are, "Close" back in.</summary>
    public static AnimatorController Cabinet()
    {
        var c = new AnimatorController("Cabinet");
        c.AddState("Closed", Doors("Closed", 0f, 0f, Easing.Linear));
        c.AddState(Hiding.Cabinet.State_Open, Doors(Hiding.Cabinet.State_Open, DoorOpenAngle, 0.3f, Easing.OutBack));
        c.AddState(Hiding.Cabinet.State_Close, Doors(Hiding.Cabinet.State_Close, 0f, 0.25f, Easing.InOutQuad));
        c.DefaultState = "Closed";
        return c;
    }

    private static AnimationClip Doors(string name, float angle, float d, Easing easing)
    {
        // The hinges are on the outer edges and the doors swing outwards (towards -z): the left
        // door's panel runs +x from its hinge and turns by +angle, the right one's by -angle.
        var clip = new AnimationClip(name)
            .Add(P.RotationY, AnimationCurve.FromCurrent(angle, d, easing), Path_DoorL)
            .Add(P.RotationY, AnimationCurve.FromCurrent(-angle, d, easing), Path_DoorR);
        clip.Length = d;
        return clip;
    }

    /// <summary>"Idle": the box bobs and turns; "Take" pops it up and shrinks it away.</summary>
    public static AnimatorController BoxPickup()
    {
        var c = new AnimatorController("BoxPickup").AddTrigger(HidingBoxItem.Trigger_Take);
        const float len = 2.4f;
        var bob = new AnimationCurve(new Keyframe(0f, 0.35f, Easing.InOutSine), new Keyframe(len / 2, 0.5f, Easing.InOutSine), new Keyframe(len, 0.35f));
        c.AddState("Idle", new AnimationClip("Idle", loop: true)
            .Add(P.PositionY, bob, Path_PickupBox)
            .Add(P.RotationY, AnimationCurve.Ease(0f, 360f, len), Path_PickupBox));
        var pop = new AnimationCurve(new Keyframe(0f, 1f, Easing.OutQuad), new Keyframe(0.15f, 1.4f, Easing.InBack), new Keyframe(0.45f, 0f));
        var taken = new AnimationClip("Taken")
            .Add(P.ScaleX, pop, Path_PickupBox).Add(P.ScaleY, pop, Path_PickupBox).Add(P.ScaleZ, pop, Path_PickupBox);
        taken.Length = 0.45f;
        c.AddState("Taken", taken);
        c.DefaultState = "Idle";
        c.AddAnyStateTransition("Taken").OnTrigger(HidingBoxItem.Trigger_Take).CanTransitionToSelf = false;
        return c;
    }
}

/// <summary>The hiding aids' controllers of one runtime.</summary>
public sealed record MechanismAnimationSet(AnimatorController Cabinet, AnimatorController BoxPickup);
