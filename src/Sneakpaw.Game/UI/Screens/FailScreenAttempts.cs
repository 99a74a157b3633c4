using Sneakpaw.Engine.Input;
using Sneakpaw.Game.Attempts;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>
/// The fail screen's way back into the lost attempt: WATCH (the last seconds again, slowed, with
/// what saw the cat marked), REWIND (play on from a few seconds before the catch) and, after three
/// losses of the level in a row, SHOW ME (the shipped solution walks beside the cat as a ghost
/// from the level's start). A button shows only when it has something to do. During a watch, Esc
/// or a click plays the rest at once.
/// </summary>
public sealed class FailScreenAttempts : Behaviour
{
    public const int LossesBeforeShowMe = 3;
    public const string Text_Watch = "WATCH", Text_Rewind = "REWIND", Text_ShowMe = "SHOW ME";
    /// <summary>The row's height on the screen (0 bottom, 1 top), between the picture and RETRY.</summary>
    public const float Row = ScreensSetup.AttemptsRowY;
    // Where the shown buttons stand, by how many show: centred as a group.
    private static readonly float[][] Columns = [[], [0.5f], [0.32f, 0.68f], [0.2f, 0.5f, 0.8f]];
    private readonly UIControl?[] _shown = new UIControl?[3];

    public UIControl? _btnWatch, _btnRewind, _btnShowMe;
    public GameController? _controller;
    private LevelWatch? _watch;
    private LevelRewind? _rewind;
    private readonly Action<UIControl> _onWatch, _onRewind, _onShowMe;

    public FailScreenAttempts()
    {
        _onWatch = _ => _watch?.Request();
        _onRewind = _ => _rewind?.RequestFromFail();
        _onShowMe = _ => ShowMe();
    }

    /// <summary>Adds the three buttons between the fail screen's picture and its RETRY button.</summary>
    public static FailScreenAttempts AddTo(UIGroup_LevelFail fail, ScreenKit kit)
    {
        var t = fail.Transform;
        var size = new Vector2(310f, 130f);
        UIControl Make(string name, string label, float x, float delay)
        {
            var b = kit.Button(t, name, label, new Vector2(x, Row), size, Vector2.Zero,
                UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 60f, introDelay: delay);
            fail._initialUIControls.Add(b);
            return b;
        }
        var attempts = fail.GameObject.AddComponent<FailScreenAttempts>();
        attempts._btnWatch = Make("UICtrl_BtnWatch", Text_Watch, 0.2f, 0.32f);
        attempts._btnRewind = Make("UICtrl_BtnRewind", Text_Rewind, 0.5f, 0.34f);
        attempts._btnShowMe = Make("UICtrl_BtnShowMe", Text_ShowMe, 0.8f, 0.36f);
        // The blocker made last lies on top; the new buttons go under it, as the others do.
        if (fail._imgRaycastBlocker != null) fail._imgRaycastBlocker.Transform.SetAsLastSibling();
        return attempts;
    }

    protected override void Awake()
    {
        _watch = LevelWatch.Of(Runtime);
        _rewind = LevelRewind.Of(Runtime);
        if (_btnWatch != null) _btnWatch.Event_OnClick += _onWatch;
        if (_btnRewind != null) _btnRewind.Event_OnClick += _onRewind;
        if (_btnShowMe != null) _btnShowMe.Event_OnClick += _onShowMe;
    }

    protected override void OnDestroy()
    {
        if (_btnWatch != null) _btnWatch.Event_OnClick -= _onWatch;
        if (_btnRewind != null) _btnRewind.Event_OnClick -= _onRewind;
        if (_btnShowMe != null) _btnShowMe.Event_OnClick -= _onShowMe;
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    /// <summary>Each button shows exactly while it would work.</summary>
    public void Refresh()
    {
        var rec = _rewind?.Recorder;
        var attempt = rec?.Current;
        bool caught = attempt != null && rec!.Detection.IsSet;
        Show(_btnWatch, caught && _watch!.CanWatch);
        Show(_btnRewind, caught && _rewind!.TargetFrame(AttemptSettings.RewindSeconds(Runtime)) >= 0);
        var ghost = Ghost();
        Show(_btnShowMe, attempt != null && ghost != null && rec!.LossStreak(attempt.Level) >= LossesBeforeShowMe && !ghost.IsShowingSolution(attempt.Level));
        int n = 0;
        foreach (var b in (ReadOnlySpan<UIControl?>)[_btnWatch, _btnRewind, _btnShowMe])
            if (b != null && b.GameObject.ActiveSelf) _shown[n++] = b;
        for (int i = 0; i < n; i++)
        {
            var rt = _shown[i]!.GetComponent<Engine.UI.RectTransform>();
            var at = new Vector2(Columns[n][i], Row);
            if (rt != null && rt.AnchorMin != at) rt.SetAnchors(at, at);
        }
    }

    private static void Show(UIControl? button, bool on)
    {
        if (button != null && button.GameObject.ActiveSelf != on) button.GameObject.SetActive(on);
    }

    private GhostCat? Ghost() => Runtime.Scenes.FindFirst<GhostCat>();

    private void ShowMe()
    {
        var attempt = _rewind?.Recorder.Current;
        var gc = _controller ?? Runtime.Scenes.FindFirst<GameController>();
        var ghost = Ghost();
        if (attempt == null || gc == null || ghost == null) return;
        if (ghost.ShowSolution(attempt.SceneName, attempt.Level)) gc.RestartLevel();
    }
}
