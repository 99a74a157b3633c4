/*
 * Creates the controls of the level select's two tabs, the My levels page and the import card in
 * code, and hands them to MyLevelsTab and UIGroup_ImportLevel through their public fields. Build
 * adds the tab component first and fills it as the elements are made. MyLevelsTab.Awake hooks up
 * only the rows and buttons it finds in those fields, so they must be set before it runs.
 */
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.PlayerLevels;

/// <summary>Builds the level select's two tabs and the My levels page inside its card.</summary>
public static class MyLevelsSetup
{
    /// <summary>
    /// MyLevelsTab pages by the number of rows it was given, so this sets the page size: 7 levels
    /// give (7 + 6 - 1) / 6 = 2 pages. Each row more takes another 145 units of height.
    /// </summary>
    public const int RowsPerPage = 6;
    private static readonly Vector2 Centre = new(0.5f);

    public static MyLevelsTab Build(UIGroup select, Transform panel, GameObject shippedPage, Vector2 size, UIGroup mainMenu)
    {
        ArgumentNullException.ThrowIfNull(select);
        var tab = select.GameObject.AddComponent<MyLevelsTab>();
        tab._select = select;
        tab._mainMenu = mainMenu;
        tab._shippedPage = shippedPage;
        // The watcher goes on the select's parent so that it keeps polling for dropped files while
        // the select is closed; a select without a parent carries it itself.
        var canvas = select.Transform.Parent?.GameObject ?? select.GameObject;
        canvas.AddComponent<LevelFileDropWatcher>()._tab = tab;
        var top = new Vector2(0.5f, 1f);
        (tab._tabShipped, tab._tabShippedLabel) = TabButton(panel, "TabLevels", "GAME", new Vector2(-215f, -270f));
        (tab._tabMine, tab._tabMineLabel) = TabButton(panel, "TabMine", "MY LEVELS", new Vector2(215f, -270f));

        var page = ScreenKit.Element(panel, "MinePage", Centre, size);
        var p = page.Transform;
        var rowSize = new Vector2(size.X - 100f, 130f);
        for (int i = 0; i < RowsPerPage; i++)
        {
            // Rows are 130 high and 145 apart, leaving 15 between them; the offsets run from -430
            // for row 0 to -1155 for row 5.
            var holder = ScreenKit.Element(p, "Row" + i, top, rowSize, new Vector2(0f, -430f - i * 145f));
            var button = ScreenKit.PlainButton(holder.Transform, "Button", "", Centre, rowSize, Vector2.Zero, UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 0f);
            var nameRt = ScreenKit.Element(button.Transform, "Name", new Vector2(0f, 0.5f), new Vector2(430f, 100f), new Vector2(245f, 0f));
            var name = ScreenKit.Label(nameRt.Transform, "Text", "", 50f, UIPalette.Ink, alignment: TextAlignment.MiddleLeft);
            name.WordWrap = false;
            var timesRt = ScreenKit.Element(button.Transform, "Times", new Vector2(1f, 0.5f), new Vector2(340f, 100f), new Vector2(-195f, 0f));
            var times = ScreenKit.Label(timesRt.Transform, "Text", "", 34f, UIPalette.InkSoft, bold: false, alignment: TextAlignment.MiddleRight);
            // The order of adding is the slot number: slot 2 of page 1 plays level 1 * 6 + 2 = 8,
            // counted from 0. Root is the holder, so switching it off hides the button and both
            // texts.
            tab._rows.Add(new MyLevelsTab.Row { Root = holder.GameObject, Button = button, Name = name, Times = times });
        }
        var messageRt = ScreenKit.Element(p, "Message", top, new Vector2(size.X - 120f, 240f), new Vector2(0f, -560f));
        tab._txtMessage = ScreenKit.Label(messageRt.Transform, "Text", "", 48f, UIPalette.InkSoft, bold: false);

        tab._btnPrevious = ScreenKit.PlainButton(p, "BtnPrevious", "<", new Vector2(0.5f, 0f), new Vector2(150f, 120f), new Vector2(-300f, 110f),
            UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 80f);
        tab._btnNext = ScreenKit.PlainButton(p, "BtnNext", ">", new Vector2(0.5f, 0f), new Vector2(150f, 120f), new Vector2(300f, 110f),
            UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 80f);
        // Page numbers over IMPORT, which sits between the page turns.
        var pageRt = ScreenKit.Element(p, "Page", new Vector2(0.5f, 0f), new Vector2(300f, 50f), new Vector2(0f, 192f));
        tab._txtPage = ScreenKit.Label(pageRt.Transform, "Text", "", 40f, UIPalette.InkSoft);
        // The page turns, 150 wide at -300 and 300, leave -225 to 225 free; at 320 wide this takes
        // -160 to 160.
        tab._btnImport = ScreenKit.PlainButton(p, "BtnImport", "IMPORT", new Vector2(0.5f, 0f), new Vector2(320f, 120f), new Vector2(0f, 110f),
            UIPalette.Go, UIPalette.GoDark, UIPalette.Paper, 56f);
        // Needed before the tab wakes: Awake hides the tab's IMPORT button when there is no card.
        tab._importCard = BuildImportCard(select.Transform, tab);
        // Hidden until ShowTab swaps it with the shipped page; the tab buttons sit on the panel,
        // so they stay visible on both.
        page.GameObject.SetActive(false);
        tab._minePage = page.GameObject;
        return tab;
    }

