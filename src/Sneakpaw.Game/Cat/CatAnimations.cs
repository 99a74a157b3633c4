using Sneakpaw.Engine.Animation;
using P = Sneakpaw.Engine.Animation.AnimatedProperty;

namespace Sneakpaw.Game.Cats;

/// <summary>
/// The cat's animator graphs, built in code: the cat itself (locomotion by "MoveSpeed" and the
/// poses the cat plays by <see cref="Cat.CatAnimName"/>), the hiding box it carries, and the glow
/// ring of the food effect. Every curve is relative to the pose authored in the prefab, so the
/// model's layout stays in content/prefabs/Cat.yaml.
/// </summary>
public static class CatAnimations
{
    public const string Param_MoveSpeed = "MoveSpeed";
    public const string Trigger_GoBig = "GoBig";
    public const string Trigger_IdleToHidden = "IdleToHidden";
    public const string Trigger_HiddenToIdle = "HiddenToIdle";

    // Locomotion states behind "IdleMove": it settles every pose back to rest, then breathes or walks.
    public const string State_Idle = "Idle";
    public const string State_Walk = "Walk";
    public const string State_WalkStop = "WalkStop";
    public const string State_CatchedLoop = "CatchedLoop";

    /// <summary>"MoveSpeed" is metres per physics step: above this the cat walks (0.6 m/s) …</summary>
    public const float WalkStartSpeed = 0.012f;
    /// <summary>… and below this it stands again; the gap keeps it from flickering at the edge.</summary>
    public const float WalkStopSpeed = 0.006f;
    /// <summary>The per-step distance at which the walk cycle plays at its authored pace (3 m/s).</summary>
    public const float WalkCycleReferenceSpeed = 0.06f;

    // Parts of the model below the animated "Figure" object.
    public const string Path_Torso = "Torso";
    public const string Path_Head = "Torso/Head";
    public const string Path_EarL = "Torso/Head/Ear L";
    public const string Path_EarR = "Torso/Head/Ear R";
    public const string Path_Tail = "Torso/Tail";
    public const string Path_PawFL = "Paw FL";
    public const string Path_PawFR = "Paw FR";
    public const string Path_PawBL = "Paw BL";
    public const string Path_PawBR = "Paw BR";

    /// <summary>The hiding box's model below its animator.</summary>
    public const string Path_Box = "Box";

    /// <summary>The three controllers of this runtime (made once, shared by every cat it loads).</summary>
    public static CatAnimationSet For(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var set = runtime.GetService<CatAnimationSet>();
        if (set != null) return set;
        set = new CatAnimationSet(Cat(), HidingBox(), FoodGlow());
        runtime.SetService(set);
        return set;
    }

    /// <summary>The cat: "IdleMove" and the locomotion it leads to, and the named poses.</summary>
    public static AnimatorController Cat()
    {
        var c = new AnimatorController("Cat")
            .AddFloat(Param_MoveSpeed)
            .AddTrigger(Trigger_GoBig);

        foreach (var name in (string[])[nameof(Cats.Cat.CatAnimName.IdleMove), nameof(Cats.Cat.CatAnimName.IdleMoveToHidden), nameof(Cats.Cat.CatAnimName.HiddenToIdleMove)])
        {
            var settle = c.AddState(name, Settle(name, 0.15f));
            settle.AddTransition(State_Walk).AfterExitTime().When(Param_MoveSpeed, ConditionMode.Greater, WalkStartSpeed);
            settle.AddTransition(State_Idle).AfterExitTime();
        }
        c.DefaultState = nameof(Cats.Cat.CatAnimName.IdleMove);

        c.AddState(State_Idle, Idle()).AddTransition(State_Walk).When(Param_MoveSpeed, ConditionMode.Greater, WalkStartSpeed);
        c.AddState(State_Walk, Walk()).AddTransition(State_WalkStop).When(Param_MoveSpeed, ConditionMode.Less, WalkStopSpeed);
        var stop = c.AddState(State_WalkStop, WalkStop());
        stop.AddTransition(State_Walk).When(Param_MoveSpeed, ConditionMode.Greater, WalkStartSpeed);
        stop.AddTransition(State_Idle).AfterExitTime();

        c.AddState(nameof(Cats.Cat.CatAnimName.Catched), Catched()).AddTransition(State_CatchedLoop).AfterExitTime();
        c.AddState(State_CatchedLoop, Tremble());
        c.AddState(nameof(Cats.Cat.CatAnimName.Electrized), Electrized());
        c.AddState(nameof(Cats.Cat.CatAnimName.HitByBullet), HitByBullet());
        c.AddState(nameof(Cats.Cat.CatAnimName.Teleport), Teleport());
        return c;
    }

