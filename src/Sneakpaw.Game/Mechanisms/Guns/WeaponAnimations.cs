using Sneakpaw.Engine.Animation;
using P = Sneakpaw.Engine.Animation.AnimatedProperty;

namespace Sneakpaw.Game.Mechanisms.Guns;

/// <summary>
/// The weapons' animator graphs, built in code, one set per runtime (like every graph of the game): the
/// fixed gun's recoil, the cat cannon's turret popping up ("Show"), the tank body under the cat
/// (appears, then kicks back on "Shoot"), and the pick-up (spins, then "Take"). Curves are
/// additive on the parts named in the prefabs, so each prefab keeps its own layout.
/// </summary>
public static class WeaponAnimations
{
    /// <summary>
    /// This trigger and State_Shoot hold the same text but are used separately: the trigger is what
    /// code sets, the state is what it leads to.
    /// </summary>
    public const string Trigger_Shoot = "Shoot";
    public const string Trigger_Take = "Take";
    public const string State_Idle = "Idle";
    public const string State_Shoot = "Shoot";
    public const string State_Show = "Show";
    public const string State_Take = "Take";

    /// <summary>Parts animated below each animator.</summary>
    public const string Path_GunModel = "Model";
    /// <summary>
    /// The barrel sits below the model, so it also moves with the model's own kick.
    /// </summary>
    public const string Path_GunBarrel = "Model/Barrel";
    public const string Path_Turret = "Turret";
    public const string Path_Hull = "Hull";
    public const string Path_TankBarrel = "Hull/Barrel";

    /// <summary>The four weapon graphs of one runtime, made when its first weapon wakes.</summary>
    public sealed class Set
    {
        public AnimatorController Gun { get; } = BuildGun();
        public AnimatorController Cannon { get; } = BuildCannon();
        public AnimatorController Tank { get; } = BuildTank();
        public AnimatorController CannonItem { get; } = BuildItem();
    }

    /// <summary>This runtime's weapon graphs (made once, shared by every weapon it loads).</summary>
    public static Set For(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAddService<Set>();
    }

    /// <summary>
    /// Out to the full amount in the first fifth of the duration, then slowly back to 0:
    /// Kick(-0.22, 0.22) is at -0.22 after 0.044 s.
    /// </summary>
    private static AnimationCurve Kick(float amount, float duration)
        => new(new Keyframe(0f, 0f, Easing.OutQuad), new Keyframe(duration * 0.2f, amount, Easing.InOutQuad), new Keyframe(duration, 0f));

    /// <summary>
    /// Grows from almost nothing past full size and settles at 1: Pop(0.35) peaks at 1.18 after
    /// about 0.23 s.
    /// </summary>
    private static AnimationCurve Pop(float duration)
        => new(new Keyframe(0f, 0.01f, Easing.OutQuad), new Keyframe(duration * 0.65f, 1.18f, Easing.InOutQuad), new Keyframe(duration, 1f));

    /// <summary>
    /// Holds each part at its neutral values, covering the same properties the Shoot and Show clips
    /// animate. Keep the two in step when a clip gains a property.
    /// </summary>
    private static AnimationClip Rest(string name, params string[] paths)
    {
        var clip = new AnimationClip(name, loop: true);
        foreach (var path in paths)
        {
            clip.AddAdditive(P.PositionZ, AnimationCurve.Constant(0f), path);
            clip.AddAdditive(P.ScaleX, AnimationCurve.Constant(1f), path);
            clip.AddAdditive(P.ScaleY, AnimationCurve.Constant(1f), path);
            clip.AddAdditive(P.ScaleZ, AnimationCurve.Constant(1f), path);
        }
        return clip;
    }

    /// <summary>
    /// Adds to the clip passed in and returns it, so a caller may ignore the result.
    /// </summary>
    private static AnimationClip Scaled(AnimationClip clip, AnimationCurve curve, string path)
        => clip.AddAdditive(P.ScaleX, curve, path).AddAdditive(P.ScaleY, curve, path).AddAdditive(P.ScaleZ, curve, path);

