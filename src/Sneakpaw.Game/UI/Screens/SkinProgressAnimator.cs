using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>
/// The skin progress screen's animator graph and what each state reveals: "Progress" (the bar
/// fills, no buttons), "ShowButton" (continue), "UnlockComplete" (unlock and refuse),
/// "OutOfContent" (the all-collected note and continue).
/// </summary>
public static class SkinProgressAnimator
{
    public const string Progress = "Progress";
    public const string ShowButton = "ShowButton";
    public const string UnlockComplete = "UnlockComplete";
    public const string OutOfContent = "OutOfContent";

    public static AnimatorController Build()
    {
        var c = new AnimatorController("SkinProgress");
        c.AddTrigger(ShowButton).AddTrigger(UnlockComplete).AddTrigger(OutOfContent);
        c.AddState(Progress);
        foreach (var name in new[] { ShowButton, UnlockComplete, OutOfContent })
        {
            c.AddState(name);
            c.AddAnyStateTransition(name).OnTrigger(name);
        }
        c.DefaultState = Progress;
        return c;
    }
}

/// <summary>Shows the skin progress screen's buttons for the state its animator entered.</summary>
public sealed class SkinProgressReveal : Behaviour
{
    public Animator? animator;
    public Button? unlockButton, refuseButton, continueButton;
    public GameObject? outOfContentNote;

    private Action<Animator, AnimatorState>? _onState;

    protected override void Awake()
    {
        _onState = (_, state) => Reveal(state.Name);
        if (animator != null) animator.StateEntered += _onState;
        Reveal(SkinProgressAnimator.Progress);
    }

    protected override void OnDestroy()
    {
        if (animator != null && _onState != null) animator.StateEntered -= _onState;
    }

    public void Reveal(string state)
    {
        bool unlock = state == SkinProgressAnimator.UnlockComplete;
        bool carryOn = state is SkinProgressAnimator.ShowButton or SkinProgressAnimator.OutOfContent;
        unlockButton?.GameObject.SetActive(unlock);
        refuseButton?.GameObject.SetActive(unlock);
        continueButton?.GameObject.SetActive(carryOn);
        outOfContentNote?.SetActive(state == SkinProgressAnimator.OutOfContent);
    }
}