    /// <summary>
    /// The carried hiding box. "Hidden" is the box folded on the cat's back; "HiddenToIdle" drops
    /// it over the cat, "IdleToHidden" lifts it back.
    /// </summary>
    public static AnimatorController HidingBox()
    {
        var c = new AnimatorController("HidingBox").AddTrigger(Trigger_IdleToHidden).AddTrigger(Trigger_HiddenToIdle);
        var carried = new BoxLook(Y: 1.02f, Z: -0.15f, Width: 0.36f, Height: 0.3f);
        var over = new BoxLook(Y: 0.55f, Z: 0f, Width: 1.15f, Height: 1.1f);
        c.AddState("Hidden", BoxClip("Hidden", carried, 0f, Easing.Linear));
        c.AddState(Trigger_HiddenToIdle, BoxClip(Trigger_HiddenToIdle, over, 0.22f, Easing.OutBack)).AddTransition("Idle").AfterExitTime();
        c.AddState("Idle", BoxClip("Idle", over, 0f, Easing.Linear));
        c.AddState(Trigger_IdleToHidden, BoxClip(Trigger_IdleToHidden, carried, 0.2f, Easing.InOutQuad)).AddTransition("Hidden").AfterExitTime();
        c.DefaultState = "Hidden";
        c.AddAnyStateTransition(Trigger_HiddenToIdle).OnTrigger(Trigger_HiddenToIdle).CanTransitionToSelf = false;
        c.AddAnyStateTransition(Trigger_IdleToHidden).OnTrigger(Trigger_IdleToHidden).CanTransitionToSelf = false;
        return c;
    }

    /// <summary>The food effect's ring: a slow pulse and turn (a dashed ring repeats every 45°).</summary>
    public static AnimatorController FoodGlow()
    {
        var c = new AnimatorController("FoodGlow");
        var pulse = Wave(1.2f, 1f, 1.12f, 1f);
        c.AddState("Glow", new AnimationClip("Glow", loop: true)
            .AddAdditive(P.ScaleX, pulse)
            .AddAdditive(P.ScaleZ, pulse)
            .AddAdditive(P.RotationY, AnimationCurve.Ease(0f, 45f, 1.2f)));
        return c;
    }

    // --- the cat's clips -------------------------------------------------------------------------

    /// <summary>Everything any pose moves, brought back to the authored pose from wherever it is.</summary>
    private static AnimationClip Settle(string name, float d)
    {
        var clip = new AnimationClip(name);
        Back(clip, "", d, P.PositionX, P.PositionY, P.RotationY, P.RotationZ);
        BackScale(clip, "", d);
        Back(clip, Path_Torso, d, P.PositionY, P.RotationX, P.RotationZ);
        BackScale(clip, Path_Torso, d);
        Back(clip, Path_Head, d, P.RotationX, P.RotationY);
        Back(clip, Path_EarL, d, P.RotationZ);
        Back(clip, Path_EarR, d, P.RotationZ);
        Back(clip, Path_Tail, d, P.RotationX, P.RotationY);
        foreach (var paw in (string[])[Path_PawFL, Path_PawFR, Path_PawBL, Path_PawBR]) Back(clip, paw, d, P.PositionY, P.PositionZ);
        clip.Length = d;
        return clip;
    }

    /// <summary>Breathing, a lazy tail and a look around.</summary>
    private static AnimationClip Idle()
    {
        const float len = 2.4f;
        return new AnimationClip(State_Idle, loop: true)
            .AddAdditive(P.ScaleY, Wave(len, 1f, 1.05f, 1f), Path_Torso)
            .AddAdditive(P.ScaleX, Wave(len, 1f, 1.025f, 1f), Path_Torso)
            .AddAdditive(P.RotationY, Wave(len, 0f, 12f, 0f, -12f, 0f), Path_Tail)
            .AddAdditive(P.RotationY, Wave(len, 0f, 7f, 0f, -7f, 0f), Path_Head);
    }

