/*
 * Checks the cosmetics menu through touch and wheel input on the running main scene, so layout,
 * hit testing, selection and saving are tested together. Most tests start from Opened, which plays
 * the first level and taps the skins button on the in-game HUD; one comes in from the main menu
 * instead. Input takes effect when frames are stepped, so a report, press or move is followed by a
 * step before the result is read. Tiles may start outside the scroll viewport, so ScrollTo brings
 * one into view before it is tapped.
 */
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.UI.CosmeticsMenu;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Trails;

/// <summary>The cosmetics menu over the real main scene, opened and used by taps.</summary>
public class CosmeticsMenuTests
{
    /// <summary>
    /// The caller owns the returned game and must dispose it. The twenty frames after the tap let
    /// the menu come up, and the assert stops a test early if it did not.
    /// </summary>
    private static TrailGame Opened(string? dataFolder = null)
    {
        var g = new TrailGame(dataFolder: dataFolder);
        g.Play("Level_1");
        g.Tap(g.Find<Sneakpaw.Game.UI.Screens.UIGroup_InGameHUD>().Transform.Find("TitleHidden")!.Find("UICtrl_BtnSkins")!.GameObject.GetComponent<Sneakpaw.Game.UI.UIControl>()!);
        g.Step(20);
        Assert.True(g.MenuScreen.GameObject.ActiveSelf);
        return g;
    }

    /// <summary>Turns the wheel until the tile lies wholly inside the sheet's viewport.</summary>
    private static void ScrollTo(TrailGame g, CosmeticsMenuItem item)
    {
        var viewport = g.MenuScreen.scroll!.viewport!;
        // Both rectangles are read again on each pass because the last notch moved the tile. Sixty
        // notches bound the search, so a tile taller than the viewport ends in the failure below,
        // not in an endless loop.
        for (int i = 0; i < 60; i++)
        {
            var r = item.GetComponent<RectTransform>()!.ScreenRect;
            var v = viewport.ScreenRect;
            if (r.Y >= v.Y && r.YMax <= v.YMax) return;
            // Screen y grows upward, so r.Y < v.Y means the tile sticks out below the sheet; a
            // negative notch raises the scroll offset and lifts it. Otherwise it sticks out above
            // and a positive notch brings it down.
            g.Runtime.Input.ReportScroll(r.Y < v.Y ? -1f : 1f);
            g.Step();
        }
        Assert.Fail($"{item.Cosmetic} could not be scrolled into view");
    }

    /// <summary>How many graphics of <paramref name="screen"/> the UI would paint this frame.</summary>
    private static int DrawnUnder(TrailGame g, Component screen)
    {
        // Counting in the collected draw list, not reading ActiveSelf, also catches a screen that
        // is still active but whose graphics are left out. The screen's own transform is matched
        // besides its descendants.
        var items = new List<UIDrawItem>();
        UIRegistry.Of(g.Runtime).CollectDrawList(items);
        return items.Count(i => i.Graphic.Transform == screen.Transform || i.Graphic.Transform.IsChildOf(screen.Transform));
    }

    private static Button TileButton(CosmeticsMenuItem item) => item.button!;

