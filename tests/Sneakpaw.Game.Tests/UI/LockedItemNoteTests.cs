/*
 * Opens the skins menu over a running level, finds a locked tile of the wanted kind, taps its lock
 * and reads the hint line. The note must appear, the current skin and trail must stay the same
 * objects, and the usual hint must return after the note's time.
 */
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.CosmeticsMenu;

namespace Sneakpaw.Game.Tests.UI;

/// <summary>A tap on a locked tile says how the item is won and changes nothing else.</summary>
public sealed class LockedItemNoteTests
{
    [Theory]
    [InlineData(Skin.Types.Normal, UIGroup_CosmeticsMenu.Text_LockedSkin)]
    [InlineData(Skin.Types.Premium, UIGroup_CosmeticsMenu.Text_LockedPremium)]
    [InlineData(null, UIGroup_CosmeticsMenu.Text_LockedTrail)]
    public void A_locked_tile_tapped_says_how_it_is_won_for_a_moment_and_selects_nothing(Skin.Types? kind, string note)
    {
        using var h = new GameHarness();
        h.StepUntilPlaying("Level_1");
        h.TapWhenReady(h.Named<UIControl>("UICtrl_BtnSkins"));
        var screen = h.Find<UIGroup_CosmeticsMenu>();
        var menu = h.Find<CosmeticsMenu>();
        var cosmetics = h.Find<CosmeticsSystem>();
        // A null kind stands for trails, which also keeps the cast to Skin below from running on a
        // trail.
        var items = kind == null ? menu.trailItems : menu.skinItems;
        var locked = items.First(i => i.lockedGO!.ActiveSelf && (kind == null || ((Skin)i.Cosmetic!).Type == kind));
        h.StepUntil(() => h.IsPressable(screen.closeButton!), 200, "the menu open");
        // Bring the tile into the sheet's view.
        var scroll = screen.scroll!;
        // Scrolls 120 units a frame and stops as soon as the lock can be pressed, or after 40
        // tries.
        for (int i = 0; i < 40 && !h.IsPressable(locked.lockButton!); i++)
        {
            scroll.SetOffset(scroll.Offset + 120f);
            h.Step();
        }
        var skin = cosmetics.CurrentSkin;
        var trail = cosmetics.CurrentTrail;

        h.TapWhenReady(locked.lockButton!);
        Assert.Equal(note, screen._txtHint[0].Value);
        Assert.Same(skin, cosmetics.CurrentSkin);
        Assert.Same(trail, cosmetics.CurrentTrail);

        // The extra 0.1 s steps past the moment the note expires.
        h.StepSeconds(screen._noteSeconds + 0.1f);
        Assert.Equal(UIGroup_CosmeticsMenu.Text_Hint, screen._txtHint[0].Value);
    }
}
