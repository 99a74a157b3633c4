/*
 * Lays out the level editor's controls in code and hands them to a UIGroup_Editor through its
 * fields. AddTo is the full path: it calls Build, then wraps the result in a card so that going
 * back runs the editor's Leave. Build makes the title's EDIT button and the hidden screen, then
 * fills it from top to bottom: bar, plan, palette and the selected piece's card. The only click
 * wired here is EDIT's, which shows the editor; the other buttons are just stored on it. The sizes
 * and offsets are hand-placed numbers that depend on each other, so moving one control means
 * checking its neighbours.
 */
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Editor;

/// <summary>Builds the editor screen (a full screen of its own) and the title's EDIT button.</summary>
public static class EditorSetup
{
    private static readonly Vector2 Centre = new(0.5f);
    /// <summary>
    /// Offsets are measured from these anchors with y growing upwards, so controls hung from the
    /// top have negative y and those hung from the right negative x.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Bottom = new(0.5f, 0f);
    private static readonly Color Backdrop = Color.FromHex("#1E2240");
    private static readonly Color RoomFloor = Color.FromHex("#3A4170");

    public const string CardName = "Editor";

    /// <summary>Builds the editor and gives it its card.</summary>
    public static UIGroup_Editor AddTo(Transform canvas, UIGroup mainMenu, UI.Cards.CardStack cards)
    {
        // Checked before Build, so a null stack fails before anything is added to the canvas or
        // the menu.
        ArgumentNullException.ThrowIfNull(cards);
        var editor = Build(canvas, mainMenu, new ScreenKit(), out _);
        var card = new UI.Cards.Card(CardName, editor.GameObject) { Group = editor, BackAction = editor.Leave };
        // Build must have run by now, as it is what sets _btnClose.
        card.BackControls.Add(editor._btnClose!.GameObject);
        cards.Add(card);
        return editor;
    }

