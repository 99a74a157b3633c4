/*
 * Loads a shipped level with no main scene and checks that the exception names the object and the
 * missing GameController.
 */
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Game.Tests.Isolation;

public class MissingLevelFlowTests
{
    [Fact]
    public void A_shipped_level_loaded_without_the_main_scene_fails_naming_the_piece_and_the_level_flow()
    {
        using var t = new TestRuntime(withScene: false);
        GameContent.Register(t.Runtime);

        var e = Assert.Throws<MissingCollaboratorException>(() => t.Runtime.Scenes.LoadNow("Level_1"));

        Assert.StartsWith("Level_1/", e.ObjectPath);
        Assert.Equal(typeof(Sneakpaw.Game.LevelFlow.GameController), e.Needed);
        Assert.Contains("needs a GameController", e.Message);
        // The failed load must not leave a half-built level among the loaded scenes.
        Assert.Empty(t.Runtime.Scenes.LoadedScenes);
    }
}
