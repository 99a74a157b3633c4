using Sneakpaw.Engine.Scenes;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.UI.Widgets;

namespace Sneakpaw.Game.UI.Screens;

/// <summary>What <see cref="ScreensSetup.Build"/> made: the canvas, the steering surface and the four level-cycle screens.</summary>
public sealed class GameScreens
{
    internal GameScreens(Canvas canvas, InputView inputView, UIGroup_MainMenu mainMenu, UIGroup_InGameHUD hud,
        UIGroup_LevelFail levelFail, UIGroup_GameFinish gameFinish, GameObject onboardingFinger, UIControl skinMenuButton, UIControl dealButton,
        Transform hudExtras)
    {
        Canvas = canvas;
        InputView = inputView;
        MainMenu = mainMenu;
        Hud = hud;
        LevelFail = levelFail;
        GameFinish = gameFinish;
        OnboardingFinger = onboardingFinger;
        SkinMenuButton = skinMenuButton;
        DealButton = dealButton;
        HudExtras = hudExtras;
    }

    public Canvas Canvas { get; }
    public InputView InputView { get; }
    public UIGroup_MainMenu MainMenu { get; }
    public UIGroup_InGameHUD Hud { get; }
    public UIGroup_LevelFail LevelFail { get; }
    public UIGroup_GameFinish GameFinish { get; }
    /// <summary>The animated drag hint inside the HUD (the level flow shows and hides it).</summary>
    public GameObject OnboardingFinger { get; }
    /// <summary>The HUD button for the cosmetics menu; nothing is bound to its click yet.</summary>
    public UIControl SkinMenuButton { get; }
    /// <summary>The HUD button for the skin deal (its click and offer view are added by <see cref="RewardScreens"/>).</summary>
    public UIControl DealButton { get; }
    /// <summary>Where the HUD's buttons go (pause, gear, skins, deal, the drag hint): hidden while the title is up.</summary>
    public Transform HudExtras { get; }

    /// <summary>
    /// Hands the screens and HUD objects to the level flow. Call before the controller wakes
    /// (inside the main scene's builder), since it subscribes to the screens when it is created.
    /// </summary>
    public void WireTo(GameController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        controller._uiGroup_MainMenu = MainMenu;
        controller._uiGroup_InGameHUD = Hud;
        controller._uiGroupLevelFail = LevelFail;
        controller._uiGroup_GameFinish = GameFinish;
        controller._obj_OnboardingFingerMove = OnboardingFinger;
        controller._obj_SkinMenuButton = SkinMenuButton.GameObject;
        controller._obj_DealButton = DealButton.GameObject;
    }
}

/// <summary>
/// Builds the screens of the level cycle on one portrait canvas (reference 1080x1920): the
/// steering surface at the back, then the HUD, the main menu (open at start), the level-fail and
/// the game-finish screens. Later screens can go on the same canvas, above these.
/// </summary>
public static partial class ScreensSetup
{
    public const int CanvasSortOrder = 10;
    public const string Sprite_CatCaught = "ui_cat_caught";
    public const string Sprite_CatShocked = "ui_cat_shocked";

    public static GameScreens Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        UIScreenLayer.Install(scene.Runtime);
        var canvas = UIElements.CreateCanvas(scene, "ScreensCanvas", new Vector2(1080f, 1920f), CanvasSortOrder, matchWidthOrHeight: 0.5f);
        // Built asleep: every authored value is in place before anything wakes.
        canvas.GameObject.SetActive(false);
        var root = canvas.Transform;
        var kit = new ScreenKit();

        var inputView = BuildInputView(root);
        var hud = BuildHud(root, kit, out var finger, out var skinButton, out var dealButton, out var hudExtras);
        var mainMenu = BuildMainMenu(root, kit);
        var levelFail = BuildLevelFail(root, kit);
        FailScreenAttempts.AddTo(levelFail, kit);
        var gameFinish = BuildGameFinish(root, kit);

        hud.GameObject.SetActive(false);
        levelFail.GameObject.SetActive(false);
        gameFinish.GameObject.SetActive(false);
        canvas.GameObject.SetActive(true);
        hud.GetComponent<HudTitleCover>()!._title = mainMenu.GameObject;
        return new GameScreens(canvas, inputView, mainMenu, hud, levelFail, gameFinish, finger, skinButton, dealButton, hudExtras);
    }

    private static InputView BuildInputView(Transform root)
    {
        var surface = ScreenKit.Fill(root, "InputView", Engine.Rendering.Color.Clear, raycast: true);
        return surface.GameObject.AddComponent<InputView>();
    }

    private static T Group<T>(Transform root, string name) where T : UIGroup, new()
        => ScreenKit.Stretched(root, name).GameObject.AddComponent<T>();
}
