using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.Feedback;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Save;
using Sneakpaw.Game.Services;
using Sneakpaw.Game.UI.Cards;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Scenes;

/// <summary>
/// The composition root: the persistent main scene and what the game is made of. Systems,
/// screens and the level flow controller are added here, in one place, as they are built.
/// </summary>
public static class MainScene
{
    public const string Name = "Main";
    public const string GameObjectName = "Game";

    // Layer names of content/layers.yaml that the level flow's masks are made of.
    public const string Layer_Cat = "Cat";
    public const string Layer_Walls = "Walls";
    public const string Layer_VisionBlocker = "VisionBlocker";

    /// <summary>Every level's floor plan: 9 wide and 16 deep, centred on the origin, up the screen +z.</summary>
    public static readonly Vector2 PlayfieldMin = new(-4.5f, -8f);
    public static readonly Vector2 PlayfieldMax = new(4.5f, 8f);

    /// <summary>
    /// Registers the main scene and the level scenes the content holds ("Level_1", …). With
    /// <paramref name="testModeLevelIndex"/> the game starts at that logical level (test mode).
    /// </summary>
    public static void Register(GameRuntime runtime, int? testModeLevelIndex = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (testModeLevelIndex is < 0) throw new ArgumentOutOfRangeException(nameof(testModeLevelIndex), testModeLevelIndex, "A level index is 0 or more");
        GameContent.Register(runtime);
        runtime.Scenes.Register(Name, scene => Build(scene, testModeLevelIndex));
    }

    private static void Build(Scene scene, int? testModeLevelIndex)
    {
        var runtime = scene.Runtime;
        // Every attempt at a level is recorded from its load, so play can go back into it.
        Attempts.LevelWatch.Of(runtime);
        var root = scene.CreateObject(GameObjectName, active: false);
        Attempts.GhostCat.AddTo(root);
        Attempts.WatchOverlay.AddTo(root);
        root.Tag = "GameController";
        // Palette, reduced motion and assist speed come first: the looks below read them at wake.
        root.AddComponent<Accessibility.AccessibilitySettings>();

        // Level flow: loads "Level_N" scenes by name from the registry filled by the content.
        var gc = GameControllerSetup.Add(root, GameControllerSetup.CountLevelScenes(runtime.Scenes), testModeLevelIndex);
        if (runtime.GetService<Engine.Content.ContentLibrary>()?.Playlist is { } playlist)
        {
            gc._levelIds = playlist.Ids;
            gc._formerLevelIds = playlist.Former;
            gc._parSeconds = playlist.Ids.Select(playlist.ParOf).ToArray();
            // The playlist says where the loop's pool starts; it must leave the pool non-empty.
            if (playlist.LoopStart < gc._numOfLevels) gc._loopingLevelBaseIndex = playlist.LoopStart;
        }
        var layers = runtime.Physics.Layers;
        gc._catLayerMask = Mask(runtime, layers, Layer_Cat);
        gc._policeVisionLayerMask = Mask(runtime, layers, Layer_Walls, Layer_VisionBlocker);
        // The sight line to the cat has to reach the cat itself, so its layer is in the mask.
        gc._policeDetectionLayerMask = Mask(runtime, layers, Layer_Walls, Layer_VisionBlocker, Layer_Cat);
        FeedbackSetup.AddTo(root, gc);

        // Room above and below the floor for the HUD.
        var camera = Diorama.AddCameraAndLight(scene, PlayfieldMin - new Vector2(0.5f, 1.5f), PlayfieldMax + new Vector2(0.5f, 1.5f));
        // The shake is there from the start, so a level's first shake adds no component.
        camera.GameObject.AddComponent<CameraShake>();

        // Meta progress and the services around the levels: save record, cosmetics, skin
        // progression, settings, review, analytics, remote configuration, rewarded ads.
        root.AddComponent<SaveGameSystem>();
        var meta = MetaSetup.AddTo(root);

        // Screens: main menu, HUD, level fail, game finish, the touch surface that steers,
        // then the skin progress and settings screens above them.
        var screens = ScreensSetup.Build(scene);
        screens.WireTo(gc);
        // The trail claim screen and the cosmetics menu lie under the meta screens' ad spinner.
        var cosmeticScreens = CosmeticScreens.Build(screens.Canvas, meta, screens);
        var metaScreens = MetaScreens.Build(screens.Canvas, meta, screens);
        metaScreens.WireTo(gc);
        cosmeticScreens.WireTo(gc);
        var rewards = AddRewardScreens(root, screens, camera);
        // Desktop habits: pause, level select, quit question, keys and pads.
        var desktop = DesktopScreens.Build(root, screens, metaScreens);
        // Every card's way out, main button and hold of the level, in one place.
        var cards = CardSetup.Build(root, gc, screens, cosmeticScreens, metaScreens, rewards, desktop);
        // The level editor, from the title's EDIT: its own card, whose way out is its X.
        Editor.EditorSetup.AddTo(screens.Canvas.Transform, screens.MainMenu, cards);

        // Feel: who caught the cat, the joystick under the finger, the win moment.
        root.AddComponent<Sneakpaw.Game.Guards.CaughtCue>();
        root.AddComponent<UI.Widgets.SteeringJoystickView>();
        root.AddComponent<UI.Widgets.WinCelebration>()._catPreview = metaScreens.CatPreview;

        // Everything is authored before the controller wakes up and reads it.
        root.SetActive(true);
    }

    /// <summary>The prize wheel (opened from the main menu), the skin deal and the come-back reminders.</summary>
    private static RewardScreenParts AddRewardScreens(GameObject root, GameScreens screens, Camera camera)
        => RewardScreens.Build(root, screens.Canvas, screens, camera);

    /// <summary>The mask of the named layers; a layer the content does not name is left out, and said so.</summary>
    private static int Mask(GameRuntime runtime, LayerTable layers, params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int layer = layers.NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
            else runtime.Log.Warning($"The content names no layer '{n}'; layer masks of the level flow leave it out.");
        }
        return mask;
    }
}
