using Sneakpaw.Engine.UI;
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
    /// <summary>The line under the title (and its shadow).</summary>
    public List<Text> _txtSubtitle = new();

    public const string Text_LevelFailed = "LEVEL FAILED";
    public const string Text_LoadError = "THIS LEVEL WOULD NOT LOAD";

    private readonly Action<UIControl> _onBtnNextClick;

    public UIGroup_LevelFail() => _onBtnNextClick = _ => NextClicked?.Invoke();

    public UIControl? UICtrl_BtnNext => _uiCtrl_BtnNext;

    /// <summary>The next (retry) button was clicked.</summary>
    public event Action? NextClicked;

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
        foreach (var text in _txtSubtitle) text.Value = isLoadError ? Text_LoadError : Text_LevelFailed;
    }

    // The skin the portrait is drawn in; without cosmetics the plain picture shows.
    private CosmeticsSystem? _cosmetics;

    protected override void Awake()
    {
        base.Awake();
        _cosmetics = Optional<CosmeticsSystem>();
        if (_uiCtrl_BtnNext != null) _uiCtrl_BtnNext.Event_OnClick += _onBtnNextClick;
    }

    protected override void OnDestroy()
    {
        if (_uiCtrl_BtnNext != null) _uiCtrl_BtnNext.Event_OnClick -= _onBtnNextClick;
    }
}
