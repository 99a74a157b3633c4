using System.Globalization;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.PlayerLevels;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Editor;

/// <summary>
/// The level editor, reached from the title (EDIT): the room from above on a half-unit grid, the
/// palette of pieces, the selected piece's card, TEST, PUBLISH and EXPORT. TEST plays the level
/// at once as a guest of the level flow and records the run; a win whose recording wins again in
/// a fresh game opens PUBLISH for that version, and any change closes it.
/// </summary>
public sealed class UIGroup_Editor : UIGroup, IGuestLevelHost
{
    public const string DraftScene = "draft";
    public const float DefaultPixelsPerUnit = 80f;

    public RectTransform? _room;
    public readonly List<(PieceKind? Kind, Button Button, Image Face)> _palette = new();
    public Button? _btnTest, _btnPublish, _btnExport, _btnClose;
    public Button? _btnUndo, _btnRedo, _btnRotate, _btnCopy, _btnDelete, _btnLink;
    public const int TuneSlots = 3;
    public Button? _btnWDown, _btnWUp, _btnDDown, _btnDUp, _btnTurnLeft, _btnTurnRight;
    /// <summary>The card's steppers of the selected piece's tuned numbers, in the kind's order.</summary>
    public readonly List<(GameObject Root, Button Down, Button Up, Text Name, Text Value)> _tuneSlots = new();
    public Image? _publishFace;
    public Text? _txtSelected, _txtSize, _txtStatus;
    /// <summary>The level's name, on the card while nothing is selected, with the id it gives.</summary>
    public InputField? _nameField;
    public GameObject? _nameRow;
    public Text? _txtId;
    public UIGroup? _mainMenu;

    private GameController? _levelFlow;
    private EditorKeys? _keys;
    private TestRecording? _recording;
    private int _testVersion = -1;
    private string _testText = "";
    private float _ppu = DefaultPixelsPerUnit;
    private GameObject? _layer;
    private bool _confirmReplace, _linkHint;
    private readonly Dictionary<int, RectTransform> _views = new();
    // The version on the plan that is kept in the data folder's draft; what the opening of the draft had to say.
    private int _savedVersion = -1;
    private string? _draftNote;
    private bool _draftFailedToSave;
    private bool _nameEditing;
    private readonly Action<string> _nameSubmitted;

    public UIGroup_Editor() => _nameSubmitted = _ => NameSubmitted();

    // Enter names the level and lets go of the field, so the editor's keys are the editor's again.
    private void NameSubmitted()
    {
        CommitName();
        EventSystem.Of(Runtime).ClearFocus();
    }

    public EditorSession Session { get; } = new();
    public float PixelsPerUnit => _ppu;
    /// <summary>The level's id when published: from its name.</summary>
    public string LevelId => LevelNames.IdFrom(Session.Level.Name);

    public override void Show()
    {
        base.Show();
        // Back from a run that was left (the fail screen's MENU): that run is over.
        _recording?.Stop();
        _recording = null;
        // Keys pressed while the editor was away are not for it.
        _keys?.Clear();
        Redraw();
        if (_draftNote != null)
        {
            Say(_draftNote);
            _draftNote = null;
        }
    }

    // --- the plan's geometry -------------------------------------------------------------------

    /// <summary>A screen point (pixels, y up, as the event system gives them) as room units (x across, z up the screen).</summary>
    public (float X, float Z) ToRoom(Vector2 screen)
    {
        if (_room == null) return (0, 0);
        var r = _room.ScreenRect;
        float u = (screen.X - r.X) / MathF.Max(1f, r.Width), v = (screen.Y - r.Y) / MathF.Max(1f, r.Height);
        return (EditorLevel.Min.X + u * (EditorLevel.Max.X - EditorLevel.Min.X), EditorLevel.Min.Y + v * (EditorLevel.Max.Y - EditorLevel.Min.Y));
    }

    /// <summary>The screen point of room point (x, z): the inverse of <see cref="ToRoom"/>.</summary>
    public Vector2 ToScreen(float x, float z)
    {
        if (_room == null) return Vector2.Zero;
        var r = _room.ScreenRect;
        return new Vector2(r.X + (x - EditorLevel.Min.X) / (EditorLevel.Max.X - EditorLevel.Min.X) * r.Width,
            r.Y + (z - EditorLevel.Min.Y) / (EditorLevel.Max.Y - EditorLevel.Min.Y) * r.Height);
    }

    public void Pan(Vector2 screenDelta)
    {
        if (_room == null) return;
        var scale = _room.ScreenScale;
        _room.AnchoredPosition += new Vector2(screenDelta.X / MathF.Max(1e-3f, scale.X), screenDelta.Y / MathF.Max(1e-3f, scale.Y));
    }

