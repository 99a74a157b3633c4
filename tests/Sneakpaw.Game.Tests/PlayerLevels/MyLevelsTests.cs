/*
 * Drives the player's own levels from outside, by taps, key presses, typed text and dropped files,
 * and checks both what the tab shows and what the level store holds. One test plays a stored level
 * to its win; the others bring a level file in, by a drop or through the import card, where its
 * solution must win before it is added. Files and game data share one temporary folder for each
 * test, which the harness and the test's own store both use, so a result of the game can be read
 * back through the store.
 */
using Sneakpaw.Engine.Input;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.PlayerLevels;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.PlayerLevels;

/// <summary>
/// My levels, played from the level select through the taps a player makes: the level runs
/// through the level flow, its win keeps a best time in the player's list and returns to the tab,
/// and the shipped levels' progress keys never change.
/// </summary>
public sealed class MyLevelsTests : IDisposable
{
    /// <summary>A straight walk up to the exit.</summary>
    public const string CorridorLevel = """
        objects:
          - { id: level, name: Level, components: { LevelController: } }
          - boxes:
              prefab: Floor
              height: 0.2
              bottom: -0.2
              items:
                - [-4.5, -8, 9, 16]
          - prefab: Cat
            id: cat
            position: [0, 0, -5.5]
          - prefab: ExitArea
            position: [0, 0, 5.5]
            scale: [3, 1, 1.5]
        """;

    /// <summary>
    /// The test framework makes a new instance for each case, so no two cases share a folder. Only
    /// the path is made here; the folder appears when something writes to it, which the check on
    /// refused imports relies on.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sneakpaw-mine-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A case that never wrote anything has no folder, and the exception for that is an
        // IOException too, so it is ignored here. The harness is disposed at the end of the test
        // method, before this runs.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_level_of_mine_plays_from_the_select_keeps_its_best_time_and_leaves_the_progress_alone()
    {
        var store = new PlayerLevelStore(_data);
        // Put straight into the store, which does not play the solution, so its text can be a
        // dummy. The 4.5 is the author's time that the row shows later.
        store.Add(new LevelBundle("corridor", "The corridor", CorridorLevel, "unused"), 4.5f);
        using var h = new GameHarness(dataFolder: _data);
        // The progress keys are read only after level 1 has fully loaded, so that nothing its
        // loading writes can look like a change made by the player's level.
        h.StepUntil(() => h.LoadedLevelName == "Level_1" && h.Controller.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded, 60, "level 1 behind the title");
        var progressBefore = ProgressKeys(h);

        var select = h.Find<UIGroup_LevelSelect>();
        var tab = h.Find<MyLevelsTab>();
        h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnLevels"));
        h.StepUntil(() => h.IsPressable(tab._tabMine!), 200, "the tabs");
        h.Tap(tab._tabMine!);
        h.StepUntil(() => h.IsPressable(tab._rows[0].Button), 60, "my levels");
        Assert.Equal("The corridor", tab._rows[0].Name.Value);
        Assert.Contains("author 4.5 s", tab._rows[0].Times.Value, StringComparison.Ordinal);
        // The row objects exist in advance; with one level in the store the second one is hidden.
        Assert.False(tab._rows[1].Root.ActiveSelf);

        h.Tap(tab._rows[0].Button);
        h.StepUntil(() => h.Runtime.Scenes.GetLoaded(PlayerLevelScenes.Prefix + "corridor") != null && h.Controller.IsLevelRunningNormally, 200, "my level in play");
        // The name of a loaded level is given for shipped levels only, so it is null while the
        // player's level runs, and the scene is looked up by its prefix and id instead.
        Assert.Null(h.LoadedLevelName);
        // Up stays held while the cat walks from z -5.5 towards the exit at 5.5, and is let go
        // once the level stops running, so the key does not reach the menu that follows.
        h.Runtime.Controls.Report(ControlButton.Up, true);
        h.StepUntil(() => !h.Controller.IsLevelRunningNormally, 600, "my level won");
        h.Runtime.Controls.Report(ControlButton.Up, false);
        h.StepUntil(() => h.IsPressable(tab._rows[0].Button), 200, "back on my levels");

        Assert.True(tab.IsMineShown);
        var best = Assert.Single(store.List()).BestSeconds;
        Assert.NotNull(best);
        // A range, not an exact time, so that small changes in walking speed do not break the
        // test.
        Assert.InRange(best!.Value, 1f, 6f);
        Assert.Contains("best", tab._rows[0].Times.Value, StringComparison.Ordinal);
        Assert.Equal(progressBefore, ProgressKeys(h));
        // No player's level may stay set in the controller, or the next PLAY could not go back to
        // the shipped ones.
        Assert.Null(h.Controller.Guest);
        // Nothing of the skin bar or the shipped level's best time moved.
        Assert.Null(h.Controller.GetBestTime(0));
        Assert.False(h.SkinProgress.GameObject.ActiveInHierarchy);
        // Back on the title, PLAY still plays the shipped progress.
        h.StepUntil(() => h.LoadedLevelName == "Level_1", 200, "level 1 behind the title again");
    }

