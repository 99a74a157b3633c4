using Sneakpaw.Engine.Animation;
using Sneakpaw.Game.Audio;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.Services.Notifications;
using Sneakpaw.Game.UI.Widgets;
using P = Sneakpaw.Engine.Animation.AnimatedProperty;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>What <see cref="RewardScreens.Build"/> made.</summary>
public sealed class RewardScreenParts
{
    public required WheelOfFortuneSystem WheelSystem { get; init; }
    public required SkinDealSystem Deals { get; init; }
    public required NotificationSystem Notifications { get; init; }
    public required UIGroup_LevelSuccess WheelScreen { get; init; }
    public required WheelOfFortune Wheel { get; init; }
    /// <summary>The main menu's button that opens the wheel (on the canvas when no screens were given).</summary>
    public required UIControl WheelButton { get; init; }
    public required SkinDealView DealPanel { get; init; }
    public required GameObject DealCatDisplay { get; init; }
    /// <summary>The DEAL button's offer view inside the HUD's DEAL control; null without screens.</summary>
    public SkinDealButtonView? DealButton { get; init; }
    public required NotificationToast Toast { get; init; }
}

/// <summary>
/// The prize wheel, the skin deal and the come-back reminders: their systems (under their own
/// object of the main scene) and their screens on the screens' canvas. The wheel opens from a
/// button on the main menu, the deal panel from the HUD's DEAL button (and by itself when an
/// offer is made), reminders that come due show as a toast at the top.
/// </summary>
public static class RewardScreens
{
    private static readonly Vector2 Centre = new(0.5f);
    public const float WheelSize = 860f;
    public const float ItemSize = 180f;
    /// <summary>The deal panel's ground, in the UI and behind its cat display.</summary>
    public static readonly Color DealBackdrop = Color.FromHex("#2A2452");

    /// <summary>
    /// Adds the systems under <paramref name="root"/> and builds the screens on <paramref name="canvas"/>.
    /// With <paramref name="screens"/> the wheel button goes on the main menu and the DEAL button
    /// gets its offer view; <paramref name="camera"/> carries the deal's cat display.
    /// </summary>
    public static RewardScreenParts Build(GameObject root, Canvas canvas, GameScreens? screens, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(canvas);
        var runtime = root.Runtime;
        WheelTextures.Register(runtime);
        var text = Localization.Of(runtime);

        // Systems first: the views below look them up when they wake.
        var services = new GameObject("RewardServices", root.Transform, active: false);
        var wheelSystem = services.AddComponent<WheelOfFortuneSystem>();
        var deals = services.AddComponent<SkinDealSystem>();
        var notifications = services.AddComponent<NotificationSystem>();

        var kit = new ScreenKit();
        var t = canvas.Transform;
        var wheelScreen = BuildWheelScreen(t, kit, text, out var wheel);
        var wheelButton = BuildWheelButton(kit, screens?.MainMenu.Transform ?? t, text);
        wheelButton.Event_OnClick += _ => wheelScreen.Show();
        if (screens != null) screens.MainMenu._initialUIControls.Add(wheelButton);
        // Opened from the menu, so leaving it goes back there.
        wheelScreen.Event_OnStartNextLevel += wheelScreen.CloseWithDefaultDelay;

        var catDisplay = BuildDealCatDisplay(canvas.Scene, camera);
        var panel = BuildDealPanel(t, kit, text, catDisplay);
        SkinDealButtonView? dealButton = null;
        if (screens != null)
        {
            dealButton = DressDealButton(screens.DealButton, text);
            screens.DealButton.Event_OnClick += _ => panel.Open();
        }
        // The ad's waiting screen and the sponsor overlay must stay above the wheel and the deal.
        t.Find("AdSpinnerScreen")?.SetAsLastSibling();
        t.Find("ServiceOverlays")?.SetAsLastSibling();
        var toast = BuildToast(t, text);

        services.SetActive(true);
        return new RewardScreenParts
        {
            WheelSystem = wheelSystem, Deals = deals, Notifications = notifications, WheelScreen = wheelScreen, Wheel = wheel,
            WheelButton = wheelButton, DealPanel = panel, DealCatDisplay = catDisplay, DealButton = dealButton, Toast = toast,
        };
    }

    // --- the wheel ---------------------------------------------------------------------------

