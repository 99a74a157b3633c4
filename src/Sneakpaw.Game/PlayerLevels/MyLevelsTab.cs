using System.Globalization;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.UI;

namespace Sneakpaw.Game.PlayerLevels;

/// <summary>What became of a level file offered for import.</summary>
public enum ImportOutcome { Taken, Refused, AlreadyHave }

/// <summary>
/// The level select's second tab: the player's own levels (name, the author's winning time, the
/// best time here), a page at a time. Choosing one plays it through the level flow as a guest
/// level, which leaves the shipped levels' progress alone; a win keeps its best time in the
/// player's level list and comes back to this tab.
/// </summary>
public sealed class MyLevelsTab : Behaviour, IGuestLevelHost
{
    /// <summary>One row: its button and its two lines.</summary>
    public sealed class Row
    {
        public required GameObject Root { get; init; }
        public required Button Button { get; init; }
        public required Text Name { get; init; }
        public required Text Times { get; init; }
    }

    public Button? _tabShipped, _tabMine;
    public Text? _tabShippedLabel, _tabMineLabel;
    public GameObject? _shippedPage, _minePage;
    public List<Row> _rows = new();
    public Button? _btnPrevious, _btnNext, _btnImport;
    public Text? _txtPage, _txtMessage;
    public UIGroup_ImportLevel? _importCard;
    public UIGroup? _select, _mainMenu;

    private GameController? _levelFlow;
    private PlayerLevelStore? _store;
    private IReadOnlyList<PlayerLevelEntry> _levels = Array.Empty<PlayerLevelEntry>();
    private string? _playing;
    private int _page;
    private bool _mineShown;
    private readonly List<Action> _rowClicks = new();
    private readonly Action _showShipped, _showMine, _previous, _next, _openImport;

    public MyLevelsTab()
    {
        _showShipped = () => ShowTab(mine: false);
        _showMine = () => ShowTab(mine: true);
        _previous = () => TurnPage(-1);
        _next = () => TurnPage(1);
        _openImport = OpenImport;
    }

    public bool IsMineShown => _mineShown;
    public IReadOnlyList<PlayerLevelEntry> Levels => _levels;
    public int Page => _page;

    /// <summary>The select opened: it starts on the shipped levels, unless a level of mine was just played.</summary>
    public void OnShown() => ShowTab(mine: _mineShown && _store != null);

    public void ShowTab(bool mine)
    {
        _mineShown = mine && _store != null;
        _shippedPage?.SetActive(!_mineShown);
        _minePage?.SetActive(_mineShown);
        if (_tabShippedLabel != null) _tabShippedLabel.Color = _mineShown ? UI.Screens.UIPalette.InkSoft : UI.Screens.UIPalette.Ink;
        if (_tabMineLabel != null) _tabMineLabel.Color = _mineShown ? UI.Screens.UIPalette.Ink : UI.Screens.UIPalette.InkSoft;
        if (_mineShown) Reload();
    }

    /// <summary>Plays the level in row <paramref name="slot"/> of the page.</summary>
    public void Choose(int slot)
    {
        int at = _page * _rows.Count + slot;
        if (_store == null || _levelFlow == null || at < 0 || at >= _levels.Count) return;
        var entry = _levels[at];
        string text;
        try { text = _store.ReadLevelText(entry.Id); }
        catch (IOException e)
        {
            Runtime.Log.Error($"My level '{entry.Id}' cannot be read: {e.Message}");
            Say($"'{entry.Name}' cannot be read");
            return;
        }
        var scene = PlayerLevelScenes.Register(Runtime, entry.Id, text);
        _playing = entry.Id;
        _select?.CloseWithDefaultDelay();
        _mainMenu?.CloseWithDefaultDelay();
        _levelFlow.PlayGuestLevel(new GuestLevel(scene, this));
    }

    public void OnGuestLevelWon(float? seconds)
    {
        if (_store != null && _playing != null && seconds is { } s)
        {
            try { _store.RecordTime(_playing, s); }
            catch (IOException e) { Runtime.Log.Error($"The best time of my level '{_playing}' could not be kept: {e.Message}"); }
        }
        _playing = null;
        _mineShown = true;
        _select?.Show();
    }

    /// <summary>
    /// Imports a dropped level file as --import-level does: taken only when its solution wins it
    /// here; the tab then says what happened. A level of an id the player has is never replaced.
    /// </summary>
    public void Import(string path)
    {
        // Dropped while the tab was never opened: it is not awake yet.
        if (Runtime.Options.DataFolder == null) return;
        var (_, message) = ImportFile(path, replace: false);
        // Shown on the tab, opened over the title; in play it waits for the next visit.
        if (_select != null && !_select.GameObject.ActiveSelf && _mainMenu is { GameObject.ActiveSelf: true, IsInClosingProcess: false }) _select.Show();
        _mineShown = true;
        ShowTab(mine: true);
        Say(message);
    }

    /// <summary>
    /// The one way a file outside the game becomes a level of the player's (a drop, the IMPORT
    /// card): read bounded, checked and proven as --import-level does, nothing added unless taken.
    /// A level of an id the player has is replaced only with <paramref name="replace"/>.
    /// </summary>
    public (ImportOutcome Outcome, string Message) ImportFile(string path, bool replace)
    {
        if (Runtime.Options.DataFolder is not { } data) return (ImportOutcome.Refused, "This game keeps no levels");
        _store ??= new PlayerLevelStore(data);
        var content = Runtime.GetService<Engine.Content.ContentLibrary>()?.Folder;
        var result = Offer(path, content, replace);
        Runtime.Log.Info("My levels import of " + LevelBundle.Shown(Path.GetFileName(path)) + ": " + result.Item2);
        if (result.Item1 == ImportOutcome.Taken && _mineShown)
        {
            Reload();
            Say(result.Item2);
        }
        return result;
    }

