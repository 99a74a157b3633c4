using Sneakpaw.Engine.Storage;

namespace Sneakpaw.Game.Services.Settings;

/// <summary>
/// The review over the platform's in-app review service: asks for a ticket when made, and shows
/// the review flow with it. On the desktop the service is the in-game dialog stand-in.
/// </summary>
public sealed class AndroidReview : IReview
{
    private readonly EngineLog _log;
    public readonly IReviewService reviewManager;
    public object? playReviewInfo;

    public AndroidReview(IReviewService reviewService, EngineLog log)
    {
        ArgumentNullException.ThrowIfNull(reviewService);
        ArgumentNullException.ThrowIfNull(log);
        reviewManager = reviewService;
        _log = log;
        _log.Info("Request Review");
        reviewManager.RequestReviewFlow(OnTicket);
    }

    public bool IsReady => playReviewInfo != null;

    public void Show()
    {
        if (playReviewInfo != null) reviewManager.LaunchReviewFlow(playReviewInfo);
    }

    private void OnTicket(int error, object? ticket)
    {
        if (error != IReviewService.NoError || ticket == null)
        {
            _log.Info("Review request failed");
            return;
        }
        _log.Info("Review ready");
        playReviewInfo = ticket;
    }
}
