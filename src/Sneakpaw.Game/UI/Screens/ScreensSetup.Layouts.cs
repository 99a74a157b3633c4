using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.UI.Widgets;
using P = Sneakpaw.Engine.Animation.AnimatedProperty;

namespace Sneakpaw.Game.UI.Screens;

// The four screens, laid out on the 1080x1920 reference (anchors are fractions of the screen).
public static partial class ScreensSetup
{
    private static readonly Vector2 Centre = new(0.5f);

    /// <summary>
    /// Build leaves this group active and switches the other three off, so it is the screen open at
    /// the start. HudTitleCover watches the same object and keeps the HUD's extras hidden for as
    /// long as it is active.
    /// </summary>
    private static UIGroup_MainMenu BuildMainMenu(Transform root, ScreenKit kit)
    {
        var menu = Group<UIGroup_MainMenu>(root, "UIGroup_MainMenu");
        var t = menu.Transform;
        // The scrim catches touches, so the cat waits for the start button.
        ScreenKit.Fill(t, "Scrim", UIPalette.MenuScrim, raycast: true);

        // The two words are separate labels so that each has its own colour. Their anchors are
        // fractions of this 460-high box: 0.75 and 0.25 put the line centres 115 above and below
        // its middle.
        var title = kit.Control(t, "UICtrl_Title", new Vector2(0.5f, 0.70f), new Vector2(1000f, 460f));
        ScreenKit.ShadowedLabel(title.Transform, "Sneak", "SNEAK", 230f, UIPalette.Paper, new Vector2(0.5f, 0.75f), new Vector2(1000f, 240f), Vector2.Zero);
        ScreenKit.ShadowedLabel(title.Transform, "Paw", "PAW", 230f, UIPalette.Accent, new Vector2(0.5f, 0.25f), new Vector2(1000f, 240f), Vector2.Zero);

        var tagline = kit.Control(t, "UICtrl_Tagline", new Vector2(0.5f, 0.54f), new Vector2(900f, 100f), introDelay: 0.1f);
        ScreenKit.ShadowedLabel(tagline.Transform, "Text", "Slip past every guard", 62f, UIPalette.PaperSoft, Centre, new Vector2(900f, 100f), Vector2.Zero);

        var start = kit.Button(t, "UICtrl_BtnStart", "PLAY", new Vector2(0.5f, 0.24f), new Vector2(700f, 230f), Vector2.Zero,
            UIPalette.Go, UIPalette.GoDark, UIPalette.Paper, 120f, introDelay: 0.2f);

        menu._uiCtrl_BtnStart = start;
        menu._initialUIControls.AddRange([title, tagline, start]);
        // Made last, so it lies above the controls of this group; a control added after it would
        // end up in front.
        menu._imgRaycastBlocker = ScreenKit.Blocker(t);
        return menu;
    }

    /// <summary>The HUD's top bar: level pill in the middle, a button each side of it, pause and gear at the corners.</summary>
    public const float TopBarY = -125f;
    /// <summary>
    /// At the reference width the 340-wide pill reaches 170 from the centre. A 170-wide button
    /// centred at 275 spans 190 to 360, which leaves a gap of 20 beside the pill and 180 free
    /// towards the screen edge. Check these sums before widening either one.
    /// </summary>
    public static readonly Vector2 TopBarButtonSize = new(170f, 150f);

    /// <summary>
    /// The top bar already spans the screen's width at 100 %, so its pieces grow with the UI scale
    /// only as far as the gaps between them allow.
    /// </summary>
    public const float TopBarMaxUiScale = 1.05f;

    /// <summary>A piece of the HUD's top bar: grows with the UI scale up to <see cref="TopBarMaxUiScale"/>.</summary>
    public static void OnTopBar(Component piece)
    {
        var rt = piece.GetComponent<RectTransform>()!;
        rt.ScalesWithUi = true;
        rt.MaxUiScale = TopBarMaxUiScale;
    }