    private (ImportOutcome, string) Offer(string path, string? content, bool replace)
    {
        try
        {
            var bundle = LevelBundle.Load(path);
            var mine = _store!.Find(bundle.Id);
            if (content == null) return (ImportOutcome.Refused, "The game has no content to check the level with");
            if (mine != null && !replace) return (ImportOutcome.AlreadyHave, $"You have a level '{bundle.Id}' ({mine.Name})");
            if (LevelSharing.Import(bundle, content, _store, replace, out var added) is { } why) return (ImportOutcome.Refused, "Refused: " + why);
            return (ImportOutcome.Taken, (mine != null ? "Replaced by " : "Imported ") + $"'{added!.Name}'");
        }
        catch (LevelBundleException e) { return (ImportOutcome.Refused, "Refused: " + e.Message); }
        catch (IOException e) { return (ImportOutcome.Refused, "Refused: " + e.Message); }
    }

    /// <summary>IMPORT on the tab: the card with the path field.</summary>
    public void OpenImport()
    {
        if (_store == null || _importCard == null) return;
        _importCard.Show();
    }

    public void OnGuestLevelLeft()
    {
        _playing = null;
        _mineShown = true;
        _select?.Show();
    }

    private void Reload()
    {
        try { _levels = _store!.List(); }
        catch (IOException e)
        {
            _levels = Array.Empty<PlayerLevelEntry>();
            Runtime.Log.Error("My levels: " + e.Message);
            Say("Your level list cannot be read (see log.txt)");
            RefreshRows();
            return;
        }
        Say(_levels.Count == 0 ? "No levels of your own yet.\nMake one with EDIT on the title, or IMPORT a level file." : "");
        _page = Math.Clamp(_page, 0, PageCount - 1);
        RefreshRows();
    }

    private int PageCount => Math.Max(1, (_levels.Count + _rows.Count - 1) / Math.Max(1, _rows.Count));

    private void TurnPage(int step)
    {
        _page = Math.Clamp(_page + step, 0, PageCount - 1);
        RefreshRows();
    }

    private void RefreshRows()
    {
        for (int i = 0; i < _rows.Count; i++)
        {
            int at = _page * _rows.Count + i;
            var row = _rows[i];
            bool shown = at < _levels.Count;
            row.Root.SetActive(shown);
            if (!shown) continue;
            var e = _levels[at];
            row.Name.Value = e.Name;
            row.Times.Value = "author " + PlayerLevelStore.Shown(e.AuthorSeconds) + (e.BestSeconds is { } b ? "   best " + PlayerLevelStore.Shown(b) : "");
        }
        int pages = PageCount;
        // The button is the face: its holder (shadow and base) goes with it.
        (_btnPrevious?.Transform.Parent ?? _btnPrevious?.Transform)?.GameObject.SetActive(_page > 0);
        (_btnNext?.Transform.Parent ?? _btnNext?.Transform)?.GameObject.SetActive(_page < pages - 1);
        if (_txtPage != null) _txtPage.Value = pages > 1 ? (_page + 1).ToString(CultureInfo.InvariantCulture) + " / " + pages.ToString(CultureInfo.InvariantCulture) : "";
    }

    private void Say(string message)
    {
        if (_txtMessage == null) return;
        _txtMessage.Value = message;
        _txtMessage.GameObject.SetActive(message.Length > 0);
    }

    protected override void Awake()
    {
        _levelFlow = Optional<GameController>();
        // A run that keeps nothing (a recording, a replay) has no levels of the player's.
        if (Runtime.Options.DataFolder is { } data) _store ??= new PlayerLevelStore(data);
        (_tabShipped?.Transform.Parent ?? _tabShipped?.Transform)?.GameObject.SetActive(_store != null);
        (_tabMine?.Transform.Parent ?? _tabMine?.Transform)?.GameObject.SetActive(_store != null);
        for (int i = 0; i < _rows.Count; i++)
        {
            int slot = i;
            Action click = () => Choose(slot);
            _rowClicks.Add(click);
            _rows[i].Button.OnClick += click;
        }
        if (_tabShipped != null) _tabShipped.OnClick += _showShipped;
        if (_tabMine != null) _tabMine.OnClick += _showMine;
        if (_btnPrevious != null) _btnPrevious.OnClick += _previous;
        if (_btnNext != null) _btnNext.OnClick += _next;
        if (_btnImport != null) _btnImport.OnClick += _openImport;
        // No data folder, nothing to import into: the button is not offered.
        (_btnImport?.Transform.Parent ?? _btnImport?.Transform)?.GameObject.SetActive(_store != null && _importCard != null);
        ShowTab(mine: false);
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < _rowClicks.Count; i++) _rows[i].Button.OnClick -= _rowClicks[i];
        if (_tabShipped != null) _tabShipped.OnClick -= _showShipped;
        if (_tabMine != null) _tabMine.OnClick -= _showMine;
        if (_btnPrevious != null) _btnPrevious.OnClick -= _previous;
        if (_btnNext != null) _btnNext.OnClick -= _next;
        if (_btnImport != null) _btnImport.OnClick -= _openImport;
    }
}