    [Theory]
    [InlineData(false, "Imported")]
    [InlineData(true, "Refused: the solution does not win the level")]
    public void A_level_file_dropped_on_the_game_is_imported_only_when_its_solution_wins(bool losing, string message)
    {
        var content = Sneakpaw.Game.Scenes.GameContent.FindFolder(new RuntimeOptions())!;
        // The first shipped level serves as the sample, because it comes with a solution known to
        // win.
        var id = Engine.Content.Playlist.LoadFrom(content)!.Ids[0];
        var bundle = LevelSharing.Find(id, content, null);
        if (losing)
        {
            // Keeps the solution's head up to and including the line "frames" and replaces the
            // recorded input with idling up to frame 300, so the file stays readable but the cat
            // never reaches the exit. The head must hold that line by itself: if it is not found,
            // the index is -1 and nothing of the head is kept.
            var lines = bundle.SolutionText.Split('\n');
            bundle = bundle with { SolutionText = string.Join('\n', lines.Take(Array.IndexOf(lines, "frames") + 1)) + "\n0.016666668\nidle 299\nend 300\n" };
        }
        Directory.CreateDirectory(_data);
        var file = Path.Combine(_data, "dropped" + LevelBundle.Extension);
        File.WriteAllText(file, bundle.Write());
        using var h = new GameHarness(dataFolder: _data);
        h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");

        // True means only that the file was taken in, as the losing one is too; the verdict comes
        // during the next frames.
        Assert.True(LevelFileDrops.Of(h.Runtime).Add(file));
        h.Step(2);

        var tab = h.Find<MyLevelsTab>();
        Assert.True(tab.IsMineShown);
        Assert.StartsWith(message, tab._txtMessage!.Value, StringComparison.Ordinal);
        // The losing file itself lies in the data folder as well, yet the count is 0: a level
        // counts only once it has been imported.
        Assert.Equal(losing ? 0 : 1, new PlayerLevelStore(_data).List().Count);
        h.StepUntil(() => h.Find<UIGroup_LevelSelect>().GameObject.ActiveInHierarchy, 60, "the select open on my levels");
    }

    /// <summary>LEVELS, MY LEVELS, IMPORT, through taps: the card with its field taking the typing.</summary>
    private static UIGroup_ImportLevel OpenImport(GameHarness h)
    {
        // Each tap waits until its target can be pressed, since the screens open with animations
        // and an early tap would be lost.
        h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");
        h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnLevels"));
        var tab = h.Find<MyLevelsTab>();
        h.StepUntil(() => h.IsPressable(tab._tabMine!), 200, "the tabs");
        h.Tap(tab._tabMine!);
        h.StepUntil(() => h.IsPressable(tab._btnImport!), 60, "IMPORT on my levels");
        h.Tap(tab._btnImport!);
        var card = h.Find<UIGroup_ImportLevel>();
        // Typed text goes to the field being edited, so callers may type only after this wait.
        h.StepUntil(() => card._field!.IsEditing, 120, "the path field editing");
        return card;
    }

    /// <summary>Types into the field being edited and presses Enter, as the window sends them while a field edits.</summary>
    private static void TypeAndEnter(GameHarness h, string text)
    {
        h.Runtime.Typing.Type(text);
        // One frame between the text and Enter lets the field take the letters before they are
        // submitted.
        h.Step();
        h.Runtime.Typing.Press(Engine.Input.TextEditKey.Submit);
        h.Step(3);
    }

    /// <summary>
    /// Writes the bundle under the data folder, creating that first because writing a file does
    /// not, and returns the full path for the card.
    /// </summary>
    private string WriteFile(string name, LevelBundle bundle)
    {
        Directory.CreateDirectory(_data);
        var file = Path.Combine(_data, name + LevelBundle.Extension);
        File.WriteAllText(file, bundle.Write());
        return file;
    }

