/*
 * Checks that content which parses but could not be played is refused with an error naming its
 * place: prefabs that expand without bound, extreme positions and scales, gaps or stray names
 * among the levels, and files that never finish reading. Each test writes files into a temporary
 * content folder, opens it as a library and either compiles one level or validates everything.
 * Time limits guard the cases where a mistake would show up as a hang and not as a wrong answer.
 */
using System.Diagnostics;
using Sneakpaw.Engine.Content;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Content;

/// <summary>Content that would blow up only in play, or take the machine's memory, is a validation error.</summary>
public sealed class ContentLimitsTests : IDisposable
{
    private readonly ContentFolder _folder = new();
    private const string Level = "objects:\n  - { prefab: Cat, id: cat }\n  - { prefab: Exit, id: exit }\n";

    [Fact]
    public void A_prefab_chain_that_multiplies_into_millions_of_objects_stops_at_the_cap_and_names_the_chain()
    {
        // Thirteen prefabs of four children each: 4^12 objects, each file tiny.
        for (int i = 0; i < 12; i++)
            _folder.Write($"prefabs/P{i}.yaml", "children:\n" + string.Concat(Enumerable.Repeat($"  - {{ prefab: P{i + 1} }}\n", 4)));
        _folder.Write("prefabs/P12.yaml", "name: Leaf\n");
        _folder.Level("Level_1", Level + "  - { prefab: P0 }\n");
        // Full expansion would make 4^12 = 16,777,216 leaves. The time limit holds only if objects
        // are counted while prefabs expand, not once they are all built.
        var watch = Stopwatch.StartNew();
        var e = Assert.Throws<ContentException>(() => _folder.Open().CompileLevel("Level_1"));
        Assert.Contains($"more than {PlanCompiler.MaxObjects} objects once prefabs are expanded (expanding P0 > P1 > P2", e.Message, StringComparison.Ordinal);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"took {watch.Elapsed}");
        using var rt = new TestRuntime();
        Assert.Throws<ContentException>(() => _folder.Open().ValidateAll(rt.Runtime));
    }

    /// <summary>
    /// Limits apply to the final place and size, parents included. In the nested rows each value
    /// passes alone, but 100 x 100 gives a scale of 10000, and 30 under a scale of 500 lands 15000
    /// away.
    /// </summary>
    [Theory]
    [InlineData("  - { name: Big, scale: 1e30 }\n", "scale is out of range")]
    [InlineData("  - { name: Big, scale: [1, 1e30, 1] }\n", "scale is out of range")]
    [InlineData("  - { name: Tiny, scale: 1e-30 }\n", "scale is out of range")]
    [InlineData("  - { name: Far, position: [1e30, 0, 0] }\n", "position is out of range")]
    [InlineData("  - { name: Far, position: [0, 0, -20000] }\n", "position is out of range")]
    [InlineData("  - name: Outer\n    scale: 100\n    children:\n      - { name: Inner, scale: 100 }\n", "scale is out of range: the object would be scaled 1E+04 times")]
    [InlineData("  - name: Outer\n    scale: 500\n    children:\n      - { name: Inner, position: [30, 0, 0] }\n", "position is out of range")]
    public void Places_and_scales_the_physics_would_refuse_are_errors_of_their_object(string obj, string fragment)
    {
        _folder.Level("Level_1", Level + obj);
        var e = Assert.Throws<ContentException>(() => _folder.Open().CompileLevel("Level_1"));
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
        Assert.Equal("levels/Level_1.yaml", e.File);
        Assert.True(e.Line >= 4, e.Message);
    }

    [Fact]
    public void Ordinary_places_and_scales_still_pass()
    {
        // Inner ends up at scale 5 and at x = 50 + 3 x 10 = 80, well inside the limits.
        _folder.Level("Level_1", Level + "  - name: Outer\n    scale: 10\n    position: [50, 0, -40]\n    children:\n      - { name: Inner, scale: 0.5, position: [3, 0, 0] }\n");
        _folder.Open().CompileLevel("Level_1");
    }

    /// <summary>
    /// A level's number starts at 1 and is written without sign, suffix or leading zero. Only the
    /// first row has valid names throughout; it fails for the missing 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Level_1", "Level_3" }, "levels/Level_2.yaml: is missing: the levels are numbered 1 to 3 without a gap")]
    [InlineData(new[] { "Level_1", "Level_0" }, "levels/Level_0.yaml: without a playlist.yaml a level file is named Level_N")]
    [InlineData(new[] { "Level_1", "Level_1b" }, "levels/Level_1b.yaml: without a playlist.yaml a level file is named Level_N")]
    [InlineData(new[] { "Level_1", "Level_-1" }, "levels/Level_-1.yaml: without a playlist.yaml a level file is named Level_N")]
    [InlineData(new[] { "Level_1", "Level_02" }, "levels/Level_02.yaml: without a playlist.yaml a level file is named Level_N")]
    public void Without_a_playlist_a_gap_or_a_stray_name_among_the_levels_is_an_error(string[] names, string message)
    {
        foreach (var name in names) _folder.Level(name, Level);
        using var rt = new TestRuntime();
        var e = Assert.Throws<ContentException>(() => _folder.Open().ValidateAll(rt.Runtime));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_fifo_or_a_device_among_the_content_files_is_an_error_not_a_hang()
    {
        // Windows has no mkfifo command, so the test passes there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        _folder.Level("Level_1", Level + "  - { prefab: Pipe }\n");
        // Opening a FIFO for reading blocks until someone writes to it, and /dev/zero never
        // reaches an end. Either would stall a plain read, so both validation and the content hash
        // run under a time limit.
        using (var p = System.Diagnostics.Process.Start("mkfifo", Path.Combine(_folder.Path, "prefabs", "Pipe.yaml"))) p.WaitForExit();
        File.CreateSymbolicLink(Path.Combine(_folder.Path, "prefabs", "Zero.yaml"), "/dev/zero");
        using var rt = new TestRuntime();
        Sneakpaw.Tests.Shared.HostileFolder.WithinSeconds(10, () => Assert.Throws<ContentException>(() => _folder.Open().ValidateAll(rt.Runtime)));
        // The hash must still come back with its 64 characters while both odd files are in the
        // folder.
        Assert.Equal(64, Sneakpaw.Tests.Shared.HostileFolder.WithinSeconds(10, () => Sneakpaw.Engine.Replay.ContentHash.Of(_folder.Path, null)).Length);
    }

    public void Dispose() => _folder.Dispose();
}
