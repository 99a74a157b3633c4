/*
 * Follows one trail through two runs of the game that share a data folder. The first run wins
 * Level_1 and Level_2, claims the picked-up trail by finishing an ad, and checks it in the
 * cosmetics menu and on the cat. The second run starts after the first is disposed and must read
 * ownership and the worn trail back from the folder.
 */
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Trails;

public class WholePathScenarioTests
{
    [Fact]
    public void Pick_up_a_trail_win_keep_it_see_it_owned_and_worn_in_the_menu_and_still_wear_it_after_a_relaunch()
    {
        var folder = TestRuntime.NewFolder();
        try
        {
            // Declared outside both games because the second run compares against it by name; its
            // own catalogue holds different objects.
            Trail sparkle;
            using (var g = new TrailGame(dataFolder: folder))
            {
                // Level 1 is won first, so the trail level comes in the game's own order.
                g.Play("Level_1");
                // False is the expected result: the level ends before the cat reaches the target
                // point.
                Assert.False(g.H.SteerTo(0f, 7f));
                g.H.Release();
                g.Tap(g.SkinProgress.continueButton!, 400);
                g.H.StepUntilPlaying("Level_2", 60);

                g.WinLevel2WithThePickup();
                sparkle = g.Cosmetics.Trails[1];
                // The claim is completed by the ad's success, so both steps must come before the
                // continue button is tapped.
                g.Tap(g.Claim.unlockButton!);
                g.FinishTheAd(SponsorOutcome.Success);
                g.Tap(g.SkinProgress.continueButton!, 400);
                g.H.StepUntilPlaying("Level_3", 60);

                var skins = g.Find<UIGroup_InGameHUD>().Transform.Find("TitleHidden")!.Find("UICtrl_BtnSkins")!.GameObject.GetComponent<UIControl>()!;
                g.Tap(skins);
                g.Step(20);
                var tile = g.Menu.trailItems[1];
                Assert.Same(sparkle, tile.Cosmetic);
                Assert.False(tile.lockedGO!.ActiveSelf);
                Assert.True(tile.selectedGO!.ActiveSelf);
                var stageLook = g.MenuScreen._obj_Preview!.Transform.Find("Stage")!.Find("TrailOrbit")!.Find(CatCosmeticLooks.ChildPrefix + sparkle.name)!;
                Assert.True(stageLook.GameObject.ActiveInHierarchy);   // the menu's cat streams it
                g.Tap(g.MenuScreen.closeButton!);
                g.Step(30);
                // With the menu closed, the cat in the level must wear the trail too, not just the
                // menu's preview cat.
                Assert.True(g.H.Cat.Transform.Find(CatCosmeticLooks.ChildPrefix + sparkle.name)!.GameObject.ActiveInHierarchy);
            }
            using (var again = new TrailGame(dataFolder: folder))
            {
                // No level is given to this game, so reaching Level_3 shows that progress came
                // from the saved folder.
                again.Play("Level_3");
                Assert.Equal(sparkle.name, again.Cosmetics.CurrentTrail!.name);
                Assert.True(again.Cosmetics.IsUnlocked(again.Cosmetics.CurrentTrail));
                Assert.True(again.H.Cat.Transform.Find(CatCosmeticLooks.ChildPrefix + sparkle.name)!.GameObject.ActiveInHierarchy);
            }
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }
}