    /// <summary>A trot: the body bobs twice a cycle and rolls, the tail swings, diagonal paws step together.</summary>
    private static AnimationClip Walk()
    {
        const float len = 0.4f, step = 0.07f, lift = 0.045f;
        var leadZ = Wave(len, 0f, step, 0f, -step, 0f);
        var trailZ = Wave(len, 0f, -step, 0f, step, 0f);
        var leadY = Wave(len, 0f, lift, 0f, 0f, 0f);
        var trailY = Wave(len, 0f, 0f, 0f, lift, 0f);
        return new AnimationClip(State_Walk, loop: true)
            .AddAdditive(P.PositionY, Wave(len, 0f, 0.035f, 0f, 0.035f, 0f), Path_Torso)
            .AddAdditive(P.RotationZ, Wave(len, 0f, 3.5f, 0f, -3.5f, 0f), Path_Torso)
            .AddAdditive(P.ScaleX, AnimationCurve.Constant(1f), Path_Torso)
            .AddAdditive(P.ScaleY, AnimationCurve.Constant(1f), Path_Torso)
            .AddAdditive(P.RotationY, Wave(len, 0f, 24f, 0f, -24f, 0f), Path_Tail)
            .AddAdditive(P.RotationX, Wave(len, 0f, -3f, 0f, -3f, 0f), Path_Head)
            .AddAdditive(P.RotationY, AnimationCurve.Constant(0f), Path_Head)
            .AddAdditive(P.PositionZ, leadZ, Path_PawFL).AddAdditive(P.PositionY, leadY, Path_PawFL)
            .AddAdditive(P.PositionZ, leadZ, Path_PawBR).AddAdditive(P.PositionY, leadY, Path_PawBR)
            .AddAdditive(P.PositionZ, trailZ, Path_PawFR).AddAdditive(P.PositionY, trailY, Path_PawFR)
            .AddAdditive(P.PositionZ, trailZ, Path_PawBL).AddAdditive(P.PositionY, trailY, Path_PawBL);
    }

    private static AnimationClip WalkStop()
    {
        const float d = 0.12f;
        var clip = new AnimationClip(State_WalkStop);
        Back(clip, Path_Torso, d, P.PositionY, P.RotationZ);
        Back(clip, Path_Tail, d, P.RotationY);
        Back(clip, Path_Head, d, P.RotationX);
        foreach (var paw in (string[])[Path_PawFL, Path_PawFR, Path_PawBL, Path_PawBR]) Back(clip, paw, d, P.PositionY, P.PositionZ);
        clip.Length = d;
        return clip;
    }

    /// <summary>Caught: the cat cowers, head down, ears flat, tail tucked.</summary>
    private static AnimationClip Catched()
    {
        const float d = 0.25f;
        var clip = new AnimationClip(nameof(Cats.Cat.CatAnimName.Catched));
        To(clip, "", P.ScaleY, 0.8f, d, Easing.OutBack);
        To(clip, "", P.ScaleX, 1.12f, d, Easing.OutBack);
        To(clip, "", P.ScaleZ, 1.08f, d, Easing.OutBack);
        To(clip, Path_Torso, P.PositionY, -0.04f, d);
        To(clip, Path_Head, P.RotationX, 20f, d);
        To(clip, Path_Head, P.RotationY, 0f, d);
        To(clip, Path_EarL, P.RotationZ, -50f, d);
        To(clip, Path_EarR, P.RotationZ, 50f, d);
        To(clip, Path_Tail, P.RotationX, -40f, d);
        To(clip, Path_Tail, P.RotationY, 0f, d);
        clip.Length = d;
        return clip;
    }

    private static AnimationClip Tremble()
        => new AnimationClip(State_CatchedLoop, loop: true)
            .AddAdditive(P.RotationZ, Wave(0.12f, 0f, 2.5f, 0f, -2.5f, 0f));

