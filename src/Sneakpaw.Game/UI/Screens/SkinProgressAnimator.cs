using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;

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

/// <summary>
/// Shows the skin progress screen's pieces for the state its animator entered (each piece is an
/// animated control, so it pops in when it appears), and puts the target skin's icon by the bar.
/// </summary>
public sealed class SkinProgressReveal : Behaviour
{
    public Animator? animator;
    public Button? unlockButton, refuseButton, continueButton;
    /// <summary>Titles of the filling bar, of a full bar and of a collection with nothing left.</summary>
    public GameObject? progressTitle, unlockTitle, outOfContentTitle;
    /// <summary>The bar and the icon; hidden when there is nothing left to progress towards.</summary>
    public GameObject? progressPanel;
    public Image? skinIcon;
    /// <summary>The cat preview behind the screen: it wears the skin the icon shows.</summary>
    public PreviewSkinPin? previewPin;

    private Action<Animator, AnimatorState>? _onState;
    private SkinProgressionSystem.ProgressDelegate? _onProgress;
    private SkinProgressionSystem? _progression;
    private CosmeticsSystem? _cosmetics;

    protected override void Awake()
    {
        _onState = (_, state) => Reveal(state.Name);
        if (animator != null) animator.StateEntered += _onState;
        _progression = Optional<SkinProgressionSystem>();
        _cosmetics = Optional<CosmeticsSystem>();
        _onProgress = (_, _, _) => ShowTargetIcon();
        if (_progression != null) _progression.OnProgressChanged += _onProgress;
        Reveal(SkinProgressAnimator.Progress);
    }

    protected override void OnDestroy()
    {
        if (animator != null && _onState != null) animator.StateEntered -= _onState;
        if (_progression != null && _onProgress != null) _progression.OnProgressChanged -= _onProgress;
    }

    public void Reveal(string state)
    {
        bool unlock = state == SkinProgressAnimator.UnlockComplete;
        bool none = state == SkinProgressAnimator.OutOfContent;
        bool carryOn = state == SkinProgressAnimator.ShowButton || none;
        Set(unlockButton?.GameObject, unlock);
        Set(refuseButton?.GameObject, unlock);
        Set(continueButton?.GameObject, carryOn);
        Set(unlockTitle, unlock);
        Set(outOfContentTitle, none);
        Set(progressTitle, !unlock && !none);
        Set(progressPanel, !none);
        if (none) previewPin?.Pin(null);
    }

    /// <summary>The skin the last progress report counted towards (the one a full bar offers).</summary>
    private void ShowTargetIcon()
    {
        if (skinIcon == null || _progression == null || _cosmetics == null) return;
        int i = _progression.unlockIndex;
        var skins = _cosmetics.Skins;
        var target = i >= 0 && i < skins.Count ? skins[i] : null;
        skinIcon.SpriteName = target?.Sprite?.Name;
        skinIcon.Enabled = skinIcon.SpriteName != null;
        previewPin?.Pin(target);
    }

    private static void Set(GameObject? go, bool active)
    {
        if (go != null && go.ActiveSelf != active) go.SetActive(active);
    }
}
