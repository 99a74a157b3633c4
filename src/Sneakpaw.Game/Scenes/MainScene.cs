using Sneakpaw.Engine.Scenes;

namespace Sneakpaw.Game.Scenes;

/// <summary>The composition root: the persistent main scene and what it is made of.</summary>
public static class MainScene
{
    public const string Name = "Main";

    /// <summary>Registers the main scene (and the level scenes the content holds) with the runtime.</summary>
    public static void Register(GameRuntime runtime)
    {
        runtime.Scenes.Register(Name, Build);
    }

    private static void Build(Scene scene)
    {
        var root = scene.CreateObject("Game");
        root.Tag = "GameController";
    }
}
