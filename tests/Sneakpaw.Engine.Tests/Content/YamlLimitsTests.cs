/*
 * Feeds oversized, deeply nested, self-referring and badly encoded level files to the content
 * library and checks the ContentException that comes back. Each test writes Level_1 into its own
 * folder, opens it and calls CompileLevel. The table-driven test also measures time and
 * allocation, so Warm must run before its counters start. One test guards the other side: ordinary
 * anchors and aliases still have to load.
 */
using System.Diagnostics;
using System.Text;
using Sneakpaw.Engine.Content;

namespace Sneakpaw.Engine.Tests.Content;

/// <summary>
/// Hostile level files end in a short error naming the file, line and column, within a few
/// milliseconds and megabytes: before these limits they overflowed the stack or ate gigabytes.
/// </summary>
public sealed class YamlLimitsTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private static string Repeat(string s, int n) => string.Concat(Enumerable.Repeat(s, n));

    /// <summary>
    /// Builds lines that each refer ten times to the line before, so the expanded size grows
    /// tenfold per level while the text stays short. With asKeys, each line instead uses the
    /// previous node as a mapping key.
    /// </summary>
    private static string Laughs(int levels, bool asKeys)
    {
        var b = new StringBuilder("a0: &a0 [x, x, x, x, x, x, x, x, x, x]\n");
        for (int i = 1; i < levels; i++)
        {
            var items = string.Join(", ", Enumerable.Repeat($"*a{i - 1}", 10));
            b.Append(asKeys ? $"a{i}: &a{i} {{ ? *a{i - 1} : 1 }}\n" : $"a{i}: &a{i} [{items}]\n");
        }
        return b.ToString();
    }

    /// <summary>
    /// Lines and columns count from 1. For nesting, column 65 is the 65th level, the first past 64.
    /// Aliases count at their expanded size: each *a2 stands for 1111 values, and with about 1240
    /// counted before them the eighth, at column 45, passes 10000. In the last row the mapping, its
    /// key and the list count as three, so the 9998th number, at column 11 + 9997 × 3 = 30002, is
    /// the one refused. Rows must stay under the file size limit, or that error would come first.
    /// </summary>
    public static TheoryData<string, string, int, int, string> Cases => new()
    {
        // what, file text, line, column, fragment of the problem
        { "an alias inside its own list", "objects: &x [*x]\n", 1, 14, "alias '*x' is inside the node it names" },
        { "an alias inside its own mapping", "objects:\n  - &me { name: a, children: [*me] }\n", 2, 31, "alias '*me' is inside the node it names" },
        { "flow nesting twenty thousand deep", Repeat("[", 20_000) + Repeat("]", 20_000), 1, 65, "nest deeper than 64 levels" },
        { "block nesting deep", string.Concat(Enumerable.Range(0, 200).Select(i => new string(' ', i) + "a:\n")) + new string(' ', 200) + "b\n", 65, 65, "nest deeper than 64 levels" },
        { "a billion laughs", Laughs(9, asKeys: false), 4, 45, "more than 10000 values" },
        { "aliases of aliases as mapping keys", Laughs(30, asKeys: true), 2, 13, "a mapping key must be a single value" },
        { "a list as a mapping key", "? [a, b]\n: 1\n", 1, 3, "a mapping key must be a single value" },
        { "an alias with no anchor", "objects: [*nowhere]\n", 1, 11, "alias '*nowhere' has no anchor before it" },
        { "very many plain values", "objects: [" + Repeat("1, ", 15_000) + "1]\n", 1, 30_002, "more than 10000 values" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_hostile_level_is_refused_quickly_with_a_short_message(string what, string text, int line, int column, string fragment)
    {
        _folder.Level("Level_1", text);
        var lib = _folder.Open();
        Warm();
        // Counts this thread alone, so the measurement relies on CompileLevel doing its work here.
        // The variable holds the starting count first and the difference later.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var e = Assert.Throws<ContentException>(() => lib.CompileLevel("Level_1"));
        clock.Stop();
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

        Assert.True(e.Message.Contains(fragment, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.Equal(("levels/Level_1.yaml", line, column), (e.File, e.Line, e.Column));
        Assert.StartsWith($"levels/Level_1.yaml:{line}:{column}: ", e.Message, StringComparison.Ordinal);
        Assert.True(e.Message.Length < 400, $"{what}: a message of {e.Message.Length} characters");
        // Generous bounds: the refusals take a millisecond to tens of milliseconds and a few megabytes at most.
        Assert.True(clock.ElapsedMilliseconds < 1000, $"{what}: {clock.ElapsedMilliseconds} ms");
        // 64L << 20 is 64 MB in bytes, and the shift back by 20 turns the count into megabytes for
        // the message.
        Assert.True(allocated < 64L << 20, $"{what}: {allocated >> 20} MB allocated");
    }

    /// <summary>Loads a small level once so the clock does not count compiling the parser.</summary>
    private static void Warm()
    {
        using var warm = new ContentFolder();
        // The last entry has an anchor and an alias so that their code is warm too. Whether this
        // level compiles does not matter, hence the empty catch.
        warm.Level("Level_1", "objects:\n  - { prefab: Cat, id: cat }\n  - { prefab: Exit, id: exit }\n  - [&a [1], *a]\n");
        try { warm.Open().CompileLevel("Level_1"); } catch (ContentException) { }
    }

    [Fact]
    public void A_file_too_big_is_refused_before_it_is_read()
    {
        // The filler is a YAML comment, so the text is otherwise valid and only its size, 15 bytes
        // over the limit, can cause the refusal.
        _folder.Level("Level_1", "objects: []\n# " + new string('x', YamlLimits.MaxFileBytes) + "\n");
        var e = Assert.Throws<ContentException>(() => _folder.Open().CompileLevel("Level_1"));
        Assert.Contains("a content file may have at most 65536", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Invalid_utf8_names_its_line_column_and_byte()
    {
        var bytes = Encoding.UTF8.GetBytes("objects:\n  - { name: Gé");
        bytes = [.. bytes, 0xFF, .. "x }\n"u8];
        // Makes the file and its folder first, because WriteAllBytes does not create directories.
        _folder.Write("levels/Level_1.yaml", "");
        File.WriteAllBytes(Path.Combine(_folder.Path, "levels", "Level_1.yaml"), bytes);
        var e = Assert.Throws<ContentException>(() => _folder.Open().CompileLevel("Level_1"));
        Assert.Equal((2, 15), (e.Line, e.Column));
        Assert.Contains("is not UTF-8 text: byte 24", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Anchors_and_aliases_within_the_limits_still_load()
    {
        // A shared value used twice is ordinary YAML and stays allowed.
        _folder.Level("Level_1", """
            objects:
              - { prefab: Cat, id: cat, position: &p [1, 0, 2] }
              - { prefab: Exit, id: exit, position: *p }
            """);
        Assert.Equal(2, _folder.Open().CompileLevel("Level_1").Count);
    }

    [Fact]
    public void Long_quoted_input_is_cut_in_the_message()
    {
        var name = new string('Q', 5000);
        // The 5000-letter name is quoted back as an unknown prefab, so without a cut the message
        // would far exceed 400 characters.
        _folder.Level("Level_1", $"objects:\n  - {{ prefab: Cat, id: cat }}\n  - {{ prefab: Exit, id: exit }}\n  - {{ name: X, prefab: {name} }}\n");
        var e = Assert.Throws<ContentException>(() => _folder.Open().CompileLevel("Level_1"));
        Assert.Contains("unknown prefab 'QQQ", e.Message, StringComparison.Ordinal);
        Assert.True(e.Message.Length < 400, $"{e.Message.Length} characters");
    }
}
