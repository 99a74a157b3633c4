/*
 * Checks when the review dialog launches, by sending finished-level calls to the review part and
 * counting launches on the service. The gate depends on three things here: a ticket that arrives
 * some time after the request, the level index, and a stored flag. The first test runs two
 * harnesses over one folder, so the second starts from the record the first one left. The other
 * test makes the ticket request fail.
 */
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Game.Tests.Meta;

public class ReviewTests
{
    [Fact]
    public void Review_comes_once_at_level_index_three_once_the_ticket_is_ready()
    {
        var folder = TestRuntime.NewFolder();
        try
        {
            using (var h = new MetaHarness(folder))
            {
                var review = h.Parts.Review;
                var service = (ReviewDialogService)h.Services.Review;
                h.Step();
                Assert.True(h.Runtime.Log.Contains("Request Review"));
                // The ticket is not there yet: the gate stays closed.
                review.OnLevelFinished(3);
                Assert.Equal(0, service.LaunchCount);

                // By now the ticket is ready, so the refusals of 4 and 2 below rest on the level
                // index alone.
                h.StepSeconds(0.6f);
                Assert.True(h.Runtime.Log.Contains("Review ready"));
                review.OnLevelFinished(4);
                review.OnLevelFinished(2);
                Assert.Equal(0, service.LaunchCount);

                // Called twice in a row: the count of 1 shows that the second call is refused
                // within the same session.
                review.OnLevelFinished(3);
                review.OnLevelFinished(3);
                Assert.Equal(1, service.LaunchCount);
                Assert.Equal(1, h.Runtime.Log.Lines.Count(l => l == ReviewSystem.Log_ShowReview));
                Assert.True(service.Dialog.IsOpen);
                Assert.Equal("Enjoying Sneakpaw?", ReviewDialog.Title);
                service.Dialog.Choose(rate: false);
                Assert.False(service.Dialog.IsOpen);
            }
            // A restart on the same folder: the flag is read back, and index 3 with time for a
            // ticket launches nothing.
            using (var h = new MetaHarness(folder))
            {
                h.StepSeconds(1f);
                Assert.True(h.Record.ReviewWasShown);
                h.Parts.Review.OnLevelFinished(3);
                Assert.Equal(0, ((ReviewDialogService)h.Services.Review).LaunchCount);
            }
        }
        finally { TestRuntime.DeleteFolder(folder); }
    }

    [Fact]
    public void A_failed_ticket_request_is_logged_and_keeps_the_gate_closed()
    {
        // The switch has to be set before the harness is built, because the request goes out early
        // in the run.
        using var h = new MetaHarness(beforeBuild: rt => ((ReviewDialogService)Sneakpaw.Game.Services.OutsideServices.Of(rt).Review).FailRequests = true);
        h.StepSeconds(1f);
        Assert.True(h.Runtime.Log.Contains("Review request failed"));
        Assert.False(h.Parts.Review.CanShowReview(3));
    }
}
