using System.Globalization;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>The in-level overlay: the level number, the drag hint and the menu buttons.</summary>
public sealed class UIGroup_InGameHUD : UIGroup, IInGameHudScreen
{
    public UIControl? _uiCtrl_TxtLevelNumber;
    public Text? _txtLevelNumber;

    /// <summary>Shows <paramref name="number"/> as plain decimal digits.</summary>
    public void SetLevelNumber(int number)
    {
        if (_txtLevelNumber != null) _txtLevelNumber.Value = number.ToString(CultureInfo.InvariantCulture);
    }
}