    /// <summary>
    /// Each call adds another EDIT button to the menu and another editor screen to the canvas, so
    /// it is meant to run once per menu.
    /// </summary>
    public static UIGroup_Editor Build(Transform canvas, UIGroup mainMenu, ScreenKit kit, out UIControl editButton)
    {
        ArgumentNullException.ThrowIfNull(mainMenu);
        ArgumentNullException.ThrowIfNull(kit);
        editButton = kit.Button(mainMenu.Transform, "UICtrl_BtnEdit", "EDIT", new Vector2(0f, 1f), new Vector2(220f, 110f), new Vector2(150f, -100f),
            UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 56f, introDelay: 0.35f);
        mainMenu._initialUIControls.Add(editButton);

        var screenRt = ScreenKit.Stretched(canvas, "UIGroup_Editor");
        // Hidden before the editor component is added, so the fields below are filled while the
        // screen is off. Nothing in this method turns it back on.
        screenRt.GameObject.SetActive(false);
        var t = screenRt.Transform;
        // The title stays open underneath, so the backdrop takes the pointer to keep taps on empty
        // parts of the editor from reaching it.
        ScreenKit.Fill(t, "Backdrop", Backdrop, raycast: true);
        var editor = screenRt.GameObject.AddComponent<UIGroup_Editor>();
        editor._mainMenu = mainMenu;
        // The title stays open under the editor, so the level behind waits as it does on the title.
        editButton.Event_OnClick += _ => editor.Show();

        // The bar: the name and the three ways out of the editor's work.
        var title = ScreenKit.Element(t, "Title", TopLeft, new Vector2(240f, 120f), new Vector2(150f, -85f));
        ScreenKit.Label(title.Transform, "Text", "EDITOR", 50f, UIPalette.Paper);
        editor._btnTest = Bar(t, "BtnTest", "TEST", 190f, -690f, UIPalette.Go, UIPalette.GoDark, out _);
        // The face image is kept for this button alone; the other two discard it.
        editor._btnPublish = Bar(t, "BtnPublish", "PUBLISH", 240f, -460f, UIPalette.Steel, UIPalette.SteelDark, out editor._publishFace);
        editor._btnExport = Bar(t, "BtnExport", "EXPORT", 210f, -225f, UIPalette.Paper, UIPalette.Steel, out _);
        editor._btnClose = ScreenKit.PlainButton(t, "BtnClose", "X", TopRight, new Vector2(110f), new Vector2(-70f, -85f), UIPalette.Danger, UIPalette.FurDark, UIPalette.Paper, 64f);

        // The plan: the room on its grid, clipped to its frame.
        var plan = ScreenKit.Element(t, "Plan", TopLeft, new Vector2(740f, 1300f), new Vector2(400f, -820f));
        // The room can be panned and zoomed past the frame, and the mask cuts off what sticks out.
        plan.GameObject.AddComponent<RectMask2D>();
        var planBack = ScreenKit.Fill(plan.Transform, "Back", Color.FromHex("#151936"), raycast: true);
        // The input sits on the back, which fills the frame, and not on the room, so a drag that
        // starts beside the room still pans.
        planBack.GameObject.AddComponent<EditorPlanInput>()._editor = editor;
        var room = ScreenKit.Element(plan.Transform, "Room", Centre, new Vector2(9f, 16f) * UIGroup_Editor.DefaultPixelsPerUnit);
        ScreenKit.Fill(room.Transform, "Floor", RoomFloor);
        editor._room = room;

        // The palette: every piece of the game, two columns, SELECT first.
        var palette = ScreenKit.Element(t, "Palette", TopRight, new Vector2(300f, 1300f), new Vector2(-165f, -820f));
        // The null entry is SELECT, matching the session, where a null Tool means taps select
        // instead of place.
        var kinds = new List<PieceKind?> { null };
        // The cast is needed because a sequence of PieceKind does not convert by itself to one of
        // nullable PieceKind.
        kinds.AddRange(PieceKinds.All.Select(k => (PieceKind?)k));
        var cell = new Vector2(140f, 74f);
        for (int i = 0; i < kinds.Count; i++)
        {
            int row = i / 2, col = i % 2;
            // Entry 5 is row 2, right column: (75, 610 - 168 = 442). Rows are 84 apart in a panel
            // reaching 650 below its middle, so 15 rows, or 30 entries, fit; more need a smaller
            // step or cell.
            var at = new Vector2(col == 0 ? -75f : 75f, 610f - row * 84f);
            var label = kinds[i] is { } k ? PieceKinds.Label(k) : "SELECT";
            // The button's own label is left blank. The text goes in a separate element, narrower
            // by 30 and shifted right by 8, to leave room for the swatch on the left edge.
            var b = ScreenKit.PlainButton(palette.Transform, "Tool " + label, "", Centre, cell, at, UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 0f);
            var textRt = ScreenKit.Element(b.Transform, "Label", Centre, new Vector2(cell.X - 30f, cell.Y), new Vector2(8f, 0f));
            var text = ScreenKit.Label(textRt.Transform, "Text", label, 20f, UIPalette.Ink);
            text.WordWrap = false;
            if (kinds[i] is { } kind)
                ScreenKit.Box(b.Transform, "Swatch", new Vector2(0f, 0.5f), new Vector2(10f, 44f), new Vector2(12f, 0f), EditorPlanView.ColorOf(kind), 4f);
            // The kind is stored with its button and face, so the editor can tell which tool a
            // button stands for without reading its label.
            editor._palette.Add((kinds[i], b, b.GetComponent<Image>()!));
        }

        // The selected piece's card.
        var card = ScreenKit.Element(t, "Card", Bottom, new Vector2(1020f, 400f), new Vector2(0f, 225f));
        var c = card.Transform;
        ScreenKit.Card(c, "Face", new Vector2(1020f, 400f), UIPalette.PaperSoft, 40f);
        var selected = ScreenKit.Element(c, "Selected", new Vector2(0.5f, 1f), new Vector2(720f, 60f), new Vector2(-120f, -45f));
        editor._txtSelected = ScreenKit.Label(selected.Transform, "Text", "", 40f, UIPalette.Ink, alignment: TextAlignment.MiddleLeft);
        // Its facing in eighths, beside the turn it reads (R turns a quarter).
        editor._btnTurnLeft = ScreenKit.PlainButton(c, "Btn TurnLeft", "-45°", new Vector2(0.5f, 1f), new Vector2(110f, 66f), new Vector2(330f, -45f),
            UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 28f);
        editor._btnTurnRight = ScreenKit.PlainButton(c, "Btn TurnRight", "+45°", new Vector2(0.5f, 1f), new Vector2(110f, 66f), new Vector2(450f, -45f),
            UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 28f);
        // The order here must match the assignment after the loop, which picks the buttons by
        // position: inserting a name in the middle would hand the later fields the wrong buttons.
        string[] names = ["ROTATE R", "COPY", "DELETE", "LINK", "UNDO", "REDO"];
        var row1 = new Button[names.Length];
        for (int i = 0; i < names.Length; i++)
            row1[i] = ScreenKit.PlainButton(c, "Btn " + names[i], names[i], new Vector2(0.5f, 1f), new Vector2(150f, 90f), new Vector2(-412f + i * 165f, -140f),
                UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 30f);
        (editor._btnRotate, editor._btnCopy, editor._btnDelete, editor._btnLink, editor._btnUndo, editor._btnRedo) = (row1[0], row1[1], row1[2], row1[3], row1[4], row1[5]);
        // The tuned numbers, up to three side by side (a gun's burst); a sizable piece tunes at most one, beside its size.
        for (int i = 0; i < UIGroup_Editor.TuneSlots; i++)
        {
            // Slots sit at -330, 0 and 330. The size buttons and the name row share this same
            // height, so the slots' middle and right places overlap them and they cannot all be
            // shown at once.
            var slot = ScreenKit.Element(c, "Tune" + i, new Vector2(0.5f, 1f), new Vector2(330f, 90f), new Vector2(-330f + i * 330f, -250f));
            // A tray under each stepper, so its - and + read as one control and not as the next one's.
            ScreenKit.Box(slot.Transform, "Tray", Centre, new Vector2(320f, 100f), new Vector2(0f, -4f), UIPalette.Steel with { A = 0.22f }, 34f);
            var down = ScreenKit.PlainButton(slot.Transform, "Btn -", "-", Centre, new Vector2(76f, 76f), new Vector2(-122f, 0f), UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 40f);
            var up = ScreenKit.PlainButton(slot.Transform, "Btn +", "+", Centre, new Vector2(76f, 76f), new Vector2(122f, 0f), UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 40f);
            var nameRt = ScreenKit.Element(slot.Transform, "Name", Centre, new Vector2(160f, 36f), new Vector2(0f, 20f));
            var name = ScreenKit.Label(nameRt.Transform, "Text", "", 24f, UIPalette.InkSoft, bold: false);
            name.WordWrap = false;
            var valueRt = ScreenKit.Element(slot.Transform, "Value", Centre, new Vector2(160f, 44f), new Vector2(0f, -18f));
            var value = ScreenKit.Label(valueRt.Transform, "Text", "", 34f, UIPalette.Ink);
            editor._tuneSlots.Add((slot.GameObject, down, up, name, value));
        }
        // These four take the room of the second and third tune slots, leaving the first free for
        // a sizable piece's one number.
        editor._btnWDown = Small(c, "W-", 20f);
        editor._btnWUp = Small(c, "W+", 110f);
        editor._btnDDown = Small(c, "D-", 200f);
        editor._btnDUp = Small(c, "D+", 290f);
        var size = ScreenKit.Element(c, "Size", new Vector2(0.5f, 1f), new Vector2(160f, 70f), new Vector2(420f, -250f));
        editor._txtSize = ScreenKit.Label(size.Transform, "Text", "", 28f, UIPalette.InkSoft, bold: false);
        BuildNameRow(c, editor);
        var status = ScreenKit.Element(c, "Status", new Vector2(0.5f, 0f), new Vector2(960f, 70f), new Vector2(0f, 50f));
        editor._txtStatus = ScreenKit.Label(status.Transform, "Text", "Pick a piece on the right, tap the plan to place it", 32f, UIPalette.InkSoft, bold: false);
        return editor;
    }

