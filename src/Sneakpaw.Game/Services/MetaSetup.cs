using Sneakpaw.Engine.Audio;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Services.Analytics;
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Game.Services;

/// <summary>What <see cref="MetaSetup.AddTo"/> made.</summary>
public sealed class MetaParts
{
    public required GameObject Root { get; init; }
    public required SoundManager Mixer { get; init; }
    public required SettingsSystem Settings { get; init; }
    public required AnalyticsManager Analytics { get; init; }
    public required FirebaseWrapper Firebase { get; init; }
    public required AdServiceStartup AdStartup { get; init; }
    public required AdSystem Ads { get; init; }
    public required GameObject AdSpinnerScreen { get; init; }
    public required ReviewSystem Review { get; init; }
    public required CosmeticsSystem Cosmetics { get; init; }
    public required SkinProgressionSystem SkinProgression { get; init; }
    public required TrailUnlockSystem TrailUnlock { get; init; }
    public required TrailPickupSystem TrailPickup { get; init; }
}

/// <summary>
/// Adds the meta systems (settings, analytics, remote configuration, ads, review, cosmetics,
/// skin progression, trails) to the main scene under a given object. The objects are built inactive and
/// woken together once every field is set, so each system's creation step sees its collaborators.
/// </summary>
public static class MetaSetup
{
    /// <summary>
    /// Adds the systems under <paramref name="root"/>. The catalogue is read from the content
    /// folder (cosmetics/catalogue.json) unless one is given; an unreadable one is logged and the
    /// game runs with the default skin and trail only. The save system must be in the main scene too.
    /// </summary>
    public static MetaParts AddTo(GameObject root, IReadOnlyList<Cosmetic>? catalogue = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var services = new GameObject("MetaServices", root.Transform, active: false);

        var mixer = SoundManager.Of(root.Runtime);
        var settings = services.AddComponent<SettingsSystem>();
        settings._audioMixer = mixer;

        var analytics = services.AddComponent<AnalyticsManager>();
        var firebase = services.AddComponent<FirebaseWrapper>();

        var adStartup = services.AddComponent<AdServiceStartup>();
        var spinner = new GameObject("AdSpinnerScreen", services.Transform);
        var ads = services.AddComponent<AdSystem>();
        ads._adSpinnerScreen = spinner;

        var review = services.AddComponent<ReviewSystem>();

        var cosmetics = services.AddComponent<CosmeticsSystem>();
        foreach (var c in catalogue ?? LoadCatalogue(root.Runtime)) cosmetics.cosmetics.Add(c);
        var progression = services.AddComponent<SkinProgressionSystem>();
        var trailUnlock = services.AddComponent<TrailUnlockSystem>();
        var trailPickup = services.AddComponent<TrailPickupSystem>();

        services.SetActive(true);
        return new MetaParts
        {
            Root = services, Mixer = mixer, Settings = settings, Analytics = analytics, Firebase = firebase,
            AdStartup = adStartup, Ads = ads, AdSpinnerScreen = spinner, Review = review,
            Cosmetics = cosmetics, SkinProgression = progression,
            TrailUnlock = trailUnlock, TrailPickup = trailPickup,
        };
    }

    /// <summary>The authored catalogue of the runtime's content folder, or the fallback (logged) when it cannot be used.</summary>
    public static List<Cosmetic> LoadCatalogue(GameRuntime runtime)
    {
        var folder = Sneakpaw.Game.Scenes.GameContent.FindFolder(runtime.Options);
        if (folder == null)
        {
            runtime.Log.Warning("No content folder: the cosmetics catalogue holds only the default skin and trail");
            return CosmeticCatalogue.Fallback();
        }
        try { return CosmeticCatalogue.Load(CosmeticCatalogue.PathIn(folder)); }
        catch (FormatException e)
        {
            runtime.Log.Error($"{e.Message}; the cosmetics catalogue holds only the default skin and trail");
            return CosmeticCatalogue.Fallback();
        }
    }
}
