/*
 * Follows a level's name from the keys typed on the card to the session's level, the id made from
 * it, the published levels and the draft. The id rule is checked on LevelNames alone; the other
 * tests drive a whole game through GameHarness, with TypeName, WinInTest and Press as shared
 * steps. Publishing needs a win of the level as it now stands, so the publishing test wins again
 * after each rename. Harness, store and draft use one temp folder per test case, which is how a
 * later harness sees what an earlier one published.
 */
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Editor;
using Sneakpaw.Game.PlayerLevels;
using Sneakpaw.Game.UI;

namespace Sneakpaw.Game.Tests.Editor;

/// <summary>
/// The level's name as the player types it on the editor's card: the id made from it is always
/// safe to name files with, levels of different names are published side by side, the name is
/// kept in the draft, and a new level takes a name no published level has.
/// </summary>
public sealed class EditorNameTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sneakpaw-editor-name-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The id cases start no harness, so the folder may not exist; DirectoryNotFoundException
        // is an IOException and is passed over too.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    /// <summary>Taps the name field, clears it and types <paramref name="text"/>, then Enter, as the window sends keys while a field edits.</summary>
    private static void TypeName(GameHarness h, UIGroup_Editor editor, string text)
    {
        h.Tap(editor._nameField!);
        // Typing waits for this because the keys are meant for a field that is being edited.
        h.StepUntil(() => editor._nameField!.IsEditing, 30, "the name field editing");
        // Backspace removes what stands before the caret, so the caret goes to the end first; from
        // anywhere else the tail of the old name would stay.
        h.Runtime.Typing.Press(TextEditKey.End);
        h.Step();
        // The length is read once, before the first press, so the count holds even as the value
        // shrinks.
        for (int i = editor._nameField!.Value.Length; i > 0; i--) h.Runtime.Typing.Press(TextEditKey.Backspace);
        h.Step();
        h.Runtime.Typing.Type(text);
        h.Step();
        h.Runtime.Typing.Press(TextEditKey.Submit);
        h.Step(2);
    }

    /// <summary>
    /// Plays the current level from TEST to a win and returns with the editor open and PUBLISH
    /// allowed. It fits only levels won by walking straight up, as the starter level is.
    /// </summary>
    private static void WinInTest(GameHarness h, UIGroup_Editor editor)
    {
        h.StepUntil(() => h.IsPressable(editor._btnTest!), 60, "TEST ready");
        h.Tap(editor._btnTest!);
        // A guest level alone is not enough: the run must also have reached the point where it can
        // be played.
        h.StepUntil(() => h.Controller.Guest != null && h.Controller.IsLevelRunningNormally, 200, "the test run");
        var pointer = LayoutPointer.Of(h.Runtime);
        pointer.SetControl(ControlButton.Up, true);
        h.StepUntil(() => editor.GameObject.ActiveInHierarchy, 900, "back in the editor after the win");
        // Let go before returning, or the cat would already be walking when the next test run
        // starts.
        pointer.SetControl(ControlButton.Up, false);
        h.Step(2);
        // The editor also comes back from a run that was not won, so its return alone proves
        // nothing.
        Assert.True(editor.Session.CanPublish, editor._txtStatus!.Value);
    }

    /// <summary>
    /// Letters are lowered, each run of other characters becomes one dash, and dashes at the ends
    /// go. "Ünïcode çat" gives "n-code-at", because only plain a to z count as letters. An id that
    /// would start with a digit or a Windows device name gets "level-" in front, and one with
    /// nothing left becomes "level". Runs shrink before the length is cut, so 38 spaces cost one
    /// dash, and a cut name does not end in a dash.
    /// </summary>
    public static TheoryData<string, string> Names() => new()
    {
        { "My level 2", "my-level-2" },
        { "../x", "x" },
        { "..\\..\\etc/passwd", "etc-passwd" },
        { "CON", "level-con" },
        { "con.txt", "level-con-txt" },
        { "Lpt1 run", "level-lpt1-run" },
        { "42 cats", "level-42-cats" },
        { "---", "level" },
        { "Ünïcode çat", "n-code-at" },
        { "tab\there\u0007bell", "tab-here-bell" },
        { new string('a', 300), new string('a', Playlist.MaxIdLength) },
        { "a" + new string(' ', 38) + "b", "a-b" },
        { new string('a', 39) + " bc", new string('a', 39) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Any_name_gives_a_level_id_fit_to_name_a_file(string name, string id)
    {
        var made = LevelNames.IdFrom(name);
        Assert.Equal(id, made);
        // Checked apart from the expected text, so that a wrong expectation in a row cannot
        // approve an id the playlist would refuse.
        Assert.True(Playlist.IsValidId(made), made);
    }

    /// <summary>
    /// The name itself may keep dots and slashes, as only the id has to suit a file name. Control
    /// characters and outer spaces are dropped, and the length is cut to MaxNameLength.
    /// </summary>
    public static TheoryData<string, string> Typed() => new()
    {
        { "../x", "../x" },
        { "CON", "CON" },
        { new string('Z', 300), new string('Z', LevelBundle.MaxNameLength) },
        { "  bell\u0007 and\u001b escape\r\n ", "bell and escape" },
    };

    [Theory]
    [MemberData(nameof(Typed))]
    public void A_hostile_name_typed_on_the_card_is_kept_clean_and_gives_a_safe_id(string typed, string kept)
    {
        using var h = new GameHarness(dataFolder: _data);
        var editor = h.OpenEditor();
        TypeName(h, editor, typed);
        Assert.Equal(kept, editor.Session.Level.Name);
        Assert.Null(LevelBundle.CheckName(editor.Session.Level.Name));
        Assert.True(Playlist.IsValidId(editor.LevelId), editor.LevelId);
        Assert.Equal("id " + editor.LevelId, editor._txtId!.Value);
        // The rename is an edit: Ctrl+Z takes it back.
        EditorKeys.Of(h.Runtime).Report(EditorKey.Undo);
        h.Step(2);
        // One undo takes back the whole rename, not just its last letter, and the field on the
        // card follows the level.
        Assert.Equal(LevelNames.First, editor.Session.Level.Name);
        Assert.Equal(LevelNames.First, editor._nameField!.Value);
    }

    /// <summary>
    /// Press and release are reported in separate steps, so the game sees the button down for one
    /// step before it comes up.
    /// </summary>
    private static void Press(GameHarness h, ControlButton b)
    {
        h.Runtime.Controls.Report(b, true);
        h.Step();
        h.Runtime.Controls.Report(b, false);
        h.Step(2);
    }

    [Fact]
    public void Tab_reaches_the_name_field_and_esc_there_puts_the_name_back_before_it_leaves_the_editor()
    {
        using var h = new GameHarness(dataFolder: _data);
        var editor = h.OpenEditor();
        var events = EventSystem.Of(h.Runtime);
        // The limit of 60 presses turns an unreachable field into a failed check below instead of
        // an endless loop.
        for (int i = 0; i < 60 && events.Focused != editor._nameField!.GameObject; i++) Press(h, ControlButton.FocusNext);
        Assert.Same(editor._nameField!.GameObject, events.Focused);
        // Reaching the field by focus is enough to start editing; no tap or Enter comes first.
        Assert.True(editor._nameField.IsEditing);
        h.Runtime.Typing.Type(" oops");
        h.Step();
        // This Cancel goes to the text field as a typing key, while the Back pressed later is a
        // control button.
        h.Runtime.Typing.Press(TextEditKey.Cancel);
        h.Step(2);
        Assert.False(editor._nameField.IsEditing);
        Assert.Equal(LevelNames.First, editor._nameField.Value);
        Assert.Equal(LevelNames.First, editor.Session.Level.Name);
        Assert.True(editor.GameObject.ActiveInHierarchy, "Esc in the field left the editor");
        // With the field let go, Back is the editor's way out again.
        Press(h, ControlButton.Back);
        h.Step(20);
        Assert.False(editor.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_empty_name_is_refused_and_the_level_keeps_its_own()
    {
        using var h = new GameHarness(dataFolder: _data);
        var editor = h.OpenEditor();
        // Spaces alone count as empty once the ends are trimmed.
        TypeName(h, editor, "   ");
        Assert.Equal(LevelNames.First, editor.Session.Level.Name);
        Assert.Equal(LevelNames.First, editor._nameField!.Value);
        Assert.StartsWith("A level needs a name", editor._txtStatus!.Value, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_levels_named_on_the_card_are_both_published_and_a_new_level_takes_a_free_name()
    {
        // Opened on the harness's folder, so List shows what the editor has published there so
        // far.
        var store = new PlayerLevelStore(_data);
        using (var h = new GameHarness(dataFolder: _data))
        {
            var editor = h.OpenEditor();
            // Nothing selected: the card offers the name, not a piece's numbers.
            Assert.True(editor._nameField!.GameObject.ActiveInHierarchy);
            Assert.Equal(LevelNames.First, editor._nameField.Value);

            WinInTest(h, editor);
            h.Tap(editor._btnPublish!);
            Assert.StartsWith("Published", editor._txtStatus!.Value, StringComparison.Ordinal);

            // A rename after the win is an edit: the level must be won again under its new name.
            TypeName(h, editor, "Second: the long walk");
            Assert.False(editor.Session.CanPublish);
            Assert.Equal("second-the-long-walk", editor.LevelId);
            WinInTest(h, editor);
            h.Tap(editor._btnPublish!);
            Assert.StartsWith("Published", editor._txtStatus!.Value, StringComparison.Ordinal);
            // Sorted here so that the check does not depend on the order List returns.
            Assert.Equal(["my-level", "second-the-long-walk"], store.List().Select(e => e.Id).Order(StringComparer.Ordinal));
            Assert.Equal("Second: the long walk", store.List().Single(e => e.Id == "second-the-long-walk").Name);

            // Taking a published level's name again asks before replacing it.
            TypeName(h, editor, "My level");
            WinInTest(h, editor);
            h.Tap(editor._btnPublish!);
            Assert.Contains("PUBLISH again to replace it", editor._txtStatus!.Value, StringComparison.Ordinal);
            // The first PUBLISH on a taken id only asks, so there are still two levels.
            Assert.Equal(2, store.List().Count);
        }

        // Both are in My levels, by name.
        using (var h = new GameHarness(dataFolder: _data))
        {
            h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");
            h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnLevels"));
            var tab = h.Find<MyLevelsTab>();
            h.StepUntil(() => h.IsPressable(tab._tabMine!), 200, "the tabs");
            h.Tap(tab._tabMine!);
            h.Step(5);
            // The tab also holds rows that are not on show, so only active ones are counted as
            // seen.
            var shown = tab._rows.Where(r => r.Name.GameObject.ActiveInHierarchy).Select(r => r.Name.Value).ToList();
            Assert.Contains("My level", shown);
            Assert.Contains("Second: the long walk", shown);
        }

        // The draft keeps the name; a new level (no draft) takes the first name nobody has.
        using (var h = new GameHarness(dataFolder: _data))
            Assert.Equal(LevelNames.First, h.OpenEditor().Session.Level.Name);
        // Done between two harnesses, so the next editor opens with no draft and must name a new
        // level. "My level" is taken by a published level, which leaves "My level 2" and the id
        // "my-level-2".
        File.Delete(EditorDraft.PathIn(_data));
        using (var h = new GameHarness(dataFolder: _data))
        {
            var editor = h.OpenEditor();
            Assert.Equal("My level 2", editor.Session.Level.Name);
            Assert.Equal("my-level-2", editor.LevelId);
        }
    }
}
