using System.Globalization;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>
/// The levels unlocked so far as numbered tiles, a page at a time, each with its best time once
/// won. Choosing one closes the screen (and the title) and plays it; the stored progress stays.
/// </summary>
public sealed class UIGroup_LevelSelect : UIGroup
{
    /// <summary>One tile: its button and its two lines.</summary>
    public sealed class Tile
    {
        public required GameObject Root { get; init; }
        public required Button Button { get; init; }
        public required Text Number { get; init; }
        public required Text Time { get; init; }
        public required GameObject CurrentMark { get; init; }
        /// <summary>Shown once the level was won with no guard ever having the cat in view.</summary>
        public Text? Unseen { get; init; }
    }

    public List<Tile> _tiles = new();
    public Button? _btnPrevious, _btnNext;
    public Text? _txtPage;
    /// <summary>Closes the screen (its way out).</summary>
    public Button? _btnClose;
    /// <summary>The title screen, closed when a level is chosen.</summary>
    public UIGroup? _mainMenu;
    /// <summary>The My levels tab, when the game keeps player levels.</summary>
    public PlayerLevels.MyLevelsTab? _mine;

    private int _page;
    private readonly List<Action> _tileClicks = new();
    private readonly Action _previous, _next;

    public UIGroup_LevelSelect()
    {
        _previous = () => TurnPage(-1);
        _next = () => TurnPage(1);
    }

    public int Page => _page;
    public int PageCount => Math.Max(1, (UnlockedCount + _tiles.Count - 1) / Math.Max(1, _tiles.Count));
    private int UnlockedCount => (_levelFlow?.MaxUnlockedLevelIndex ?? 0) + 1;

    // The progress it shows and the level it plays; without one only level 1 is offered.
    private GameController? _levelFlow;

    public override void Show()
    {
        // Woken first: the first opening finds the level flow in its Awake.
        base.Show();
        // Open on the page of the level the progress stands at.
        int current = _levelFlow?.ProgressLevelIndex ?? 0;
        _page = _tiles.Count > 0 ? Math.Min(current / _tiles.Count, PageCount - 1) : 0;
        Refresh();
        _mine?.OnShown();
    }

    /// <summary>Plays logical level <paramref name="index"/> if it is unlocked.</summary>
    public void Choose(int index)
    {
        var gc = _levelFlow;
        if (gc == null || index > gc.MaxUnlockedLevelIndex) return;
        CloseWithDefaultDelay();
        _mainMenu?.CloseWithDefaultDelay();
        gc.PlayUnlockedLevel(index);
    }

    private void TurnPage(int step)
    {
        _page = Math.Clamp(_page + step, 0, PageCount - 1);
        Refresh();
    }

    private void Refresh()
    {
        var gc = _levelFlow;
        int unlocked = UnlockedCount;
        int progress = gc?.ProgressLevelIndex ?? 0;
        for (int i = 0; i < _tiles.Count; i++)
        {
            int level = _page * _tiles.Count + i;
            var tile = _tiles[i];
            bool shown = level < unlocked;
            tile.Root.SetActive(shown);
            if (!shown) continue;
            tile.Number.Value = (level + 1).ToString(CultureInfo.InvariantCulture);
            float? best = gc?.GetBestTime(level);
            float? par = gc?.GetParTime(level);
            // A best time made at the assist speed carries a star-like mark, and earns no par.
            bool assisted = best != null && gc!.IsBestTimeAssisted(level);
            tile.Time.Value = TimeLine(best, par, assisted);
            tile.Time.Color = !assisted && best is { } b && par is { } p && b <= p ? UIPalette.GoDark : UIPalette.InkSoft;
            tile.Unseen?.GameObject.SetActive(gc?.WasWonUnseen(level) == true);
            tile.CurrentMark.SetActive(level == progress);
        }
        int pages = PageCount;
        // The whole button goes, not only its face: a face alone off leaves its base as a blank box.
        SetShown(_btnPrevious, _page > 0);
        SetShown(_btnNext, _page < pages - 1);
        if (_txtPage != null) _txtPage.Value = string.Format(CultureInfo.InvariantCulture, PageFormat, _page + 1, pages);
    }

    public const string PageFormat = "page {0}/{1}";

    private static void SetShown(Button? button, bool shown)
    {
        if (button == null) return;
        var holder = button.Transform.Parent?.GameObject ?? button.GameObject;
        holder.SetActive(shown);
    }

    /// <summary>"7.2 / 8.0 s" (best against par), "7.2 s" without a par, "par 8.0 s" before the first win; "7.2*" for a best at the assist speed.</summary>
    public static string TimeLine(float? best, float? par, bool assisted = false)
    {
        string F(float s) => s.ToString("0.0", CultureInfo.InvariantCulture);
        string star = assisted ? "*" : "";
        return (best, par) switch
        {
            ({ } b, { } p) => $"{F(b)}{star} / {F(p)} s",
            ({ } b, null) => F(b) + (assisted ? " s*" : " s"),
            (null, { } p) => $"par {F(p)} s",
            _ => "",
        };
    }

    protected override void Awake()
    {
        base.Awake();
        _levelFlow = Optional<GameController>();
        for (int i = 0; i < _tiles.Count; i++)
        {
            int slot = i;
            Action click = () => Choose(_page * _tiles.Count + slot);
            _tileClicks.Add(click);
            _tiles[i].Button.OnClick += click;
        }
        if (_btnPrevious != null) _btnPrevious.OnClick += _previous;
        if (_btnNext != null) _btnNext.OnClick += _next;
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < _tileClicks.Count; i++) _tiles[i].Button.OnClick -= _tileClicks[i];
        if (_btnPrevious != null) _btnPrevious.OnClick -= _previous;
        if (_btnNext != null) _btnNext.OnClick -= _next;
    }
}