    /// <summary>The IMPORT card, over the level select (drawn after it, so on top): the path field, IMPORT, its close button.</summary>
    private static UIGroup_ImportLevel BuildImportCard(Transform select, MyLevelsTab tab)
    {
        var size = new Vector2(940f, 760f);
        var (screenRt, p, panel) = new ScreenKit().TitledCardScreen(select, "UIGroup_ImportLevel", "IMPORT", size);
        var card = screenRt.GameObject.AddComponent<UIGroup_ImportLevel>();
        // The two refer to each other: the tab shows the card, and the card reaches the tab, whose
        // ImportFile does the importing.
        card._tab = tab;
        var top = new Vector2(0.5f, 1f);
        var askRt = ScreenKit.Element(p, "Ask", top, new Vector2(size.X - 100f, 70f), new Vector2(0f, -275f));
        ScreenKit.Label(askRt.Transform, "Text", "The level file's path", 44f, UIPalette.Ink, alignment: TextAlignment.MiddleLeft);

        card._field = ScreenKit.TextField(p, "PathField", top, new Vector2(size.X - 100f, 110f), new Vector2(0f, -380f), "Type or paste it here",
            fontSize: 40f, radius: 26f, edge: 8f, innerRadius: 23f, padding: 56f);

        var messageRt = ScreenKit.Element(p, "Message", top, new Vector2(size.X - 100f, 150f), new Vector2(0f, -520f));
        card._txtMessage = ScreenKit.Label(messageRt.Transform, "Text", "", 34f, UIPalette.InkSoft, bold: false);
        card._txtMessage.Translates = false;
        card._btnImport = ScreenKit.PlainButton(p, "BtnImportFile", "IMPORT", new Vector2(0.5f, 0f), new Vector2(340f, 130f), new Vector2(0f, 110f),
            UIPalette.Go, UIPalette.GoDark, UIPalette.Paper, 60f);
        card._btnClose = ScreenKit.PlainButton(p, "CloseButton", "X", new Vector2(1f, 1f), new Vector2(150f), new Vector2(-30f, -20f),
            UIPalette.Danger, UIPalette.FurDark, UIPalette.Paper, 84f);
        card._initialUIControls.Add(panel);
        return card;
    }

    /// <summary>
    /// The button's own label stays empty and a separate text is returned with it, because ShowTab
    /// recolours that text to mark the open tab.
    /// </summary>
    private static (Button, Text) TabButton(Transform panel, string name, string label, Vector2 at)
    {
        var size = new Vector2(400f, 90f);
        var button = ScreenKit.PlainButton(panel, name, "", new Vector2(0.5f, 1f), size, at, UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 0f);
        var text = ScreenKit.Label(button.Transform, "Label", label, 46f, UIPalette.Ink);
        return (button, text);
    }
}
