using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.UI;

/// <summary>The level select's pages: where it opens, its arrows and its page label.</summary>
public sealed class LevelSelectPagingTests
{
    [Fact]
    public void The_first_opening_shows_the_page_of_the_progress_and_only_the_arrows_that_lead_somewhere()
    {
        using var h = new GameHarness(beforeLoad: r =>
        {
            GameHarness.StoreShippedOrder(r);
            r.Preferences.SetInt(GameController.IOKey_LastLevelIndex, 19);
            r.Preferences.SetInt(GameController.IOKey_MaxUnlockedLevelIndex, 19);
        });
        var select = h.Find<UIGroup_LevelSelect>();
        h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnLevels"));
        h.StepUntil(() => h.IsPressable(select._btnPrevious!), 200, "the second page");
        Assert.Equal(1, select.Page);
        Assert.Equal("page 2/2", select._txtPage!.Value);
        // The whole arrow goes, base and shadow with its face.
        Assert.False(select._btnNext!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(select._tiles[3].CurrentMark.ActiveSelf);       // level 20 on the second page

        h.Tap(select._btnPrevious!);
        Assert.Equal("page 1/2", select._txtPage.Value);
        Assert.False(select._btnPrevious!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.True(h.IsPressable(select._btnNext));
    }
}
