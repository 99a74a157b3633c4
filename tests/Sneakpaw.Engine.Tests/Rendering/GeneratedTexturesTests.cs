/*
 * Checks the registry of pictures made in code, which a runtime holds by name. Of hands back the
 * same registry for the same runtime and a separate one for another. Registering under a used name
 * replaces the picture and raises the version numbers, which lets a reader notice the change.
 */
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Rendering;

public class GeneratedTexturesTests
{
    [Fact]
    public void Registering_keeps_the_picture_by_name_and_again_replaces_it_with_a_newer_version()
    {
        using var t = new TestRuntime();
        var textures = GeneratedTextures.Of(t.Runtime);
        Assert.Same(textures, GeneratedTextures.Of(t.Runtime));
        Assert.False(textures.TryGet("fur", out _));

        var first = new byte[2 * 3 * 4];
        textures.Register("fur", 2, 3, first);
        // Taken after the first registration, so that the later comparison shows the registry's
        // own version rising, apart from that of the picture.
        int seenAll = textures.Version;
        Assert.True(textures.TryGet("fur", out var image));
        Assert.Same(first, image.Pixels);
        Assert.Equal((2, 3), (image.Width, image.Height));

        textures.Register("icon", 1, 1, new byte[4]);
        var second = new byte[4 * 4];
        textures.Register("fur", 2, 2, second);
        Assert.True(textures.TryGet("fur", out var replaced));
        Assert.Same(second, replaced.Pixels);
        Assert.True(replaced.Version > image.Version);
        Assert.True(textures.Version > seenAll);
        Assert.Equal(2, textures.Count);
        // The names are sorted before comparing, so the test does not depend on the order the
        // registry lists them in.
        Assert.Equal(["fur", "icon"], textures.Names.Order());
    }

    [Fact]
    public void Each_runtime_has_its_own_registry()
    {
        using var a = new TestRuntime();
        using var b = new TestRuntime();
        GeneratedTextures.Of(a.Runtime).Register("x", 1, 1, new byte[4]);
        Assert.False(GeneratedTextures.Of(b.Runtime).Contains("x"));
    }

    /// <summary>
    /// A picture needs width * height * 4 bytes. The zero-width row passes a matching 0 bytes, so
    /// the size itself must be refused; the 2 by 2 row passes 12 where 16 are needed.
    /// </summary>
    [Theory]
    [InlineData("", 1, 1, 4)]
    [InlineData("x", 0, 1, 0)]
    [InlineData("x", 2, 2, 12)]
    public void Bad_pictures_are_refused_and_leave_the_registry_unchanged(string name, int width, int height, int bytes)
    {
        using var t = new TestRuntime();
        var textures = GeneratedTextures.Of(t.Runtime);
        Assert.ThrowsAny<ArgumentException>(() => textures.Register(name, width, height, new byte[bytes]));
        Assert.Equal(0, textures.Count);
        Assert.Equal(0, textures.Version);
    }
}
