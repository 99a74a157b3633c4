/*
 * Runs the editor twice over one data folder to check that a plan survives a restart, and starts
 * it over spoiled draft files to check the recovery. The harness is handed the test's own temp
 * folder, so a second harness finds what the first left on disk. Plans are compared as the text
 * EditorDraft.Write gives, so a difference in anything the draft holds fails the test. The damaged
 * cases have to be on disk before their harness starts, because the editor reads the draft on its
 * way in.
 */
using System.Text;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Editor;
using Sneakpaw.Game.UI;

namespace Sneakpaw.Game.Tests.Editor;

/// <summary>
/// The plan kept between runs: what was built comes back in the next run, and a draft that was
/// damaged is said in one line, kept aside byte for byte, and the editor opens on a new level.
/// </summary>
public sealed class EditorDraftTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each row of a theory gets a folder of its
    /// own and no draft leaks into the next.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "sneakpaw-draft-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A file still held open leaves the folder behind instead of failing a test that passed.
        try { Directory.Delete(_data, recursive: true); } catch (IOException) { }
    }

    private static string Plan(EditorLevel level) => Encoding.UTF8.GetString(EditorDraft.Write(level));

    [Fact]
    public void What_was_built_in_one_run_is_on_the_plan_in_the_next_but_not_its_win()
    {
        string before;
        using (var h = new GameHarness(dataFolder: _data))
        {
            var editor = h.OpenEditor();
            var s = editor.Session;
            s.Tool = PieceKind.LaserButton;
            s.TapAt(-2f, 0f);
            var button = s.Selected!;
            s.Tool = PieceKind.LaserWall;
            s.TapAt(2f, 3f);
            var wall = s.Selected!;
            s.Tool = PieceKind.Gun;
            s.TapAt(3f, -3f);
            s.TuneSelected(2, 3);
            s.TurnSelected(3);
            s.Tool = null;
            // The button is selected first because it is the link's source: with Linking on, the
            // tap at the wall's spot adds the wall's uid to the button's links.
            s.Select(button);
            s.Linking = true;
            s.TapAt(2f, 3f);
            Assert.Equal([wall.Uid], s.Level.Find(button.Uid)!.Links);
            // Kept as text, not as the level object, so that the comparison with the second run is
            // by content.
            before = Plan(s.Level);
        }
        Assert.True(File.Exists(EditorDraft.PathIn(_data)));

        using (var h = new GameHarness(dataFolder: _data))
        {
            var editor = h.OpenEditor();
            Assert.Equal(before, Plan(editor.Session.Level));
            Assert.False(editor.Session.CanPublish);
            Assert.False(editor.Session.CanUndo);
            // The next piece gets a uid of its own, never one the draft used.
            editor.Session.Tool = PieceKind.Plant;
            editor.Session.TapAt(0f, 0f);
            // Fails if a draft piece already holds the new uid, since two pieces would then match.
            Assert.Single(editor.Session.Level.Pieces, p => p.Uid == editor.Session.Selected!.Uid);
        }
    }

    public static TheoryData<string, string> Damaged()
    {
        // The replacements rely on the writer's exact spelling, such as one space after the colon.
        // If that changed, Replace would find nothing and the row would hold a good draft. The
        // last row stays valid JSON, as trailing spaces are allowed, so only its size can get it
        // refused.
        var good = Encoding.UTF8.GetString(EditorDraft.Write(EditorLevel.Starter()));
        return new()
        {
            { "garbage", "\u0001PK not json at all" },
            { "a list", "[1, 2, 3]" },
            { "cut short", "fo{\n  \"" },
            { "another format", good.Replace("\"format\": 1", "\"format\": 7", StringComparison.Ordinal) },
            { "an unknown piece", good.Replace("\"Exit\"", "\"System.IO.File\"", StringComparison.Ordinal) },
            { "no cat", good.Replace("\"CatStart\"", "\"Plant\"", StringComparison.Ordinal) },
            { "a turn off the grid", good.Replace("\"yaw\": 0", "\"yaw\": 7", StringComparison.Ordinal) },
            { "a link to nothing", good.Replace("\"links\": []", "\"links\": [99]", StringComparison.Ordinal) },
            { "a uid past next_uid", good.Replace("\"uid\": 2", "\"uid\": 9000", StringComparison.Ordinal) },
            { "not a number", good.Replace("\"x\": 0", "\"x\": \"NaN\"", StringComparison.Ordinal) },
            { "too large", good + new string(' ', EditorDraft.MaxBytes) },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_draft_is_said_in_one_line_kept_aside_and_the_editor_starts_new(string kind, string text)
    {
        Directory.CreateDirectory(_data);
        var bytes = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(EditorDraft.PathIn(_data), bytes);

        using var h = new GameHarness(dataFolder: _data);
        var editor = h.OpenEditor();
        var status = editor._txtStatus!.Value;
        Assert.True(status.StartsWith("Your draft could not be read", StringComparison.Ordinal), kind + ": " + status);
        Assert.DoesNotContain('\n', status);
        Assert.Equal(Plan(EditorLevel.Starter()), Plan(editor.Session.Level));
        // Exactly one file may be set aside; the lines below check that the status names it and
        // that its bytes are unchanged.
        var aside = Assert.Single(Directory.GetFiles(_data, EditorDraft.FileName + ".corrupt-*"));
        Assert.Contains(Path.GetFileName(aside), status, StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(aside));

        // The next edit keeps a new draft; the damaged one stays where it was put.
        editor.Session.Tool = PieceKind.Plant;
        editor.Session.TapAt(1f, 1f);
        Assert.Contains("Plant", File.ReadAllText(EditorDraft.PathIn(_data)), StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }
}
