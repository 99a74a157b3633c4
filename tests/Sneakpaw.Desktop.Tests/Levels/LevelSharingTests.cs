/*
 * Runs the export and import commands in-process through GameHost.Run, capturing exit code,
 * standard output and standard error, then checks what is left on disk. Most tests export a
 * shipped level to a bundle file under the test's own temp root, import that file or an altered
 * copy into another data folder, and read the result back through PlayerLevelStore. Data folders
 * are separate subfolders of the root, so a level found in one can only have come from the import.
 * Refusals are checked by exit code and by a fragment of the message.
 */
using System.Text;
using Sneakpaw.Desktop.Levels;
using Sneakpaw.Desktop.Tests.Replay;
using Sneakpaw.Engine.Content;
using Sneakpaw.Game.PlayerLevels;

namespace Sneakpaw.Desktop.Tests.Levels;

/// <summary>
/// --export-level and --import-level as a player runs them: a shipped level travels with its
/// solution into a fresh data folder; every kind of hostile or broken file is refused with its
/// reason in one line, exit 2, and leaves the player's levels as they were.
/// </summary>
public sealed class LevelSharingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row also gets its own root
    /// and cannot see another row's levels.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "sneakpaw-share-" + Guid.NewGuid().ToString("N"));

    public LevelSharingTests() => Directory.CreateDirectory(_root);

    public void Dispose()
    {
        // Only IOException is swallowed, so a file still held open leaves a stray temp folder
        // instead of failing a test that passed.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Read from the playlist again on each access. The tests index 0 and 1, so the shipped
    /// playlist needs at least two levels, with different ids.
    /// </summary>
    private static IReadOnlyList<string> Shipped => Playlist.LoadFrom(SolutionTests.ContentFolder)!.Ids;

    /// <summary>
    /// Only builds the path and creates nothing. The same name twice in one test means the same
    /// folder, so an import test must use a name other than the one it exported from.
    /// </summary>
    private string Fresh(string name) => Path.Combine(_root, name);

    /// <summary>
    /// Options that do not parse throw here instead of returning a code, so a refusal code seen by
    /// a test came from GameHost.Run and not from a mistyped argument.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var all = new List<string> { "--content", SolutionTests.ContentFolder };
        all.AddRange(args);
        var options = CommandLine.Parse(all, out var error) ?? throw new InvalidOperationException(error);
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = GameHost.Run(options, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The file is named after the id, so two levels exported in one test do not overwrite each
    /// other. A failed export stops the test here with the command's own error text.
    /// </summary>
    private string Export(string id, string data)
    {
        var file = Path.Combine(_root, id + LevelBundle.Extension);
        var r = Run("--data-dir", data, "--export-level", id, file);
        Assert.True(r.Code == 0, r.Err);
        return file;
    }

    [Fact]
    public void A_shipped_level_exported_imports_into_a_fresh_data_folder_and_exports_again_the_same()
    {
        var id = Shipped[0];
        var file = Export(id, Fresh("a"));
        var data = Fresh("b");
        var r = Run("--data-dir", data, "--import-level", file);
        Assert.True(r.Code == 0, r.Err);
        Assert.Contains($"imported level '{id}'", r.Out, StringComparison.Ordinal);
        var entry = Assert.Single(new PlayerLevelStore(data).List());
        Assert.Equal(id, entry.Id);
        Assert.True(entry.AuthorSeconds > 0);
        // The imported level must have the same text as the shipped YAML, not merely load as an
        // equivalent level.
        Assert.Equal(File.ReadAllText(Path.Combine(SolutionTests.ContentFolder, "levels", id + ".yaml")), File.ReadAllText(new PlayerLevelStore(data).LevelFile(id)));

        // The player's copy exports to the same file, and imports into a third folder.
        var again = Path.Combine(_root, "again" + LevelBundle.Extension);
        Assert.Equal(0, Run("--data-dir", data, "--export-level", id, again).Code);
        Assert.Equal(File.ReadAllText(file), File.ReadAllText(again));
        Assert.Equal(0, Run("--data-dir", Fresh("c"), "--import-level", again).Code);
    }

    [Fact]
    public void An_import_never_replaces_a_level_of_the_same_id_unless_asked()
    {
        var file = Export(Shipped[0], Fresh("a"));
        var data = Fresh("b");
        Assert.Equal(0, Run("--data-dir", data, "--import-level", file).Code);
        var store = new PlayerLevelStore(data);
        // The time serves as a marker on the stored level: 1.5 must survive the refused import,
        // and must be gone once --replace has put the level in afresh.
        store.RecordTime(Shipped[0], 1.5f);
        var r = Run("--data-dir", data, "--import-level", file);
        Assert.Equal(LevelCommands.ExitRefused, r.Code);
        Assert.Contains("already have a level", r.Err, StringComparison.Ordinal);
        Assert.Equal(1.5f, Assert.Single(store.List()).BestSeconds);
        Assert.Equal(0, Run("--data-dir", data, "--import-level", file, "--replace").Code);
        Assert.Null(Assert.Single(store.List()).BestSeconds);
    }

    /// <summary>
    /// Each row pairs a kind, which needs an arm of the same name in the test's switch, with a
    /// fragment of the expected error. The fragment matters because a file refused for some other
    /// reason would give the same exit code.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "garbage", "not a level file" },
        { "binary", "is not UTF-8" },
        { "oversize", "too large" },
        { "no solution", "has no solution" },
        { "losing solution", "the solution does not win the level" },
        { "solution of another level", "is a recording of level" },
        { "solution that is not a recording", "the solution is not a recording" },
        { "piece outside the game", "unknown prefab" },
        { "component outside the game", "unknown component" },
        { "prefab bomb", "objects once prefabs are expanded" },
        { "alias bomb", "more than 10000 values" },
        { "bad id", "is not a level id" },
        { "level without a cat", "the level has no" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_is_refused_in_one_line_and_adds_nothing(string kind, string message)
    {
        var id = Shipped[0];
        var good = LevelBundle.Load(Export(id, Fresh("a")));
        var other = LevelBundle.Load(Export(Shipped[1], Fresh("a")));
        // The \b keeps longer names that merely begin with Cat, such as a prefab called Cats, from
        // being swapped too.
        string NoCat() => System.Text.RegularExpressions.Regex.Replace(good.LevelText, @"prefab: Cat\b", "prefab: Plant");
        string Bomb()
        {
            // The appended lines are list items indented by two spaces, so they count as pieces
            // only while the level text ends inside a list at that indentation. At 26 characters
            // each they add about 26 KB, yet some 35,000 objects.
            var sb = new StringBuilder(good.LevelText);
            // Each wall is some 35 objects: a thousand of them is a small file and far too many objects.
            for (int i = 0; i < 1000; i++) sb.Append("\n  - prefab: BreakableWall");
            return sb.Append('\n').ToString();
        }
        string Aliases()
        {
            var sb = new StringBuilder(good.LevelText).Append("\n  - { name: x, components: { Plant: {} } }\nbomb: &a0 [x, x, x, x, x, x, x, x, x, x]\n");
            // Each line lists the one before it ten times: a0 holds 10 values, a1 100, and a7
            // 100,000,000, all from a few hundred characters of text.
            for (int i = 1; i < 8; i++) sb.Append($"b{i}: &a{i} [*a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}, *a{i - 1}]\n");
            return sb.ToString();
        }
        string Losing()
        {
            // The same header, but the input after it is a cat that never moves.
            var lines = good.SolutionText.Split('\n');
            // The header is kept up to and including the "frames" line. Without such a line the
            // index is -1, Take(0) keeps nothing, and the case would no longer be a valid
            // recording that loses.
            int frames = Array.IndexOf(lines, "frames");
            return string.Join('\n', lines.Take(frames + 1)) + "\n0.016666668\nidle 599\nend 600\n";
        }
        // Built as bytes because the binary case cannot be a string: 0xFF never occurs in UTF-8.
        // The "with" cases change one part of a good bundle and write it out again, so the rest of
        // the file stays valid. The oversize case adds MaxFileBytes characters to a good file, so
        // it is over the limit whatever that file's own length.
        byte[] bytes = kind switch
        {
            "garbage" => "PK\u0003\u0004 this is a zip file, honest"u8.ToArray(),
            "binary" => [0x73, 0x6E, 0xFF, 0xFE, 0x00, 0x01],
            "oversize" => Encoding.UTF8.GetBytes(good.Write() + new string('#', (int)LevelBundle.MaxFileBytes)),
            "no solution" => Encoding.UTF8.GetBytes(good.Write()[..good.Write().IndexOf(LevelBundle.SolutionMarker, StringComparison.Ordinal)]),
            "losing solution" => Encoding.UTF8.GetBytes((good with { SolutionText = Losing() }).Write()),
            "solution of another level" => Encoding.UTF8.GetBytes((good with { SolutionText = other.SolutionText }).Write()),
            "solution that is not a recording" => Encoding.UTF8.GetBytes((good with { SolutionText = "rm -rf /\n" }).Write()),
            "piece outside the game" => Encoding.UTF8.GetBytes((good with { LevelText = good.LevelText + "\n  - { prefab: ../../../etc/passwd }\n" }).Write()),
            "component outside the game" => Encoding.UTF8.GetBytes((good with { LevelText = good.LevelText + "\n  - { name: x, components: { System.IO.File: {} } }\n" }).Write()),
            "prefab bomb" => Encoding.UTF8.GetBytes((good with { LevelText = Bomb() }).Write()),
            "alias bomb" => Encoding.UTF8.GetBytes((good with { LevelText = Aliases() }).Write()),
            "bad id" => Encoding.UTF8.GetBytes(good.Write().Replace("id " + id, "id ../../" + id, StringComparison.Ordinal)),
            "level without a cat" => Encoding.UTF8.GetBytes((good with { LevelText = NoCat() }).Write()),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        var file = Path.Combine(_root, "bad" + LevelBundle.Extension);
        File.WriteAllBytes(file, bytes);
        var data = Fresh("b");
        Directory.CreateDirectory(data);
        // The folder has to exist before this, since enumerating a missing one throws. Lock files
        // are left out of both listings, so a run may leave one behind without counting as a
        // change.
        var before = Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).ToList();

        var r = Run("--data-dir", data, "--import-level", file);

        Assert.Equal(LevelCommands.ExitRefused, r.Code);
        Assert.True(r.Err.Contains(message, StringComparison.Ordinal), r.Err);
        // TrimEnd drops the closing newline first, as Split would otherwise yield an empty second
        // element for a single line.
        Assert.Single(r.Err.TrimEnd().Split('\n'));
        Assert.Equal("", r.Out);
        Assert.Empty(new PlayerLevelStore(data).List());
        Assert.False(Directory.Exists(new PlayerLevelStore(data).Folder), "a refused import created the levels folder");
        Assert.Equal(before, Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories).Where(f => !f.EndsWith(".lock", StringComparison.Ordinal)).ToList());
    }

    [Fact]
    public void The_turning_guard_travels_into_a_fresh_folder_and_the_same_file_made_to_lose_is_refused_with_exit_2()
    {
        var file = Export("turning-guard", Fresh("a"));
        // Importing the untouched file first shows that its solution wins, so the later refusal
        // can only come from the changed moves.
        Assert.Equal(0, Run("--data-dir", Fresh("b"), "--import-level", file).Code);

        // The same file with its solution's input changed: every drag now pulls straight down, so the
        // cat walks into the bottom wall and never reaches the exit.
        var bundle = LevelBundle.Load(file);
        // Matches a move of pointer 0 with its two coordinates and leaves the rest of the line
        // alone: " move 0 300 700" becomes " move 0 270 960". If nothing matched, the solution
        // would still win and the exit code check below would fail.
        var moves = new System.Text.RegularExpressions.Regex(@" move 0 \S+ \S+");
        var changed = bundle.SolutionText.Split('\n').Select(l => moves.Replace(l, " move 0 270 960"));
        var losing = Path.Combine(_root, "losing" + LevelBundle.Extension);
        File.WriteAllText(losing, (bundle with { SolutionText = string.Join('\n', changed) }).Write());
        var data = Fresh("c");
        var r = Run("--data-dir", data, "--import-level", losing);
        Assert.Equal(LevelCommands.ExitRefused, r.Code);
        Assert.Contains("the solution does not win the level", r.Err, StringComparison.Ordinal);
        Assert.Empty(new PlayerLevelStore(data).List());
    }

    /// <summary>
    /// The device never ends and the FIFO never delivers, so an import that tried to read either
    /// would hang the test run instead of failing an assertion.
    /// </summary>
    [Theory]
    [InlineData("folder", "not a level file")]
    [InlineData("device", "not a level file")]
    [InlineData("fifo", "not a level file")]
    [InlineData("link to a folder", "not a level file")]
    public void A_path_that_is_no_regular_file_is_refused_unread(string kind, string message)
    {
        string path = Path.Combine(_root, "thing" + LevelBundle.Extension);
        switch (kind)
        {
            case "folder": Directory.CreateDirectory(path); break;
            case "device": path = "/dev/zero"; break;
            case "fifo":
                if (OperatingSystem.IsWindows()) return;
                // A FIFO nobody writes to: opening it to read would wait for ever.
                using (var p = System.Diagnostics.Process.Start("mkfifo", path)) p.WaitForExit();
                break;
            // The link points at the folder that contains it. The recursive delete in Dispose
            // removes the link itself and does not follow it.
            case "link to a folder": File.CreateSymbolicLink(path, _root); break;
        }
        // Where the path does not exist, as with /dev/zero on Windows, the case returns early and
        // counts as passed without checking anything.
        if (!Path.Exists(path)) return;
        var data = Fresh("b");
        var r = Run("--data-dir", data, "--import-level", path);
        Assert.Equal(LevelCommands.ExitRefused, r.Code);
        Assert.Contains(message, r.Err, StringComparison.Ordinal);
        Assert.Single(r.Err.TrimEnd().Split('\n'));
        Assert.Empty(new PlayerLevelStore(data).List());
    }

    [Theory]
    [InlineData("no-such-level", "there is no level 'no-such-level'")]
    [InlineData("../levels/x", "is not a level id")]
    public void Exporting_a_level_that_is_not_there_is_refused(string id, string message)
    {
        var r = Run("--data-dir", Fresh("a"), "--export-level", id, Path.Combine(_root, "x" + LevelBundle.Extension));
        Assert.Equal(LevelCommands.ExitRefused, r.Code);
        Assert.Contains(message, r.Err, StringComparison.Ordinal);
        // The root is new for this case, so a file here could only have been left by the refused
        // export.
        Assert.False(File.Exists(Path.Combine(_root, "x" + LevelBundle.Extension)));
    }
}
