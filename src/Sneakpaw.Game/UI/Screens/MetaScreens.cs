using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.Services.Settings;
using Sneakpaw.Game.UI.Widgets;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>What <see cref="MetaScreens.Build"/> made.</summary>
public sealed class MetaScreenParts
{
    public required UIGroup_SkinProgress SkinProgress { get; init; }
    public required UIGroup_SettingsMenu Settings { get; init; }
    /// <summary>A gear button that opens the settings; place it on the main menu and the HUD.</summary>
    public required Button SettingsGear { get; init; }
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

/// <summary>Composes the skin progress and settings screens on a canvas of the main scene.</summary>
public static class MetaScreens
{
    private static readonly Color Panel = UIPalette.Ink with { A = 0.94f };
    private static readonly Color Accent = UIPalette.Accent;
    private static readonly Color Light = UIPalette.PaperSoft;

    /// <summary>Builds the screens on <paramref name="canvas"/>; with <paramref name="meta"/> the ad system's waiting overlay becomes the spinner screen built here.</summary>
    public static MetaScreenParts Build(Canvas canvas, MetaParts? meta = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        // Idempotent: the canvases are painted by the host once the layer is installed.
        UIScreenLayer.Install(canvas.Runtime);
        var skin = BuildSkinProgress(canvas);
        var settings = BuildSettings(canvas);
        var gear = ScreenKit.GearButton(canvas.Transform, "SettingsGear", new Vector2(1f, 1f), 120f, new Vector2(-95f, -100f));
        gear.OnClick += settings.Show;
        var spinner = BuildSpinnerScreen(canvas);
        if (meta != null) meta.Ads._adSpinnerScreen = spinner;
        return new MetaScreenParts
        {
            SkinProgress = skin, Settings = settings, SettingsGear = gear, CatPreview = BuildCatPreview(canvas.Scene),
            Overlays = BuildOverlays(canvas), AdSpinnerScreen = spinner,
        };
    }

    private static GameObject BuildSpinnerScreen(Canvas canvas)
    {
        var root = UIElements.CreateImage(canvas, "AdSpinnerScreen", new Color(0f, 0f, 0f, 0.6f)).RectTransform.Stretch();
        root.GameObject.SetActive(false);
        var wheel = UIElements.CreateImage(root, "Spinner", Accent);
        wheel.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(120f, 120f));
        wheel.SpriteName = "arrow";
        wheel.GameObject.AddComponent<Spinner>();
        return root.GameObject;
    }

