/*
 * Follows a win from the controller's records to the level select. The first test wins level 0 by
 * a known route, then compares the stored time and mark with the tiles. The second lets a guard
 * see a sheltered cat before it reaches the exit, so the win earns a time but no unseen mark.
 */
using System.Numerics;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Tests.Support;
using Sneakpaw.Game.UI.Screens;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Game.Tests.LevelFlow;

/// <summary>Best time against par and the unseen mark, kept in the preferences and shown on the level select.</summary>
public sealed class MedalTests
{
    [Fact]
    public void A_win_no_guard_saw_is_marked_unseen_and_the_level_select_shows_best_time_against_par()
    {
        using var h = new GameHarness();
        LevelRoutes.Win(h, 0);
        float best = h.Controller.GetBestTime(0)!.Value;
        float par = h.Controller.GetParTime(0)!.Value;
        Assert.True(h.Controller.WasWonUnseen(0));
        Assert.Equal(1, h.Prefs.GetInt(GameController.IOKey_UnseenWin + 0, 0));

        h.ContinueFromSkinProgress();
        // Level 2 must be fully loaded before the test leaves for the menu.
        h.StepUntil(() => h.LoadedLevelName == "Level_2" && h.Controller.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded, 200, "level 2");
        h.Controller.ReturnToMainMenu();
        var select = h.Find<UIGroup_LevelSelect>();
        h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnLevels"));
        h.StepUntil(() => h.IsPressable(select._tiles[0].Button), 200, "the tiles");
        var tile = select._tiles[0];
        Assert.Equal(UIGroup_LevelSelect.TimeLine(best, par), tile.Time.Value);
        // The line above builds its expected text with the same TimeLine, so this checks
        // separately that both a best time and a par are shown.
        Assert.Contains(" / ", tile.Time.Value);
        Assert.True(tile.Unseen!.GameObject.ActiveSelf);
        // Level 2 is not won yet: its par stands alone and it carries no mark.
        Assert.StartsWith("par ", select._tiles[1].Time.Value);
        Assert.False(select._tiles[1].Unseen!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_cat_seen_while_safe_in_a_cabinet_wins_but_not_unseen()
    {
        using var h = new GameHarness(testModeLevelIndex: GameHarness.PositionOf("patrol-cabinet"));
        h.StepUntilPlaying(GameHarness.SceneOf("patrol-cabinet"));
        // Kept before the win, because the selected index can move on once the level is won.
        int level = h.Controller.SelectedLevelIndex;
        var guard = h.Runtime.Scenes.FindFirst<Police>()!;
        h.Press();                                                           // the first move starts the clock
        h.Drag(new Vector2(0f, 1f));
        h.Step(3);
        h.Release();
        h.Cat.Transform.Position = new Vector3(1f, h.CatPosition.Y, 0.5f);    // in the cabinet
        h.StepUntil(() => guard.CanSeeCat(), 1000, "the guard looking into the cabinet");
        // CanSeeCat was asked between frames; this runs a whole frame with the cat in view, so a
        // level still running shows that the cabinet protected it.
        h.Step();
        Assert.True(h.Controller.IsLevelRunningNormally);
        var exit = h.Runtime.Scenes.FindFirst<LevelSuccessArea>()!.Transform.Position;
        h.Cat.Transform.Position = new Vector3(exit.X, h.CatPosition.Y, exit.Z);
        h.StepUntil(() => !h.Controller.IsLevelRunningNormally, 30, "the exit reached");
        // The level also stops running on a catch, so the recorded time is what proves a win.
        Assert.NotNull(h.Controller.GetBestTime(level));
        Assert.False(h.Controller.WasWonUnseen(level));
    }
}