    private static UIGroup_LevelSuccess BuildWheelScreen(Transform root, ScreenKit kit, Localization text, out WheelOfFortune wheel)
    {
        var rt = ScreenKit.Stretched(root, "UIGroup_LevelSuccess");
        var go = rt.GameObject;
        go.SetActive(false);
        var t = rt.Transform;
        ScreenKit.Fill(t, "Scrim", UIPalette.Scrim with { A = 0.92f }, raycast: true);

        var title = kit.Control(t, "UICtrl_Title", new Vector2(0.5f, 0.86f), new Vector2(1000f, 300f));
        ScreenKit.ShadowedLabel(title.Transform, "Big", text.Source("Wheel Title"), 140f, UIPalette.Accent, new Vector2(0.5f, 0.64f), new Vector2(1000f, 170f), Vector2.Zero);
        ScreenKit.ShadowedLabel(title.Transform, "Small", text.Source("Wheel Subtitle"), 60f, UIPalette.PaperSoft, new Vector2(0.5f, 0.16f), new Vector2(1000f, 90f), Vector2.Zero);

        var holder = kit.Control(t, "UICtrl_Wheel", new Vector2(0.5f, 0.52f), new Vector2(WheelSize), introDelay: 0.1f);
        wheel = BuildWheel(holder.Transform, text);

        var free = kit.Button(t, "UICtrl_BtnFreeSpin", text.Source("Button Free Spin"), new Vector2(0.5f, 0.15f), new Vector2(760f, 220f), Vector2.Zero,
            UIPalette.Go, UIPalette.GoDark, UIPalette.Paper, 104f, introDelay: 0.2f);
        var spin = kit.Button(t, "UICtrl_BtnSpin", text.Source("Button Spin"), new Vector2(0.5f, 0.15f), new Vector2(760f, 220f), Vector2.Zero,
            UIPalette.Go, UIPalette.GoDark, UIPalette.Paper, 110f, introDelay: 0.2f);
        AdTag(spin.Transform, text);
        var next = kit.Button(t, "UICtrl_BtnNextLevel", text.Source("Button Continue"), new Vector2(0.5f, 0.15f), new Vector2(760f, 220f), Vector2.Zero,
            UIPalette.Accent, UIPalette.AccentDark, UIPalette.Ink, 104f, introDelay: 0.2f);
        var noThanks = kit.Control(t, "UICtrl_BtnNoThanks", new Vector2(0.5f, 0.055f), new Vector2(520f, 120f), clickable: true);
        ScreenKit.Fill(noThanks.Transform, "Hit", Color.Clear, raycast: true);
        ScreenKit.Label(noThanks.Transform, "Label", text.Source("Button No Thanks"), 62f, UIPalette.PaperSoft);

        // A way out from the first moment (the free spin alone would hold the player there).
        var close = kit.Button(t, "UICtrl_BtnClose", "X", new Vector2(1f, 1f), new Vector2(130f), new Vector2(-85f, -90f),
            UIPalette.Danger, UIPalette.FurDark, UIPalette.Paper, 76f, introDelay: 0.25f);

        // The screen decides which of them appear; none flashes in first.
        foreach (var c in new[] { free, spin, next, noThanks, close }) c._initialStateOnActivate = UIControlInitialState.Hidden;

        var screen = go.AddComponent<UIGroup_LevelSuccess>();
        screen._wheelOfFortune = wheel;
        screen._uiCtrl_BtnSpin = spin;
        screen._uiCtrl_BtnFreeSpin = free;
        screen._uiCtrl_BtnNoThanks = noThanks;
        screen._uiCtrl_BtnNextLevel = next;
        screen._uiCtrl_BtnClose = close;
        screen._initialUIControls.AddRange([title, holder, free, spin, next, noThanks, close]);
        screen._imgRaycastBlocker = ScreenKit.Blocker(t);
        return screen;
    }

