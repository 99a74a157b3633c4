using Sneakpaw.Engine.Content;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Game.PlayerLevels;

/// <summary>Registers a player's level as a scene of the running game, built from the content's pieces.</summary>
public static class PlayerLevelScenes
{
    public const string Prefix = "Mine_";

    /// <summary>
    /// Registers (or re-registers, after a change) <paramref name="levelText"/> as the scene
    /// "Mine_ID" and returns its name. Its mistakes surface when it loads, as a shipped level's do.
    /// </summary>
    public static string Register(GameRuntime runtime, string id, string levelText)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var shipped = runtime.GetService<ContentLibrary>() ?? throw new InvalidOperationException("the game has no content to build a level from");
        var library = ContentLibrary.Open(shipped.Folder, GameContent.Assemblies);
        library.PlayOnly(id, levelText);
        string name = Prefix + id;
        string only = ContentLibrary.SceneNameAt(0);
        runtime.Scenes.Register(name, scene => library.BuildLevel(only, scene));
        return name;
    }
}
