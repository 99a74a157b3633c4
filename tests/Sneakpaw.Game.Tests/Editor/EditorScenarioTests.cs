using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Editor;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.PlayerLevels;
using Sneakpaw.Game.UI;

namespace Sneakpaw.Game.Tests.Editor;

/// <summary>
/// The editor as a player uses it, through taps on the screen and the editor's keys: a small
/// level is built, TEST plays it and a win opens PUBLISH, an edit closes it again, and the
/// published level with its winning recording is in My levels and proves itself on import.
/// </summary>
public sealed class EditorScenarioTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sneakpaw-editor-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private static Button Tool(UIGroup_Editor e, PieceKind? kind) => e._palette.First(p => p.Kind == kind).Button;

    private static void TapRoom(GameHarness h, UIGroup_Editor e, float x, float z) => h.TapAt(e.ToScreen(x, z));

    [Fact]
    public void The_card_tunes_a_guns_whole_burst_and_aims_it_in_eighths()
    {
        using var h = new GameHarness(dataFolder: _data);
        var editor = h.OpenEditor();
        h.Tap(Tool(editor, PieceKind.Gun));
        TapRoom(h, editor, 2f, 0f);
        var gun = editor.Session.Selected!;
        Assert.Equal(PieceKind.Gun, gun.Kind);
        var slots = editor._tuneSlots;
        Assert.All(slots, slot => Assert.True(slot.Root.ActiveInHierarchy));
        Assert.Equal(["shots a burst", "between shots", "between bursts"], slots.Select(slot => slot.Name.Value));

        h.Tap(slots[0].Down);
        h.Tap(slots[1].Up);
        h.Tap(slots[2].Up);
        h.Tap(slots[2].Up);
        h.Tap(editor._btnTurnRight!);
        var tuned = editor.Session.Selected!;
        Assert.Equal([2f, 0.25f, 1.2f], tuned.Values);
        Assert.Equal(45, tuned.Yaw);
        Assert.Equal("1.2 s", slots[2].Value.Value);
        Assert.Contains("_numOfShotsInABurst: 2, _delayBetweenShotsInABurst: 0.25, _delayBetweenBursts: 1.2", editor.Session.Level.ToYaml(), StringComparison.Ordinal);

        // A plant tunes nothing and faces nowhere: its card shows no steppers.
        h.Tap(Tool(editor, PieceKind.Plant));
        TapRoom(h, editor, -2f, 0f);
        Assert.All(slots, slot => Assert.False(slot.Root.ActiveInHierarchy));
        Assert.False(editor._btnTurnRight!.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_win_steered_by_a_key_held_since_before_the_run_could_be_played_still_opens_publish(bool variableFrames)
    {
        using var h = new GameHarness(dataFolder: _data);
        var editor = h.OpenEditor();
        h.Tap(editor._btnTest!);
        // Held at once, as a player holds W while the level loads; the window's frames come unevenly.
        var pointer = LayoutPointer.Of(h.Runtime);
        pointer.SetControl(ControlButton.Up, true);
        h.Step();
        Assert.False(h.Controller.Guest != null && h.Controller.IsLevelRunningNormally, "the run could already be played");
        uint seed = 7;
        for (int i = 0; i < 1500 && !editor.GameObject.ActiveInHierarchy; i++)
            h.Runtime.Step(variableFrames ? 0.008f + ((seed = seed * 1664525u + 1013904223u) >> 8) / (float)(1 << 24) * 0.04f : GameHarness.Dt);
        pointer.SetControl(ControlButton.Up, false);
        h.Step(2);
        Assert.True(editor.Session.CanPublish, editor._txtStatus!.Value);
    }

    [Fact]
    public void A_test_run_left_through_the_pause_menu_comes_back_to_the_editor_unwon()
    {
        using var h = new GameHarness(dataFolder: _data);
        var editor = h.OpenEditor();
        h.Tap(editor._btnTest!);
        h.StepUntil(() => h.Controller.Guest != null && h.Controller.IsLevelRunningNormally, 200, "the test run");
        h.TapWhenReady(h.Named<Button>("HudPauseButton"));
        var pause = h.Find<Sneakpaw.Game.UI.Screens.UIGroup_Pause>();
        h.TapWhenReady(pause._btnMainMenu!);
        h.StepUntil(() => h.IsPressable(editor._btnTest!), 120, "back in the editor");
        Assert.Null(h.Controller.Guest);
        Assert.False(editor.Session.CanPublish);
        Assert.Equal(1, editor.Session.Attempts);
        Assert.StartsWith("Not won", editor._txtStatus!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_built_with_taps_and_keys_is_won_in_test_published_and_proven()
    {
        using var h = new GameHarness(dataFolder: _data);
        var editor = h.OpenEditor();
        var s = editor.Session;

        // Place a plant off the path with the palette and a tap, then a wall beside the path.
        h.Tap(Tool(editor, PieceKind.Plant));
        TapRoom(h, editor, 3f, 0f);
        Assert.Contains(s.Level.Pieces, p => p.Kind == PieceKind.Plant && p.X == 3f && p.Z == 0f);
        h.Tap(Tool(editor, PieceKind.Wall));
        TapRoom(h, editor, -3f, 2f);
        var wall = Assert.Single(s.Level.Pieces, p => p.Kind == PieceKind.Wall);
        Assert.Equal((-3f, 2f), (wall.X, wall.Z));
        // The piece is drawn where the finger went down.
        Assert.True(h.Named<RectTransform>("Piece " + wall.Id).ScreenRect.Contains(editor.ToScreen(-3f, 2f)));
        Assert.False(h.Named<RectTransform>("Piece " + wall.Id).ScreenRect.Contains(editor.ToScreen(-3f, -2f)));

        // R turns the selected wall; Ctrl+Z takes it back; Ctrl+Y does it again.
        EditorKeys.Of(h.Runtime).Report(EditorKey.Rotate);
        h.Step();
        Assert.Equal((0.5f, 3f), (s.Selected!.W, s.Selected.D));
        EditorKeys.Of(h.Runtime).Report(EditorKey.Undo);
        h.Step();
        Assert.Equal((3f, 0.5f), (s.Selected!.W, s.Selected.D));
        EditorKeys.Of(h.Runtime).Report(EditorKey.Redo);
        h.Step();
        Assert.Equal((0.5f, 3f), (s.Selected!.W, s.Selected.D));

        // A duplicate, deleted again with the Delete key; the select tool picks the plant and a drag moves it.
        EditorKeys.Of(h.Runtime).Report(EditorKey.Duplicate);
        h.Step();
        Assert.Equal(2, s.Level.Pieces.Count(p => p.Kind == PieceKind.Wall));
        EditorKeys.Of(h.Runtime).Report(EditorKey.Delete);
        h.Step();
        Assert.Single(s.Level.Pieces, p => p.Kind == PieceKind.Wall);
        h.Tap(Tool(editor, null));
        h.Runtime.PressTouch(editor.ToScreen(3f, 0f));
        h.Step();
        for (int i = 1; i <= 10; i++) { h.Runtime.MoveTouch(editor.ToScreen(3f, -0.2f * i)); h.Step(); }
        h.Runtime.ReleaseTouch();
        h.Step(2);
        Assert.Contains(s.Level.Pieces, p => p.Kind == PieceKind.Plant && p.X == 3f && p.Z == -2f);

        // PUBLISH is refused before a win.
        h.Tap(editor._btnPublish!);
        Assert.False(s.CanPublish);
        Assert.Contains("Win this version", editor._txtStatus!.Value, StringComparison.Ordinal);

        // TEST plays it at once; walking up wins; back in the editor PUBLISH is open.
        h.Tap(editor._btnTest!);
        h.StepUntil(() => h.Controller.Guest != null && h.Controller.IsLevelRunningNormally, 200, "the test run");
        var pointer = LayoutPointer.Of(h.Runtime);
        pointer.SetControl(ControlButton.Up, true);
        h.StepUntil(() => editor.GameObject.ActiveInHierarchy, 900, "back in the editor after the win");
        pointer.SetControl(ControlButton.Up, false);
        h.Step(2);
        Assert.True(s.CanPublish, editor._txtStatus!.Value);
        Assert.Equal(1, s.Attempts);

        // An edit closes PUBLISH; undoing it is an edit too: the version must be won again.
        h.Tap(Tool(editor, PieceKind.Bin));
        TapRoom(h, editor, -3f, -5f);
        Assert.False(s.CanPublish);
        EditorKeys.Of(h.Runtime).Report(EditorKey.Undo);
        h.Step();
        Assert.False(s.CanPublish);

        // Won again, published: the level and its winning recording are in My levels, and it proves itself.
        h.StepUntil(() => h.IsPressable(editor._btnTest!), 60, "TEST ready");
        h.Tap(editor._btnTest!);
        h.StepUntil(() => h.Controller.Guest != null && h.Controller.IsLevelRunningNormally, 200, "the second test run");
        h.Step(60); // a look round before the first move: no part of the winning time
        pointer.SetControl(ControlButton.Up, true);
        h.StepUntil(() => editor.GameObject.ActiveInHierarchy, 900, "back in the editor");
        pointer.SetControl(ControlButton.Up, false);
        h.Step(2);
        Assert.True(s.CanPublish, editor._txtStatus!.Value);
        h.Tap(editor._btnPublish!);
        Assert.Contains("Published", editor._txtStatus!.Value, StringComparison.Ordinal);
        var store = new PlayerLevelStore(_data);
        var entry = Assert.Single(store.List());
        Assert.Equal(editor.LevelId, entry.Id);
        // The author's time is the time the game showed for the win, counted from the first move.
        Assert.InRange(entry.AuthorSeconds, s.WinSeconds - 0.05f, s.WinSeconds + 0.05f);
        var bundle = store.Bundle(entry.Id);
        var content = Sneakpaw.Game.Scenes.GameContent.FindFolder(new RuntimeOptions())!;
        Assert.True(LevelProof.Check(content, bundle).IsWon);
        Assert.Contains("prefab: Plant", bundle.LevelText, StringComparison.Ordinal);

        // EXPORT writes the shareable file; it imports into another player's fresh folder.
        h.Tap(editor._btnExport!);
        var file = Path.Combine(_data, "exports", entry.Id + LevelBundle.Extension);
        Assert.True(File.Exists(file), editor._txtStatus!.Value);
        var other = new PlayerLevelStore(Path.Combine(_data, "other"));
        Assert.Null(LevelSharing.Import(LevelBundle.Load(file), content, other, replace: false, out _));
        Assert.Equal(entry.Id, Assert.Single(other.List()).Id);
    }
}
