using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.UI.CosmeticsMenu;
using Sneakpaw.Game.UI.Widgets;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>What <see cref="CosmeticScreens.Build"/> made.</summary>
public sealed class CosmeticScreenParts
{
    public required UIGroup_TrailClaim TrailClaim { get; init; }
    public required UIGroup_CosmeticsMenu MenuScreen { get; init; }
    public required CosmeticsMenu.CosmeticsMenu Menu { get; init; }
    /// <summary>The main menu's button that opens the cosmetics menu (null without the level-cycle screens).</summary>
    public UIControl? MainMenuSkinsButton { get; init; }
    /// <summary>The big cat on its stage at the top of the cosmetics menu.</summary>
    public required GameObject MenuPreview { get; init; }

    /// <summary>Hands the trail claim screen and the menu (a cover of the level) to the level flow, inside the main scene's builder, before it wakes.</summary>
    public void WireTo(GameController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller._uiGroup_TrailClaim = TrailClaim;
        controller._levelCovers.Add(MenuScreen);
    }
}

/// <summary>
/// The screens of the cosmetics: the trail claim screen that follows a won level with a picked-up
/// trail, and the cosmetics menu behind the HUD's and the main menu's skins buttons. Build them
/// after the level-cycle screens and before the meta screens, so the ad spinner and the settings
/// lie above them.
/// </summary>
public static class CosmeticScreens
{
    private static readonly Vector2 Centre = new(0.5f);
    /// <summary>Where the menu's cat stands: high above the floor, at the top of the view.</summary>
    public static readonly Vector3 MenuPreviewPosition = new(0f, 2.6f, 2.9f);
    public const float MenuPreviewScale = 0.8f;
    public const float MenuPreviewTilt = 45f;
    public static readonly Color StageColour = Color.FromHex("#2D3266");

    public static CosmeticScreenParts Build(Canvas canvas, MetaParts? meta = null, GameScreens? screens = null)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        UIScreenLayer.Install(canvas.Runtime);
        MenuGlyphs.Register(canvas.Runtime);
        var kit = new ScreenKit();
        var root = canvas.Transform;
        var claim = BuildTrailClaim(root, kit);
        var preview = BuildMenuPreview(canvas.Scene);
        var menuScreen = BuildMenu(root, kit, preview);
        if (screens != null)
        {
            menuScreen._coveredScreens.Add(Cover(screens.Hud.GameObject));
            menuScreen._coveredScreens.Add(Cover(screens.MainMenu.GameObject));
        }