    [Fact]
    public void Tiles_sit_in_their_sections_in_catalogue_order_with_one_worn_mark_per_kind_and_locks_on_the_rest()
    {
        using var g = Opened();
        var cs = g.Cosmetics;
        var menu = g.Menu;
        Assert.Equal(cs.Skins.Count, menu.skinItems.Count);
        Assert.Equal(cs.Trails.Count, menu.trailItems.Count);
        // Skins are split by type while keeping catalogue order, because each section numbers its
        // children from zero. With a catalogue of normal, premium, normal, the third skin must be
        // child 1 of the normal section.
        var normal = new List<Cosmetic>();
        var premium = new List<Cosmetic>();
        for (int i = 0; i < cs.Skins.Count; i++)
        {
            var item = menu.skinItems[i];
            Assert.Same(cs.Skins[i], item.Cosmetic);
            var parent = cs.Skins[i].Type == Skin.Types.Premium ? menu.premiumSkinsParent : menu.normalSkinsParent;
            Assert.Same(parent, item.Transform.Parent);
            (cs.Skins[i].Type == Skin.Types.Premium ? premium : normal).Add(cs.Skins[i]);
        }
        // Without a premium skin the premium loop below would run zero times and pass without
        // checking anything.
        Assert.NotEmpty(premium);
        for (int i = 0; i < normal.Count; i++)
            Assert.Same(normal[i], menu.normalSkinsParent!.GetChild(i).GameObject.GetComponent<CosmeticsMenuItem>()!.Cosmetic);
        for (int i = 0; i < premium.Count; i++)
            Assert.Same(premium[i], menu.premiumSkinsParent!.GetChild(i).GameObject.GetComponent<CosmeticsMenuItem>()!.Cosmetic);
        for (int i = 0; i < cs.Trails.Count; i++) Assert.Same(menu.trailsParent, menu.trailItems[i].Transform.Parent);

        // Assert.Single fails on no match as well as on two, so this covers both a missing mark
        // and a stale one.
        Assert.Single(menu.skinItems, i => i.selectedGO!.ActiveSelf);
        Assert.Single(menu.trailItems, i => i.selectedGO!.ActiveSelf);
        Assert.True(menu.skinItems[0].selectedGO!.ActiveSelf);
        foreach (var item in menu.skinItems.Concat(menu.trailItems))
        {
            // Ownership is asked of the cosmetics system, and the tile must agree in two ways: an
            // owned tile hides its lock and takes presses, an unowned one shows it and does not.
            bool owned = cs.IsUnlocked(item.Cosmetic!);
            Assert.Equal(!owned, item.lockedGO!.ActiveSelf);
            Assert.Equal(owned, item.button!.Interactable);
        }
        // The sheet is taller than the window: the grid scrolls.
        Assert.True(g.MenuScreen.scroll!.MaxOffset > 0f);
    }

    [Fact]
    public void Tapping_an_owned_tile_wears_it_at_once_on_the_menu_cat_and_a_locked_tile_does_nothing()
    {
        using var g = Opened();
        var cs = g.Cosmetics;
        var menu = g.Menu;
        var tabby = cs.Skins[1];
        var bubbles = cs.Trails[2];
        cs.UnlockCosmetic(tabby);
        // Unlocking a cosmetic also puts it on, so the first skin is selected again; otherwise the
        // tap below would have nothing to change.
        cs.SelectCosmetic(cs.Skins[0]);
        g.Step();

        ScrollTo(g, menu.skinItems[1]);
        g.Tap(TileButton(menu.skinItems[1]));
        Assert.Same(tabby, cs.CurrentSkin);
        // Stored reads the save file back from disk, so this holds only if the choice was written
        // by the time the tap's frames ended.
        Assert.Equal(1, g.Stored.SelectedSkinIndex);
        Assert.True(menu.skinItems[1].selectedGO!.ActiveSelf);
        Assert.False(menu.skinItems[0].selectedGO!.ActiveSelf);
        var previewBody = g.MenuScreen._obj_Preview!.Transform.Find("Turntable")!.Find("Figure")!.Find("Torso")!.Find("Body")!.GameObject.GetComponent<MeshRenderer>()!;
        // Assert.Same compares references: the preview must carry the skin's own material object,
        // not an equal one.
        Assert.Same(tabby.material, previewBody.Material);

        // A locked trail: the tap reaches the tile, which does not react.
        var locked = menu.trailItems[2];
        ScrollTo(g, locked);
        // Shows that the point really lies on the locked tile, whose child holds the top graphic.
        // Without it, a tap that missed would satisfy the unchanged-state checks below just as
        // well.
        Assert.Same(locked.GameObject, Taps.TopAt(g.Runtime, Taps.CentreOf(locked))!.Transform.Parent!.GameObject);
        // TapAt presses the point directly. Taps.Tap would first wait for the target to be
        // reachable, which a button that is not interactable never is.
        Taps.TapAt(g.Runtime, Taps.CentreOf(locked), g.Step);
        Assert.Same(cs.Trails[0], cs.CurrentTrail);
        Assert.False(locked.selectedGO!.ActiveSelf);
        Assert.False(cs.IsUnlocked(bubbles));
    }

