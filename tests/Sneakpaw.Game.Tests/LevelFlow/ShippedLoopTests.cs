/*
 * Starts the game with saved progress at logical level 100, deep in the endless loop, and reads
 * back from the preferences which scene each loop slot was given. The shipped playlist supplies
 * the loop's start, and the controller must agree with it.
 */
using Sneakpaw.Engine.Content;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Scenes;
using Sneakpaw.Tests.Shared;
using static Sneakpaw.Game.LevelFlow.GameController;

namespace Sneakpaw.Game.Tests.LevelFlow;

public sealed class ShippedLoopTests
{
    [Fact]
    public void The_shipped_endless_loop_plays_every_level_past_the_twentieth_once_a_block_and_none_before()
    {
        const int Logical = 100;
        using var h = new GameHarness(beforeLoad: rt =>
        {
            GameHarness.StoreShippedOrder(rt);
            rt.Preferences.SetInt(IOKey_LastLevelIndex, Logical);
        });
        for (int i = 0; i < 10 && h.Controller.CurrentLoadedLevelSceneIndex < 0; i++) h.Step(5);

        int levels = GameControllerSetup.CountLevelScenes(h.Runtime.Scenes);
        Assert.True(levels >= 32, $"the set has {levels} levels without a gap");
        var shipped = Playlist.LoadFrom(GameContent.FindFolder(h.Runtime.Options)!)!;
        Assert.Equal(shipped.LoopStart, h.Controller._loopingLevelBaseIndex);
        int loop = shipped.LoopStart;
        Assert.True(loop >= 20, $"the loop starts at {loop}: the basics and the first mechanisms are never drawn again");
        Assert.Equal(levels, h.Controller._numOfLevels);

        var block = new List<int>();
        // One key per level from the loop start on: 32 levels with a start at 20 would give 12
        // slots, keys 100 to 111. An unset key reads -1 and fails the comparison below.
        for (int k = 0; k < levels - loop; k++) block.Add(h.Prefs.GetInt(IOKey_LoopingLevelIndex + (Logical + k), -1));
        Assert.Equal(Enumerable.Range(loop, levels - loop), block.Order());
        // The following block is not drawn yet: in that example slot 112 is still unset.
        Assert.Equal(-1, h.Prefs.GetInt(IOKey_LoopingLevelIndex + (Logical + levels - loop), -1));
        Assert.Equal(block[0], h.Controller.CurrentLoadedLevelSceneIndex);
    }
}
