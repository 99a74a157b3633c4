using Sneakpaw.Game.Cosmetics;

namespace Sneakpaw.Game.Tests.Meta;

public class CatalogueContentTests
{
    private static string ContentFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "content", "cosmetics", "catalogue.json"))) return Path.Combine(dir.FullName, "content");
        throw new DirectoryNotFoundException("content/cosmetics/catalogue.json not found above the test folder");
    }

    [Fact]
    public void The_authored_catalogue_starts_with_the_defaults_and_holds_enough_distinct_cosmetics()
    {
        var list = CosmeticCatalogue.Load(CosmeticCatalogue.PathIn(ContentFolder()));
        Assert.Equal("Skin_Default", list[0].name);
        Assert.Equal("Trail_Default", list[1].name);
        var skins = list.OfType<Skin>().ToList();
        Assert.True(skins.Count(s => s.Type == Skin.Types.Normal) >= 11); // ten besides the default
        Assert.Equal(6, skins.Count(s => s.Type == Skin.Types.Premium));
        Assert.True(list.OfType<Trail>().Count() >= 9);
        Assert.Equal(skins.Count, skins.Select(s => s.look).Distinct().Count());
        Assert.Equal(list.OfType<Trail>().Count(), list.OfType<Trail>().Select(t => t.look).Distinct().Count());
        Assert.All(list, c => Assert.NotNull(c.Sprite));
        // Icons differ from one another, and are not blank.
        Assert.Equal(list.Count, list.Select(c => Convert.ToBase64String(c.Sprite!.Pixels)).Distinct().Count());
    }

    [Theory]
    [InlineData("""{"cosmetics": [{"name": "A", "kind": "hat"}]}""", "cosmetics[0] \"A\": field \"kind\" is \"hat\"")]
    [InlineData("""{"cosmetics": [{"name": "A", "kind": "skin", "type": "normal", "body": "orange", "accent": "#FFFFFF", "pattern": "plain"}]}""", "field \"body\" is \"orange\"")]
    [InlineData("""{"cosmetics": [{"name": "A", "kind": "trail", "ribbon": "#FFFFFF", "particles": "#FFFFFF", "width": 0.3, "style": "ribbon"}, {"name": "B", "kind": "trail", "ribbon": "#FFFFFF", "particles": "#FFFFFF", "width": 0.3, "style": "ribbon"}]}""", "must begin with the default skin")]
    [InlineData("""{"cosmetics": [{"name": "A", "kind": "skin", "type": "normal", "body": "#FFFFFF", "accent": "#FFFFFF", "pattern": "plain", "hat": 1}]}""", "unknown field \"hat\"")]
    [InlineData("[1, 2]", "expected an object with a \"cosmetics\" list")]
    public void Bad_catalogues_say_what_and_where(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => CosmeticCatalogue.Parse(System.Text.Encoding.UTF8.GetBytes(json), "cat.json"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("cat.json", e.Message);
    }
}