    [Fact]
    public void An_unlock_while_the_menu_is_closed_shows_when_it_opens_again()
    {
        using var g = Opened();
        var cs = g.Cosmetics;
        // The level goes on under the menu, but nothing can end it there.
        Assert.True(g.H.Controller.IsWaitingForPlayer);
        Assert.False(g.H.Controller.IsLevelRunningNormally);
        g.Tap(g.MenuScreen.closeButton!);
        g.Step(30);
        Assert.False(g.MenuScreen.GameObject.ActiveSelf);
        Assert.True(g.H.Controller.IsLevelRunningNormally);

        var hearts = cs.Trails[3];
        // The menu is inactive at this moment, so its tiles have to show the new state once it is
        // opened again.
        cs.UnlockCosmetic(hearts);                                     // the wheel or a claim, elsewhere
        g.Tap(g.Find<UIGroup_InGameHUD>().Transform.Find("TitleHidden")!.Find("UICtrl_BtnSkins")!.GameObject.GetComponent<Sneakpaw.Game.UI.UIControl>()!);
        g.Step(20);
        var tile = g.Menu.trailItems[3];
        Assert.False(tile.lockedGO!.ActiveSelf);
        Assert.True(tile.selectedGO!.ActiveSelf);                     // a new cosmetic is worn at once
        // Together with the line above, this proves that the mark left the trail worn before.
        Assert.Single(g.Menu.trailItems, i => i.selectedGO!.ActiveSelf);
    }

    [Fact]
    public void A_drag_over_the_grid_scrolls_it_without_wearing_the_tile_under_the_finger_and_the_wheel_scrolls_back()
    {
        using var g = Opened();
        var cs = g.Cosmetics;
        // The pressed tile must be owned, or its button would ignore a tap and the test could not
        // tell a drag from a tap. The first skin is then put back on, as unlocking wears the new
        // one.
        cs.UnlockCosmetic(cs.Skins[1]);
        cs.SelectCosmetic(cs.Skins[0]);
        var scroll = g.MenuScreen.scroll!;
        var start = Taps.CentreOf(g.Menu.skinItems[1]);
        g.Runtime.PressTouch(start);
        g.Step();
        // Ten moves of 30 carry the finger 300 units up, which scrolls the sheet forward. The
        // check below asks for more than 200, so it does not depend on an exact ratio of finger
        // travel to offset.
        for (int i = 1; i <= 10; i++) { g.Runtime.MoveTouch(start + new Vector2(0f, 30f * i)); g.Step(); }
        g.Runtime.ReleaseTouch();
        g.Step();
        Assert.True(scroll.Offset > 200f, $"offset {scroll.Offset}");
        Assert.Same(cs.Skins[0], cs.CurrentSkin);                     // the press became a drag, not a tap

        float dragged = scroll.Offset;
        g.Runtime.Input.ReportScroll(1f);                              // one notch up
        g.Step();
        // One notch up takes wheelStep off the offset, stopping at zero: a drag shorter than one
        // step would end at 0, not below it.
        Assert.Equal(MathF.Max(0f, dragged - scroll.wheelStep), scroll.Offset, 2);
        // Forty reports of three notches push far towards the end, so the offset has to be clamped
        // at MaxOffset.
        for (int i = 0; i < 40; i++) { g.Runtime.Input.ReportScroll(-3f); g.Step(); }
        Assert.Equal(scroll.MaxOffset, scroll.Offset, 2);             // never past the end
        // Tiles scrolled out of the sheet cannot be touched through the top of the screen.
        var hidden = g.Menu.skinItems[0];
        // With the sheet at its end the first tile has left through the top, yet its rectangle
        // still has a centre that a press could hit if clipping were ignored.
        Assert.False(Taps.Reaches(g.Runtime, TileButton(hidden)));
    }

