/*
 * Builds the pause card, the level select and the quit question in code and wires them to the
 * screens that already exist. DesktopScreens.Build adds a LEVELS button to the title and a pause
 * button to the HUD, makes the three cards on the shared canvas, then puts GamePause and
 * DesktopControls on the root object. Each card's builder lays out its controls and hands them to
 * the screen component through its fields. The order in which cards join the canvas decides which
 * lies on top, so Build ends the card work by raising the settings screens again.
 */
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>What <see cref="DesktopScreens.Build"/> made.</summary>
public sealed class DesktopScreenParts
{
    public required UIGroup_Pause Pause { get; init; }
    public required UIGroup_LevelSelect LevelSelect { get; init; }
    public required UIGroup_QuitConfirm QuitConfirm { get; init; }
    /// <summary>The title's button that opens the level select.</summary>
    public required UIControl LevelsButton { get; init; }
    /// <summary>The HUD's pause button (top left, opposite the settings gear).</summary>
    public required Button HudPauseButton { get; init; }
    /// <summary>
    /// The one pause object: the HUD's pause button calls it and Controls holds it.
    /// </summary>
    public required GamePause GamePause { get; init; }
    public required DesktopControls Controls { get; init; }
}

/// <summary>
/// The screens a desktop player expects beside the game's own: the pause card (with a pause
/// button on the HUD), the level select (opened from the title) and the quit question, with
/// the keyboard and pad handling that reaches them. Built on the screens' canvas, above the rest.
/// </summary>
public static class DesktopScreens
{
    private static readonly Vector2 Centre = new(0.5f);
    /// <summary>
    /// Fills four rows of the four columns in BuildLevelSelect. Another count changes the number of
    /// rows and can push the grid into the page buttons below.
    /// </summary>
    public const int TilesPerPage = 16;

    /// <summary>
    /// Call it once the game's screens and the meta screens exist: it adds to the title and the
    /// HUD, and passes the meta settings screen to the pause card.
    /// </summary>
    public static DesktopScreenParts Build(GameObject root, GameScreens screens, MetaScreenParts meta)
    {
        // All three are checked before anything is made, so a null argument leaves the canvas and
        // the title untouched.
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(meta);
        var kit = new ScreenKit();
        var canvas = screens.Canvas.Transform;

        // Shares its anchor and size with the SKINS button of CosmeticScreens, which stands at
        // -215. With centres 430 apart and widths of 400, a gap of 30 stays between them.
        var levelsButton = kit.Button(screens.MainMenu.Transform, "UICtrl_BtnLevels", "LEVELS", new Vector2(0.5f, 0.11f), new Vector2(400f, 150f), new Vector2(215f, 0f),
            UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 72f, introDelay: 0.3f);
        screens.MainMenu._initialUIControls.Add(levelsButton);

        var pauseHolder = kit.Control(screens.HudExtras, "HudPauseButton", new Vector2(0f, 1f), new Vector2(130f), new Vector2(100f, -110f), introDelay: 0.25f);
        var pauseButton = PauseButton(pauseHolder.Transform);
        ScreensSetup.OnTopBar(pauseHolder);

        var pause = BuildPause(canvas, kit, meta.Settings);
        var levelSelect = BuildLevelSelect(canvas, kit, screens.MainMenu);
        var quit = BuildQuitConfirm(canvas, kit);
        // The settings screen opens above the pause card, and its accessibility and Controls cards above it.
        meta.Settings.Transform.SetAsLastSibling();
        // These calls must come after the three cards are made and in this order. Each one moves
        // its screen past those moved before, so from below the order is settings, accessibility,
        // Controls.
        meta.Accessibility.Transform.SetAsLastSibling();
        meta.Controls.Transform.SetAsLastSibling();
        levelsButton.Event_OnClick += _ => levelSelect.Show();

        var gamePause = root.AddComponent<GamePause>();
        gamePause._pauseScreen = pause;
        gamePause._mainMenuObj = screens.MainMenu.GameObject;
        pauseButton.OnClick += gamePause.Pause;

        // The controls get the same GamePause as the HUD button, so keys and clicks work on one
        // pause state.
        var controls = root.AddComponent<DesktopControls>();
        controls._pause = gamePause;

        return new DesktopScreenParts
        {
            Pause = pause, LevelSelect = levelSelect, QuitConfirm = quit, LevelsButton = levelsButton,
            HudPauseButton = pauseButton, GamePause = gamePause, Controls = controls,
        };
    }

    /// <summary>A round paper button with two ink bars.</summary>
    private static Button PauseButton(Transform parent)
    {
        // The label is empty with size 0 because the two bars are the picture. Each bar is 24 wide
        // with its centre 18 from the middle, which leaves 12 between them.
        var button = ScreenKit.PlainButton(parent, "Pause", "", Centre, new Vector2(130f), Vector2.Zero, UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 0f);
        ScreenKit.Box(button.Transform, "BarL", Centre, new Vector2(24f, 64f), new Vector2(-18f, 0f), UIPalette.InkSoft, 8f);
        ScreenKit.Box(button.Transform, "BarR", Centre, new Vector2(24f, 64f), new Vector2(18f, 0f), UIPalette.InkSoft, 8f);
        return button;
    }

