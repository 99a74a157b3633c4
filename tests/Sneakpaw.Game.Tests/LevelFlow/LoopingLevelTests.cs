/*
 * Checks which scene is played once the player has passed the last authored level. Logical indexes
 * from the number of levels upward are mapped to scenes through a shuffled block, stored in the
 * preferences with one key for each logical index. The tests finish levels through the harness, or
 * write the preferences before "Main" loads, and then compare the stored block with the loaded
 * scene. A second class checks the setup helpers that choose the loop base and count the level
 * scenes.
 */
using Sneakpaw.Game.Tests.Support;
using static Sneakpaw.Game.LevelFlow.GameController;

namespace Sneakpaw.Game.Tests.LevelFlow;

public sealed class LoopingLevelTests
{
    // Six authored levels, scenes 2..5 loop: logical 6..9 form the first shuffled block.
    private const int NumOfLevels = 6, LoopBase = 2;

    /// <summary>
    /// Reads count entries starting at logical index from. A missing entry reads as -1, which is no
    /// scene index, so a partly stored block cannot pass for a full one.
    /// </summary>
    private static int[] StoredBlock(LevelFlowHarness h, int from, int count)
    {
        var block = new int[count];
        for (int k = 0; k < count; k++) block[k] = h.Prefs.GetInt(IOKey_LoopingLevelIndex + (from + k), -1);
        return block;
    }

    [Fact]
    public void FinishingTheLastAuthoredLevelDrawsOneBlockStoresItAndPlaysItsFirstEntry()
    {
        string folder = TestRuntime.NewFolder();
        try
        {
            int[] block;
            using (var h = new LevelFlowHarness(NumOfLevels, LoopBase, folder, start: false))
            {
                // Index 5 is the last authored level, scene "Level_6"; finishing it leads to
                // logical index 6, the first one that needs a block.
                h.Prefs.SetInt(IOKey_LastLevelIndex, NumOfLevels - 1);
                h.Runtime.Scenes.LoadNow("Main");
                h.StepUntilLoaded();
                Assert.Equal("Level_6", h.LoadedLevelName);
                h.Controller.SetCurrentLevelFinishedSuccessfully();
                h.Step(3);
                h.SkinProgress.ClickContinue();
                h.StepUntilLoaded();

                block = StoredBlock(h, NumOfLevels, NumOfLevels - LoopBase);
                Assert.Equal([2, 3, 4, 5], block.Order());
                // Logical 6 to 9 take the four looping scenes, so key 10 must still be absent:
                // only one block is drawn at a time.
                Assert.Equal(-1, h.Prefs.GetInt(IOKey_LoopingLevelIndex + (NumOfLevels + 4), -1));
                Assert.Equal(block[0], h.Controller.CurrentLoadedLevelSceneIndex);
                Assert.Equal("Level_" + (block[0] + 1), h.LoadedLevelName);
                // The HUD counts logical levels from one, so logical index 6 shows 7 whichever
                // scene is played.
                Assert.Equal(NumOfLevels + 1, h.Hud.LevelNumber);

                // The next level of the block comes from the store, not a new draw.
                h.Controller.SetCurrentLevelFinishedSuccessfully();
                h.Step(3);
                h.SkinProgress.ClickContinue();
                h.StepUntilLoaded();
                Assert.Equal(block[1], h.Controller.CurrentLoadedLevelSceneIndex);
                Assert.Equal(block, StoredBlock(h, NumOfLevels, 4));
            }

            // A restart inside the block continues with the stored scene, with another seed too.
            using var again = new LevelFlowHarness(NumOfLevels, LoopBase, folder, seed: 99);
            // The folder carries the preferences over to this harness. The selected index is 7,
            // the second entry of the block, and a fresh draw with seed 99 could give another
            // order.
            again.StepUntilLoaded();
            Assert.Equal(NumOfLevels + 1, again.Controller.SelectedLevelIndex);
            Assert.Equal(block[1], again.Controller.CurrentLoadedLevelSceneIndex);
            Assert.Equal(block, StoredBlock(again, NumOfLevels, 4));
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }

    [Theory]
    [InlineData(99)]
    [InlineData(1)]   // below the loop base
    [InlineData(6)]   // not below the number of levels
    public void AnInvalidStoredEntryLogsAndFallsBackWithoutStoring(int stored)
    {
        using var h = new LevelFlowHarness(NumOfLevels, LoopBase, start: false);
        // Logical 8 lies past the six authored levels, so its scene has to come from the stored
        // entry, which each case makes unusable.
        h.Prefs.SetInt(IOKey_LastLevelIndex, 8);
        h.Prefs.SetInt(IOKey_LoopingLevelIndex + 8, stored);
        h.Runtime.Scenes.LoadNow("Main");
        h.StepUntilLoaded();

        Assert.True(h.Runtime.Log.Contains("Valid shuffled looping level index cannot be loaded!"));
        int scene = h.Controller.CurrentLoadedLevelSceneIndex;
        Assert.InRange(scene, LoopBase, NumOfLevels - 1);
        Assert.Equal(stored, h.Prefs.GetInt(IOKey_LoopingLevelIndex + 8, -1));
        // The bad entry stays as it was and no neighbour is written, so the fallback scene is used
        // without storing a new block.
        Assert.Equal(-1, h.Prefs.GetInt(IOKey_LoopingLevelIndex + 9, -1));
    }
}

public sealed class GameControllerSetupTests
{
    /// <summary>
    /// With 20 levels a base of 20 would leave no scene to loop, so the base is 1; with 21 levels a
    /// base of 20 leaves just scene 20.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 1)]
    [InlineData(20, 1)]
    [InlineData(21, 20)]
    [InlineData(40, 20)]
    public void TheLoopRangeIsNeverEmpty(int levels, int expectedBase)
    {
        int b = Sneakpaw.Game.LevelFlow.GameControllerSetup.LoopingBaseFor(levels);
        Assert.Equal(expectedBase, b);
        Assert.True(b < levels);
    }

    [Fact]
    public void CountsConsecutiveLevelScenes()
    {
        using var h = new LevelFlowHarness(numOfLevels: 3, start: false);
        // "Level_4" is missing, so counting stops at 3 and does not reach this scene.
        h.Runtime.Scenes.Register("Level_5", _ => { });
        Assert.Equal(3, Sneakpaw.Game.LevelFlow.GameControllerSetup.CountLevelScenes(h.Runtime.Scenes));
    }
}
