using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Save;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.UI.CosmeticsMenu;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Trails;

/// <summary>The real main scene and levels, with the trail and menu pieces at hand and buttons pressed by taps.</summary>
public sealed class TrailGame : IDisposable
{
    public TrailGame(int? level = null, string? dataFolder = null, bool instantRemote = false, SponsorOutcome ad = SponsorOutcome.Success)
    {
        if (instantRemote)
        {
            dataFolder ??= Folder = TestRuntime.NewFolder();
            Directory.CreateDirectory(dataFolder);
            File.WriteAllText(Path.Combine(dataFolder, "remote_config.json"), "{\"instant_trail_unlock\": true}");
        }
        H = new GameHarness(level, dataFolder);
        OutsideServices.Of(Runtime).Sponsor.Settings = new SponsorAdSettings { Outcome = ad, CountdownSeconds = 1f };
    }

    private string? Folder { get; }
    public GameHarness H { get; }
    public GameRuntime Runtime => H.Runtime;
    public CosmeticsSystem Cosmetics => Find<CosmeticsSystem>();
    public TrailPickupSystem Pickups => Find<TrailPickupSystem>();
    public TrailUnlockSystem Unlock => Find<TrailUnlockSystem>();
    public SaveFileData Record => SaveGameSystem.Data!;
    public UIGroup_TrailClaim Claim => Find<UIGroup_TrailClaim>();
    public UIGroup_SkinProgress SkinProgress => Find<UIGroup_SkinProgress>();
    public UIGroup_CosmeticsMenu MenuScreen => Find<UIGroup_CosmeticsMenu>();
    public CosmeticsMenu Menu => Find<CosmeticsMenu>();
    public AdSystem Ads => AdSystem.Instance!;
    public TrailPickup? Pickup => Runtime.Scenes.FindFirst<TrailPickup>(includeInactive: true);

    /// <summary>The save record as the file on disk holds it now.</summary>
    public SaveFileData Stored
    {
        get
        {
            var save = SaveGameSystem.Instance;
            var json = Runtime.IsDevelopmentBuild ? Persistent.JsonFileToJson(save.JsonPath!) : Persistent.BinFileToJson(save.BinPath!);
            return Persistent.JsonToData(json) ?? throw new InvalidOperationException("no stored record");
        }
    }

    public T Find<T>() where T : class => Runtime.Scenes.FindFirst<T>(includeInactive: true) ?? throw new InvalidOperationException($"no {typeof(T).Name}");

    public void Step(int frames = 1) => H.Step(frames);

    public void Tap(Component element, int maxFrames = 200) => Taps.Tap(Runtime, element, Step, maxFrames);

    /// <summary>Waits for the level, taps PLAY on the title menu (the harness does it through the touch input) and waits for play.</summary>
    public void Play(string level)
    {
        H.StepUntilPlaying(level, 60);
        Step(5);
    }

    /// <summary>Steps until the level has loaded behind the title menu, which stays open.</summary>
    public void UntilLoadedBehindTheMenu(string level)
        => H.StepUntil(() => H.LoadedLevelName == level && H.Controller.IsWaitingForPlayer
                             && H.Controller.CurLevelLoadState == Sneakpaw.Game.LevelFlow.GameController.LevelLoadState.FullyLoaded, 60, level + " loaded");

    /// <summary>The level's pick-up spot: steered to and touched.</summary>
    public static readonly Dictionary<string, Vector2> PickupSpots = new()
    {
        ["Level_2"] = new(-2f, 2f), ["Level_4"] = new(-2.9f, 3f), ["Level_6"] = new(2.8f, -4.5f),
    };

    /// <summary>Plays Level 2 from its start through its pick-up to the exit.</summary>
    public void WinLevel2WithThePickup()
    {
        Assert.True(H.SteerTo(-2.5f, -4f));
        Assert.True(H.SteerTo(-2.5f, 2f));
        Assert.True(H.SteerTo(2.5f, 1.5f));
        Assert.True(H.SteerTo(2.5f, 5.5f));
        Assert.False(H.SteerTo(-2f, 5.5f));            // the exit ends the level on the way
        H.Release();
    }

    /// <summary>After the claim screen's unlock tap: lets the sponsor ad count down and closes it (success) or waits for it to give up.</summary>
    public void FinishTheAd(SponsorOutcome outcome)
    {
        var overlays = Find<SponsorOverlayView>();
        if (outcome == SponsorOutcome.Success)
        {
            Runtime.Step(15, 0.1f);                    // the 1 s countdown, in real time
            Taps.Tap(Runtime, overlays.closeButton!, n => Runtime.Step(n, 0.1f), 40);
        }
        else Runtime.Step(40, 0.1f);                  // the fallback's three attempts fail after 3 s
        Step(20);
    }

    public void Dispose()
    {
        H.Dispose();
        if (Folder != null) TestRuntime.DeleteFolder(Folder);
    }
}