    /// <summary>The disc with six wedge pictures, a hub that shows the prize, the pointer on top, and the wheel's animator and sounds.</summary>
    private static WheelOfFortune BuildWheel(Transform parent, Localization text)
    {
        var area = ScreenKit.Element(parent, "WheelOfFortune", Centre, new Vector2(WheelSize));
        var go = area.GameObject;
        ScreenKit.Box(area.Transform, "Drop", Centre, new Vector2(WheelSize - 20f), new Vector2(0f, -26f), UIPalette.Shadow, (WheelSize - 20f) / 2f);
        var disc = ScreenKit.Box(area.Transform, "Rotation", Centre, new Vector2(WheelSize - 40f), Vector2.Zero, Color.White);
        disc.SpriteName = WheelTextures.Disc;

        var wheel = go.AddComponent<WheelOfFortune>();
        wheel.rotationTransform = disc.RectTransform;
        wheel.itemRadius = (WheelSize - 40f) * 0.5f * 0.62f;
        var itemGraph = ItemGraph();
        for (int i = 0; i < WheelOfFortune.numWedges; i++)
        {
            var item = ScreenKit.Element(disc.Transform, "Item" + i, Centre, new Vector2(ItemSize));
            var look = ScreenKit.Element(item.Transform, "Look", Centre, new Vector2(ItemSize));
            ScreenKit.Box(look.Transform, "Glow", Centre, new Vector2(ItemSize + 26f), Vector2.Zero, UIPalette.Paper with { A = 0f }, (ItemSize + 26f) / 2f);
            ScreenKit.Box(look.Transform, "Back", Centre, new Vector2(ItemSize - 6f), Vector2.Zero, UIPalette.Paper with { A = 0.92f }, (ItemSize - 6f) / 2f);
            var icon = ScreenKit.Box(look.Transform, "Icon", Centre, new Vector2(ItemSize - 40f), Vector2.Zero, Color.White);
            icon.PreserveAspect = true;
            var view = item.GameObject.AddComponent<WheelOfFortuneItem>();
            view.image = icon;
            var animator = item.GameObject.AddComponent<Animator>();
            animator.Controller = itemGraph;
            // A menu's animation: real time, like the spin it follows.
            animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            view.animator = animator;
            wheel.itemViews[i] = view;
        }

        // The hub stays upright and shows what the spin will win.
        ScreenKit.Box(area.Transform, "HubDrop", Centre, new Vector2(250f), new Vector2(0f, -12f), UIPalette.Shadow, 125f);
        ScreenKit.Box(area.Transform, "Hub", Centre, new Vector2(250f), Vector2.Zero, UIPalette.Ink, 125f);
        ScreenKit.Box(area.Transform, "HubFace", Centre, new Vector2(222f), Vector2.Zero, UIPalette.Accent, 111f);
        ScreenKit.Box(area.Transform, "HubInner", Centre, new Vector2(186f), Vector2.Zero, UIPalette.Paper, 93f);
        var prize = ScreenKit.Box(area.Transform, "Prize", Centre, new Vector2(150f), Vector2.Zero, Color.White);
        prize.PreserveAspect = true;
        wheel.prizeImage = prize;

        var pointer = ScreenKit.Box(area.Transform, "Pointer", new Vector2(0.5f, 1f), new Vector2(150f), new Vector2(0f, -22f), Color.White);
        pointer.SpriteName = WheelTextures.Pointer;

        var outOfContent = ScreenKit.Element(area.Transform, "OutOfContent", Centre, new Vector2(WheelSize, WheelSize));
        var oocGroup = outOfContent.GameObject.AddComponent<CanvasGroup>();
        oocGroup.Alpha = 0f;
        ScreenKit.Box(outOfContent.Transform, "Card", Centre, new Vector2(820f, 200f), Vector2.Zero, UIPalette.Ink with { A = 0.9f }, 100f);
        ScreenKit.Label(outOfContent.Transform, "Text", text.Source("Wheel Out Of Content"), 64f, UIPalette.Accent);

        var wheelAnimator = go.AddComponent<Animator>();
        wheelAnimator.Controller = WheelGraph();
        wheelAnimator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        wheel.animator = wheelAnimator;
        go.AddComponent<AnimationSounds>();
        return wheel;
    }

    /// <summary>
    /// "Started" whooshes, every "EnteredWedge" flicks the pointer with a tick, "Finished" plays
    /// the win jingle and "OutOfContent" shows the all-won card.
    /// </summary>
    public static AnimatorController WheelGraph()
    {
        var c = new AnimatorController("WheelOfFortune");
        c.AddTrigger("Started").AddTrigger("EnteredWedge").AddTrigger("Finished").AddTrigger("OutOfContent");
        c.AddState("Idle", new AnimationClip("Idle").Add(P.Alpha, AnimationCurve.Constant(0f), "OutOfContent"));
        c.AddState("Started", new AnimationClip("Started").AddEvent(0f, AnimationSounds.Prefix + SoundNames.WheelStarted)
            .Add(P.RotationZ, AnimationCurve.Constant(0f), "Pointer"));
        var tick = new AnimationClip("EnteredWedge")
            .Add(P.RotationZ, new AnimationCurve(new Keyframe(0f, 0f, Easing.OutQuad), new Keyframe(0.04f, 22f, Easing.InOutSine), new Keyframe(0.14f, 0f)), "Pointer")
            .AddEvent(0f, AnimationSounds.Prefix + SoundNames.WheelTick);
        c.AddState("EnteredWedge", tick);
        c.AddState("Finished", new AnimationClip("Finished").AddEvent(0f, AnimationSounds.Prefix + SoundNames.WheelWin)
            .Add(P.RotationZ, AnimationCurve.Constant(0f), "Pointer"));
        c.AddState("OutOfContent", new AnimationClip("OutOfContent").Add(P.Alpha, AnimationCurve.Ease(0f, 1f, 0.3f, Easing.OutQuad), "OutOfContent"));
        foreach (var name in new[] { "Started", "EnteredWedge", "Finished", "OutOfContent" })
            c.AddAnyStateTransition(name).OnTrigger(name);
        c.DefaultState = "Idle";
        return c;
    }

