using P = Sneakpaw.Engine.Animation.AnimatedProperty;

namespace Sneakpaw.Engine.Animation;

/// <summary>
/// Animator graphs for the game's common kinds of object. Each call builds a fresh controller;
/// objects of one kind may share it. UI looks animate the object's canvas group (alpha, tint)
/// when it has one, and its local position (a slide offset, canvas units) and scale.
/// </summary>
public static class ReadyControllers
{
    /// <summary>The event at the end of a UI control's outro clip.</summary>
    public const string OutroFinishedEvent = "OnOutroAnimFinish";
    /// <summary>The event at the end of a screen's hide clip.</summary>
    public const string ScreenHiddenEvent = "OnScreenHidden";

    /// <summary>Every trigger a UI control sets.</summary>
    public static IReadOnlyList<string> UIControlTriggers { get; } = Array.AsReadOnly(
        ["Intro", "Outro", "Idle", "HiddenToIdle", "PressedToIdle", "DisabledToIdle", "Press", "Disable", "Hide", "IdleToHidden", "InstantHide"]);

    public const float DisabledTint = 0.55f;
    public const float PressedScale = 0.92f;

    /// <summary>
    /// A UI control: starts hidden; "Intro" slides up by <paramref name="slideDistance"/> and fades
    /// in; "Outro" slides down and fades out, and fires <see cref="OutroFinishedEvent"/> at its end;
    /// "Press" squashes; "Disable" greys out; "Hide" and "IdleToHidden" fade away; "InstantHide"
    /// hides at once; the "…ToIdle" and "Idle" triggers return to the resting look. Every state
    /// blends from wherever the last one left off, so interrupted animations always settle.
    /// An intro requested together with a state trigger (as activation does) plays towards that
    /// state's look: no intro for a hidden control, a greyed one for a disabled control.
    /// </summary>
    public static AnimatorController UIControl(float slideDistance = 60f, float introDuration = 0.35f, float outroDuration = 0.3f)
    {
        var c = new AnimatorController("UIControl");
        foreach (var t in UIControlTriggers) c.AddTrigger(t);

        c.AddState("Hidden", Look("Hidden", 0f, alpha: 0f, scale: 1f, tint: 1f));
        c.AddState("Idle", Look("Idle", 0.12f, 1f, 1f, 1f));
        c.AddState("Pressed", Look("Pressed", 0.08f, 1f, PressedScale, 1f, Easing.OutQuad));
        c.AddState("Disabled", Look("Disabled", 0.15f, 1f, 1f, DisabledTint));
        c.AddState("HiddenToIdle", Look("HiddenToIdle", 0.2f, 1f, 1f, 1f, Easing.OutQuad)).AddTransition("Idle").AfterExitTime();
        c.AddState("PressedToIdle", Look("PressedToIdle", 0.15f, 1f, 1f, 1f, Easing.OutBack)).AddTransition("Idle").AfterExitTime();
        c.AddState("DisabledToIdle", Look("DisabledToIdle", 0.15f, 1f, 1f, 1f)).AddTransition("Idle").AfterExitTime();
        c.AddState("Hide", Look("Hide", 0.15f, 0f, 1f, 1f)).AddTransition("Hidden").AfterExitTime();
        c.AddState("IdleToHidden", Look("IdleToHidden", 0.2f, 0f, 0.9f, 1f, Easing.InQuad)).AddTransition("Hidden").AfterExitTime();
        c.AddState("Intro", Intro("Intro", slideDistance, introDuration, 1f)).AddTransition("Idle").AfterExitTime();
        c.AddState("IntroDisabled", Intro("IntroDisabled", slideDistance, introDuration, DisabledTint)).AddTransition("Disabled").AfterExitTime();
        var outro = new AnimationClip("Outro")
            .Add(P.PositionY, AnimationCurve.FromCurrent(-slideDistance, outroDuration, Easing.InQuad))
            .Add(P.Alpha, AnimationCurve.FromCurrent(0f, outroDuration, Easing.InQuad))
            .AddEvent(outroDuration, OutroFinishedEvent);
        c.AddState("Outro", outro);
        c.DefaultState = "Hidden";

        // Activation sets a state trigger and "Intro" together; the pair decides the look.
        c.AddAnyStateTransition("Hidden").OnTrigger("Intro").OnTrigger("Hide");
        c.AddAnyStateTransition("Hidden").OnTrigger("Intro").OnTrigger("IdleToHidden");
        c.AddAnyStateTransition("IntroDisabled").OnTrigger("Intro").OnTrigger("Disable");
        foreach (var t in (string[])["HiddenToIdle", "Idle", "PressedToIdle", "DisabledToIdle", "Press"])
            c.AddAnyStateTransition("Intro").OnTrigger("Intro").OnTrigger(t);
        c.AddAnyStateTransition("Intro").OnTrigger("Intro");
        c.AddAnyStateTransition("Hidden").OnTrigger("InstantHide");
        c.AddAnyStateTransition("Outro").OnTrigger("Outro");
        c.AddAnyStateTransition("Pressed").OnTrigger("Press");
        c.AddAnyStateTransition("PressedToIdle").OnTrigger("PressedToIdle");
        c.AddAnyStateTransition("Disabled").OnTrigger("Disable");
        c.AddAnyStateTransition("DisabledToIdle").OnTrigger("DisabledToIdle");
        c.AddAnyStateTransition("Hide").OnTrigger("Hide");
        c.AddAnyStateTransition("IdleToHidden").OnTrigger("IdleToHidden");
        c.AddAnyStateTransition("HiddenToIdle").OnTrigger("HiddenToIdle");
        c.AddAnyStateTransition("Idle").OnTrigger("Idle");
        return c;
    }