    /// <summary>
    /// Lays out the card and passes the buttons to UIGroup_Pause without hooking any clicks here.
    /// The settings screen is only referenced: it was built elsewhere and stays a separate screen
    /// on the canvas.
    /// </summary>
    private static UIGroup_Pause BuildPause(Transform root, ScreenKit kit, UIGroup settings)
    {
        var size = new Vector2(820f, 1300f);
        var (screenRt, p, panel) = kit.TitledCardScreen(root, "UIGroup_Pause", "PAUSED", size);
        var buttonSize = new Vector2(640f, 150f);
        // Places a button by its distance below the card's top edge, so y is negative and grows
        // more so down the card.
        Button Row(string name, string label, float y, Color face, Color dark, Color ink)
            => ScreenKit.PlainButton(p, name, label, new Vector2(0.5f, 1f), buttonSize, new Vector2(0f, y), face, dark, ink, 70f);

        // Rows stand 190 apart and are 150 high, so 40 stays free between them. A sixth row at
        // -1290 would land on the key hint at the foot of the 1300 high card.
        var resume = Row("BtnResume", "RESUME", -340f, UIPalette.Go, UIPalette.GoDark, UIPalette.Paper);
        var restart = Row("BtnRestart", "RESTART", -530f, UIPalette.Accent, UIPalette.AccentDark, UIPalette.Ink);
        var menu = Row("BtnMainMenu", "MAIN MENU", -720f, UIPalette.Paper, UIPalette.Steel, UIPalette.Ink);
        var settingsButton = Row("BtnSettings", "SETTINGS", -910f, UIPalette.Paper, UIPalette.Steel, UIPalette.Ink);
        var quit = Row("BtnQuit", "QUIT", -1100f, UIPalette.Danger, UIPalette.FurDark, UIPalette.Paper);

        var hint = ScreenKit.Element(p, "KeysHint", new Vector2(0.5f, 0f), new Vector2(size.X - 80f, 70f), new Vector2(0f, 45f));
        var hintText = ScreenKit.Label(hint.Transform, "Text", "Esc resume  ·  R restart  ·  Tab move", 40f, UIPalette.InkSoft, bold: false);
        // The keys named are the ones bound now.
        var prompt = hint.GameObject.AddComponent<Widgets.KeyPrompt>();
        // The pairs follow the order of the words in the label above: Back with resume, Restart
        // with restart, FocusNext with move. Change both together.
        prompt._text = hintText;
        prompt._parts.Add((ControlButton.Back, "resume"));
        prompt._parts.Add((ControlButton.Restart, "restart"));
        prompt._parts.Add((ControlButton.FocusNext, "move"));

        var screen = screenRt.GameObject.AddComponent<UIGroup_Pause>();
        screen._btnResume = resume;
        screen._btnRestart = restart;
        screen._btnMainMenu = menu;
        screen._btnSettings = settingsButton;
        screen._btnQuit = quit;
        screen._settingsScreen = settings;
        // Only the card is listed; the buttons and the hint are its children and move with it.
        screen._initialUIControls.Add(panel);
        return screen;
    }