    private static AnimatorController BuildGun()
    {
        var c = new AnimatorController("AutomaticGun").AddTrigger(Trigger_Shoot);
        c.AddState(State_Idle, Rest(State_Idle, Path_GunModel, Path_GunBarrel));
        // The barrel slams back and the body rocks, so every shot reads even when the bullet is small.
        var shoot = new AnimationClip(State_Shoot)
            .AddAdditive(P.PositionZ, Kick(-0.22f, 0.22f), Path_GunBarrel)
            .AddAdditive(P.PositionZ, Kick(-0.06f, 0.2f), Path_GunModel);
        // The swelling peaks at 0.04 s, almost together with the barrel's kick.
        Scaled(shoot, new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.04f, 1.12f, Easing.OutQuad), new Keyframe(0.2f, 1f)), Path_GunBarrel);
        c.AddState(State_Shoot, shoot).AddTransition(State_Idle).AfterExitTime();
        c.AddAnyStateTransition(State_Shoot).OnTrigger(Trigger_Shoot);
        return c;
    }

    /// <summary>
    /// No transition leads to Show and there is no trigger, so Show has to be played by name.
    /// </summary>
    private static AnimatorController BuildCannon()
    {
        var c = new AnimatorController("ShootingCannon");
        c.AddState(State_Idle, Rest(State_Idle, Path_Turret));
        c.AddState(State_Show, Scaled(new AnimationClip(State_Show), Pop(0.35f), Path_Turret)).AddTransition(State_Idle).AfterExitTime();
        return c;
    }

    private static AnimatorController BuildTank()
    {
        var c = new AnimatorController("CatTank").AddTrigger(Trigger_Shoot);
        c.DefaultState = State_Show; // the body pops in as it is switched on
        // Idle is named here before it is added, just as the default state is above.
        c.AddState(State_Show, Scaled(new AnimationClip(State_Show), Pop(0.3f), Path_Hull)).AddTransition(State_Idle).AfterExitTime();
        c.AddState(State_Idle, Rest(State_Idle, Path_Hull, Path_TankBarrel));
        var shoot = new AnimationClip(State_Shoot)
            .AddAdditive(P.PositionZ, Kick(-0.2f, 0.2f), Path_TankBarrel)
            .AddAdditive(P.PositionZ, Kick(-0.05f, 0.18f), Path_Hull);
        c.AddState(State_Shoot, shoot).AddTransition(State_Idle).AfterExitTime();
        // A shot during Show leaves the pop before it has finished.
        c.AddAnyStateTransition(State_Shoot).OnTrigger(Trigger_Shoot);
        return c;
    }

    private static AnimatorController BuildItem()
    {
        var c = new AnimatorController("ShootingCannonItem").AddTrigger(Trigger_Take);
        // The bob ends at its starting height and the turn at a full 360 degrees, so the loop has
        // no visible seam.
        c.AddState(State_Idle, new AnimationClip(State_Idle, loop: true)
            .AddAdditive(P.PositionY, new AnimationCurve(new Keyframe(0f, 0f, Easing.InOutSine), new Keyframe(0.8f, 0.12f, Easing.InOutSine), new Keyframe(1.6f, 0f)))
            .AddAdditive(P.RotationY, AnimationCurve.Ease(0f, 360f, 3.2f)));
        var take = new AnimationClip(State_Take)
            .AddAdditive(P.PositionY, AnimationCurve.Ease(0f, 0.8f, 0.35f, Easing.OutQuad));
        // Swells to 1.35, then shrinks to 0 at 0.35 s, the moment the rise ends.
        Scaled(take, new AnimationCurve(new Keyframe(0f, 1f, Easing.OutQuad), new Keyframe(0.12f, 1.35f, Easing.InQuad), new Keyframe(0.35f, 0f)), "");
        // Take has no way back to Idle, so the item stays shrunk.
        c.AddState(State_Take, take);
        // Without this, a second trigger could restart Take and show the item again.
        c.AddAnyStateTransition(State_Take).OnTrigger(Trigger_Take).CanTransitionToSelf = false;
        return c;
    }
}