    /// <summary>Zooms by <paramref name="notches"/> wheel steps, 40 to 200 pixels a unit.</summary>
    public void Zoom(float notches)
    {
        float ppu = Math.Clamp(_ppu * MathF.Pow(1.12f, notches), 40f, 200f);
        if (ppu == _ppu) return;
        _ppu = ppu;
        Redraw();
    }

    public void PreviewMove(EditorPiece piece, (float X, float Z) at)
    {
        if (!_views.TryGetValue(piece.Uid, out var view)) return;
        view.AnchoredPosition = new Vector2(EditorLevel.SnapTo(at.X) * _ppu, EditorLevel.SnapTo(at.Z) * _ppu);
    }

    public void EndPreview() { }

    // --- actions -------------------------------------------------------------------------------

    public void ChooseTool(PieceKind? kind)
    {
        Session.Tool = Session.Tool == kind ? null : kind;
        Session.Linking = false;
        Say(Session.Tool is { } k ? $"Tap the plan to place: {PieceKinds.Label(k)}" : "Tap a piece to select it; drag it to move it");
        Redraw();
    }

    /// <summary>
    /// Takes the name in the field, when it differs: the name is part of the level (its file and
    /// its id), so a rename is an edit like any other, undone by Ctrl+Z and needing a new win.
    /// </summary>
    public void CommitName()
    {
        if (_nameField == null) return;
        var name = LevelNames.Clean(_nameField.Value);
        if (name == null)
        {
            _nameField.Value = Session.Level.Name;
            Say("A level needs a name: it keeps '" + Session.Level.Name + "'");
            return;
        }
        if (_nameField.Value != name) _nameField.Value = name;
        if (name == Session.Level.Name) return;
        bool wasWon = Session.CanPublish;
        Session.Rename(name);
        Say($"Named '{name}' (id {LevelId})" + (wasWon ? ": TEST it again to publish it" : ""));
    }

    public void StartLinking()
    {
        if (Session.Selected is not { } s || PieceKinds.LinkTarget(s.Kind) is not { } target) return;
        Session.Linking = true;
        _linkHint = true;
        Say($"Tap the {PieceKinds.Label(target)} to link (again to unlink)");
        Redraw();
    }

    /// <summary>TEST: the level as it stands is checked, then played at once; every run is recorded.</summary>
    public void Test()
    {
        CommitName();
        var content = Runtime.GetService<Engine.Content.ContentLibrary>()?.Folder;
        if (_levelFlow == null || content == null) { Say("Nothing to play the level with"); return; }
        var yaml = Session.Level.ToYaml();
        if (LevelProof.Validate(content, LevelId, yaml) is { } problem) { Say("Cannot test: " + problem); return; }
        _testText = yaml;
        _testVersion = Session.Version;
        var scene = PlayerLevelScenes.Register(Runtime, LevelId, yaml);
        _recording?.Stop();
        _recording = new TestRecording(Runtime);
        CloseNow();
        _mainMenu?.CloseNow();
        _levelFlow.PlayGuestLevel(new GuestLevel(scene, this));
    }

    public void OnGuestLevelWon(float? seconds)
    {
        var recording = _recording;
        _recording = null;
        recording?.Stop();
        var content = Runtime.GetService<Engine.Content.ContentLibrary>()?.Folder;
        string message;
        if (recording == null || content == null) message = "Won, but the run was not recorded";
        else
        {
            var proof = TestRecording.ToSolution(content, LevelId, _testText, recording.Frames, out var solution);
            Session.RecordAttempt(_testVersion, solution, seconds ?? 0f);
            message = proof.IsWon
                ? (Session.CanPublish ? $"Won in {PlayerLevelStore.Shown(seconds ?? 0f)}: PUBLISH is open" : "Won an older version: test this one")
                : $"Won, but its recording did not win again in a fresh game ({proof.Problem}); test again";
            if (!proof.IsWon) Runtime.Log.Error($"Editor: a TEST win of '{LevelId}' did not prove itself: {proof.Problem}");
        }
        Show();
        Say(message);
    }

    public void OnGuestLevelLeft()
    {
        _recording?.Stop();
        _recording = null;
        Session.RecordAttempt(_testVersion, null, 0f);
        Show();
        Say("Not won: " + AttemptsText());
    }

    private string AttemptsText() => Session.Attempts == 1 ? "1 test run so far" : $"{Session.Attempts} test runs so far";

