/*
 * Works the skins sheet with reported key presses alone once it is open: Down is held until the
 * scroll offset reaches its maximum, then Tab is pressed until focus lands on the last trail tile.
 * The order matters, because that tile starts outside the view and the test first proves it cannot
 * be pressed there.
 */
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.CosmeticsMenu;

namespace Sneakpaw.Game.Tests.UI;

/// <summary>The skins sheet from the keyboard: the arrow keys scroll it, Tab then reaches every tile.</summary>
public sealed class SkinsKeyboardTests
{
    [Fact]
    public void Down_scrolls_the_sheet_to_its_end_and_tab_reaches_the_last_tile_there()
    {
        using var h = new GameHarness();
        h.StepUntilPlaying("Level_1");
        h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnSkins"));
        var screen = h.Find<UIGroup_CosmeticsMenu>();
        var menu = h.Find<CosmeticsMenu>();
        h.StepUntil(() => h.IsPressable(screen.closeButton!), 200, "the menu open");
        var scroll = screen.scroll!;
        var last = menu.trailItems[^1];
        // Without a sheet taller than its view, the wait for the end would pass at once and prove
        // nothing.
        Assert.True(scroll.MaxOffset > 0f, "the sheet is taller than its view");
        Assert.False(h.IsPressable(last), "the last tile starts out of view");

        h.Runtime.Controls.Report(ControlButton.Down, true);
        h.StepUntil(() => scroll.Offset >= scroll.MaxOffset, 300, "the end of the sheet");
        h.Runtime.Controls.Report(ControlButton.Down, false);
        h.Step();
        Assert.Equal(0f, h.Runtime.Time.TimeScale);            // the level under it stays held

        var events = EventSystem.Of(h.Runtime);
        bool reached = false;
        for (int i = 0; i < 60 && !reached; i++)
        {
            // Press and release are both reported before the step, so one frame carries one whole
            // Tab press and the key is not held.
            h.Runtime.Controls.Report(ControlButton.FocusNext, true);
            h.Runtime.Controls.Report(ControlButton.FocusNext, false);
            h.Step();
            // The tile itself, or its lock while it is locked.
            reached = events.Focused is { } f && (f == last.GameObject || f.Transform.Parent == last.Transform);
        }
        Assert.True(reached, "Tab reached the last tile");
    }
}
