/*
 * Plays the fill that SkinProgressionSystem reports: AddProgress raises OnProgressChanged, the
 * handler wired in Awake runs Animate through the task, and the animator trigger is set after the
 * bar's lerp. A click on the unlock button goes back to the system's TryUnlock.
 */
using System.Collections;
using Qavo.CustomYields;
using Qavo.Tasks;
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.Cosmetics;

/// <summary>A standalone skin progress bar: animates each reported fill, then sets "Unlock" (full) or "ShowButton".</summary>
public sealed class SkinProgressionView : Behaviour
{
    public static readonly int ShowButtonHash = Animator.StringToHash("ShowButton");
    public static readonly int UnlockHash = Animator.StringToHash("Unlock");

    public Animator? animator;
    public Slider? progressBar;
    public Button? unlockButton;
    public float animationDuration = 3f;
    public SkinProgressionSystem? skinProgressionSystem;
    public Task<float, float, bool>? animateProgressTask;

    private Action<float>? _write;

    protected override void Awake()
    {
        skinProgressionSystem = Optional<SkinProgressionSystem>();
        _write = v => { if (progressBar != null) progressBar.Value = v; };
        animateProgressTask = new Task<float, float, bool>(this, Animate, RetriggerBehaviour.Ignore);
        // The fill must come from these arguments, not from UnlockProgress: with 4 levels per
        // unlock the fourth reports 0.75 to 1 and full, but the stored count is already back at 0.
        if (skinProgressionSystem != null) skinProgressionSystem.OnProgressChanged += (from, to, full) => animateProgressTask.Run(from, to, full);
        // The click only requests the ad; the skin is granted in the system's OnAdFinished, on
        // success.
        if (unlockButton != null) unlockButton.OnClick += () => skinProgressionSystem?.TryUnlock();
    }

    private IEnumerator Animate(float from, float to, bool full)
    {
        yield return new Lerp(animationDuration, from, to, _write);
        animator?.SetTrigger(full ? UnlockHash : ShowButtonHash);
    }
}