    /// <summary>A wedge picture grows while highlighted and pulses when it wins.</summary>
    public static AnimatorController ItemGraph()
    {
        var c = new AnimatorController("WheelOfFortuneItem");
        c.AddBool("Highlighted").AddTrigger("Win");
        AnimationClip Look(string name, float scale, float glow, float duration) => new AnimationClip(name)
            .Add(P.ScaleX, AnimationCurve.FromCurrent(scale, duration, Easing.OutQuad), "Look")
            .Add(P.ScaleY, AnimationCurve.FromCurrent(scale, duration, Easing.OutQuad), "Look")
            .Add(P.ColorA, AnimationCurve.FromCurrent(glow, duration), "Look/Glow");
        c.AddState("Normal", Look("Normal", 1f, 0f, 0.12f)).AddTransition("Highlighted").When("Highlighted", ConditionMode.If);
        c.AddState("Highlighted", Look("Highlighted", 1.18f, 0.85f, 0.05f)).AddTransition("Normal").When("Highlighted", ConditionMode.IfNot);
        var pulse = new AnimationCurve(new Keyframe(0f, 1f, Easing.InOutSine), new Keyframe(0.35f, 1.35f, Easing.InOutSine), new Keyframe(0.7f, 1.1f));
        var win = new AnimationClip("Win", loop: true)
            .Add(P.ScaleX, pulse, "Look").Add(P.ScaleY, pulse, "Look")
            .Add(P.ColorA, AnimationCurve.Constant(1f), "Look/Glow");
        win.Length = 0.7f;
        c.AddState("Win", win);
        c.AddAnyStateTransition("Win").OnTrigger("Win");
        c.DefaultState = "Normal";
        return c;
    }

    private static void AdTag(Transform button, Localization text)
    {
        var tag = ScreenKit.Box(button, "AdTag", new Vector2(1f, 1f), new Vector2(150f, 80f), new Vector2(-40f, -5f), UIPalette.Accent, 40f);
        ScreenKit.Label(tag.Transform, "Text", text.Source("Button Ad"), 50f, UIPalette.Ink);
    }

    /// <summary>A pill on the main menu under the tagline, with a little wheel beside its label.</summary>
    private static UIControl BuildWheelButton(ScreenKit kit, Transform menu, Localization text)
    {
        var button = kit.Button(menu, "UICtrl_BtnWheel", "", new Vector2(0.5f, 0.41f), new Vector2(560f, 170f), Vector2.Zero,
            UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 0f, introDelay: 0.15f);
        var face = button.Transform.Find("Face")!;
        var icon = ScreenKit.Box(face, "Wheel", new Vector2(0f, 0.5f), new Vector2(124f), new Vector2(92f, 0f), Color.White);
        icon.SpriteName = WheelTextures.Disc;
        icon.GameObject.AddComponent<IdleSpin>();
        var label = ScreenKit.Element(face, "Label", new Vector2(0.5f), new Vector2(380f, 170f), new Vector2(60f, 0f));
        ScreenKit.Label(label.Transform, "Text", text.Source("Wheel Button"), 80f, UIPalette.Ink);
        return button;
    }

    // --- the deal ----------------------------------------------------------------------------