    private static UIGroup_InGameHUD BuildHud(Transform root, ScreenKit kit, out GameObject finger, out UIControl skinButton, out UIControl dealButton,
        out Transform extras)
    {
        var hud = Group<UIGroup_InGameHUD>(root, "UIGroup_InGameHUD");
        var t = hud.Transform;

        // Level pill: "LEVEL" and the number side by side. Nothing here stops a touch.
        var level = kit.Control(t, "UICtrl_TxtLevelNumber", new Vector2(0.5f, 1f), new Vector2(340f, 140f), new Vector2(0f, TopBarY));
        ScreenKit.Box(level.Transform, "Drop", Centre, new Vector2(340f, 140f), new Vector2(0f, -10f), UIPalette.Shadow, 70f);
        ScreenKit.Fill(level.Transform, "Pill", UIPalette.Paper, 70f);
        var caption = ScreenKit.Element(level.Transform, "Caption", new Vector2(0f, 0.5f), new Vector2(200f, 140f), new Vector2(115f, 0f));
        ScreenKit.Label(caption.Transform, "Text", "LEVEL", 54f, UIPalette.InkSoft, alignment: TextAlignment.MiddleRight);
        var number = ScreenKit.Element(level.Transform, "Number", new Vector2(0f, 0.5f), new Vector2(120f, 140f), new Vector2(290f, 4f));
        var numberText = ScreenKit.Label(number.Transform, "Text", "1", 88f, UIPalette.Ink, alignment: TextAlignment.MiddleLeft);

        // Buttons and the drag hint sit in one holder that fades out while the title covers the
        // level: the title has its own buttons, and these would crowd its own.
        var holder = ScreenKit.Stretched(t, "TitleHidden");
        holder.GameObject.AddComponent<CanvasGroup>();
        extras = holder.Transform;
        hud.GameObject.AddComponent<HudTitleCover>()._group = holder.GameObject.GetComponent<CanvasGroup>();

        // Up in the top bar, clear of the playfield: a level's exit lies along its top edge.
        skinButton = kit.Button(extras, "UICtrl_BtnSkins", "SKINS", new Vector2(0.5f, 1f), TopBarButtonSize, new Vector2(-275f, TopBarY + 5f),
            UIPalette.Accent, UIPalette.AccentDark, UIPalette.Ink, 44f, introDelay: 0.1f);
        dealButton = kit.Button(extras, "UICtrl_BtnDeal", "DEAL", new Vector2(0.5f, 1f), TopBarButtonSize, new Vector2(275f, TopBarY + 5f),
            UIPalette.Danger, UIPalette.FurDark, UIPalette.Paper, 44f, introDelay: 0.15f);

        finger = BuildDragHint(extras);
        OnTopBar(level);
        OnTopBar(skinButton);
        OnTopBar(dealButton);

        hud._uiCtrl_TxtLevelNumber = level;
        hud._txtLevelNumber = numberText;
        hud._initialUIControls.AddRange([level, skinButton, dealButton]);
        hud._imgRaycastBlocker = ScreenKit.Blocker(t);
        return hud;
    }