    private static SponsorOverlayView BuildOverlays(Canvas canvas)
    {
        var root = UIElements.CreateElement(canvas, "ServiceOverlays").Stretch();
        var view = root.GameObject.AddComponent<SponsorOverlayView>();

        var sponsor = UIElements.CreateImage(root, "Sponsor", new Color(0.08f, 0.3f, 0.45f)).RectTransform.Stretch();
        sponsor.GameObject.SetActive(false);
        var title = UIElements.CreateText(sponsor, "Title", "A word from our sponsor", 52f);
        title.RectTransform.Place(new Vector2(0.5f, 0.6f), new Vector2(900f, 120f));
        var count = UIElements.CreateText(sponsor, "Countdown", "", 96f);
        count.Bold = true;
        count.RectTransform.Place(new Vector2(0.5f, 0.45f), new Vector2(300f, 140f));
        view.sponsorPanel = sponsor.GameObject;
        view.sponsorTitle = title;
        view.countdown = count;
        view.closeButton = MakeButton(sponsor, "Close", "X", new Vector2(1f, 1f), new Vector2(96f, 96f), new Vector2(-70f, -70f));

        var review = UIElements.CreateImage(root, "Review", new Color(0f, 0f, 0f, 0.5f)).RectTransform.Stretch();
        review.GameObject.SetActive(false);
        var panel = UIElements.CreateImage(review, "Panel", Panel).RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 460f));
        var question = UIElements.CreateText(panel, "Title", ReviewDialog.Title, 52f);
        question.Color = Light;
        question.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(700f, 100f), new Vector2(0f, -90f));
        view.reviewPanel = review.GameObject;
        view.rateButton = MakeButton(panel, "Rate", ReviewDialog.RateText, new Vector2(0.5f, 0.45f), new Vector2(420f, 100f), default);
        view.laterButton = MakeButton(panel, "Later", ReviewDialog.LaterText, new Vector2(0.5f, 0.18f), new Vector2(320f, 80f), default);
        return view;
    }

    private static UIGroup_SkinProgress BuildSkinProgress(Canvas canvas)
    {
        var root = UIElements.CreateElement(canvas, "UIGroup_SkinProgress").Stretch();
        root.GameObject.SetActive(false);
        UIElements.CreateImage(root, "Backdrop", new Color(0f, 0f, 0f, 0.35f)).RectTransform.Stretch();
        var title = UIElements.CreateText(root, "Title", "NEW SKIN", 64f);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 0.82f), new Vector2(700f, 100f));

        var barRoot = UIElements.CreateImage(root, "ProgressBar", Panel).RectTransform.Place(new Vector2(0.5f, 0.36f), new Vector2(640f, 56f));
        var fill = UIElements.CreateImage(barRoot, "Fill", Accent).RectTransform.Stretch(6f, 6f, 6f, 6f);
        var slider = barRoot.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.Interactable = false;
        var percent = UIElements.CreateText(root, "Percent", "0%", 44f);
        percent.RectTransform.Place(new Vector2(0.5f, 0.29f), new Vector2(300f, 60f));

        var unlock = MakeButton(root, "UnlockButton", "UNLOCK (AD)", new Vector2(0.5f, 0.2f), new Vector2(460f, 110f), default);
        var refuse = MakeButton(root, "RefuseButton", "No thanks", new Vector2(0.5f, 0.1f), new Vector2(320f, 70f), default);
        var carryOn = MakeButton(root, "ContinueButton", "CONTINUE", new Vector2(0.5f, 0.15f), new Vector2(420f, 110f), default);
        var note = UIElements.CreateText(root, "OutOfContent", "You have collected every skin!", 40f);
        note.RectTransform.Place(new Vector2(0.5f, 0.45f), new Vector2(800f, 60f));

        var animator = root.GameObject.AddComponent<Animator>();
        animator.Controller = SkinProgressAnimator.Build();
        var reveal = root.GameObject.AddComponent<SkinProgressReveal>();
        reveal.animator = animator;
        reveal.unlockButton = unlock;
        reveal.refuseButton = refuse;
        reveal.continueButton = carryOn;
        reveal.outOfContentNote = note.GameObject;

        var screen = root.GameObject.AddComponent<UIGroup_SkinProgress>();
        screen.animator = animator;
        screen.progressBar = slider;
        screen.progressText = percent;
        screen.unlockButton = unlock;
        screen.refuseButton = refuse;
        screen.continueButton = carryOn;
        return screen;
    }

    private static UIGroup_SettingsMenu BuildSettings(Canvas canvas)
    {
        var root = UIElements.CreateElement(canvas, "UIGroup_SettingsMenu").Stretch();
        root.GameObject.SetActive(false);
        UIElements.CreateImage(root, "Backdrop", new Color(0f, 0f, 0f, 0.5f)).RectTransform.Stretch();
        var panel = UIElements.CreateImage(root, "Panel", Panel).RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(760f, 720f));
        var title = UIElements.CreateText(panel, "Title", "SETTINGS", 56f);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(600f, 90f), new Vector2(0f, -80f));
        var sound = MakeToggle(panel, "SoundToggle", "Sound", new Vector2(0f, 110f));
        var haptic = MakeToggle(panel, "HapticToggle", "Haptics", new Vector2(0f, -40f));
        var version = UIElements.CreateText(panel, "Version", "v0", 28f);
        version.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(400f, 50f), new Vector2(0f, 50f));
        var close = MakeButton(panel, "CloseButton", "X", new Vector2(1f, 1f), new Vector2(84f, 84f), new Vector2(-56f, -56f));

        var screen = root.GameObject.AddComponent<UIGroup_SettingsMenu>();
        screen._uiClose = close;
        screen._version = version;
        screen._soundToggle = sound;
        screen._hapticToggle = haptic;
        return screen;
    }

    private static Button MakeButton(Component parent, string name, string label, Vector2 anchor, Vector2 size, Vector2 position)
        => ScreenKit.PlainButton(parent.Transform, name, label, anchor, size, position,
            UIPalette.Accent, UIPalette.AccentDark, UIPalette.Ink, MathF.Min(52f, size.Y * 0.42f));

    private static Toggle MakeToggle(Component parent, string name, string label, Vector2 position)
    {
        var row = UIElements.CreateElement(parent, name).Place(new Vector2(0.5f, 0.5f), new Vector2(560f, 110f), position);
        var text = UIElements.CreateText(row, "Label", label, 44f);
        text.Color = Light;
        text.Alignment = TextAlignment.MiddleLeft;
        text.RectTransform.Stretch(0f, 0f, 200f, 0f);
        var box = UIElements.CreateImage(row, "Box", Light).RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(90f, 90f), new Vector2(-45f, 0f));
        var check = UIElements.CreateImage(box, "Check", Accent);
        check.RectTransform.Stretch(14f, 14f, 14f, 14f);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Checkmark = check;
        toggle.SetIsOnWithoutNotify(true);
        return toggle;
    }

    /// <summary>A chunky cat in the displayed skin, shown behind the skin progress screen.</summary>
    private static GameObject BuildCatPreview(Sneakpaw.Engine.Scenes.Scene scene)
    {
        var root = scene.CreateObject("CatPreview", active: false);
        root.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        Part(root, "Body", PrimitiveShape.Capsule, new Vector3(0f, 0.5f, 0f), new Vector3(0.9f, 1f, 1.3f), false);
        Part(root, "Head", PrimitiveShape.Sphere, new Vector3(0f, 1.25f, 0.55f), new Vector3(0.8f, 0.75f, 0.75f), false);
        Part(root, "EarLeft", PrimitiveShape.Cone, new Vector3(-0.25f, 1.65f, 0.55f), new Vector3(0.25f, 0.35f, 0.2f), true);
        Part(root, "EarRight", PrimitiveShape.Cone, new Vector3(0.25f, 1.65f, 0.55f), new Vector3(0.25f, 0.35f, 0.2f), true);
        Part(root, "Tail", PrimitiveShape.Capsule, new Vector3(0f, 0.8f, -0.8f), new Vector3(0.18f, 0.7f, 0.18f), true);
        return root;
    }

    private static void Part(GameObject root, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, bool accent)
    {
        var go = new GameObject(name, root.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshRenderer>().Shape = shape;
        go.AddComponent<SkinMaterial>().useAccent = accent;
    }
}