    [Fact]
    public void The_main_menu_skins_button_opens_the_menu_over_it_and_the_close_button_brings_it_back()
    {
        using var g = new TrailGame();
        // Play would tap PLAY and close the title menu, so this waits for the level while leaving
        // that menu open.
        g.UntilLoadedBehindTheMenu("Level_1");
        var mainMenu = g.Find<UIGroup_MainMenu>();
        var button = mainMenu.Transform.Find("UICtrl_BtnSkins")!.GameObject.GetComponent<Sneakpaw.Game.UI.UIControl>()!;
        g.Tap(button);
        g.Step(20);
        Assert.True(g.MenuScreen.GameObject.ActiveSelf);
        Assert.True(g.MenuScreen._obj_Preview!.ActiveSelf);
        // What lay under the menu does not show through its clear stage, nor take touches.
        Assert.False(Taps.Reaches(g.Runtime, mainMenu._uiCtrl_BtnStart!));
        Assert.Equal(0, DrawnUnder(g, mainMenu));
        Assert.Equal(0, DrawnUnder(g, g.Find<UIGroup_InGameHUD>()));

        g.Tap(g.MenuScreen.closeButton!);
        g.Step(30);
        Assert.False(g.MenuScreen.GameObject.ActiveSelf);
        Assert.False(g.MenuScreen._obj_Preview.ActiveSelf);
        Assert.True(mainMenu.GameObject.ActiveSelf);
        // Active alone would not prove that the menu is visible again, so its graphics must be
        // back in the draw list too.
        Assert.True(DrawnUnder(g, mainMenu) > 0);
        g.Tap(mainMenu._uiCtrl_BtnStart!);                             // the main menu works again
        g.Step(30);
        Assert.False(mainMenu.GameObject.ActiveSelf);
        Assert.True(g.H.Controller.IsLevelRunningNormally);
    }

    /// <summary>Paints nothing; lets the UI layer walk and clip its items as the window would.</summary>
    private sealed class NullPainter : IScreenPainter
    {
        public Vector2 ScreenSize => new(540, 960);
        /// <summary>
        /// The empty bodies add no allocations of their own, so the measurement below covers the
        /// game and the UI layer.
        /// </summary>
        public void FillRect(ScreenRect rect, Color color) { }
        public void FillRoundedRect(ScreenRect rect, float radius, Color color) { }
        public void StrokeRoundedRect(ScreenRect rect, float radius, float thickness, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) { }
        public void DrawImage(string textureName, ScreenRect rect, Color tint) { }
        public void DrawImageRotated(string textureName, ScreenRect rect, Color tint, float degreesCcw, Vector2 pivot) { }
        public void DrawImageSliced(string textureName, ScreenRect rect, float border, Color tint) { }
        public void DrawText(string text, ScreenRect rect, float size, Color color, TextAlign align = TextAlign.Center, FontWeight weight = FontWeight.Regular) { }
        public Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular) => Vector2.Zero;
        public void PushClip(ScreenRect rect) { }
        public void PopClip() { }
    }

    [Fact]
    public void The_open_menu_scrolled_and_painted_every_frame_allocates_nothing_once_warm()
    {
        using var g = Opened();
        var layer = UIScreenLayer.Install(g.Runtime);
        var painter = new NullPainter();
        int frame = 0;
        void Frame()
        {
            // The direction flips every 20 frames: frames 0 to 19 give -1 and scroll down, 20 to
            // 39 give +1 and scroll back, so the tiles keep moving in and out of the clip.
            g.Runtime.Input.ReportScroll((frame++ / 20) % 2 == 0 ? -1f : 1f);
            g.Step();
            layer.Paint(painter);
        }
        // A hundred frames run first, two and a half scroll cycles, so that one-time work such as
        // JIT compilation and list growth is over before bytes are counted.
        for (int i = 0; i < 100; i++) Frame();
        // Forty steps match one full scroll cycle, so a window holds as many notches down as up.
        Assert.Equal(0, Allocations.SteadyStateBytes(Frame, stepsPerWindow: 40));
    }
}
