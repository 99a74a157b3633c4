using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.UI.Widgets;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>What <see cref="MetaScreens.Build"/> made.</summary>
public sealed class MetaScreenParts
{
    public required UIGroup_SkinProgress SkinProgress { get; init; }
    public required UIGroup_SettingsMenu Settings { get; init; }
    /// <summary>Palette, reduced motion, game speed and language, opened from the settings.</summary>
    public required UIGroup_Accessibility Accessibility { get; init; }
    /// <summary>Key and pad bindings, opened from the accessibility card.</summary>
    public required UIGroup_Controls Controls { get; init; }
    /// <summary>The gear that opens the settings: on the main menu (or on the canvas when no screens were given).</summary>
    public required Button SettingsGear { get; init; }
    /// <summary>The HUD's gear; null when no screens were given.</summary>
    public Button? HudSettingsGear { get; init; }
    /// <summary>The cat preview behind the skin progress screen (the level flow's <c>_obj_CatRender</c>).</summary>
    public required GameObject CatPreview { get; init; }
    /// <summary>The waiting overlay of an open ad request, the sponsor ad and the review dialog.</summary>
    public required SponsorOverlayView Overlays { get; init; }
    public required GameObject AdSpinnerScreen { get; init; }

    /// <summary>Hands the skin progress screen and the cat preview to the level flow (inside the main scene's builder).</summary>
    public void WireTo(Sneakpaw.Game.LevelFlow.GameController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller._uiGroup_SkinProgress = SkinProgress;
        controller._obj_CatRender = CatPreview;
    }
}

/// <summary>
/// Composes the meta screens on the screens' canvas, in the chunky look of the level-cycle
/// screens: the skin progress screen, the settings screen with its gears, the ad spinner, the
/// sponsor ad and the review dialog (reference layout 1080x1920).
/// </summary>
public static partial class MetaScreens
{
    private static readonly Vector2 Centre = new(0.5f);

    /// <summary>
    /// Builds the screens on <paramref name="canvas"/>. With <paramref name="meta"/> the ad system's
    /// waiting overlay becomes the spinner screen built here; with <paramref name="screens"/> the
    /// settings gears go on the main menu and the HUD.
    /// </summary>
    public static MetaScreenParts Build(Canvas canvas, MetaParts? meta = null, GameScreens? screens = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // Idempotent: the canvases are painted by the host once the layer is installed.
        UIScreenLayer.Install(canvas.Runtime);
        var kit = new ScreenKit();
        var root = canvas.Transform;
        var skin = BuildSkinProgress(root, kit);
        var settings = BuildSettings(root, kit);
        // Drawn in this order: the Controls card opens over the accessibility card, which opens over the settings.
        var accessibility = BuildAccessibility(root, kit);
        var controls = BuildControls(root, kit);
        accessibility._controlsCard = controls;
        if (settings._accessibility != null) settings._accessibility.OnClick += accessibility.Show;

        var gear = Gear(kit, screens?.MainMenu.Transform ?? root, "SettingsGear");
        gear.OnClick += settings.Show;
        Button? hudGear = null;
        if (screens != null)
        {
            hudGear = Gear(kit, screens.HudExtras, "HudSettingsGear");
            ScreensSetup.OnTopBar(hudGear.Transform.Parent!.Parent!.GameObject.GetComponent<RectTransform>()!);
            hudGear.OnClick += settings.Show;
        }

        var catPreview = BuildCatPreview(canvas.Scene);
        skin.GetComponent<SkinProgressReveal>()!.previewPin = catPreview.GetComponent<PreviewSkinPin>();

        var spinner = BuildSpinnerScreen(root);
        if (meta != null) meta.Ads._adSpinnerScreen = spinner;
        return new MetaScreenParts
        {
            SkinProgress = skin, Settings = settings, SettingsGear = gear, HudSettingsGear = hudGear,
            Accessibility = accessibility, Controls = controls,
            CatPreview = catPreview, Overlays = BuildOverlays(root, kit), AdSpinnerScreen = spinner,
        };
    }

    /// <summary>A round gear in the top-right corner that pops in with its screen.</summary>
    private static Button Gear(ScreenKit kit, Transform parent, string name)
    {
        var holder = kit.Control(parent, name, new Vector2(1f, 1f), new Vector2(130f), new Vector2(-100f, -110f), introDelay: 0.25f);
        return ScreenKit.GearButton(holder.Transform, "Gear", Centre, 130f, Vector2.Zero);
    }

    private static GameObject BuildSpinnerScreen(Transform root)
    {
        var screen = ScreenKit.Fill(root, "AdSpinnerScreen", UIPalette.Scrim, raycast: true);
        screen.GameObject.SetActive(false);
        var t = screen.Transform;
        ScreenKit.Box(t, "Disc", new Vector2(0.5f, 0.54f), new Vector2(260f), Vector2.Zero, UIPalette.Paper with { A = 0.12f }, 130f);
        var wheel = ScreenKit.Box(t, "Spinner", new Vector2(0.5f, 0.54f), new Vector2(170f), Vector2.Zero, UIPalette.Accent);
        wheel.SpriteName = "arrow";
        wheel.GameObject.AddComponent<Spinner>();
        ScreenKit.ShadowedLabel(t, "Caption", "Finding a sponsor...", 64f, UIPalette.PaperSoft, new Vector2(0.5f, 0.44f), new Vector2(900f, 100f), Vector2.Zero);
        return screen.GameObject;
    }

    /// <summary>
    /// A big cat on a round pedestal in the displayed skin, swaying from side to side. It is tipped
    /// up towards the camera, which looks down on the floor, so the player sees it from the front,
    /// standing between the screen's title and its bar.
    /// </summary>
    internal static GameObject BuildCatPreview(Sneakpaw.Engine.Scenes.Scene scene, string name = "CatPreview", Vector3? position = null)
    {
        var root = scene.CreateObject(name, active: false);
        root.AddComponent<PreviewSkinPin>();
        root.Transform.LocalPosition = position ?? new Vector3(0f, 0.6f, -1.6f);
        root.Transform.LocalRotation = MathQ.Euler(65f, 0f, 0f);
        // The level cat itself (its figure part for part), a good deal bigger.
        CatFigure.BuildOnPedestal(root, 5.5f, pedestalSize: 5.4f, pedestalThickness: 0.06f, pedestalDrop: 0.12f);
        return root;
    }
}

/// <summary>
/// Sways the cat preview from side to side around facing the player, on real time, so it keeps
/// moving while an ad has frozen the game.
/// </summary>
public sealed class PreviewTurntable : Behaviour
{
    public float swayDegrees = 35f;
    public float swaySpeed = 0.9f;
    private float _time;

    protected override void OnEnable() => _time = 0f;

    protected override void Update()
    {
        _time += Time.UnscaledDeltaTime;
        // The cat faces +z; half a turn shows its face.
        Transform.LocalRotation = MathQ.Euler(0f, 180f + swayDegrees * MathF.Sin(_time * swaySpeed), 0f);
    }
}