    /// <summary>
    /// Builds one page of tiles that the screen reuses for each page of levels; numbers, times and
    /// marks are left for UIGroup_LevelSelect to fill in.
    /// </summary>
    private static UIGroup_LevelSelect BuildLevelSelect(Transform root, ScreenKit kit, UIGroup mainMenu)
    {
        var size = new Vector2(940f, 1420f);
        var (screenRt, panelT, panel) = kit.TitledCardScreen(root, "UIGroup_LevelSelect", "LEVELS", size);
        // Added before the grid is built, because the loop below fills its _tiles list.
        var screen = screenRt.GameObject.AddComponent<UIGroup_LevelSelect>();
        // The shipped levels' page; My levels (PlayerLevels.MyLevelsSetup) is the other tab.
        var p = ScreenKit.Element(panelT, "ShippedPage", Centre, size).Transform;

        const int columns = 4;
        var tile = new Vector2(180f, 180f);
        float gap = 24f, gridTop = -450f;
        for (int i = 0; i < TilesPerPage; i++)
        {
            int row = i / columns, col = i % columns;
            // Columns are centred on the page and rows go down from gridTop, with 20 more between
            // rows than between columns. Tile 6 is row 1, column 2: x = (2 - 1.5) * 204 = 102 and
            // y = -450 - 224 = -674. The 2f matters: whole-number division would give 1 and shift
            // the grid to the right.
            var at = new Vector2((col - (columns - 1) / 2f) * (tile.X + gap), gridTop - row * (tile.Y + gap + 20f));
            var holder = ScreenKit.Element(p, "Tile" + i, new Vector2(0.5f, 1f), tile, at);
            // Made before the button so it lies behind it and shows only as a rim. It is 24 larger
            // and sits 6 lower, so 12 shows at each side, 6 above and 18 below.
            var mark = ScreenKit.Box(holder.Transform, "Current", Centre, tile + new Vector2(24f), new Vector2(0f, -6f), UIPalette.Accent, 52f).GameObject;
            // No label of its own: number, time and UNSEEN are separate texts, so each can change
            // alone.
            var button = ScreenKit.PlainButton(holder.Transform, "Button", "", Centre, tile, Vector2.Zero, UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 0f);
            var numberRt = ScreenKit.Element(button.Transform, "Number", Centre, new Vector2(tile.X, 100f), new Vector2(0f, 14f));
            var number = ScreenKit.Label(numberRt.Transform, "Text", "1", 84f, UIPalette.Ink);
            var timeRt = ScreenKit.Element(button.Transform, "Time", new Vector2(0.5f, 0f), new Vector2(tile.X, 50f), new Vector2(0f, 30f));
            var time = ScreenKit.Label(timeRt.Transform, "Text", "", 34f, UIPalette.InkSoft, bold: false);
            var unseenRt = ScreenKit.Element(button.Transform, "Unseen", new Vector2(0.5f, 1f), new Vector2(tile.X, 30f), new Vector2(0f, -16f));
            var unseen = ScreenKit.Label(unseenRt.Transform, "Text", "UNSEEN", 24f, UIPalette.AccentDark);
            // The label's own object is switched off, not the "Unseen" element around it, so
            // showing it means activating the Text held in the tile.
            unseen.GameObject.SetActive(false);
            // Added in grid order, left to right and then down, so a tile's place in the list is
            // its place on the page.
            screen._tiles.Add(new UIGroup_LevelSelect.Tile { Root = holder.GameObject, Button = button, Number = number, Time = time, CurrentMark = mark, Unseen = unseen });
        }

        screen._btnPrevious = ScreenKit.PlainButton(p, "BtnPrevious", "<", new Vector2(0.5f, 0f), new Vector2(150f, 120f), new Vector2(-300f, 110f),
            UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 80f);
        screen._btnNext = ScreenKit.PlainButton(p, "BtnNext", ">", new Vector2(0.5f, 0f), new Vector2(150f, 120f), new Vector2(300f, 110f),
            UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 80f);
        var pageRt = ScreenKit.Element(p, "Page", new Vector2(0.5f, 0f), new Vector2(300f, 100f), new Vector2(0f, 110f));
        screen._txtPage = ScreenKit.Label(pageRt.Transform, "Text", "", 56f, UIPalette.InkSoft);

        // Hangs on the panel, not on the shipped page, so it stays when that page is hidden for
        // the other tab.
        var close = ScreenKit.PlainButton(panelT, "CloseButton", "X", new Vector2(1f, 1f), new Vector2(150f), new Vector2(-30f, -20f),
            UIPalette.Danger, UIPalette.FurDark, UIPalette.Paper, 84f);
        close.OnClick += screen.CloseWithDefaultDelay;
        screen._btnClose = close;
        screen._mainMenu = mainMenu;
        // Takes the shipped page's object and its size, so the page must exist by now. The result
        // is kept on the screen as its other tab.
        screen._mine = PlayerLevels.MyLevelsSetup.Build(screen, panelT, p.GameObject, size, mainMenu);
        screen._initialUIControls.Add(panel);
        return screen;
    }

    /// <summary>
    /// Makes the question with its two answers; the clicks are left to UIGroup_QuitConfirm, which
    /// gets both buttons below.
    /// </summary>
    private static UIGroup_QuitConfirm BuildQuitConfirm(Transform root, ScreenKit kit)
    {
        var size = new Vector2(820f, 700f);
        var (screenRt, p, panel) = kit.TitledCardScreen(root, "UIGroup_QuitConfirm", "LEAVE?", size);
        var questionRt = ScreenKit.Element(p, "Question", Centre, new Vector2(size.X - 80f, 120f), new Vector2(0f, 20f));
        ScreenKit.Label(questionRt.Transform, "Text", "Quit Sneakpaw?", 68f, UIPalette.Ink);
        // Two buttons 330 wide with centres 380 apart leave 50 between them and 55 to each edge of
        // the 820 wide card.
        var stay = ScreenKit.PlainButton(p, "BtnStay", "STAY", new Vector2(0.5f, 0f), new Vector2(330f, 150f), new Vector2(-190f, 130f),
            UIPalette.Go, UIPalette.GoDark, UIPalette.Paper, 70f);
        var quit = ScreenKit.PlainButton(p, "BtnQuit", "QUIT", new Vector2(0.5f, 0f), new Vector2(330f, 150f), new Vector2(190f, 130f),
            UIPalette.Danger, UIPalette.FurDark, UIPalette.Paper, 70f);
        var screen = screenRt.GameObject.AddComponent<UIGroup_QuitConfirm>();
        screen._btnQuit = quit;
        screen._btnStay = stay;
        screen._initialUIControls.Add(panel);
        return screen;
    }
}
