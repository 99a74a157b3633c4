/*
 * Opens the rate card through the review service, presses its stars and buttons, and compares the
 * dialog's state with the colours on screen. One test follows a chosen rating until it is sent;
 * the other closes the card and opens it again to see that the choice starts afresh. The card has
 * to be pressable before a tap counts, hence the waits after launching.
 */
using Sneakpaw.Game.Services;
using Sneakpaw.Game.Services.Settings;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.UI;

/// <summary>The rate card's stars choose the rating that RATE US sends.</summary>
public sealed class ReviewStarsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_tapped_star_lights_it_and_those_before_it_and_rate_us_sends_that_rating(int chosen)
    {
        using var h = new GameHarness();
        h.StepUntilPlaying("Level_1");
        var service = (ReviewDialogService)OutsideServices.Of(h.Runtime).Review;
        service.LaunchReviewFlow(new object());
        var view = h.Find<SponsorOverlayView>();
        h.StepUntil(() => h.IsPressable(view.rateButton!), 100, "the rate card");
        Assert.Equal(ReviewDialog.MaxStars, view.stars.Count);

        // Stars are stored from index 0, so a rating of 3 taps index 2; indices 0 to 2 then show
        // Accent, 3 and 4 Steel.
        h.TapWhenReady(view.stars[chosen - 1].Button);
        Assert.Equal(chosen, service.Dialog.Stars);
        for (int i = 0; i < view.stars.Count; i++)
            Assert.Equal(i < chosen ? UIPalette.Accent : UIPalette.Steel, view.stars[i].Face.Color);

        h.Tap(view.rateButton!);
        Assert.True(service.Dialog.Answer);
        Assert.False(service.Dialog.IsOpen);
        Assert.Contains(h.Runtime.Log.Lines, l => l.Contains($"Review sent: {chosen} of 5 stars", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_opening_starts_from_five_stars()
    {
        using var h = new GameHarness();
        h.StepUntilPlaying("Level_1");
        var service = (ReviewDialogService)OutsideServices.Of(h.Runtime).Review;
        var view = h.Find<SponsorOverlayView>();
        service.LaunchReviewFlow(new object());
        // Picking one star first means the five seen later cannot be left over from this opening.
        h.TapWhenReady(view.stars[0].Button);
        h.Tap(view.laterButton!);
        Assert.False(service.Dialog.Answer);
        service.LaunchReviewFlow(new object());
        h.StepUntil(() => h.IsPressable(view.rateButton!), 100, "the rate card again");
        Assert.Equal(5, service.Dialog.Stars);
        Assert.Equal(UIPalette.Accent, view.stars[4].Face.Color);
    }
}
