using Raylib_cs;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Storage;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Desktop.Tests;

/// <summary>Pictures are read by the game (within the content cap) and decoded from memory, as the texture library does.</summary>
public class ContentPictureTests
{
    [Fact]
    public void Every_shipped_picture_decodes_from_its_bytes()
    {
        var folder = GameContent.FindFolder(new RuntimeOptions()) ?? throw new InvalidOperationException("shipped content not found");
        var pictures = Directory.GetFiles(Path.Combine(folder, "textures"), "*.png");
        Assert.NotEmpty(pictures);
        foreach (var path in pictures)
        {
            var bytes = DataFile.ReadBounded(path, DataFile.MaxContentFileBytes, followLinks: true)!;
            var image = Raylib.LoadImageFromMemory(".png", bytes);
            try { Assert.True(Raylib.IsImageValid(image), path); }
            finally { Raylib.UnloadImage(image); }
        }
    }
}