    /// <summary>
    /// The steering hint: its words on top ("HOLD & DRAG", or the keys or the stick for a player on
    /// those), a hand sliding left and right over a track below them; rays pass through it. It
    /// keeps clear of the cat (see <see cref="SteeringPrompt"/>).
    /// </summary>
    private static GameObject BuildDragHint(Transform parent)
    {
        var hint = ScreenKit.Element(parent, "OnboardingFingerMove", new Vector2(0.5f, SteeringPrompt.LowAnchorY), new Vector2(900f, 520f));
        // A little smaller than drawn, so it fits between a level's start and its first hint card.
        hint.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        var go = hint.GameObject;
        go.AddComponent<CanvasGroup>();

        var track = ScreenKit.Box(hint.Transform, "Track", new Vector2(0.5f, 0.62f), new Vector2(560f, 26f), Vector2.Zero, UIPalette.Paper with { A = 0.45f }, 13f);
        var arrowL = ScreenKit.Box(hint.Transform, "ArrowL", new Vector2(0.5f, 0.62f), new Vector2(40f, 40f), new Vector2(-300f, 0f), UIPalette.Paper with { A = 0.6f }, 20f);
        var arrowR = ScreenKit.Box(hint.Transform, "ArrowR", new Vector2(0.5f, 0.62f), new Vector2(40f, 40f), new Vector2(300f, 0f), UIPalette.Paper with { A = 0.6f }, 20f);

        // The hand's origin is the fingertip, which rides on the track; the hand hangs below it, clear of the words.
        var hand = ScreenKit.Element(hint.Transform, "Hand", new Vector2(0.5f, 0.62f), new Vector2(10f, 10f));
        ScreenKit.Box(hand.Transform, "Ripple", Centre, new Vector2(150f, 150f), Vector2.Zero, UIPalette.Paper with { A = 0.45f }, 75f);
        ScreenKit.Box(hand.Transform, "FingerDrop", Centre, new Vector2(96f, 230f), new Vector2(8f, -118f), UIPalette.Shadow, 48f);
        ScreenKit.Box(hand.Transform, "PalmDrop", Centre, new Vector2(200f, 190f), new Vector2(28f, -262f), UIPalette.Shadow, 80f);
        ScreenKit.Box(hand.Transform, "Finger", Centre, new Vector2(96f, 230f), new Vector2(0f, -110f), UIPalette.Paper, 48f);
        ScreenKit.Box(hand.Transform, "Palm", Centre, new Vector2(200f, 190f), new Vector2(20f, -254f), UIPalette.Paper, 80f);
        ScreenKit.Box(hand.Transform, "Thumb", Centre, new Vector2(80f, 150f), new Vector2(-86f, -240f), UIPalette.Paper, 40f);
        ScreenKit.Box(hand.Transform, "Nail", Centre, new Vector2(52f, 52f), new Vector2(0f, -40f), UIPalette.PaperSoft, 22f);

        var caption = ScreenKit.ShadowedLabel(hint.Transform, "Caption", SteeringPrompt.Text_Pointer, 60f, UIPalette.Paper, new Vector2(0.5f, 0.93f), new Vector2(900f, 90f), Vector2.Zero);

        var prompt = go.AddComponent<SteeringPrompt>();
        prompt._hint = hint;
        prompt._captions.Add(caption);
        if (caption.Transform.Parent?.Find("Shadow")?.Find("Text")?.GameObject.GetComponent<Text>() is { } shade) prompt._captions.Add(shade);
        prompt._gesture.AddRange([track.GameObject, arrowL.GameObject, arrowR.GameObject, hand.GameObject]);

        var animator = go.AddComponent<Animator>();
        animator.Controller = DragHintGraph();
        animator.UpdateMode = AnimatorUpdateMode.UnscaledTime;
        go.SetActive(false);
        return go;
    }

    /// <summary>Fades in, then slides the hand to and fro with a pulsing touch ripple, forever.</summary>
    private static AnimatorController DragHintGraph()
    {
        var c = new AnimatorController("DragHint");
        // The alpha curve has no path, so it acts on the animator's own object. Holding the hand
        // at 0 matches the first key of the slide, so the change to "Loop" does not make it jump.
        c.AddState("Appear", new AnimationClip("Appear")
                .Add(P.Alpha, AnimationCurve.Ease(0f, 1f, 0.35f, Easing.OutQuad))
                .Add(P.PositionX, AnimationCurve.Constant(0f), "Hand"))
            .AddTransition("Loop").AfterExitTime();
        // The hand goes 220 right in 0.8 s, crosses 440 to the left in 1.6 s and returns in 0.8 s,
        // the same average speed of 275 units per second on each leg. First and last values are
        // both 0, so the loop closes without a jump.
        var slide = new AnimationCurve(
            new Keyframe(0f, 0f, Easing.InOutSine), new Keyframe(0.8f, 220f, Easing.InOutSine),
            new Keyframe(2.4f, -220f, Easing.InOutSine), new Keyframe(3.2f, 0f));
        // Swells to 1.25 at 0.4 s and is back at 1 by 0.8 s. The same curve drives both axes,
        // which keeps the ripple round.
        var pulse = new AnimationCurve(
            new Keyframe(0f, 1f, Easing.InOutSine), new Keyframe(0.4f, 1.25f, Easing.InOutSine), new Keyframe(0.8f, 1f));
        var loop = new AnimationClip("Loop", loop: true)
            .Add(P.Alpha, AnimationCurve.Constant(1f))
            .Add(P.PositionX, slide, "Hand")
            .Add(P.ScaleX, pulse, "Hand/Ripple")
            .Add(P.ScaleY, pulse, "Hand/Ripple");
        // Equals the time of the last slide key; a shorter length would wrap before the hand is
        // back at the centre.
        loop.Length = 3.2f;
        c.AddState("Loop", loop);
        c.DefaultState = "Appear";
        return c;
    }

