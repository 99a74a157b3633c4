/*
 * Checks that playlist.yaml decides which level each scene plays, and that a playlist which
 * disagrees with the files on disk is refused with a message pointing at the place. The tests
 * write levels, solutions and a playlist into the shared `_folder`, then open it as a library and
 * run ValidateAll against a test runtime. Files must be in place before Open, so each test writes
 * first and opens afterwards. The last test skips the folder and parses playlist text directly.
 */
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Content;

/// <summary>The playlist orders the levels by id; every mistake in it names the file and the line.</summary>
public sealed class PlaylistTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so every theory row starts with
    /// its own folder and Dispose releases it afterwards.
    /// </summary>
    private readonly ContentFolder _folder = new();
    /// <summary>
    /// Two objects, which is the count that CompileLevel is expected to return for a level written
    /// from this text.
    /// </summary>
    private const string Room = "objects:\n  - { prefab: Cat, id: cat }\n  - { prefab: Exit, id: exit }\n";

    /// <summary>
    /// Gives every id both a level file and a solution, so that a missing solution does not get
    /// reported in place of the mistake under test. An empty replay is enough for ValidateAll to
    /// pass here.
    /// </summary>
    private void Levels(params string[] ids)
    {
        Directory.CreateDirectory(Path.Combine(_folder.Path, ContentLibrary.SolutionsFolder));
        foreach (var id in ids)
        {
            _folder.Level(id, Room);
            _folder.Write($"solutions/{id}.replay", "");
        }
    }

    [Fact]
    public void Scenes_play_in_the_playlists_order_and_each_builds_its_own_file()
    {
        Levels("alpha", "beta");
        // Replaces beta's file with one of three objects, so the counts 3 and 2 below tell which
        // file each scene was built from.
        _folder.Level("beta", "objects:\n  - { prefab: Cat, id: cat }\n  - { prefab: Exit, id: exit }\n  - { name: Marker }\n");
        _folder.Write(Playlist.FileName, "levels: [beta, alpha]\nloop: alpha\n");
        var lib = _folder.Open();
        Assert.Equal(["Level_1", "Level_2"], lib.LevelNames);
        Assert.Equal("beta", lib.LevelIdOfScene("Level_1"));
        // Scene names count from 1 but LoopStart counts from 0: alpha is second in [beta, alpha],
        // so it is Level_2 and index 1.
        Assert.Equal(1, lib.Playlist!.LoopStart);
        Assert.Equal(3, lib.CompileLevel("Level_1").Count);
        Assert.Equal(2, lib.CompileLevel("Level_2").Count);
        using var rt = new TestRuntime();
        lib.ValidateAll(rt.Runtime);
    }

    public static TheoryData<string, string, string> Mistakes => new()
    {
        { "a missing id", "levels:\n  - alpha\n  - gamma\n", "playlist.yaml:3: field 'levels': level 'gamma' has no file levels/gamma.yaml" },
        { "a duplicate", "levels:\n  - alpha\n  - beta\n  - alpha\n", "playlist.yaml:4:5: field 'levels': level 'alpha' is listed twice (first at line 2)" },
        { "a level file nobody plays", "levels:\n  - alpha\n", "levels/beta.yaml: the level is not in playlist.yaml: add 'beta' to its levels list" },
        { "an id that is not one", "levels:\n  - alpha\n  - Beta_2\n", "playlist.yaml:3:5: field 'levels': 'Beta_2' is not a level id" },
        { "a loop outside the list", "levels: [alpha, beta]\nloop: omega\n", "playlist.yaml:2:7: field 'loop': 'omega' is not in the levels list" },
        { "a former level not listed", "levels: [alpha, beta]\nformer:\n  - alpha\n  - delta\n", "playlist.yaml:4:5: field 'former': 'delta' is not in the levels list (write ~ for a level that is gone)" },
        { "an unknown key", "levels: [alpha, beta]\norder: [beta]\n", "playlist.yaml:2:1: field 'order': unknown key" },
        { "no levels", "loop: alpha\n", "playlist.yaml: field 'levels': the playlist names no levels" },
        { "a par for a level not listed", "levels: [alpha, beta]\npar:\n  alpha: 4\n  gamma: 5\n", "playlist.yaml:4:3: field 'par': 'gamma' is not in the levels list" },
        { "a par that is not a time", "levels: [alpha, beta]\npar:\n  alpha: soon\n", "playlist.yaml:3:10: field 'par.alpha': 'soon' is not a time in seconds" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void Each_mistake_is_reported_with_the_file_and_line(string what, string playlist, string start)
    {
        Levels("alpha", "beta");
        _folder.Write(Playlist.FileName, playlist);
        using var rt = new TestRuntime();
        // Open and ValidateAll share the lambda, so the test holds whether the mistake surfaces
        // while reading or while validating.
        var e = Assert.Throws<ContentException>(() => _folder.Open().ValidateAll(rt.Runtime));
        Assert.True(e.Message.StartsWith(start, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void A_level_without_its_solution_is_reported_at_its_playlist_line()
    {
        // Only alpha goes through the helper; beta gets its level file alone and so has no
        // solution.
        Levels("alpha");
        _folder.Level("beta", Room);
        _folder.Write(Playlist.FileName, "levels:\n  - alpha\n  - beta\n");
        using var rt = new TestRuntime();
        var e = Assert.Throws<ContentException>(() => _folder.Open().ValidateAll(rt.Runtime));
        Assert.StartsWith("playlist.yaml:3: field 'levels': level 'beta' has no solution: record solutions/beta.replay", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_shortcut_or_solution_of_a_level_not_in_the_playlist_is_reported()
    {
        Levels("alpha");
        _folder.Write(Playlist.FileName, "levels: [alpha]\n");
        _folder.Write("solutions/alpha.shortcut-around.replay", "");
        using var rt = new TestRuntime();
        // The shortcut of a listed level must pass first; this shows that the later failure comes
        // from the ghost file and not from shortcuts as such.
        _folder.Open().ValidateAll(rt.Runtime);
        _folder.Write("solutions/ghost.shortcut-around.replay", "");
        var e = Assert.Throws<ContentException>(() => _folder.Open().ValidateAll(rt.Runtime));
        Assert.StartsWith("solutions/ghost.shortcut-around.replay: no level 'ghost' in playlist.yaml", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Former_positions_name_the_level_that_stood_there_or_none()
    {
        // `former` gives the level that stood at each old index. Old 0 was c, now at 2; old 1 is
        // ~, so -1; old 2 was a, now at 0; old 3 lies past the list and also gives -1.
        var p = Playlist.Parse("levels: [a, b, c]\nformer: [c, ~, a]\npar: { b: 6.5 }\n");
        Assert.Equal((null, 6.5f), (p.ParOf("a"), p.ParOf("b")));
        Assert.Equal((2, -1, 0, -1), (p.FromFormerIndex(0), p.FromFormerIndex(1), p.FromFormerIndex(2), p.FromFormerIndex(3)));
        // Without a loop key the loop starts at the first level.
        Assert.Equal(0, p.LoopStart);
    }

    public void Dispose() => _folder.Dispose();
}
