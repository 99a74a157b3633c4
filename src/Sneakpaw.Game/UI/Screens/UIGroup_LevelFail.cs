using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>
/// Shown after a failed level: the cat's picture for the reason (0 caught, 1 shocked or shot),
/// the cage over a caught cat, and the button that replays the level.
/// </summary>
public sealed class UIGroup_LevelFail : UIGroup, ILevelFailScreen
{
    /// <summary>Sprite names by fail reason.</summary>
    public List<string> _sprCatIcons = new();
    public Image? _imgCat;
    public UIControl? _uiCtrl_BtnNext;
    public UIControl? _uiCtrl_ImgCage;
    /// <summary>Back to the title (the way out besides retrying).</summary>
    public UIControl? _uiCtrl_BtnMenu;
    /// <summary>The line under the title (and its shadow).</summary>
    public List<Text> _txtSubtitle = new();

    public const string Text_LevelFailed = "LEVEL FAILED";
    public const string Text_Spotted = "Spotted!";
    public const string Text_HitByBullet = "Hit by a bullet";
    public const string Text_Shocked = "Shocked";
    public const string Text_LoadError = "THIS LEVEL WOULD NOT LOAD";

    private readonly Action<UIControl> _onBtnNextClick, _onBtnMenuClick;

    public UIGroup_LevelFail()
    {
        _onBtnNextClick = _ => NextClicked?.Invoke();
        _onBtnMenuClick = _ => MenuClicked?.Invoke();
    }

    public UIControl? UICtrl_BtnNext => _uiCtrl_BtnNext;

    /// <summary>The next (retry) button was clicked.</summary>
    public event Action? NextClicked;

    /// <summary>The menu button was clicked.</summary>
    public event Action? MenuClicked;

    /// <summary>
    /// Shows the picture of reason <paramref name="index"/>, drawn from the skin the cat wore in the
    /// level (see <see cref="FailPortrait"/>); the cage only for a caught cat (0).
    /// </summary>
    public void SetCatImage(int index)
    {
        string sprite = _sprCatIcons[index];
        if (_cosmetics != null) sprite = FailPortrait.Ensure(Runtime, sprite, _cosmetics.DisplayedSkin, caught: index == 0);
        if (_imgCat != null) _imgCat.SpriteName = sprite;
        _uiCtrl_ImgCage?.GameObject.SetActive(index == 0);
    }

    public void SetLoadError(bool isLoadError)
    {
        SetSubtitle(isLoadError ? Text_LoadError : Text_LevelFailed);
    }

    /// <summary>Names what ended the level under the title.</summary>
    public void SetCause(CatState cause) => SetSubtitle(CauseText(cause));

    /// <summary>The line for a cat that ended in <paramref name="cause"/>.</summary>
    public static string CauseText(CatState cause) => cause switch
    {
        CatState.Catched => Text_Spotted,
        CatState.HitByBullet => Text_HitByBullet,
        CatState.Electrized => Text_Shocked,
        _ => Text_LevelFailed,
    };

    private void SetSubtitle(string value)
    {
        foreach (var text in _txtSubtitle) text.Value = value;
    }

    // The skin the portrait is drawn in; without cosmetics the plain picture shows.
    private CosmeticsSystem? _cosmetics;

    protected override void Awake()
    {
        base.Awake();
        _cosmetics = Optional<CosmeticsSystem>();
        if (_uiCtrl_BtnNext != null) _uiCtrl_BtnNext.Event_OnClick += _onBtnNextClick;
        if (_uiCtrl_BtnMenu != null) _uiCtrl_BtnMenu.Event_OnClick += _onBtnMenuClick;
    }

    protected override void OnDestroy()
    {
        if (_uiCtrl_BtnNext != null) _uiCtrl_BtnNext.Event_OnClick -= _onBtnNextClick;
        if (_uiCtrl_BtnMenu != null) _uiCtrl_BtnMenu.Event_OnClick -= _onBtnMenuClick;
    }
}