    /// <summary>Shocked: puffed up and jittering, tail and ears straight up.</summary>
    private static AnimationClip Electrized()
    {
        const float len = 0.16f;
        var puff = AnimationCurve.Constant(1.15f);
        var jitter = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(len * 0.25f, -9f), new Keyframe(len * 0.75f, 9f), new Keyframe(len, 0f));
        return new AnimationClip(nameof(Cats.Cat.CatAnimName.Electrized), loop: true)
            .AddAdditive(P.RotationZ, jitter)
            .AddAdditive(P.ScaleX, puff).AddAdditive(P.ScaleY, puff).AddAdditive(P.ScaleZ, puff)
            .AddAdditive(P.PositionY, Wave(len, 0f, 0.05f, 0f, 0.05f, 0f), Path_Torso)
            .AddAdditive(P.RotationX, AnimationCurve.Constant(-10f), Path_Head)
            .AddAdditive(P.RotationX, AnimationCurve.Constant(45f), Path_Tail)
            .AddAdditive(P.RotationY, AnimationCurve.Constant(0f), Path_Tail)
            .AddAdditive(P.RotationZ, AnimationCurve.Constant(15f), Path_EarL)
            .AddAdditive(P.RotationZ, AnimationCurve.Constant(-15f), Path_EarR);
    }

    /// <summary>Shot: knocked onto its side (lifted and shifted so it lies on the floor, not in it).</summary>
    private static AnimationClip HitByBullet()
    {
        const float d = 0.4f;
        var clip = new AnimationClip(nameof(Cats.Cat.CatAnimName.HitByBullet));
        clip.AddAdditive(P.RotationZ, new AnimationCurve(new Keyframe(0f, 0f, Easing.OutQuad), new Keyframe(0.25f, 98f, Easing.InOutSine), new Keyframe(d, 90f)).StartingFromCurrent());
        // The roll lays the figure towards -x; shift it back so it lies where it stood.
        To(clip, "", P.PositionX, 0.4f, 0.25f, Easing.OutQuad);
        To(clip, "", P.PositionY, 0.33f, 0.25f, Easing.OutQuad);
        To(clip, Path_Head, P.RotationX, 0f, d);
        To(clip, Path_Tail, P.RotationY, 0f, d);
        To(clip, Path_EarL, P.RotationZ, -40f, d, Easing.OutBack);
        To(clip, Path_EarR, P.RotationZ, 40f, d, Easing.OutBack);
        clip.Length = d;
        return clip;
    }

    /// <summary>Through a teleport: a spin down to a speck and back.</summary>
    private static AnimationClip Teleport()
    {
        var size = new AnimationCurve(
            new Keyframe(0f, 1f, Easing.InQuad), new Keyframe(0.16f, 0.12f), new Keyframe(0.28f, 0.12f, Easing.OutBack), new Keyframe(0.4f, 1f));
        // Ends on exactly 0° so the settle that follows has nothing to unwind.
        return new AnimationClip(nameof(Cats.Cat.CatAnimName.Teleport))
            .AddAdditive(P.RotationY, AnimationCurve.Ease(-720f, 0f, 0.4f, Easing.InOutQuad))
            .AddAdditive(P.ScaleX, size).AddAdditive(P.ScaleY, size).AddAdditive(P.ScaleZ, size);
    }

    // --- the box's clips -------------------------------------------------------------------------

    private readonly record struct BoxLook(float Y, float Z, float Width, float Height);

    private static AnimationClip BoxClip(string name, BoxLook look, float d, Easing easing)
    {
        var clip = new AnimationClip(name);
        To(clip, Path_Box, P.PositionY, look.Y, d, easing, additive: false);
        To(clip, Path_Box, P.PositionZ, look.Z, d, easing, additive: false);
        To(clip, Path_Box, P.ScaleX, look.Width, d, easing, additive: false);
        To(clip, Path_Box, P.ScaleY, look.Height, d, easing, additive: false);
        To(clip, Path_Box, P.ScaleZ, look.Width, d, easing, additive: false);
        clip.Length = d;
        return clip;
    }

    // --- building blocks -------------------------------------------------------------------------

    /// <summary>Evenly spaced values over <paramref name="length"/> seconds, eased in and out between them.</summary>
    private static AnimationCurve Wave(float length, params float[] values)
    {
        var keys = new Keyframe[values.Length];
        for (int i = 0; i < values.Length; i++) keys[i] = new Keyframe(length * i / (values.Length - 1), values[i], Easing.InOutSine);
        return new AnimationCurve(keys);
    }

    /// <summary>From wherever the property is to <paramref name="value"/> (relative to the authored pose unless told otherwise).</summary>
    private static void To(AnimationClip clip, string path, P property, float value, float d, Easing easing = Easing.OutQuad, bool additive = true)
    {
        var curve = AnimationCurve.FromCurrent(value, d, easing);
        if (additive) clip.AddAdditive(property, curve, path);
        else clip.Add(property, curve, path);
    }

    private static void Back(AnimationClip clip, string path, float d, params P[] properties)
    {
        foreach (var p in properties) To(clip, path, p, 0f, d, Easing.OutQuad);
    }

    private static void BackScale(AnimationClip clip, string path, float d)
    {
        To(clip, path, P.ScaleX, 1f, d);
        To(clip, path, P.ScaleY, 1f, d);
        To(clip, path, P.ScaleZ, 1f, d);
    }
}

/// <summary>The controllers of one runtime: the cat, its hiding box and its food glow.</summary>
public sealed record CatAnimationSet(AnimatorController Cat, AnimatorController HidingBox, AnimatorController FoodGlow);
