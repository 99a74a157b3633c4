/*
 * Checks the authored cosmetics catalogue, the errors for malformed ones, and the pictures
 * generated for icons and patterned fur. The catalogue tests load the real content file or parse
 * short JSON texts directly. The texture tests build a small catalogue in a MetaHarness, or draw a
 * pattern alone, and look at the raw pixels, which are read four bytes at a time.
 */
using Sneakpaw.Game.Cosmetics;

namespace Sneakpaw.Game.Tests.Meta;

public class CatalogueContentTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until a parent holds the catalogue, so the tests
    /// do not depend on the working directory or the depth of the build output. Throws if no parent
    /// up to the root has it.
    /// </summary>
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
        // The order matters beyond looks: a new record owns the first two entries, so these must
        // be the default skin and the default trail.
        Assert.Equal("Skin_Default", list[0].name);
        Assert.Equal("Trail_Default", list[1].name);
        var skins = list.OfType<Skin>().ToList();
        Assert.True(skins.Count(s => s.Type == Skin.Types.Normal) >= 11); // ten besides the default
        Assert.Equal(6, skins.Count(s => s.Type == Skin.Types.Premium));
        Assert.True(list.OfType<Trail>().Count() >= 9);
        // As many distinct looks as skins means that no two skins look alike under different
        // names.
        Assert.Equal(skins.Count, skins.Select(s => s.look).Distinct().Count());
        Assert.Equal(list.OfType<Trail>().Count(), list.OfType<Trail>().Select(t => t.look).Distinct().Count());
        Assert.All(list, c => Assert.NotNull(c.Sprite));
        // Icons differ from one another, and are not blank.
        Assert.Equal(list.Count, list.Select(c => Convert.ToBase64String(c.Sprite!.Pixels)).Distinct().Count());
    }

    /// <summary>
    /// The cases cover an unknown kind, a colour given by name, a list of trails with no skin in
    /// front, a field that is not known, and a root that is not an object. Each expected text is
    /// the part of the message that leads an editor to the mistake.
    /// </summary>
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
        // The second argument of Parse is only a label for messages; no such file is read.
        Assert.StartsWith("cat.json", e.Message);
    }
}

public class CosmeticTexturesTests
{
    [Fact]
    public void The_cosmetics_system_registers_every_icon_and_the_fur_of_patterned_skins()
    {
        var tabby = Skin.Make("Tabby", Skin.Types.Normal, new SkinLook(0xC98A4B, 0x6E4424, SkinPattern.Stripes));
        var plain = Skin.Make("Plain", Skin.Types.Normal, SkinLook.Default);
        var trail = new Trail { name = "Trail", sprite = CosmeticIcon.ForTrail("Trail", TrailLook.Default) };
        // A skin and then a trail come first, as the catalogue requires of its opening pair; the
        // patterned skin follows.
        using var h = new MetaHarness(catalogue: [plain, trail, tabby]);
        var textures = Sneakpaw.Engine.Rendering.GeneratedTextures.Of(h.Runtime);

        foreach (var c in new Cosmetic[] { plain, trail, tabby })
        {
            Assert.True(textures.TryGet(c.Sprite!.Name, out var icon));
            Assert.Equal((CosmeticIcon.Size, CosmeticIcon.Size), (icon.Width, icon.Height));
        }
        // The patterned skin's body material shows its fur picture under a white tint; the plain one is its colour.
        Assert.Equal(SkinPatternTexture.NameFor("Tabby"), tabby.material.TextureName);
        Assert.Equal(Sneakpaw.Engine.Rendering.Color.White, tabby.material.Color);
        Assert.True(textures.TryGet(tabby.material.TextureName!, out var fur));
        Assert.Null(plain.material.TextureName);
        Assert.False(textures.Contains(SkinPatternTexture.NameFor("Plain")));

        // Stripes: both the body and the accent colour are on the fur.
        var colours = new HashSet<int>();
        // Packs red, green and blue into one number so a pixel can be compared with the look's hex
        // colour: bytes C9, 8A, 4B give 0xC98A4B. Alpha is left out.
        for (int i = 0; i < fur.Pixels.Length; i += 4) colours.Add(fur.Pixels[i] << 16 | fur.Pixels[i + 1] << 8 | fur.Pixels[i + 2]);
        Assert.Contains(0xC98A4B, colours);
        Assert.Contains(0x6E4424, colours);
    }

    [Theory]
    [InlineData(SkinPattern.Stripes)]
    [InlineData(SkinPattern.Spots)]
    [InlineData(SkinPattern.Tuxedo)]
    [InlineData(SkinPattern.Socks)]
    [InlineData(SkinPattern.Patches)]
    [InlineData(SkinPattern.Mask)]
    [InlineData(SkinPattern.Gradient)]
    [InlineData(SkinPattern.Checker)]
    [InlineData(SkinPattern.Stars)]
    public void Every_pattern_shows_both_colours(SkinPattern pattern)
    {
        // With a black body and a white accent the red byte alone tells them apart: 0 is body, 255
        // is accent. Blended pixels in between count for neither, so both pure colours must occur,
        // even in the gradient.
        var px = SkinPatternTexture.Draw(new SkinLook(0x000000, 0xFFFFFF, pattern));
        int dark = 0, light = 0;
        for (int i = 0; i < px.Length; i += 4)
        {
            if (px[i] == 0) dark++;
            else if (px[i] == 255) light++;
        }
        Assert.True(dark > 0 && light > 0, $"{pattern}: {dark} body and {light} accent pixels");
    }
}