    /// <summary>The fail screen's rows, as fractions of the screen height: the picture, the attempts' buttons, RETRY and MENU.</summary>
    public const float PictureAnchorY = 0.565f, PictureScale = 0.85f, AttemptsRowY = 0.325f, RetryY = 0.2f, MenuY = 0.07f;

    private static UIGroup_LevelFail BuildLevelFail(Transform root, ScreenKit kit)
    {
        var fail = Group<UIGroup_LevelFail>(root, "UIGroup_LevelFail");
        var t = fail.Transform;
        ScreenKit.Fill(t, "Scrim", UIPalette.Scrim, raycast: true);

        var title = kit.Control(t, "UICtrl_Title", new Vector2(0.5f, 0.84f), new Vector2(1000f, 300f));
        ScreenKit.ShadowedLabel(title.Transform, "Big", "OH NO!", 190f, UIPalette.Accent, new Vector2(0.5f, 0.62f), new Vector2(1000f, 200f), Vector2.Zero);
        var subtitle = ScreenKit.ShadowedLabel(title.Transform, "Small", UIGroup_LevelFail.Text_LevelFailed, 66f, UIPalette.PaperSoft, new Vector2(0.5f, 0.1f), new Vector2(1000f, 90f), Vector2.Zero);

        // A little smaller and higher than drawn: the row of WATCH, REWIND and SHOW ME goes under it, above RETRY.
        var card = kit.Control(t, "UICtrl_Picture", new Vector2(0.5f, PictureAnchorY), new Vector2(720f, 720f), introDelay: 0.1f);
        // The control's pop-in animates its own scale, so the smaller size sits on a frame inside it.
        var frame = ScreenKit.Element(card.Transform, "Frame", Centre, new Vector2(720f, 720f)).Transform;
        frame.LocalScale = new Vector3(PictureScale, PictureScale, 1f);
        ScreenKit.Box(frame, "Drop", Centre, new Vector2(720f, 720f), new Vector2(0f, -18f), UIPalette.Shadow, 90f);
        ScreenKit.Fill(frame, "Card", UIPalette.PaperSoft, 90f);
        var catImage = ScreenKit.Box(frame, "ImgCat", Centre, new Vector2(600f, 600f), Vector2.Zero, Color.White);

        var cage = kit.Control(frame, "UICtrl_ImgCage", Centre, new Vector2(640f, 640f), introDelay: 0.35f);
        BuildCage(cage.Transform, new Vector2(640f, 640f));

        var retry = kit.Button(t, "UICtrl_BtnNext", "RETRY", new Vector2(0.5f, RetryY), new Vector2(700f, 230f), Vector2.Zero,
            UIPalette.Accent, UIPalette.AccentDark, UIPalette.Ink, 110f, introDelay: 0.3f);
        var menuButton = kit.Button(t, "UICtrl_BtnMenu", "MENU", new Vector2(0.5f, MenuY), new Vector2(440f, 150f), Vector2.Zero,
            UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 72f, introDelay: 0.4f);

        fail._sprCatIcons.AddRange([Sprite_CatCaught, Sprite_CatShocked]);
        fail._imgCat = catImage;
        fail._txtSubtitle.Add(subtitle);
        if (subtitle.Transform.Parent?.Find("Shadow")?.Find("Text")?.GameObject.GetComponent<Text>() is { } shade) fail._txtSubtitle.Add(shade);
        fail._uiCtrl_ImgCage = cage;
        fail._uiCtrl_BtnNext = retry;
        fail._uiCtrl_BtnMenu = menuButton;
        fail._initialUIControls.AddRange([title, card, cage, retry, menuButton]);
        fail._imgRaycastBlocker = ScreenKit.Blocker(t);
        return fail;
    }

