using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>The title screen over the already-loading first level; its start button only closes it.</summary>
public sealed class UIGroup_MainMenu : UIGroup, IMainMenuScreen
{
    public UIControl? _uiCtrl_BtnStart;

    private readonly Action<UIControl> _onBtnStartClick;

    public UIGroup_MainMenu() => _onBtnStartClick = _ => StartClicked?.Invoke();

    public UIControl? UICtrl_BtnStart => _uiCtrl_BtnStart;

    public bool IsOpen => GameObject.ActiveInHierarchy;

    /// <summary>The start button was clicked.</summary>
    public event Action? StartClicked;

    protected override void Awake()
    {
        base.Awake();
        if (_uiCtrl_BtnStart != null) _uiCtrl_BtnStart.Event_OnClick += _onBtnStartClick;
    }

    protected override void OnDestroy()
    {
        if (_uiCtrl_BtnStart != null) _uiCtrl_BtnStart.Event_OnClick -= _onBtnStartClick;
    }
}
