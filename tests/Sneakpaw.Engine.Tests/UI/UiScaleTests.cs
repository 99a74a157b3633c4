/*
 * Checks how the UI scale enlarges elements that opt in through ScalesWithUi, and what holds that
 * growth back: the screen edge less a margin, MaxUiScale and UiOverhangMax. Each test builds its
 * own UIRig, places elements in canvas units, sets UiScale on the rig's UIRegistry, then reads
 * UiScaleApplied and ScreenRect. No frame is stepped in between, so the tests rely on both values
 * being current as soon as the scale or the placement changes.
 */
using System.Numerics;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Engine.Tests.UI;

public class UiScaleTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_marked_element_grows_about_its_pivot_and_its_children_with_it_and_others_stay(int w, int h)
    {
        using var rig = new UIRig(w, h);
        // Pixels per canvas unit: 0.5 on the 540 wide screen, 1 on the 1080 one.
        float ppu = w / 1080f;
        var card = UIElements.CreateElement(rig.Canvas, "card");
        card.Place(new Vector2(0.5f), new Vector2(400, 300));
        card.ScalesWithUi = true;
        var label = UIElements.CreateElement(card, "label");
        label.Place(new Vector2(0.5f, 1f), new Vector2(200, 50), new Vector2(0, -20));
        var plain = UIElements.CreateElement(rig.Canvas, "plain");
        plain.Place(new Vector2(0.5f), new Vector2(400, 300));

        UIRegistry.Of(rig.Runtime).UiScale = 1.5f;

        Assert.Equal(1.5f, card.UiScaleApplied);
        // Growth about the centre pivot: 400x300 becomes 600x450, so the corner lies 300 and 225
        // units from (540, 960). At 540x960 that is (120, 367.5) with a size of 300x225 pixels.
        Assert.Equal(new Rect(540 * ppu - 300 * ppu, 960 * ppu - 225 * ppu, 600 * ppu, 450 * ppu), card.ScreenRect);
        // The child keeps its place inside the grown card: 20 units under its top, grown too.
        Assert.Equal(card.ScreenRect.YMax - 30f * ppu, label.ScreenRect.YMax, 3);
        Assert.Equal(300 * ppu, label.ScreenRect.Width, 3);
        Assert.Equal(400 * ppu, plain.ScreenRect.Width, 3);

        UIRegistry.Of(rig.Runtime).UiScale = 1f;
        Assert.Equal(400 * ppu, card.ScreenRect.Width, 3);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_card_that_would_overflow_grows_only_to_the_screen_less_its_margin(int w, int h)
    {
        using var rig = new UIRig(w, h);
        var card = UIElements.CreateElement(rig.Canvas, "card");
        card.Place(new Vector2(0.5f), new Vector2(960, 1500));
        card.ScalesWithUi = true;
        UIRegistry.Of(rig.Runtime).UiScale = 1.5f;

        var r = card.ScreenRect;
        float margin = RectTransform.ScreenMargin * w / 1080f;
        Assert.Equal(margin, r.X, 2);
        Assert.Equal(w - margin, r.XMax, 2);
        Assert.True(r.Y > 0 && r.YMax < h, $"{r} leaves the screen");
        // Width is the tighter limit: with a margin of 12 it allows 1056 / 960 = 1.1, and 1500 *
        // 1.1 = 1650 still fits the height of 1920.
        Assert.Equal((1080f - 2 * RectTransform.ScreenMargin) / 960f, card.UiScaleApplied, 3);
    }

    [Fact]
    public void A_corner_piece_stays_on_screen_and_a_limit_holds_it_back()
    {
        using var rig = new UIRig();
        var corner = UIElements.CreateElement(rig.Canvas, "corner");
        // The top edge would allow (110 - 12) / 65, just over 1.5, so the left edge decides.
        corner.Place(new Vector2(0f, 1f), new Vector2(130, 130), new Vector2(100, -110), pivot: new Vector2(0.5f));
        corner.ScalesWithUi = true;
        var limited = UIElements.CreateElement(rig.Canvas, "limited");
        limited.Place(new Vector2(0.5f), new Vector2(100, 100));
        limited.ScalesWithUi = true;
        limited.MaxUiScale = 1.2f;
        UIRegistry.Of(rig.Runtime).UiScale = 1.5f;

        // 100 units from the left edge, a margin of 12: (100 - 12) / 65 of its half width.
        Assert.Equal(88f / 65f, corner.UiScaleApplied, 3);
        Assert.True(corner.ScreenRect.X >= RectTransform.ScreenMargin * 0.5f - 0.01f);
        Assert.Equal(1.2f, limited.UiScaleApplied, 4);

        // A close button sticking 40 units out of the top counts: its centre 120 units from the top, a margin of 12.
        var card = UIElements.CreateElement(rig.Canvas, "card");
        card.Place(new Vector2(0.5f, 1f), new Vector2(300, 100), new Vector2(0, -120), pivot: new Vector2(0.5f));
        card.ScalesWithUi = true;
        card.UiOverhangMax = new Vector2(0, 40);
        // The 90 is half the height, 50, plus the overhang of 40, which gives 1.2 instead of the
        // 1.5 asked for.
        Assert.Equal((120f - 12f) / 90f, card.UiScaleApplied, 3);
        Assert.Throws<ArgumentOutOfRangeException>(() => UIRegistry.Of(rig.Runtime).UiScale = 0f);

        // One taller than the screen even as drawn is shrunk to fit at any scale.
        UIRegistry.Of(rig.Runtime).UiScale = 1f;
        var tall = UIElements.CreateElement(rig.Canvas, "tall");
        tall.Place(new Vector2(0.5f), new Vector2(600, 2000));
        tall.ScalesWithUi = true;
        // Half of 2000 is 1000 and the centre lies 960 from either end, so the factor is 0.948,
        // below 1 although the UI scale is 1.
        Assert.Equal((960f - 12f) / 1000f, tall.UiScaleApplied, 3);
        Assert.True(tall.ScreenRect.Y > 0f && tall.ScreenRect.YMax < 960f * 0.5f * 2f);
    }
}