        UIControl? mainMenuButton = null;
        if (screens != null)
        {
            screens.SkinMenuButton.Event_OnClick += _ => menuScreen.Show();
            mainMenuButton = kit.Button(screens.MainMenu.Transform, "UICtrl_BtnSkins", "SKINS", new Vector2(0.5f, 0.11f), new Vector2(400f, 150f), new Vector2(-215f, 0f),
                UIPalette.Accent, UIPalette.AccentDark, UIPalette.Ink, 72f, introDelay: 0.3f);
            mainMenuButton.Event_OnClick += _ => menuScreen.Show();
        }
        return new CosmeticScreenParts
        {
            TrailClaim = claim, MenuScreen = menuScreen, Menu = menuScreen.menu!, MainMenuSkinsButton = mainMenuButton, MenuPreview = preview,
        };
    }

    private static CanvasGroup Cover(GameObject screen) => screen.GetComponent<CanvasGroup>() ?? screen.AddComponent<CanvasGroup>();

    // --- the trail claim screen ---------------------------------------------------------------

    private static UIGroup_TrailClaim BuildTrailClaim(Transform root, ScreenKit kit)
    {
        var rt = ScreenKit.Stretched(root, "UIGroup_TrailClaim");
        var go = rt.GameObject;
        go.SetActive(false);
        var t = rt.Transform;
        ScreenKit.Fill(t, "Scrim", UIPalette.Scrim, raycast: true);

        var title = kit.Control(t, "UICtrl_Title", new Vector2(0.5f, 0.85f), new Vector2(1000f, 300f));
        ScreenKit.ShadowedLabel(title.Transform, "Big", "NEW TRAIL!", 150f, UIPalette.Accent, new Vector2(0.5f, 0.64f), new Vector2(1000f, 180f), Vector2.Zero);
        ScreenKit.ShadowedLabel(title.Transform, "Small", "You found it in the level", 60f, UIPalette.PaperSoft, new Vector2(0.5f, 0.14f), new Vector2(1000f, 90f), Vector2.Zero);

        // The trail's icon on a glowing round badge, its name on a ribbon below.
        var badge = kit.Control(t, "UICtrl_Icon", new Vector2(0.5f, 0.53f), new Vector2(640f, 700f), introDelay: 0.1f);
        var bt = badge.Transform;
        ScreenKit.Box(bt, "Halo", new Vector2(0.5f, 0.58f), new Vector2(640f), Vector2.Zero, UIPalette.PaperSoft with { A = 0.1f }, 320f);
        ScreenKit.Box(bt, "Glow", new Vector2(0.5f, 0.58f), new Vector2(570f), Vector2.Zero, UIPalette.PaperSoft with { A = 0.12f }, 285f);
        ScreenKit.Box(bt, "Drop", new Vector2(0.5f, 0.58f), new Vector2(500f), new Vector2(0f, -18f), UIPalette.Shadow, 250f);
        ScreenKit.Box(bt, "Ring", new Vector2(0.5f, 0.58f), new Vector2(500f), Vector2.Zero, UIPalette.Accent, 250f);
        ScreenKit.Box(bt, "Inner", new Vector2(0.5f, 0.58f), new Vector2(430f), Vector2.Zero, UIPalette.Paper, 215f);
        var icon = ScreenKit.Box(bt, "Icon", new Vector2(0.5f, 0.58f), new Vector2(300f), Vector2.Zero, Color.White);
        icon.PreserveAspect = true;
        var ribbon = ScreenKit.Box(bt, "NameRibbon", new Vector2(0.5f, 0.08f), new Vector2(600f, 120f), Vector2.Zero, UIPalette.Paper, 60f);
        var name = ScreenKit.Label(ribbon.Transform, "Name", "", 58f, UIPalette.Ink);

        var unlock = kit.AnimatedButton(t, "UnlockButton", "KEEP IT", new Vector2(0.5f, 0.2f), new Vector2(760f, 210f), Vector2.Zero,
            UIPalette.Go, UIPalette.GoDark, UIPalette.Paper, 100f, introDelay: 0.2f);
        var tag = ScreenKit.Box(unlock.Transform, "AdTag", new Vector2(1f, 1f), new Vector2(180f, 80f), new Vector2(-40f, -5f), UIPalette.Accent, 40f);
        ScreenKit.Label(tag.Transform, "Text", "AD", 50f, UIPalette.Ink);
        var refuse = kit.TextButton(t, "RefuseButton", "No thanks", new Vector2(0.5f, 0.08f), new Vector2(520f, 120f), Vector2.Zero,
            UIPalette.PaperSoft, 62f, introDelay: 0.35f);

        var screen = go.AddComponent<UIGroup_TrailClaim>();
        screen._imgIcon = icon;
        screen._txtName = name;
        screen.unlockButton = unlock;
        screen.refuseButton = refuse;
        screen._initialUIControls.AddRange([title, badge, unlock.GetComponent<UIControl>()!, refuse.GetComponent<UIControl>()!]);
        screen._imgRaycastBlocker = ScreenKit.Blocker(t);
        return screen;
    }

    // --- the cosmetics menu -------------------------------------------------------------------

    /// <summary>The sheet's top edge, as a fraction of the screen height; the cat's stage is above it.</summary>
    public const float SheetTop = 0.6f;

    private static UIGroup_CosmeticsMenu BuildMenu(Transform root, ScreenKit kit, GameObject preview)
    {
        var rt = ScreenKit.Stretched(root, "UIGroup_CosmeticsMenu");
        var go = rt.GameObject;
        go.SetActive(false);
        var t = rt.Transform;
        // Clear over the stage (the 3D cat shows through), but no touch reaches the level below.
        ScreenKit.Fill(t, "TouchGuard", Color.Clear, raycast: true);

        var title = kit.Control(t, "UICtrl_Title", new Vector2(0.5f, 1f), new Vector2(800f, 220f), new Vector2(0f, -150f));
        ScreenKit.ShadowedLabel(title.Transform, "Big", "SKINS", 130f, UIPalette.Paper, new Vector2(0.5f, 0.62f), new Vector2(800f, 150f), Vector2.Zero);
        var hint = ScreenKit.ShadowedLabel(title.Transform, "Small", UIGroup_CosmeticsMenu.Text_Hint, 54f, UIPalette.PaperSoft, new Vector2(0.5f, 0.1f), new Vector2(800f, 80f), Vector2.Zero);

        var closeHolder = kit.Control(t, "UICtrl_BtnClose", new Vector2(1f, 1f), new Vector2(130f), new Vector2(-100f, -110f), clickable: true, introDelay: 0.15f);
        var close = ScreenKit.PlainButton(closeHolder.Transform, "Close", "", Centre, new Vector2(130f), Vector2.Zero, UIPalette.Paper, UIPalette.Steel, UIPalette.Ink, 0f);
        ScreenKit.Box(close.Transform, "Cross", Centre, new Vector2(64f), Vector2.Zero, UIPalette.Ink).SpriteName = MenuGlyphs.Cross;

        // The sheet: a white panel from the bottom of the screen to the stage, scrolling its grid.
        var sheetControl = kit.Control(t, "UICtrl_Sheet", new Vector2(0.5f, 0f), new Vector2(1080f, 10f), introDelay: 0.05f);
        var sheet = sheetControl.GetComponent<RectTransform>()!;
        sheet.SetAnchors(Vector2.Zero, new Vector2(1f, SheetTop));
        sheet.SizeDelta = new Vector2(0f, 60f);
        sheet.Pivot = new Vector2(0.5f, 0f);
        sheet.AnchoredPosition = new Vector2(0f, -60f);
        ScreenKit.Box(sheet.Transform, "Shade", new Vector2(0.5f, 1f), new Vector2(1080f, 40f), new Vector2(0f, -4f), UIPalette.Shadow, 20f);
        ScreenKit.Fill(sheet.Transform, "Panel", UIPalette.Paper, 60f);

        var viewport = ScreenKit.Stretched(sheet.Transform, "Viewport").Stretch(30f, 90f, 30f, 40f);
        var viewportImage = viewport.GameObject.AddComponent<Image>();
        viewportImage.Color = Color.Clear;
        viewport.GameObject.AddComponent<RectMask2D>();
        var content = ScreenKit.Element(viewport.Transform, "Content", new Vector2(0.5f, 1f), new Vector2(1000f, 1000f));
        content.Pivot = new Vector2(0.5f, 1f);
        var scroll = viewport.GameObject.AddComponent<ScrollView>();
        scroll.viewport = viewport;
        scroll.content = content;
        var track = ScreenKit.Box(sheet.Transform, "ScrollTrack", new Vector2(1f, 0.5f), new Vector2(12f, 10f), new Vector2(-14f, 0f), UIPalette.PaperSoft, 6f);
        scroll.track = track.RectTransform;
        scroll.thumb = ScreenKit.Box(track.Transform, "Thumb", new Vector2(0.5f, 1f), new Vector2(12f, 100f), Vector2.Zero, UIPalette.Steel, 6f).RectTransform;

        var screen = go.AddComponent<UIGroup_CosmeticsMenu>();
        screen.scroll = scroll;
        screen.closeButton = close;
        screen._obj_Preview = preview;
        screen.content = content;
        screen._txtHint.Add(hint);
        if (hint.Transform.Parent?.Find("Shadow")?.Find("Text")?.GameObject.GetComponent<Text>() is { } shade) screen._txtHint.Add(shade);
        Section(screen, content.Transform, "Header_Skins", "SKINS", "NormalSkins");
        Section(screen, content.Transform, "Header_Premium", "PREMIUM SKINS", "PremiumSkins");
        Section(screen, content.Transform, "Header_Trails", "TRAILS", "Trails");

        var menu = go.AddComponent<CosmeticsMenu.CosmeticsMenu>();
        menu.normalSkinsParent = screen._sections[0].Transform;
        menu.premiumSkinsParent = screen._sections[1].Transform;
        menu.trailsParent = screen._sections[2].Transform;
        var cell = screen.cellSize;
        menu.itemTemplate = parent => Tile(parent, cell);
        screen.menu = menu;

        screen._initialUIControls.AddRange([title, closeHolder, sheetControl]);
        screen._imgRaycastBlocker = ScreenKit.Blocker(t);
        return screen;
    }

    private static void Section(UIGroup_CosmeticsMenu screen, Transform content, string headerName, string text, string sectionName)
    {
        var header = ScreenKit.Element(content, headerName, new Vector2(0.5f, 1f), new Vector2(1000f, 110f));
        ScreenKit.Box(header.Transform, "Rule", new Vector2(0.5f, 0.3f), new Vector2(1000f, 6f), Vector2.Zero, UIPalette.PaperSoft, 3f);
        var plate = ScreenKit.Box(header.Transform, "Plate", new Vector2(0.5f, 0.3f), new Vector2(MathF.Max(300f, text.Length * 40f + 80f), 80f), Vector2.Zero, UIPalette.Paper);
        ScreenKit.Label(plate.Transform, "Text", text, 56f, UIPalette.InkSoft);
        screen._headers.Add(header);
        screen._sections.Add(ScreenKit.Element(content, sectionName, new Vector2(0.5f, 1f), new Vector2(1000f, 10f)));
    }

    /// <summary>One tile: a rounded card with the icon, the worn ring and tick, and the lock over a dimmed card.</summary>
    internal static CosmeticsMenuItem Tile(Transform parent, Vector2 size)
    {
        var rt = ScreenKit.Element(parent, "Item", new Vector2(0f, 1f), size);
        var go = rt.GameObject;
        go.SetActive(false);
        var t = rt.Transform;
        ScreenKit.Box(t, "Drop", Centre, size, new Vector2(0f, -10f), UIPalette.Shadow with { A = 0.18f }, 44f);
        // The card is the tap target; the button on the tile hears it.
        ScreenKit.Fill(t, "Card", UIPalette.PaperSoft, 44f, raycast: true);
        var icon = ScreenKit.Box(t, "Icon", Centre, size * 0.74f, Vector2.Zero, Color.White);
        icon.PreserveAspect = true;

        // The lock takes the tap while it is there: the menu says how the item is won.
        var locked = ScreenKit.Fill(t, "Locked", UIPalette.Ink with { A = 0.55f }, 44f, raycast: true).GameObject;
        ScreenKit.Box(locked.Transform, "Padlock", Centre, size * 0.46f, Vector2.Zero, UIPalette.Paper).SpriteName = MenuGlyphs.Padlock;

        var selected = ScreenKit.Stretched(t, "Selected").GameObject;
        ScreenKit.Box(selected.Transform, "Ring", Centre, size + new Vector2(24f), Vector2.Zero, UIPalette.Go).SpriteName = MenuGlyphs.Ring;
        var badge = ScreenKit.Box(selected.Transform, "Badge", new Vector2(1f, 1f), new Vector2(76f), new Vector2(-12f, -12f), UIPalette.Go, 38f);
        ScreenKit.Box(badge.Transform, "Tick", Centre, new Vector2(56f), Vector2.Zero, UIPalette.Paper).SpriteName = MenuGlyphs.Tick;
        selected.SetActive(false);

        var button = go.AddComponent<Button>();
        var item = go.AddComponent<CosmeticsMenuItem>();
        item.image = icon;
        item.button = button;
        item.lockedGO = locked;
        item.lockButton = locked.AddComponent<LockTap>();
        item.selectedGO = selected;
        go.SetActive(true);
        return item;
    }

    // --- the menu's cat -------------------------------------------------------------------------

    /// <summary>
    /// The cat preview on a stage above the floor: an unlit backdrop hides the level behind the
    /// top of the menu, the cat sways on its pedestal and a trail emitter circles it.
    /// </summary>
    private static GameObject BuildMenuPreview(Scene scene)
    {
        var root = MetaScreens.BuildCatPreview(scene, "CosmeticsMenuPreview", MenuPreviewPosition);
        root.Transform.LocalScale = new Vector3(MenuPreviewScale);
        // Tipped a little less than the progress screen's cat, so its pedestal reads as a disc.
        root.Transform.LocalRotation = MathQ.Euler(MenuPreviewTilt, 0f, 0f);
        // The stage lies flat under the tipped cat: a floor that hides the level behind the top of
        // the menu, and the path of the trail emitter round the cat.
        var stage = new GameObject("Stage", root.Transform);
        stage.Transform.Rotation = Quaternion.Identity;
        var backdrop = new GameObject("Backdrop", stage.Transform);
        backdrop.Transform.LocalPosition = new Vector3(0f, -0.7f, 4f);
        backdrop.Transform.LocalScale = new Vector3(56f, 0.05f, 34f);
        var mesh = backdrop.AddComponent<MeshRenderer>();
        mesh.Shape = PrimitiveShape.Box;
        mesh.Material = new Material(StageColour) { Unlit = true };

        var orbit = new GameObject("TrailOrbit", stage.Transform);
        var looks = orbit.AddComponent<CatCosmeticLooks>();
        looks.lookScale = 3.5f * MenuPreviewScale;
        orbit.AddComponent<PreviewTrailOrbit>();
        return root;
    }
}