    /// <summary>
    /// The cat display of the deal panel: a pedestal, a cat in the displayed skin and a backdrop,
    /// hung in front of the camera so the level behind stays out of sight.
    /// </summary>
    private static GameObject BuildDealCatDisplay(Sneakpaw.Engine.Scenes.Scene scene, Camera? camera)
    {
        var root = camera != null ? new GameObject("DealCatDisplay", camera.Transform, active: false) : scene.CreateObject("DealCatDisplay", active: false);
        const float distance = 10f;
        var backdrop = new GameObject("Backdrop", root.Transform);
        backdrop.Transform.LocalPosition = new Vector3(0f, 0f, distance + 3f);
        backdrop.Transform.LocalScale = new Vector3(30f, 30f, 0.05f);
        var back = backdrop.AddComponent<MeshRenderer>();
        back.Shape = PrimitiveShape.Box;
        back.Material = new Material(DealBackdrop) { Unlit = true };

        var stage = new GameObject("Stage", root.Transform);
        stage.Transform.LocalPosition = new Vector3(0f, -0.32f, distance);
        stage.Transform.LocalRotation = MathQ.Euler(-12f, 0f, 0f);
        // The level cat's figure (as on the skin progress screen), at this distance.
        CatFigure.BuildOnPedestal(stage, 2.15f, pedestalSize: 2.1f, pedestalThickness: 0.03f, pedestalDrop: 0.05f);
        return root;
    }

    /// <summary>The deal panel: title, the cat display in the gap below it, the countdown, CLAIM (an ad) and no thanks.</summary>
    private static SkinDealView BuildDealPanel(Transform root, ScreenKit kit, Localization text, GameObject catDisplay)
    {
        var rt = ScreenKit.Stretched(root, "SkinDealPanel");
        var go = rt.GameObject;
        go.SetActive(false);
        var t = rt.Transform;
        // The cat display hangs in front of the camera with a backdrop of this colour; the panel
        // covers the screens below it above and under the window the cat stands in.
        ScreenKit.Fill(t, "TouchGuard", Color.Clear, raycast: true);
        ScreenKit.Box(t, "Top", new Vector2(0.5f, 1f), new Vector2(1400f, 470f), new Vector2(0f, -235f), DealBackdrop);
        ScreenKit.Box(t, "Bottom", new Vector2(0.5f, 0f), new Vector2(1400f, 740f), new Vector2(0f, 370f), DealBackdrop);

        var title = kit.Control(t, "UICtrl_Title", new Vector2(0.5f, 0.87f), new Vector2(1000f, 300f));
        ScreenKit.ShadowedLabel(title.Transform, "Big", text.Source("Deal Title"), 150f, UIPalette.Accent, new Vector2(0.5f, 0.64f), new Vector2(1000f, 180f), Vector2.Zero);
        ScreenKit.ShadowedLabel(title.Transform, "Small", text.Source("Deal Subtitle"), 60f, UIPalette.PaperSoft, new Vector2(0.5f, 0.14f), new Vector2(1000f, 90f), Vector2.Zero);

        var timer = kit.Control(t, "UICtrl_Timer", new Vector2(0.5f, 0.33f), new Vector2(720f, 200f), introDelay: 0.1f);
        ScreenKit.Card(timer.Transform, "Card", new Vector2(640f, 170f), UIPalette.Paper, 85f);
        var caption = ScreenKit.Element(timer.Transform, "Caption", Centre, new Vector2(360f, 170f), new Vector2(-140f, 0f));
        ScreenKit.Label(caption.Transform, "Text", text.Source("Deal Ends In"), 52f, UIPalette.InkSoft, alignment: TextAlignment.MiddleRight);
        var clock = ScreenKit.Box(timer.Transform, "Clock", Centre, new Vector2(230f, 120f), new Vector2(170f, 0f), UIPalette.Danger, 60f);
        var timerText = ScreenKit.Label(clock.Transform, "Text", "10:00", 78f, UIPalette.Paper);

        var claim = kit.AnimatedButton(t, "UICtrl_BtnClaim", text.Source("Deal Claim"), new Vector2(0.5f, 0.17f), new Vector2(760f, 210f), Vector2.Zero,
            UIPalette.Go, UIPalette.GoDark, UIPalette.Paper, 110f, introDelay: 0.2f);
        AdTag(claim.Transform, text);
        var close = kit.TextButton(t, "UICtrl_BtnNoThanks", text.Source("Button No Thanks"), new Vector2(0.5f, 0.055f), new Vector2(520f, 120f), Vector2.Zero,
            UIPalette.PaperSoft, 62f, introDelay: 0.3f);

        // A group only so the desktop's Back can close it; it goes at once, with its cat display.
        go.AddComponent<UIGroup>()._closeDelay = 0f;
        var view = go.AddComponent<SkinDealView>();
        view.timerText = timerText;
        view.claimButton = claim;
        view.noThanksButton = close;
        view.catRender = catDisplay;
        close.OnClick += view.Close;
        return view;
    }

