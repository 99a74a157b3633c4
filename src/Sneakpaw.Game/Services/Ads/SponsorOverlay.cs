namespace Sneakpaw.Game.Services.Ads;

/// <summary>
/// The full-screen sponsor ad the local stand-in shows: which provider, for how long the close
/// button stays hidden (real seconds), and the close button itself. The UI draws it from here.
/// </summary>
public sealed class SponsorOverlay
{
    internal Action? OnClose;

    public bool IsVisible { get; private set; }
    /// <summary>"primary" or "fallback".</summary>
    public string Provider { get; private set; } = "";
    /// <summary>Real seconds left before the close button appears.</summary>
    public float Countdown { get; private set; }
    public bool CanClose => IsVisible && Countdown <= 0f;
    /// <summary>Whole seconds to show on the countdown.</summary>
    public int CountdownSeconds => (int)MathF.Ceiling(Countdown);
    public int ShowCount { get; private set; }

    /// <summary>Raised when the overlay opens or closes.</summary>
    public event Action? Changed;

    internal void Open(string provider, float countdown, Action onClose)
    {
        Provider = provider;
        Countdown = countdown;
        OnClose = onClose;
        IsVisible = true;
        ShowCount++;
        Changed?.Invoke();
    }

    internal void Tick(float realDelta)
    {
        if (!IsVisible || Countdown <= 0f) return;
        // Summed frame times drift; a hair of a second left counts as done.
        Countdown -= realDelta;
        if (Countdown < 1e-4f) Countdown = 0f;
    }

    /// <summary>The close button; does nothing while the countdown runs.</summary>
    public bool Close()
    {
        if (!CanClose) return false;
        IsVisible = false;
        var onClose = OnClose;
        OnClose = null;
        Changed?.Invoke();
        onClose?.Invoke();
        return true;
    }
}
