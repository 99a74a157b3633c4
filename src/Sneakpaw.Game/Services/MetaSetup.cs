using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Game.Services;

/// <summary>What <see cref="MetaSetup.AddTo"/> made.</summary>
public sealed class MetaParts
{
    public required GameObject Root { get; init; }
    public required AudioMixer Mixer { get; init; }
    public required SettingsSystem Settings { get; init; }
    public required AnalyticsManager Analytics { get; init; }
    public required FirebaseWrapper Firebase { get; init; }
    public required AdServiceStartup AdStartup { get; init; }
    public required AdSystem Ads { get; init; }
    public required GameObject AdSpinnerScreen { get; init; }
}

/// <summary>
/// Adds the meta systems (settings, analytics, remote configuration, ads, review, cosmetics,
/// skin progression) to the main scene under a given object. The objects are built inactive and
/// woken together once every field is set, so each system's creation step sees its collaborators.
/// </summary>
public static class MetaSetup
{
    public static MetaParts AddTo(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var services = new GameObject("MetaServices", root.Transform, active: false);

        var mixer = RuntimeScoped.Of<AudioMixer>(root.Runtime);
        var settings = services.AddComponent<SettingsSystem>();
        settings._audioMixer = mixer;

        var analytics = services.AddComponent<AnalyticsManager>();
        var firebase = services.AddComponent<FirebaseWrapper>();

        var adStartup = services.AddComponent<AdServiceStartup>();
        var spinner = new GameObject("AdSpinnerScreen", services.Transform);
        var ads = services.AddComponent<AdSystem>();
        ads._adSpinnerScreen = spinner;

        services.SetActive(true);
        return new MetaParts
        {
            Root = services, Mixer = mixer, Settings = settings, Analytics = analytics, Firebase = firebase,
            AdStartup = adStartup, Ads = ads, AdSpinnerScreen = spinner,
        };
    }
}