    /// <summary>
    /// A screen or panel: slides in and fades in whenever it is activated (default state "Show"),
    /// "Hide" slides it out and fires <see cref="ScreenHiddenEvent"/>, "Show" brings it back.
    /// </summary>
    public static AnimatorController Screen(float slideDistance = 120f, float duration = 0.35f)
    {
        var c = new AnimatorController("Screen").AddTrigger("Show").AddTrigger("Hide");
        c.AddState("Show", new AnimationClip("Show")
                .Add(P.PositionY, AnimationCurve.Ease(-slideDistance, 0f, duration, Easing.OutCubic))
                .Add(P.Alpha, AnimationCurve.Ease(0f, 1f, duration * 0.8f, Easing.OutQuad)))
            .AddTransition("Shown").AfterExitTime();
        c.AddState("Shown", new AnimationClip("Shown").Add(P.PositionY, AnimationCurve.Constant(0f)).Add(P.Alpha, AnimationCurve.Constant(1f)));
        c.AddState("Hide", new AnimationClip("Hide")
                .Add(P.PositionY, AnimationCurve.FromCurrent(-slideDistance, duration, Easing.InCubic))
                .Add(P.Alpha, AnimationCurve.FromCurrent(0f, duration, Easing.InQuad))
                .AddEvent(duration, ScreenHiddenEvent))
            .AddTransition("Hidden").AfterExitTime();
        c.AddState("Hidden", new AnimationClip("Hidden").Add(P.Alpha, AnimationCurve.Constant(0f)));
        c.DefaultState = "Show";
        c.AddAnyStateTransition("Show").OnTrigger("Show");
        c.AddAnyStateTransition("Hide").OnTrigger("Hide");
        return c;
    }

    /// <summary>
    /// A tutorial hint: starts hidden; "Show" pops it in (scale relative to its own) and keeps it
    /// gently pulsing; "Hide" shrinks it away.
    /// </summary>
    public static AnimatorController Hint()
    {
        var c = new AnimatorController("Hint").AddTrigger("Show").AddTrigger("Hide");
        c.AddState("Hidden", Scaled(new AnimationClip("Hidden"), AnimationCurve.Constant(0f)).Add(P.Alpha, AnimationCurve.Constant(0f)));
        c.AddState("Show", Scaled(new AnimationClip("Show"), AnimationCurve.Ease(0f, 1f, 0.35f, Easing.OutBack)).Add(P.Alpha, AnimationCurve.Ease(0f, 1f, 0.2f)))
            .AddTransition("Shown").AfterExitTime();
        var pulse = new AnimationCurve(new Keyframe(0f, 1f, Easing.InOutSine), new Keyframe(0.6f, 1.06f, Easing.InOutSine), new Keyframe(1.2f, 1f));
        c.AddState("Shown", Scaled(new AnimationClip("Shown", loop: true), pulse).Add(P.Alpha, AnimationCurve.Constant(1f)));
        c.AddState("Hide", Scaled(new AnimationClip("Hide"), AnimationCurve.FromCurrent(0f, 0.25f, Easing.InBack)).Add(P.Alpha, AnimationCurve.FromCurrent(0f, 0.25f)))
            .AddTransition("Hidden").AfterExitTime();
        c.DefaultState = "Hidden";
        c.AddAnyStateTransition("Show").OnTrigger("Show").CanTransitionToSelf = false;
        c.AddAnyStateTransition("Hide").OnTrigger("Hide").CanTransitionToSelf = false;
        return c;
    }