    // The level's name, in the row the tuned numbers use, shown while nothing is selected.
    private static void BuildNameRow(Transform c, UIGroup_Editor editor)
    {
        var row = ScreenKit.Element(c, "NameRow", new Vector2(0.5f, 1f), new Vector2(980f, 90f), new Vector2(0f, -250f));
        var r = row.Transform;
        var labelRt = ScreenKit.Element(r, "Label", Centre, new Vector2(130f, 60f), new Vector2(-420f, 0f));
        ScreenKit.Label(labelRt.Transform, "Text", "NAME", 32f, UIPalette.InkSoft);
        var field = ScreenKit.TextField(r, "NameField", Centre, new Vector2(480f, 84f), new Vector2(-100f, 0f), "Name your level",
            fontSize: 36f, radius: 22f, edge: 6f, innerRadius: 20f, padding: 40f);
        var idRt = ScreenKit.Element(r, "Id", Centre, new Vector2(280f, 60f), new Vector2(355f, 0f));
        var id = ScreenKit.Label(idRt.Transform, "Text", "", 26f, UIPalette.InkSoft, bold: false, alignment: TextAlignment.MiddleLeft);
        // The id is data and not a phrase of the interface, so it is kept out of translation.
        id.Translates = false;
        id.WordWrap = false;
        editor._nameField = field;
        // Keeping the row's object lets the caption, the field and the id be shown or hidden
        // together.
        editor._nameRow = row.GameObject;
        editor._txtId = id;
    }

    /// <summary>
    /// Height and y are fixed here, so the bar's buttons stay in line and callers choose only width
    /// and x. The face lookup relies on PlainButton putting an Image on the button's own object.
    /// </summary>
    private static Button Bar(Transform t, string name, string label, float width, float x, Color face, Color dark, out Image faceImage)
    {
        var b = ScreenKit.PlainButton(t, name, label, TopRight, new Vector2(width, 110f), new Vector2(x, -85f), face, dark, UIPalette.Ink, 44f);
        faceImage = b.GetComponent<Image>()!;
        return b;
    }

    /// <summary>
    /// Buttons are 80 wide and the callers step x by 90, which leaves gaps of 10.
    /// </summary>
    private static Button Small(Transform c, string label, float x)
        => ScreenKit.PlainButton(c, "Btn " + label, label, new Vector2(0.5f, 1f), new Vector2(80f, 80f), new Vector2(x, -250f), UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 36f);
}
