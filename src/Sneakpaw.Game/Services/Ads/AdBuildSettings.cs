namespace Sneakpaw.Game.Services.Ads;

/// <summary>
/// The ad identifiers of this build. The desktop build talks only to the local sponsor
/// stand-in, so these name local placements rather than accounts of a real network.
/// </summary>
public static class AdBuildSettings
{
    public const string RewardedAdUnitId = "local-primary/rewarded";
    public const string FallbackSdkHash = "0123456789abcdef0123456789abcdef";
    public const string FallbackRewardedPlacementId = "00000000-0000-4000-8000-000000000001";

    public const string AdapterA = "adapterA";
    public const string AdapterB = "adapterB";
    public const string AdapterC = "adapterC";
    public const string AdapterD = "adapterD";

    // Adapter A: application id, key, interstitial placement and unit, rewarded placement and unit.
    public static readonly string[] AdapterAValues = ["local-a-app", "local-a-key", "local-a-int", "local-a-int-unit", "local-a-rew", "local-a-rew-unit"];
    // Adapters B, C, D: application id, interstitial placement, rewarded placement.
    public static readonly string[] AdapterBValues = ["local-b-app", "local-b-int", "local-b-rew"];
    public static readonly string[] AdapterCValues = ["local-c-app", "local-c-int", "local-c-rew"];
    public static readonly string[] AdapterDValues = ["local-d-app", "local-d-int", "local-d-rew"];
}
