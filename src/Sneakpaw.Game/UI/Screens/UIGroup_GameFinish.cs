using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>A finished-the-game screen; the level flow neither opens it nor listens to its button.</summary>
public sealed class UIGroup_GameFinish : UIGroup, IGameFinishScreen
{
    public UIControl? _uiCtrl_BtnNext;

    public UIControl? UICtrl_BtnNext => _uiCtrl_BtnNext;
}
