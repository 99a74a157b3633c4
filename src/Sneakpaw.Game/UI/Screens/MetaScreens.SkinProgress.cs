/*
 * Lays out the skin progress screen and wires two components to it: SkinProgressReveal and
 * UIGroup_SkinProgress, which share one Animator and the same three buttons. The layout holds the
 * pieces for every outcome at once, with the three titles stacked in one place and CONTINUE
 * overlapping UNLOCK, so it relies on those components to show the right ones. The whole object is
 * switched off first and returned that way.
 */
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.UI.Screens;

// The skin progress screen: a title, the cat preview (3D, behind the canvas) in the gap below
// it, the bar with its percentage and the target skin's icon, and the buttons the animator reveals.
public static partial class MetaScreens
{
    private static UIGroup_SkinProgress BuildSkinProgress(Transform root, ScreenKit kit)
    {
        var screenRt = ScreenKit.Stretched(root, "UIGroup_SkinProgress");
        var go = screenRt.GameObject;
        // Switched off before anything is added, so the half-built screen isn't shown. Nothing
        // below turns it on again; that is up to whoever opens the screen.
        go.SetActive(false);
        var t = screenRt.Transform;
        // Clear, so the cat preview shows; it still keeps touches from the steering surface.
        ScreenKit.Fill(t, "TouchGuard", Color.Clear, raycast: true);

        // All three titles have the same anchor and size, so they would cover each other if more
        // than one were active.
        var titleNext = Title(kit, t, "UICtrl_TitleNext", "NEXT SKIN", UIPalette.Paper, "Win levels to unlock it");
        var titleNew = Title(kit, t, "UICtrl_TitleNew", "NEW SKIN!", UIPalette.Accent, "Watch a short ad to keep it");
        var titleAll = Title(kit, t, "UICtrl_TitleAll", "ALL SKINS!", UIPalette.Accent, "You have collected every skin!");

        var progress = kit.Control(t, "UICtrl_Progress", new Vector2(0.5f, 0.33f), new Vector2(960f, 240f), introDelay: 0.1f);
        var pt = progress.Transform;
        ScreenKit.Card(pt, "Card", new Vector2(900f, 170f), UIPalette.Paper, 85f);
        // The track spans -415 to 185 on the card and the badge starts at 215, which leaves 30
        // between them.
        var track = ScreenKit.Box(pt, "ProgressBar", Centre, new Vector2(600f, 84f), new Vector2(-115f, 0f), UIPalette.InkSoft, 42f);
        // Inset by 8 on each side, the 84 high track leaves a fill 68 high, so the radius of 34
        // gives it round ends. Change the track's height and both radii must follow.
        var fill = ScreenKit.Fill(track.Transform, "Fill", UIPalette.Go, 34f).RectTransform.Stretch(8f, 8f, 8f, 8f);
        // A child of the fill, so it shortens along with it. Its insets leave a strip 68 - 44 - 10
        // = 14 high, rounded by 7.
        ScreenKit.Fill(fill.Transform, "Shine", Color.White with { A = 0.3f }, 7f).RectTransform.Stretch(18f, 44f, 18f, 10f);
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // The slider only displays a value; the player can't drag it.
        slider.Interactable = false;
        // Parented to the track and not to the fill, so the text stays centred while the bar
        // grows.
        var percent = ScreenKit.Label(track.Transform, "Percent", "0 %", 58f, UIPalette.Paper);
        // The skin the bar fills towards, in a round badge at the bar's end.
        var badge = ScreenKit.Element(pt, "SkinBadge", Centre, new Vector2(230f), new Vector2(330f, 0f));
        ScreenKit.Box(badge.Transform, "Drop", Centre, new Vector2(230f), new Vector2(0f, -12f), UIPalette.Shadow, 115f);
        ScreenKit.Fill(badge.Transform, "Ring", UIPalette.Accent, 115f);
        ScreenKit.Box(badge.Transform, "Inner", Centre, new Vector2(190f), Vector2.Zero, UIPalette.PaperSoft, 95f);
        var icon = ScreenKit.Box(badge.Transform, "Icon", Centre, new Vector2(170f), Vector2.Zero, Color.White);
        icon.PreserveAspect = true;

        var carryOn = kit.AnimatedButton(t, "ContinueButton", "CONTINUE", new Vector2(0.5f, 0.15f), new Vector2(720f, 210f), Vector2.Zero,
            UIPalette.Go, UIPalette.GoDark, UIPalette.Paper, 100f);
        // Takes nearly the same place as CONTINUE (0.17 against 0.15 of the height), since the two
        // are alternatives.
        var unlock = kit.AnimatedButton(t, "UnlockButton", "UNLOCK", new Vector2(0.5f, 0.17f), new Vector2(760f, 210f), Vector2.Zero,
            UIPalette.Go, UIPalette.GoDark, UIPalette.Paper, 104f);
        // A tag on the button's corner says what the unlock costs.
        var tag = ScreenKit.Box(unlock.Transform, "AdTag", new Vector2(1f, 1f), new Vector2(180f, 80f), new Vector2(-40f, -5f), UIPalette.Accent, 40f);
        // The tag hangs on the unlock button, so it moves and hides with it.
        ScreenKit.Label(tag.Transform, "Text", "AD", 50f, UIPalette.Ink);
        var refuse = kit.TextButton(t, "RefuseButton", "No thanks", new Vector2(0.5f, 0.055f), new Vector2(520f, 120f), Vector2.Zero,
            UIPalette.PaperSoft, 62f);

        var animator = go.AddComponent<Animator>();
        animator.Controller = SkinProgressAnimator.Build();
        // The reveal gets whole objects for the titles and the panel, so it can switch each as a
        // unit, children included.
        var reveal = go.AddComponent<SkinProgressReveal>();
        reveal.animator = animator;
        reveal.unlockButton = unlock;
        reveal.refuseButton = refuse;
        reveal.continueButton = carryOn;
        reveal.progressTitle = titleNext.GameObject;
        reveal.unlockTitle = titleNew.GameObject;
        reveal.outOfContentTitle = titleAll.GameObject;
        reveal.progressPanel = progress.GameObject;
        reveal.skinIcon = icon;

        var screen = go.AddComponent<UIGroup_SkinProgress>();
        screen.animator = animator;
        screen.progressBar = slider;
        screen.progressText = percent;
        screen.unlockButton = unlock;
        screen.refuseButton = refuse;
        screen.continueButton = carryOn;
        // Buttons are listed by the UIControl on their own object. The ! only quiets the compiler,
        // so a button made by a kit method that adds no UIControl would put a null in this list.
        screen._initialUIControls.AddRange([titleNext, titleNew, titleAll, progress,
            carryOn.GetComponent<UIControl>()!, unlock.GetComponent<UIControl>()!, refuse.GetComponent<UIControl>()!]);
        // Made last, so it comes after everything else on the screen and lies over it.
        screen._imgRaycastBlocker = ScreenKit.Blocker(t);
        return screen;
    }

    /// <summary>A big shadowed title with a line under it, near the top of the screen.</summary>
    private static UIControl Title(ScreenKit kit, Transform parent, string name, string big, Color colour, string small)
    {
        // In a box 300 high the big line is centred at 192 and the small one at 42. With heights
        // of 180 and 90 that leaves 15 between them.
        var title = kit.Control(parent, name, new Vector2(0.5f, 0.87f), new Vector2(1000f, 300f));
        ScreenKit.ShadowedLabel(title.Transform, "Big", big, 150f, colour, new Vector2(0.5f, 0.64f), new Vector2(1000f, 180f), Vector2.Zero);
        ScreenKit.ShadowedLabel(title.Transform, "Small", small, 60f, UIPalette.PaperSoft, new Vector2(0.5f, 0.14f), new Vector2(1000f, 90f), Vector2.Zero);
        return title;
    }
}
