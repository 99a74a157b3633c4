using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Services.Ads;
using Sneakpaw.Game.Tests.Meta;
using Sneakpaw.Game.UI;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Rewards;

/// <summary>
/// The meta systems with the reward screens on a 540x960 canvas, pressed through touch input the
/// way a player does: finger down and up at an element's screen centre, so the UI event system
/// delivers the click.
/// </summary>
public sealed class RewardHarness : IDisposable
{
    public RewardHarness(IReadOnlyList<Cosmetic>? catalogue = null, string? dataFolder = null, Action<GameRuntime>? beforeBuild = null)
    {
        Meta = new MetaHarness(dataFolder, beforeBuild, catalogue ?? WheelCatalogue());
        Canvas = UIElements.CreateCanvas(Meta.Scene, "Canvas", new Vector2(1080f, 1920f), 10, matchWidthOrHeight: 0.5f);
        Screens = MetaScreens.Build(Canvas, Meta.Parts);
        Rewards = RewardScreens.Build(Meta.Root, Canvas, null, null);
        Step();
    }

    public MetaHarness Meta { get; }
    public Canvas Canvas { get; }
    public MetaScreenParts Screens { get; }
    public RewardScreenParts Rewards { get; }
    public GameRuntime Runtime => Meta.Runtime;
    public ManualClock Clock => Meta.Test.Clock;
    public CosmeticsSystem Cosmetics => Meta.Cosmetics;
    public Sneakpaw.Game.Save.SaveFileData Record => Meta.Record;
    public RecordingSoundBackend Sound => (RecordingSoundBackend)SoundManager.Of(Runtime).Backend;

    /// <summary>S0 and T0 owned; then three trails, three normal and three premium skins, interleaved.</summary>
    public static List<Cosmetic> WheelCatalogue() =>
    [
        new Skin { name = "S0" }, new Trail { name = "T0" },
        new Skin { name = "N1" }, new Trail { name = "T1" }, new Skin { name = "P1", type = Skin.Types.Premium },
        new Skin { name = "N2" }, new Trail { name = "T2" }, new Skin { name = "P2", type = Skin.Types.Premium },
        new Skin { name = "N3" }, new Trail { name = "T3" }, new Skin { name = "P3", type = Skin.Types.Premium },
    ];

    public void Step(int frames = 1, float dt = 0.02f) => Meta.Step(frames, dt);
    public void StepSeconds(float seconds, float dt = 0.05f) => Meta.Step((int)MathF.Ceiling(seconds / dt), dt);

    public static Vector2 CentreOf(Component c)
    {
        var r = c.GetComponent<RectTransform>()!.ScreenRect;
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    /// <summary>A finger tap at the element's centre: down for a frame, then up.</summary>
    public void Tap(Component element)
    {
        var at = CentreOf(element);
        Runtime.PressTouch(at);
        Step();
        Runtime.ReleaseTouch();
        Step();
    }

    /// <summary>True when a tap at the element's centre would reach it (shown, in front, taking input).</summary>
    public bool CanTap(UIControl control) => control.GameObject.ActiveInHierarchy && control.CurrentState is UIControlState.Idle
        && control._canvasGroup is { Interactable: true };

    /// <summary>The sponsor ad's outcome; a primary ad is prepared as the level flow does after each level load.</summary>
    public void UseAds(SponsorOutcome outcome)
    {
        Meta.Sponsor.Settings = new SponsorAdSettings { Outcome = outcome, CountdownSeconds = 1f, AutoClose = true };
        Meta.Ads.LoadAdmobAds();
        Step(3);
    }

    public void Dispose() => Meta.Dispose();
}