    /// <summary>Moves the DEAL control's look under an offer view and adds the countdown under its label.</summary>
    private static SkinDealButtonView DressDealButton(UIControl control, Localization text)
    {
        var offer = ScreenKit.Stretched(control.Transform, "Offer");
        var look = new List<Transform>();
        foreach (var child in control.Transform.Children) if (child != offer.Transform) look.Add(child);
        foreach (var child in look) child.SetParent(offer.Transform, worldPositionStays: false);
        if (offer.Transform.Find("Face")?.Find("Label")?.GameObject.GetComponent<Text>() is { } label)
        {
            label.Value = text.Source("Deal Button");
            label.RectTransform.Stretch(0f, 40f, 0f, 0f);
        }
        var face = offer.Transform.Find("Face") ?? offer.Transform;
        var pill = ScreenKit.Box(face, "Timer", new Vector2(0.5f, 0f), new Vector2(150f, 56f), new Vector2(0f, 40f), UIPalette.Ink with { A = 0.55f }, 28f);
        var timer = ScreenKit.Label(pill.Transform, "Text", "10:00", 40f, UIPalette.Paper);
        var view = offer.GameObject.AddComponent<SkinDealButtonView>();
        view.timerText = timer;
        return view;
    }

    // --- reminders ---------------------------------------------------------------------------

    private static NotificationToast BuildToast(Transform root, Localization text)
    {
        var holder = ScreenKit.Element(root, "NotificationToast", new Vector2(0.5f, 1f), new Vector2(980f, 250f), new Vector2(0f, -170f));
        var group = holder.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        group.Alpha = 0f;
        ScreenKit.Card(holder.Transform, "Card", new Vector2(980f, 250f), UIPalette.Paper, 60f);
        var badge = ScreenKit.Box(holder.Transform, "Badge", new Vector2(0f, 0.5f), new Vector2(150f), new Vector2(110f, 0f), UIPalette.Accent, 75f);
        ScreenKit.Label(badge.Transform, "Mark", "!", 110f, UIPalette.Ink);
        var header = ScreenKit.Element(holder.Transform, "Header", new Vector2(0f, 0.5f), new Vector2(760f, 60f), new Vector2(590f, 72f));
        var headerText = ScreenKit.Label(header.Transform, "Text", "", 44f, UIPalette.AccentDark, alignment: TextAlignment.MiddleLeft);
        var title = ScreenKit.Element(holder.Transform, "Title", new Vector2(0f, 0.5f), new Vector2(760f, 80f), new Vector2(590f, 10f));
        var titleText = ScreenKit.Label(title.Transform, "Text", "", 60f, UIPalette.Ink, alignment: TextAlignment.MiddleLeft);
        var body = ScreenKit.Element(holder.Transform, "Body", new Vector2(0f, 0.5f), new Vector2(760f, 70f), new Vector2(590f, -62f));
        var bodyText = ScreenKit.Label(body.Transform, "Text", "", 42f, UIPalette.InkSoft, bold: false, alignment: TextAlignment.MiddleLeft);
        var toast = holder.GameObject.AddComponent<NotificationToast>();
        toast.group = group;
        toast.headerText = headerText;
        toast.titleText = titleText;
        toast.bodyText = bodyText;
        toast.whileAwayText = text.Source("Toast While Away");
        toast.moreFormat = text.Source("Toast More");
        return toast;
    }
}

/// <summary>Plays the sound group named in an animation event "sound:NAME" of the animator on this object.</summary>
public sealed class AnimationSounds : Behaviour, IAnimationEventReceiver
{
    public const string Prefix = "sound:";

    // Events come every frame of a fast spin: each name is cut once.
    private readonly Dictionary<string, string?> _groups = new(StringComparer.Ordinal);

    void IAnimationEventReceiver.OnAnimationEvent(string name)
    {
        if (!_groups.TryGetValue(name, out var group))
            _groups[name] = group = name.StartsWith(Prefix, StringComparison.Ordinal) ? name.Substring(Prefix.Length) : null;
        if (group != null) SoundManager.Of(Runtime).Play(group);
    }
}

/// <summary>Turns a picture slowly on real time (the little wheel on the menu button).</summary>
public sealed class IdleSpin : Behaviour
{
    public float degreesPerSecond = -40f;
    private float _angle;

    protected override void Update()
    {
        _angle = (_angle + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Transform.LocalRotation = MathQ.Euler(0f, 0f, _angle);
    }
}
