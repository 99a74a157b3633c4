using System.Collections;
using System.Globalization;
using Qavo.CustomYields;
using Qavo.Tasks;
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>
/// The screen after a won level: the bar fills towards the next skin over
/// <see cref="animationDuration"/> seconds of game time, then its animator reveals continue
/// ("ShowButton"), unlock and refuse ("UnlockComplete"), or the out-of-content look ("OutOfContent").
/// </summary>
public sealed class UIGroup_SkinProgress : UIGroup, ISkinProgressScreen
{
    public static readonly int ShowButtonHash = Animator.StringToHash("ShowButton");
    public static readonly int UnlockHash = Animator.StringToHash("UnlockComplete");
    public static readonly int OutOfContentHash = Animator.StringToHash("OutOfContent");

    public event Action? Event_OnStartNextLevel;

    public Animator? animator;
    public Slider? progressBar;
    public Text? progressText;
    public Button? unlockButton, refuseButton, continueButton;
    public float animationDuration = 3f;
    public SkinProgressionSystem? skinProgressionSystem;
    public Task<float, float, bool>? animateProgressTask;

    private Action<float>? _writeProgress;

    protected override void Awake()
    {
        base.Awake();
        skinProgressionSystem = Optional<SkinProgressionSystem>();
        if (skinProgressionSystem != null)
        {
            skinProgressionSystem.OnProgressChanged += (from, to, full) => animateProgressTask?.Run(from, to, full);
            skinProgressionSystem.OnUnlocked += Finish;
            skinProgressionSystem.OnOutOfContent += () => animator?.SetTrigger(OutOfContentHash);
        }
        if (unlockButton != null) unlockButton.OnClick += () => skinProgressionSystem?.TryUnlock();
        if (refuseButton != null) refuseButton.OnClick += Finish;
        if (continueButton != null) continueButton.OnClick += Finish;
        _writeProgress = SetProgress;
        animateProgressTask = new Task<float, float, bool>(this, AnimateProgress, RetriggerBehaviour.Ignore);
    }

    /// <summary>Opens with the bar and no buttons; the progress report that follows drives the rest.</summary>
    public override void Show()
    {
        base.Show();
        FillPercentTexts();
        animator?.Play(SkinProgressAnimator.Progress);
    }

    public IEnumerator AnimateProgress(float from, float to, bool full)
    {
        SetProgress(from);
        yield return new Lerp(animationDuration, from, to, _writeProgress);
        animator?.SetTrigger(full ? UnlockHash : ShowButtonHash);
    }

    private void SetProgress(float value)
    {
        if (progressBar != null) progressBar.Value = value;
        if (progressText != null) progressText.Value = PercentText(value);
    }

    // The label changes every frame of the fill: each whole percent is formatted once, all of them
    // as the screen opens, so the fill itself makes no string.
    private readonly string?[] _percentTexts = new string?[101];
    private CultureInfo? _percentCulture;

    private void FillPercentTexts()
    {
        if (ReferenceEquals(_percentCulture, CultureInfo.CurrentCulture) && _percentTexts[100] != null) return;
        _percentCulture = CultureInfo.CurrentCulture;
        for (int p = 0; p <= 100; p++) _percentTexts[p] = (p / 100.0).ToString("P0", _percentCulture);
    }

    private string PercentText(float value)
    {
        int percent = (int)MathF.Round(value * 100f, MidpointRounding.AwayFromZero);
        if ((uint)percent > 100u) return value.ToString("P0", CultureInfo.CurrentCulture);
        if (!ReferenceEquals(_percentCulture, CultureInfo.CurrentCulture)) FillPercentTexts();
        return _percentTexts[percent]!;
    }

    public void Finish()
    {
        skinProgressionSystem?.Finish();
        Event_OnStartNextLevel?.Invoke();
    }
}
