using System.Text;
using Sneakpaw.Engine.Input;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Performance;

/// <summary>
/// A screen left open allocates nothing frame after frame: the title, the settings card, the
/// level select and the pause card, each opened as a player opens it and then watched for a while
/// after its opening animation has settled.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class MenuAllocationTests
{
    public const int SettleFrames = 120, WatchedFrames = 600;

    public enum Screen { Title, Settings, LevelSelect, Pause }

    [Theory]
    [InlineData(Screen.Title)]
    [InlineData(Screen.Settings)]
    [InlineData(Screen.LevelSelect)]
    [InlineData(Screen.Pause)]
    public void An_open_screen_allocates_nothing(Screen screen)
    {
        using var h = new GameHarness(beforeLoad: rt =>
        {
            GameHarness.StoreShippedOrder(rt);
            rt.Preferences.SetInt(GameController.IOKey_LastLevelIndex, 2);
            rt.Preferences.SetInt(GameController.IOKey_MaxUnlockedLevelIndex, 2);
        });
        h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");
        switch (screen)
        {
            case Screen.Settings:
                h.TapWhenReady(h.Named<Sneakpaw.Engine.UI.Button>("SettingsGear"));
                h.StepUntil(() => h.IsPressable(h.Settings._volumeDown!), 200, "the settings card");
                break;
            case Screen.LevelSelect:
                var select = h.Find<UIGroup_LevelSelect>();
                h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnLevels"));
                h.StepUntil(() => h.IsPressable(select._tiles[0].Button), 200, "the tiles");
                break;
            case Screen.Pause:
                h.StepUntilPlaying("Level_3");
                h.Runtime.Controls.Report(ControlButton.Back, true);
                h.Runtime.Controls.Report(ControlButton.Back, false);
                h.StepUntil(() => h.IsPressable(h.Find<UIGroup_Pause>()._btnResume!), 200, "the pause card");
                break;
        }
        h.Step(SettleFrames);

        var report = new StringBuilder();
        for (int f = 0; f < WatchedFrames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) report.Append($"frame {f}: {bytes} B; ");
        }
        Assert.True(report.Length == 0, $"{screen}: open frames allocated: {report}");
    }
}

/// <summary>
/// Allocation measures run alone, after the parallel tests: under the other tests' load a frame
/// now and then reads kilobytes that are not the game's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation measures";
}
