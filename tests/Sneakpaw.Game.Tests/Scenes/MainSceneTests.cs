/*
 * Checks how the main scene gets its levels from a content folder. One test builds a throwaway
 * folder with two empty levels, one points at a path that does not exist, and one lets the search
 * find the shipped content. The first two go through MainScene.Register, while the last calls only
 * GameContent.FindFolder.
 */
using Sneakpaw.Engine;
using Sneakpaw.Engine.Content;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Game.Tests.Scenes;

public sealed class MainSceneTests
{
    [Fact]
    public void The_main_scene_registers_every_level_of_the_content_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "sneakpaw-game-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "levels"));
            File.WriteAllText(Path.Combine(folder, LayerFile.FileName), "layers: { Default: 0 }\n");
            File.WriteAllText(Path.Combine(folder, "levels", "Level_1.yaml"), "objects: []\n");
            File.WriteAllText(Path.Combine(folder, "levels", "Level_2.yaml"), "objects: []\n");
            // Declared inside the try, so the runtime is disposed before the finally block deletes
            // the folder it reads from.
            using var runtime = new GameRuntime(new RuntimeOptions { ContentFolder = folder, EchoLogToStandardError = false });
            MainScene.Register(runtime);
            Assert.True(runtime.Scenes.IsRegistered(MainScene.Name));
            Assert.True(runtime.Scenes.IsRegistered("Level_1"));
            Assert.True(runtime.Scenes.IsRegistered("Level_2"));
            Assert.NotNull(runtime.GetService<ContentLibrary>());
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Without_the_content_folder_the_game_still_starts_and_says_why()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { ContentFolder = "/nonexistent/sneakpaw", EchoLogToStandardError = false });
        MainScene.Register(runtime);
        runtime.Scenes.LoadNow(MainScene.Name);
        // A missing folder must cost only the levels: Main still loads above without throwing, and
        // the reason goes to the log.
        Assert.False(runtime.Scenes.IsRegistered("Level_1"));
        Assert.True(runtime.Log.Contains("does not exist"));
    }

    [Fact]
    public void The_shipped_content_is_found_from_the_build_output()
    {
        // Default options name no folder, so the search itself has to locate one.
        var folder = GameContent.FindFolder(new RuntimeOptions());
        Assert.NotNull(folder);
        Assert.True(File.Exists(Path.Combine(folder, LayerFile.FileName)));
    }
}
