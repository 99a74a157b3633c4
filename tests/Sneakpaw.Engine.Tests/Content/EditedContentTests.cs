using Sneakpaw.Engine.Content;

namespace Sneakpaw.Engine.Tests.Content;

/// <summary>
/// A process keeps the files it parsed for the next game it builds; an edit on disk between two
/// builds is always what the next build sees, a broken edit included.
/// </summary>
public sealed class EditedContentTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    private const string Cat = "  - { prefab: Cat, id: cat }\n";
    private const string Exit = "  - { prefab: Exit, id: exit }\n";
    private static string Level(string wallName) => "objects:\n" + Cat + Exit + "  - { name: " + wallName + ", prefab: Wall }\n";

    // An edit a second after the last one, so the file's time moves on however coarse the file system's clock.
    private void Edit(string relative, string text)
    {
        var path = Path.Combine(_folder.Path, relative);
        var before = File.GetLastWriteTimeUtc(path);
        File.WriteAllText(path, text);
        File.SetLastWriteTimeUtc(path, before.AddSeconds(1));
    }

    private List<string> Names() => _folder.Open().CompileLevel("Level_1").Select(p => p.Name).ToList();

    public static TheoryData<string, string> Edits => new()
    {
        // Same length: only the file's time tells the two apart.
        { "WallA", "WallB" },
        { "WallA", "TheLongWallBehindTheCat" },
        { "TheLongWallBehindTheCat", "W" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void A_level_edited_between_two_builds_builds_as_edited(string before, string after)
    {
        _folder.Level("Level_1", Level(before));
        Assert.Contains(before, Names());
        Edit("levels/Level_1.yaml", Level(after));
        var names = Names();
        Assert.Contains(after, names);
        Assert.DoesNotContain(before, names);
    }

    [Fact]
    public void An_edit_that_breaks_a_level_is_reported_and_its_mend_builds_again()
    {
        _folder.Level("Level_1", Level("Wall"));
        Assert.Contains("Wall", Names());
        Edit("levels/Level_1.yaml", "objects:\n  - { name: Wall, prefab: [\n");
        var e = Assert.Throws<ContentException>(() => Names());
        Assert.Equal("levels/Level_1.yaml", e.File);
        Edit("levels/Level_1.yaml", Level("Mended"));
        Assert.Contains("Mended", Names());
    }

    [Fact]
    public void A_prefab_edited_between_two_builds_is_read_again()
    {
        _folder.Level("Level_1", Level("Wall"));
        var first = _folder.Open().CompileLevel("Level_1").Single(p => p.Name == "Wall");
        Assert.Empty(first.Children);
        Edit("prefabs/Wall.yaml", "tag: Wall\nlayer: Walls\nchildren:\n  - { name: Brick }\n");
        var second = _folder.Open().CompileLevel("Level_1").Single(p => p.Name == "Wall");
        Assert.Equal("Brick", Assert.Single(second.Children).Name);
    }

    public void Dispose() => _folder.Dispose();
}
