using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>"Leave the game?" with quit and stay, asked before Esc on the title ends the game.</summary>
public sealed class UIGroup_QuitConfirm : UIGroup
{
    public Button? _btnQuit, _btnStay;

    private readonly Action _quit, _stay;

    public UIGroup_QuitConfirm()
    {
        _quit = () => Runtime.Quit();
        _stay = CloseWithDefaultDelay;
    }

    protected override void Awake()
    {
        base.Awake();
        if (_btnQuit != null) _btnQuit.OnClick += _quit;
        if (_btnStay != null) _btnStay.OnClick += _stay;
    }

    protected override void OnDestroy()
    {
        if (_btnQuit != null) _btnQuit.OnClick -= _quit;
        if (_btnStay != null) _btnStay.OnClick -= _stay;
    }
}
