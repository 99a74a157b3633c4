using Sneakpaw.Engine.Animation;

namespace Sneakpaw.Game.Onboarding;

/// <summary>
/// Animator graphs of the tutorial pieces, built in code and shared per runtime: the arrow's
/// "Idle"/"Hide" and a hint item's "Show"/"Hide". The looks read the state the triggers lead to.
/// </summary>
public static class OnboardingAnimations
{
    public const string State_Hidden = "Hidden";
    public const string State_Blinking = "Blinking";
    public const string State_Shown = "Shown";

    public static OnboardingAnimationSet For(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var set = runtime.GetService<OnboardingAnimationSet>();
        if (set != null) return set;
        set = new OnboardingAnimationSet(Arrow(), Hint());
        runtime.SetService(set);
        return set;
    }

    private static AnimatorController Arrow()
    {
        var c = new AnimatorController("BlinkingArrow").AddTrigger("Idle").AddTrigger("Hide");
        c.AddState(State_Hidden);
        c.AddState(State_Blinking);
        c.DefaultState = State_Hidden;
        c.AddAnyStateTransition(State_Blinking).OnTrigger("Idle");
        c.AddAnyStateTransition(State_Hidden).OnTrigger("Hide");
        return c;
    }

    private static AnimatorController Hint()
    {
        var c = new AnimatorController("InWorldHint").AddTrigger("Show").AddTrigger("Hide");
        c.AddState(State_Hidden);
        c.AddState(State_Shown);
        c.DefaultState = State_Hidden;
        c.AddAnyStateTransition(State_Shown).OnTrigger("Show");
        c.AddAnyStateTransition(State_Hidden).OnTrigger("Hide");
        return c;
    }
}

/// <summary>The tutorial pieces' controllers of one runtime.</summary>
public sealed record OnboardingAnimationSet(AnimatorController Arrow, AnimatorController Hint);
