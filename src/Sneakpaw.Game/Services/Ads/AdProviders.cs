namespace Sneakpaw.Game.Services.Ads;

/// <summary>The primary rewarded-ad provider.</summary>
public interface IPrimaryAdProvider
{
    void Initialize(Action onComplete);
    /// <summary>A new rewarded-ad object for the ad unit; load it with <see cref="IRewardedAd.Load"/>.</summary>
    IRewardedAd CreateRewardedAd(string adUnitId);
}

/// <summary>One rewarded ad of the primary provider. Its events come on the main thread.</summary>
public interface IRewardedAd
{
    bool IsLoaded();
    void Load();
    void Show();
    event Action? Loaded;
    event Action? FailedToShow;
    event Action? Closed;
    /// <summary>Revenue of a shown ad: value in micro-units and the currency code.</summary>
    event Action<long, string>? Paid;
}

/// <summary>What the fallback provider's load takes.</summary>
public readonly record struct FallbackAdConfig(string SdkHash, string PlacementId, string ExternalUserId);

/// <summary>The five callbacks of a fallback rewarded ad being shown.</summary>
public sealed class FallbackAdListener
{
    public Action? Shown;
    public Action? Closed;
    public Action<float>? RewardEarned;
    public Action<string>? Error;
    public Action? Expired;
}

/// <summary>The fallback programmatic ad provider with its demand-partner adapters.</summary>
public interface IFallbackAdProvider
{
    void ConfigureAdapter(string adapter, params string[] values);
    void EnableAdapter(string adapter);
    void Initialize();
    void LoadRewarded(FallbackAdConfig config);
    bool IsRewardedAvailable(string placementId);
    void SetUserId(string userId);
    void ShowRewarded(string placementId, FallbackAdListener listener);
}
