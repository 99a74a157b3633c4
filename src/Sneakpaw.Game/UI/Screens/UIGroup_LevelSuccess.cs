using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Save;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>
/// The prize wheel screen: a free spin (once per install) or a spin for a rewarded ad, a "no
/// thanks" that comes after <see cref="noThanksDelay"/> real seconds, and the next-level button
/// once the wheel is done or cannot be filled.
/// </summary>
public sealed class UIGroup_LevelSuccess : UIGroup
{
    public event Action? Event_OnStartNextLevel;

    public WheelOfFortune? _wheelOfFortune;
    public UIControl? _uiCtrl_BtnSpin;
    public UIControl? _uiCtrl_BtnFreeSpin;
    public UIControl? _uiCtrl_BtnNoThanks;
    public UIControl? _uiCtrl_BtnNextLevel;
    /// <summary>Leaves the screen without spinning; there whenever the wheel is not turning.</summary>
    public UIControl? _uiCtrl_BtnClose;
    public float noThanksDelay = 2f;

    private readonly Action<UIControl> _onBtnSpinClick;
    private readonly Action<UIControl> _onNextLevelClick;
    private readonly Action _onWheelFinish;
    private readonly Action _resetButtons;
    private WheelOfFortuneSystem? _system;

    public UIGroup_LevelSuccess()
    {
        _onBtnSpinClick = _ => OnBtnSpinClick();
        _onNextLevelClick = _ => OnNextLevelClick();
        _onWheelFinish = OnWheelOfFortuneFinish;
        _resetButtons = ResetButtons;
    }

    protected override void Awake()
    {
        base.Awake();
        if (_uiCtrl_BtnSpin != null) _uiCtrl_BtnSpin.Event_OnClick += _onBtnSpinClick;
        if (_uiCtrl_BtnFreeSpin != null) _uiCtrl_BtnFreeSpin.Event_OnClick += _onBtnSpinClick;
        if (_uiCtrl_BtnNoThanks != null) _uiCtrl_BtnNoThanks.Event_OnClick += _onNextLevelClick;
        if (_uiCtrl_BtnNextLevel != null) _uiCtrl_BtnNextLevel.Event_OnClick += _onNextLevelClick;
        if (_uiCtrl_BtnClose != null) _uiCtrl_BtnClose.Event_OnClick += _onNextLevelClick;
        if (_wheelOfFortune != null) _wheelOfFortune.OnFinished += _onWheelFinish;
        _system = WheelOfFortuneSystem.Instance;
        _system.OnUnlockFailed += _resetButtons;
    }

    protected override void OnDestroy()
    {
        if (_system.Exists()) _system!.OnUnlockFailed -= _resetButtons;
        if (_wheelOfFortune != null) _wheelOfFortune.OnFinished -= _onWheelFinish;
    }

    protected override void Start() => ResetButtons();

    /// <summary>Opens the screen with the buttons for what can be spun now (the no-thanks wait starts again).</summary>
    public override void Show()
    {
        base.Show();
        ResetButtons();
    }

    public void ResetButtons()
    {
        bool canSpin = _wheelOfFortune != null && _wheelOfFortune.TryGetUnlockItems(out _, out _, out _);
        bool free = SaveGameSystem.HasInstance && SaveGameSystem.Data is { HasFreeSpin: true };
        _uiCtrl_BtnSpin?.SetState(canSpin && !free ? UIControlState.Idle : UIControlState.Hidden, 0f);
        _uiCtrl_BtnFreeSpin?.SetState(canSpin && free ? UIControlState.Idle : UIControlState.Hidden, 0f);
        _uiCtrl_BtnNoThanks?.SetState(canSpin && !free ? UIControlState.Idle : UIControlState.Hidden, noThanksDelay);
        _uiCtrl_BtnNextLevel?.SetState(canSpin ? UIControlState.Hidden : UIControlState.Idle, 0f);
        _uiCtrl_BtnClose?.SetState(canSpin ? UIControlState.Idle : UIControlState.Hidden, 0f);
    }

    private void OnBtnSpinClick()
    {
        _uiCtrl_BtnSpin?.SetState(UIControlState.Hidden, 0f);
        _uiCtrl_BtnFreeSpin?.SetState(UIControlState.Hidden, 0f);
        _uiCtrl_BtnNoThanks?.SetState(UIControlState.Hidden, 0f);
        _uiCtrl_BtnClose?.SetState(UIControlState.Hidden, 0f);
        // Refilled from what is unowned now, so the wedge the wheel lands on holds the prize.
        _wheelOfFortune?.PlaceItems();
        WheelOfFortuneSystem.Instance.TryUnlockNextCosmetic();
    }

    private void OnWheelOfFortuneFinish() => _uiCtrl_BtnNextLevel?.SetState(UIControlState.Idle, 0f);

    /// <summary>Leaves the screen (no thanks, close, next level).</summary>
    public void Leave() => OnNextLevelClick();

    private void OnNextLevelClick()
    {
        ResetButtons();
        Event_OnStartNextLevel?.Invoke();
    }
}