    /// <summary>PUBLISH: only the version that was won, proven again, into My levels.</summary>
    public void Publish()
    {
        CommitName();
        if (!Session.CanPublish) { Say("Win this version in TEST first: every change needs a new win"); return; }
        var data = Runtime.Options.DataFolder;
        var content = Runtime.GetService<Engine.Content.ContentLibrary>()?.Folder;
        if (data == null || content == null) { Say("This game keeps no levels"); return; }
        var store = new PlayerLevelStore(data);
        var bundle = new LevelBundle(LevelId, Session.Level.Name, Session.Level.ToYaml(), Session.WinningSolution!);
        try
        {
            if (store.Find(bundle.Id) != null && !_confirmReplace)
            {
                _confirmReplace = true;
                Say($"You have a level '{bundle.Id}': PUBLISH again to replace it");
                return;
            }
        }
        catch (IOException e) { Say(e.Message); return; }
        _confirmReplace = false;
        var why = LevelSharing.Import(bundle, content, store, replace: true, out var added);
        Say(why == null ? $"Published '{added!.Name}' to My levels" : "Not published: " + why);
    }

    /// <summary>EXPORT: the won version and its solution as one file in the data folder's exports.</summary>
    public void Export()
    {
        CommitName();
        if (!Session.CanPublish) { Say("Win this version in TEST first, then export it"); return; }
        if (Runtime.Options.DataFolder is not { } data) { Say("This game keeps no files"); return; }
        var file = Path.Combine(data, "exports", LevelId + LevelBundle.Extension);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            LevelSharing.Export(new LevelBundle(LevelId, Session.Level.Name, Session.Level.ToYaml(), Session.WinningSolution!), file);
            Say("Exported to " + file);
        }
        catch (LevelBundleException e) { Say(e.Message); }
        catch (IOException e) { Say(e.Message); }
    }

    /// <summary>Back to the title, which stayed open under the editor.</summary>
    public void Leave()
    {
        CloseNow();
        if (_mainMenu is { GameObject.ActiveSelf: false }) _mainMenu.Show();
    }

    private void Say(string message)
    {
        if (_txtStatus != null) _txtStatus.Value = message;
    }

    // --- drawing -------------------------------------------------------------------------------

    private void Redraw()
    {
        if (_room == null) return;
        _room.SizeDelta = new Vector2(9f * _ppu, 16f * _ppu);
        if (_layer != null) { _layer.SetActive(false); Destroy(_layer); }
        _views.Clear();
        var layer = ScreenKit.Stretched(_room.Transform, "Pieces");
        _layer = layer.GameObject;
        EditorPlanView.Draw(layer.Transform, Session, _ppu, _views);
        RefreshCard();
    }

    private void RefreshCard()
    {
        var s = Session.Selected;
        // The link hint goes with the linking.
        if (_linkHint && !Session.Linking) { _linkHint = false; Say(""); }
        if (_txtSelected != null)
            _txtSelected.Value = s == null ? "Nothing selected" : $"{PieceKinds.Label(s.Kind)}  at {F(s.X)}, {F(s.Z)}  turned {s.Yaw}°";
        var tunes = s == null ? [] : PieceKinds.Tunings(s.Kind);
        for (int i = 0; i < _tuneSlots.Count; i++)
        {
            var slot = _tuneSlots[i];
            bool used = i < tunes.Count;
            slot.Root.SetActive(used);
            if (!used) continue;
            slot.Name.Value = tunes[i].Name;
            slot.Value.Value = tunes[i].ValueText(i < s!.Values.Length ? s.Values[i] : tunes[i].Default);
        }
        _nameRow?.SetActive(s == null);
        if (_nameField is { IsEditing: false } field && field.Value != Session.Level.Name) field.Value = Session.Level.Name;
        if (_txtId != null) _txtId.Value = "id " + LevelId;
        if (_txtSize != null) _txtSize.Value = s != null && PieceKinds.IsSizable(s.Kind) ? $"size {F(s.W)} x {F(s.D)}" : "";
        Shown(_btnTurnLeft, s != null && PieceKinds.Faces(s.Kind));
        Shown(_btnTurnRight, s != null && PieceKinds.Faces(s.Kind));
        bool sizable = s != null && PieceKinds.IsSizable(s.Kind);
        Shown(_btnWDown, sizable); Shown(_btnWUp, sizable); Shown(_btnDDown, sizable); Shown(_btnDUp, sizable);
        Shown(_btnLink, s != null && PieceKinds.LinkTarget(s.Kind) != null);
        Shown(_btnRotate, s != null);
        Shown(_btnCopy, s != null && !PieceKinds.IsSingle(s.Kind));
        Shown(_btnDelete, s != null && !PieceKinds.IsSingle(s.Kind));
        Shown(_btnUndo, Session.CanUndo);
        Shown(_btnRedo, Session.CanRedo);
        if (_publishFace != null) _publishFace.Color = Session.CanPublish ? UIPalette.Go : UIPalette.Steel;
        foreach (var (kind, _, face) in _palette) face.Color = kind == Session.Tool ? UIPalette.Accent : UIPalette.Paper;
    }

    private static void Shown(Button? b, bool shown) => (b?.Transform.Parent?.GameObject ?? b?.GameObject)?.SetActive(shown);

    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    // --- wiring --------------------------------------------------------------------------------

    private readonly List<(Button, Action)> _clicks = new();

    private void On(Button? b, Action a)
    {
        if (b == null) return;
        b.OnClick += a;
        _clicks.Add((b, a));
    }

    protected override void Awake()
    {
        base.Awake();
        _levelFlow = Optional<GameController>();
        _keys = EditorKeys.Of(Runtime);
        OpenDraft();
        Session.Changed += RedrawOnChange;
        foreach (var (kind, button, _) in _palette) { var k = kind; On(button, () => ChooseTool(k)); }
        On(_btnTest, Test); On(_btnPublish, Publish); On(_btnExport, Export); On(_btnClose, Leave);
        On(_btnUndo, Session.Undo); On(_btnRedo, Session.Redo); On(_btnRotate, Session.RotateSelected);
        On(_btnCopy, Session.DuplicateSelected); On(_btnDelete, Session.DeleteSelected); On(_btnLink, StartLinking);
        for (int i = 0; i < _tuneSlots.Count; i++)
        {
            int index = i;
            On(_tuneSlots[i].Down, () => Session.TuneSelected(index, -1));
            On(_tuneSlots[i].Up, () => Session.TuneSelected(index, 1));
        }
        On(_btnTurnLeft, () => Session.TurnSelected(-1)); On(_btnTurnRight, () => Session.TurnSelected(1));
        On(_btnWDown, () => Session.ResizeSelected(-0.5f, 0)); On(_btnWUp, () => Session.ResizeSelected(0.5f, 0));
        On(_btnDDown, () => Session.ResizeSelected(0, -0.5f)); On(_btnDUp, () => Session.ResizeSelected(0, 0.5f));
        if (_nameField != null)
        {
            _nameField.CharacterLimit = LevelBundle.MaxNameLength;
            _nameField.Value = Session.Level.Name;
            _nameField.Submitted += _nameSubmitted;
        }
    }

    // The plan of the last run, if one was kept; a damaged one is kept aside and the plan starts new.
    private void OpenDraft()
    {
        if (Runtime.Options.DataFolder is not { } data) return;
        var opened = EditorDraft.Open(data, Runtime.Clock.UtcNow);
        if (opened.Level != null) Session.Open(opened.Level);
        else
        {
            // A new level: named so that publishing it asks to replace nothing.
            var store = new PlayerLevelStore(data);
            var fresh = EditorLevel.Starter();
            fresh.Name = LevelNames.Free(id => { try { return store.Find(id) != null; } catch (IOException) { return false; } });
            Session.Open(fresh);
        }
        if (opened.Problem != null)
        {
            var kept = opened.KeptAs != null ? $"; it is kept as {Path.GetFileName(opened.KeptAs)}" : "";
            _draftNote = $"Your draft could not be read ({opened.Problem}){kept}. A new level is open.";
            Runtime.Log.Error("Editor: " + _draftNote);
        }
        _savedVersion = Session.Version;
    }

    private void SaveDraft()
    {
        if (Runtime.Options.DataFolder is not { } data || Session.Version == _savedVersion) return;
        try
        {
            EditorDraft.Save(data, Session.Level);
            _savedVersion = Session.Version;
            _draftFailedToSave = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once, not at every edit; the plan stays as it is on screen.
            if (!_draftFailedToSave) Runtime.Log.Error("Editor: the draft could not be kept: " + e.Message);
            _draftFailedToSave = true;
        }
    }

    private void RedrawOnChange()
    {
        SaveDraft();
        _confirmReplace = false;
        if (GameObject.ActiveInHierarchy) Redraw();
    }

    protected override void Update()
    {
        // Leaving the field (Tab, a tap elsewhere) keeps what was typed, as Enter does.
        if (_nameField != null)
        {
            if (_nameEditing && !_nameField.IsEditing) CommitName();
            _nameEditing = _nameField.IsEditing;
        }
        if (_keys != null)
            while (_keys.TryTake(out var key))
                switch (key)
                {
                    case EditorKey.Undo: Session.Undo(); break;
                    case EditorKey.Redo: Session.Redo(); break;
                    case EditorKey.Delete: Session.DeleteSelected(); break;
                    case EditorKey.Rotate: Session.RotateSelected(); break;
                    case EditorKey.Duplicate: Session.DuplicateSelected(); break;
                }
        float wheel = Runtime.Input.ScrollDelta;
        if (wheel != 0f) Zoom(wheel);
    }

    protected override void OnDestroy()
    {
        foreach (var (b, a) in _clicks) b.OnClick -= a;
        Session.Changed -= RedrawOnChange;
        if (_nameField != null) _nameField.Submitted -= _nameSubmitted;
        _recording?.Stop();
    }
}
