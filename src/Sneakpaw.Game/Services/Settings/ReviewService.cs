namespace Sneakpaw.Game.Services.Settings;

/// <summary>The platform's in-app review service.</summary>
public interface IReviewService
{
    /// <summary>No-error code of <see cref="RequestReviewFlow"/>'s answer.</summary>
    const int NoError = 0;

    /// <summary>Asks for a review ticket; the answer (error code, ticket) comes on the main thread later.</summary>
    void RequestReviewFlow(Action<int, object?> done);
    /// <summary>Launches the review flow with a ticket; the result is not reported.</summary>
    void LaunchReviewFlow(object ticket);
}

/// <summary>
/// The review service on the desktop: the ticket arrives after <see cref="TicketDelaySeconds"/>
/// real seconds, and launching opens the in-game "Enjoying Sneakpaw?" dialog.
/// </summary>
public sealed class ReviewDialogService(GameRuntime runtime) : IReviewService
{
    public const int RequestFailedError = 1;

    public float TicketDelaySeconds { get; set; } = 0.5f;
    /// <summary>Answer the ticket request with an error (to play the failure path).</summary>
    public bool FailRequests { get; set; }
    public ReviewDialog Dialog { get; } = new();
    public int LaunchCount { get; private set; }

    public void RequestReviewFlow(Action<int, object?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        ServiceCallbacks.Of(runtime).After(TicketDelaySeconds, () =>
        {
            if (FailRequests) done(RequestFailedError, null);
            else done(IReviewService.NoError, new object());
        });
    }

    public void LaunchReviewFlow(object ticket)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        LaunchCount++;
        Dialog.Open();
    }
}

/// <summary>The in-game review dialog the UI draws: a title and two answers.</summary>
public sealed class ReviewDialog
{
    public const string Title = "Enjoying Sneakpaw?";
    public const string RateText = "Rate us";
    public const string LaterText = "Not now";
    public const int MaxStars = 5;

    /// <summary>The rating the player has chosen (1 to 5); all five until a star is tapped.</summary>
    public int Stars { get; private set; } = MaxStars;

    public bool IsOpen { get; private set; }
    /// <summary>True when the player chose to rate; null before an answer.</summary>
    public bool? Answer { get; private set; }
    public event Action? Changed;

    internal void Open()
    {
        IsOpen = true;
        Answer = null;
        Stars = MaxStars;
        Changed?.Invoke();
    }

    /// <summary>Sets the rating while the dialog is open (1 to 5).</summary>
    public void SetStars(int stars)
    {
        if (!IsOpen) return;
        Stars = Math.Clamp(stars, 1, MaxStars);
        Changed?.Invoke();
    }

    public void Choose(bool rate)
    {
        if (!IsOpen) return;
        IsOpen = false;
        Answer = rate;
        Changed?.Invoke();
    }
}