    [Fact]
    public void The_import_card_takes_a_typed_path_through_the_checks_and_asks_before_replacing()
    {
        var content = Sneakpaw.Game.Scenes.GameContent.FindFolder(new RuntimeOptions())!;
        var id = Engine.Content.Playlist.LoadFrom(content)!.Ids[0];
        var good = LevelSharing.Find(id, content, null);
        var file = WriteFile("shared", good);
        using var h = new GameHarness(dataFolder: _data);
        var card = OpenImport(h);
        var store = new PlayerLevelStore(_data);

        // Nothing typed: the card says what it wants and adds nothing.
        h.Runtime.Typing.Press(Engine.Input.TextEditKey.Submit);
        h.Step(3);
        // Submitting an empty field is answered with a request, and the card stays open for the
        // steps below.
        Assert.StartsWith("Type the path", card.Message, StringComparison.Ordinal);

        // A path pasted with quotes and spaces around it, as file managers copy them.
        TypeAndEnter(h, "  \"" + file + "\"  ");
        h.StepUntil(() => !card.GameObject.ActiveInHierarchy, 120, "the card closed on the import");
        // The store was made before the import and still lists the new level, so it sees what the
        // game's own store wrote.
        Assert.Equal(id, Assert.Single(store.List()).Id);
        var tab = h.Find<MyLevelsTab>();
        Assert.StartsWith("Imported", tab._txtMessage!.Value, StringComparison.Ordinal);
        Assert.Equal(id, tab._rows[0].Name.Value);

        // The same id again: asked, nothing changed; IMPORT again replaces it (its best time goes).
        store.RecordTime(id, 1.25f);
        h.StepUntil(() => h.IsPressable(tab._btnImport!), 60, "IMPORT again");
        h.Tap(tab._btnImport!);
        h.StepUntil(() => card._field!.IsEditing, 120, "the field again");
        // Sets the field directly and uses the button, so that this round covers the other way to
        // submit than typing and Enter.
        card._field!.Value = file;
        h.Tap(card._btnImport!);
        h.Step(3);
        Assert.Contains("IMPORT again to replace it", card.Message, StringComparison.Ordinal);
        // The recorded 1.25 s is the witness: it would be gone if the first press had already
        // replaced the level.
        Assert.Equal(1.25f, Assert.Single(store.List()).BestSeconds);
        // The second press with the same path is the confirmation.
        h.Tap(card._btnImport!);
        h.StepUntil(() => !card.GameObject.ActiveInHierarchy, 120, "the card closed on the replace");
        Assert.Null(Assert.Single(store.List()).BestSeconds);
        Assert.StartsWith("Replaced by", tab._txtMessage!.Value, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first value picks how the path is made in the test below, the second is a part of the
    /// message to expect. For "garbage" only the start is given, so the reason after it may change
    /// freely.
    /// </summary>
    public static TheoryData<string, string> BadPaths() => new()
    {
        { "missing", "no such file" },
        { "folder", "not a level file" },
        { "losing", "Refused: the solution does not win the level" },
        { "garbage", "Refused: " },
        { "device", "not a level file" },
    };

    [Theory]
    [MemberData(nameof(BadPaths))]
    public void The_import_card_refuses_a_bad_path_in_one_line_and_adds_nothing(string kind, string message)
    {
        var content = Sneakpaw.Game.Scenes.GameContent.FindFolder(new RuntimeOptions())!;
        var good = LevelSharing.Find(Engine.Content.Playlist.LoadFrom(content)!.Ids[0], content, null);
        var lines = good.SolutionText.Split('\n');
        // Only the chosen arm runs, so each case creates just its own file or folder, and
        // "missing" creates none at all.
        string path = kind switch
        {
            "missing" => Path.Combine(_data, "nowhere" + LevelBundle.Extension),
            "folder" => Directory.CreateDirectory(Path.Combine(_data, "a-folder")).FullName,
            "losing" => WriteFile("losing", good with { SolutionText = string.Join('\n', lines.Take(Array.IndexOf(lines, "frames") + 1)) + "\n0.016666668\nidle 299\nend 300\n" }),
            "garbage" => WriteGarbage(),
            "device" => "/dev/zero",
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        // Systems without this device file, such as Windows, leave here and count as passed.
        if (kind == "device" && !File.Exists(path)) return;
        using var h = new GameHarness(dataFolder: _data);
        var card = OpenImport(h);
        TypeAndEnter(h, path);
        h.Step(3);
        Assert.True(card.GameObject.ActiveInHierarchy, "the card closed on a refusal");
        Assert.Contains(message, card.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', card.Message);
        Assert.Empty(new PlayerLevelStore(_data).List());
        // The store names its folder without creating it, so the folder's absence shows that a
        // refusal wrote nothing, not even an empty directory.
        Assert.False(Directory.Exists(new PlayerLevelStore(_data).Folder), "a refused import made the levels folder");

        // Back closes the card onto My levels; nothing else opens.
        h.Runtime.Controls.Report(Engine.Input.ControlButton.Back, true);
        h.Runtime.Controls.Report(Engine.Input.ControlButton.Back, false);
        // Leaves time for the card's closing animation before its state is read.
        h.Step(40);
        Assert.False(card.GameObject.ActiveInHierarchy);
        Assert.True(h.Find<MyLevelsTab>().IsMineShown);
    }

    private string WriteGarbage()
    {
        Directory.CreateDirectory(_data);
        var file = Path.Combine(_data, "garbage" + LevelBundle.Extension);
        // Written as raw bytes because 0xFF cannot occur in UTF-8 text, so the importer meets
        // content it cannot read as a level.
        File.WriteAllBytes(file, [0x50, 0x4B, 0x03, 0x04, 0xFF, 0x00]);
        return file;
    }

    /// <summary>
    /// Joins the keys into one string so that a single comparison covers them. A key that is not
    /// set reads as -7, so one that appears later shows up as a change, even if its value is 0.
    /// </summary>
    private static string ProgressKeys(GameHarness h)
        => string.Join(",", new[] { GameController.IOKey_LastLevelIndex, GameController.IOKey_MaxUnlockedLevelIndex, GameController.IOKey_BestTimeMs + "0" }
            .Select(k => k + "=" + h.Prefs.GetInt(k, -7).ToString(System.Globalization.CultureInfo.InvariantCulture)));
}