    /// <summary>Steel bars with a top and a bottom rail, drawn over the caught cat.</summary>
    private static void BuildCage(Transform parent, Vector2 size)
    {
        const int bars = 6;
        float barW = 30f, rail = 54f;
        float inner = size.X - 80f;
        for (int i = 0; i < bars; i++)
        {
            // Spreads the bar centres evenly from edge to edge. With a width of 640, inner is 560
            // and the step is 560 / 5 = 112, giving -280, -168, -56, 56, 168 and 280. It needs at
            // least two bars, since one would divide zero by zero.
            float x = -inner / 2f + inner * i / (bars - 1);
            ScreenKit.Box(parent, "BarDrop" + i, Centre, new Vector2(barW, size.Y - rail), new Vector2(x + 8f, -6f), UIPalette.Shadow, barW / 2f);
            ScreenKit.Box(parent, "Bar" + i, Centre, new Vector2(barW, size.Y - rail), new Vector2(x, 0f), UIPalette.Steel, barW / 2f);
        }
        // Drawn after the bars to hide their ends. At 640 high the bars are 586 long and end 293
        // from the centre, exactly on the middle line of each rail.
        ScreenKit.Box(parent, "TopRail", new Vector2(0.5f, 1f), new Vector2(size.X, rail), new Vector2(0f, -rail / 2f), UIPalette.SteelDark, rail / 2f);
        ScreenKit.Box(parent, "BottomRail", new Vector2(0.5f, 0f), new Vector2(size.X, rail), new Vector2(0f, rail / 2f), UIPalette.SteelDark, rail / 2f);
        ScreenKit.Box(parent, "Lock", new Vector2(0.5f, 0.38f), new Vector2(110f, 96f), Vector2.Zero, UIPalette.Accent, 22f);
        ScreenKit.Box(parent, "Keyhole", new Vector2(0.5f, 0.38f), new Vector2(22f, 44f), new Vector2(0f, -4f), UIPalette.Ink, 11f);
    }

    /// <summary>
    /// Follows the same order as the fail screen: scrim at the back, then the controls, then the
    /// blocker. Build switches the finished group off.
    /// </summary>
    private static UIGroup_GameFinish BuildGameFinish(Transform root, ScreenKit kit)
    {
        var finish = Group<UIGroup_GameFinish>(root, "UIGroup_GameFinish");
        var t = finish.Transform;
        ScreenKit.Fill(t, "Scrim", UIPalette.Scrim, raycast: true);

        var title = kit.Control(t, "UICtrl_Title", new Vector2(0.5f, 0.66f), new Vector2(1000f, 420f));
        ScreenKit.ShadowedLabel(title.Transform, "Big", "WELL DONE!", 145f, UIPalette.Accent, new Vector2(0.5f, 0.68f), new Vector2(1000f, 200f), Vector2.Zero);
        ScreenKit.ShadowedLabel(title.Transform, "Small", "Every guard outwitted", 66f, UIPalette.PaperSoft, new Vector2(0.5f, 0.2f), new Vector2(1000f, 100f), Vector2.Zero);

        var next = kit.Button(t, "UICtrl_BtnNext", "CONTINUE", new Vector2(0.5f, 0.24f), new Vector2(760f, 230f), Vector2.Zero,
            UIPalette.Go, UIPalette.GoDark, UIPalette.Paper, 104f, introDelay: 0.2f);

        finish._uiCtrl_BtnNext = next;
        finish._initialUIControls.AddRange([title, next]);
        finish._imgRaycastBlocker = ScreenKit.Blocker(t);
        return finish;
    }
}