    /// <summary>A blinking pointer: starts hidden; "Idle" shows it blinking; "Hide" makes it disappear.</summary>
    public static AnimatorController BlinkingArrow()
    {
        var c = new AnimatorController("BlinkingArrow").AddTrigger("Idle").AddTrigger("Hide");
        c.AddState("Hidden", Scaled(new AnimationClip("Hidden"), AnimationCurve.Constant(0f)).Add(P.Alpha, AnimationCurve.Constant(0f)));
        var blink = new AnimationCurve(new Keyframe(0f, 1f, Easing.InOutSine), new Keyframe(0.4f, 0.3f, Easing.InOutSine), new Keyframe(0.8f, 1f));
        var bounce = new AnimationCurve(new Keyframe(0f, 1f, Easing.InOutSine), new Keyframe(0.4f, 1.12f, Easing.InOutSine), new Keyframe(0.8f, 1f));
        c.AddState("Idle", Scaled(new AnimationClip("Idle", loop: true), bounce).Add(P.Alpha, blink));
        c.AddState("Hide", Scaled(new AnimationClip("Hide"), AnimationCurve.FromCurrent(0f, 0.2f, Easing.InQuad)).Add(P.Alpha, AnimationCurve.FromCurrent(0f, 0.2f)))
            .AddTransition("Hidden").AfterExitTime();
        c.DefaultState = "Hidden";
        c.AddAnyStateTransition("Idle").OnTrigger("Idle").CanTransitionToSelf = false;
        c.AddAnyStateTransition("Hide").OnTrigger("Hide").CanTransitionToSelf = false;
        return c;
    }

    /// <summary>
    /// A pick-up in a level: bobs and turns where it was placed (relative to its own pose);
    /// "Take" pops it up and shrinks it to nothing, then it stays gone.
    /// </summary>
    public static AnimatorController Pickup(float bobHeight = 0.15f)
    {
        var c = new AnimatorController("Pickup").AddTrigger("Take");
        var bob = new AnimationCurve(
            new Keyframe(0f, 0f, Easing.InOutSine), new Keyframe(1f, bobHeight, Easing.InOutSine),
            new Keyframe(2f, 0f, Easing.InOutSine), new Keyframe(3f, bobHeight, Easing.InOutSine), new Keyframe(4f, 0f));
        c.AddState("Idle", new AnimationClip("Idle", loop: true)
            .AddAdditive(P.PositionY, bob)
            .AddAdditive(P.RotationY, AnimationCurve.Ease(0f, 360f, 4f)));
        var take = new AnimationCurve(new Keyframe(0f, 1f, Easing.OutQuad), new Keyframe(0.12f, 1.3f, Easing.InBack), new Keyframe(0.4f, 0f));
        c.AddState("Take", Scaled(new AnimationClip("Take"), take)
            .AddAdditive(P.PositionY, AnimationCurve.FromCurrent(bobHeight * 2f, 0.4f, Easing.OutQuad)));
        c.DefaultState = "Idle";
        c.AddAnyStateTransition("Take").OnTrigger("Take").CanTransitionToSelf = false;
        return c;
    }

    // --- building blocks --------------------------------------------------------------------

    /// <summary>A UI look reached from wherever the object is: no slide, the given alpha, scale and grey level.</summary>
    private static AnimationClip Look(string name, float duration, float alpha, float scale, float tint, Easing easing = Easing.Linear)
    {
        var clip = new AnimationClip(name)
            .Add(P.PositionX, AnimationCurve.FromCurrent(0f, duration, easing))
            .Add(P.PositionY, AnimationCurve.FromCurrent(0f, duration, easing))
            .Add(P.Alpha, AnimationCurve.FromCurrent(alpha, duration, easing));
        clip.Add(P.ScaleX, AnimationCurve.FromCurrent(scale, duration, easing)).Add(P.ScaleY, AnimationCurve.FromCurrent(scale, duration, easing));
        Tint(clip, AnimationCurve.FromCurrent(tint, duration, easing));
        clip.Length = duration;
        return clip;
    }

    private static AnimationClip Intro(string name, float slide, float duration, float tint)
    {
        var clip = new AnimationClip(name)
            .Add(P.PositionX, AnimationCurve.FromCurrent(0f, duration, Easing.OutCubic))
            .Add(P.PositionY, AnimationCurve.Ease(-slide, 0f, duration, Easing.OutCubic))
            .Add(P.Alpha, AnimationCurve.Ease(0f, 1f, duration * 0.8f, Easing.OutQuad))
            .Add(P.ScaleX, AnimationCurve.FromCurrent(1f, duration))
            .Add(P.ScaleY, AnimationCurve.FromCurrent(1f, duration));
        Tint(clip, AnimationCurve.FromCurrent(tint, duration));
        clip.Length = duration;
        return clip;
    }

    // Relative to the authored colour, so a control without a canvas group greys its own colour instead of turning white.
    private static void Tint(AnimationClip clip, AnimationCurve curve)
    {
        clip.AddAdditive(P.ColorR, curve).AddAdditive(P.ColorG, curve).AddAdditive(P.ColorB, curve);
    }

    private static AnimationClip Scaled(AnimationClip clip, AnimationCurve factor)
        => clip.AddAdditive(P.ScaleX, factor).AddAdditive(P.ScaleY, factor).AddAdditive(P.ScaleZ, factor);
}
