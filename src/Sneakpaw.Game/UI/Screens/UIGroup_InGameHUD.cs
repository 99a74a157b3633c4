using System.Globalization;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>The in-level overlay: the level number, the drag hint and the menu buttons.</summary>
public sealed class UIGroup_InGameHUD : UIGroup, IInGameHudScreen
{
    public UIControl? _uiCtrl_TxtLevelNumber;
    public Text? _txtLevelNumber;

    /// <summary>
    /// The HUD belongs to the level in play: a level that loads while the last one's HUD is still
    /// closing (a restart, the title's PLAY after MAIN MENU) gets it back whole, not closed under it.
    /// </summary>
    public override void Show()
    {
        if (IsInClosingProcess) CloseNow();
        base.Show();
    }

    /// <summary>Shows <paramref name="number"/> as plain decimal digits.</summary>
    public void SetLevelNumber(int number)
    {
        if (_txtLevelNumber != null) _txtLevelNumber.Value = number.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// Fades the HUD's buttons and drag hint out while the title is open over the level, and back
/// in (on real time) once it has gone, so the title's own buttons are the only ones shown.
/// </summary>
public sealed class HudTitleCover : Behaviour
{
    public CanvasGroup? _group;
    /// <summary>The title screen's object; while it is active the HUD's extras are hidden.</summary>
    public GameObject? _title;
    public float _fadeSeconds = 0.2f;

    public bool IsCovered => _title is { ActiveInHierarchy: true };

    protected override void OnEnable() => Apply(snap: true);

    protected override void Update() => Apply(snap: false);

    private void Apply(bool snap)
    {
        if (_group == null) return;
        bool covered = IsCovered;
        float target = covered ? 0f : 1f;
        float step = _fadeSeconds > 0f ? Time.UnscaledDeltaTime / _fadeSeconds : 1f;
        _group.Alpha = snap ? target : MathF.Abs(_group.Alpha - target) <= step ? target : _group.Alpha + MathF.Sign(target - _group.Alpha) * step;
        _group.BlocksRaycasts = !covered;
        _group.Interactable = !covered;
    }
}
