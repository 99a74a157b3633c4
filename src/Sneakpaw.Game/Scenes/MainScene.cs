using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Game.Scenes;

/// <summary>
/// The composition root: the persistent main scene and what the game is made of. Systems,
/// screens and the level flow controller are added here, in one place, as they are built.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>Registers the main scene and the level scenes the content holds ("Level_1", …).</summary>
    public static void Register(GameRuntime runtime)
    {
        GameContent.Register(runtime);
        runtime.Scenes.Register(Name, Build);
    }

    private static void Build(Scene scene)
    {
        // Level flow: loads "Level_N" scenes by name from the registry filled above.
        var root = scene.CreateObject("Game");
        root.Tag = "GameController";
    }
}
