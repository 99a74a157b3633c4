/*
 * Runs the real GameController against recording screens and tiny levels built in code, so level
 * flow can be tested without content files or drawn UI. The harness registers the level scenes and
 * then Main, whose builder wires the fakes into the controller. A test then raises clicks on the
 * fakes, steps frames, and reads back the calls, the tracked events and the loaded level's name.
 */
using Sneakpaw.Engine.Storage;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;

namespace Sneakpaw.Game.Tests.Support;

/// <summary>Records what the level flow asks of a screen.</summary>
public class FakeScreen : ILevelScreen
{
    /// <summary>
    /// Kept in call order, so a test can check the sequence and repeats as well as the final
    /// IsShown.
    /// </summary>
    public readonly List<string> Calls = new();
    public bool IsShown { get; private set; }
    public void Show() { IsShown = true; Calls.Add("Show"); }
    /// <summary>
    /// Closes at once despite the name, so tests need no extra frames for a screen to go away.
    /// </summary>
    public void CloseWithDefaultDelay() { IsShown = false; Calls.Add("Close"); }
}

public sealed class FakeMainMenu : FakeScreen, IMainMenuScreen
{
    public event Action? StartClicked;
    public bool IsOpen => IsShown;
    /// <summary>
    /// Does nothing while the level flow has not subscribed, so a click that comes too early passes
    /// silently.
    /// </summary>
    public void ClickStart() => StartClicked?.Invoke();
}

public sealed class FakeHud : FakeScreen, IInGameHudScreen
{
    /// <summary>
    /// Stays -1 until the flow sets a number, which tells "never set" apart from level 0.
    /// </summary>
    public int LevelNumber { get; private set; } = -1;
    public void SetLevelNumber(int number) => LevelNumber = number;
}

public sealed class FakeLevelFail : FakeScreen, ILevelFailScreen
{
    public int CatImage { get; private set; } = -1;
    public event Action? NextClicked;
    public bool IsLoadError { get; private set; }
    public void SetCatImage(int index) => CatImage = index;
    public void SetLoadError(bool isLoadError) => IsLoadError = isLoadError;
    public void ClickNext() => NextClicked?.Invoke();
}

public sealed class FakeSkinProgress : FakeScreen, ISkinProgressScreen
{
    public event Action? Event_OnStartNextLevel;
    public void ClickContinue() => Event_OnStartNextLevel?.Invoke();
}

/// <summary>Analytics stand-in living in the main scene.</summary>
public sealed class ProgressRecorder : Behaviour, ILevelProgressTracker
{
    public readonly List<(ProgressEvent Event, int Level)> Events = new();
    public void TrackProgress(ProgressEvent progressEvent, int levelLogicalIndex) => Events.Add((progressEvent, levelLogicalIndex));
}

/// <summary>
/// A main scene with the level flow and recording screens, and small code-built level scenes
/// "Level_1".."Level_N", each with a cat and an exit.
/// </summary>
public sealed class LevelFlowHarness : IDisposable
{
    /// <summary>
    /// The fakes belong to the harness and not to the scene, so their recorded calls outlive a
    /// reload of Main.
    /// </summary>
    public readonly FakeMainMenu MainMenu = new();
    public readonly FakeHud Hud = new();
    public readonly FakeLevelFail LevelFail = new();
    public readonly FakeSkinProgress SkinProgress = new();

    /// <summary>
    /// With start false, Main is registered but not loaded, so a test can prepare preferences
    /// first; it must then load Main itself before using Controller or Recorder.
    /// </summary>
    public LevelFlowHarness(int numOfLevels = 3, int loopingBase = 20, string? dataFolder = null, int seed = 1,
        Action<GameController>? configure = null, bool start = true)
    {
        Test = new TestRuntime(dataFolder, seed, withScene: false);
        for (int i = 1; i <= numOfLevels; i++)
        {
            int n = i;
            Runtime.Scenes.Register("Level_" + n, scene => BuildLevel(scene));
        }
        // The builder creates a new controller and recorder for the scene it fills and overwrites
        // both properties, so a reference taken before a reload is stale.
        Runtime.Scenes.Register("Main", scene =>
        {
            var go = scene.CreateObject("GameController");
            Recorder = go.AddComponent<ProgressRecorder>();
            Controller = go.AddComponent<GameController>();
            Controller._numOfLevels = numOfLevels;
            Controller._loopingLevelBaseIndex = loopingBase;
            Controller._uiGroup_MainMenu = MainMenu;
            Controller._uiGroup_InGameHUD = Hud;
            Controller._uiGroupLevelFail = LevelFail;
            Controller._uiGroup_SkinProgress = SkinProgress;
            Controller._obj_OnboardingFingerMove = scene.CreateObject("Finger", active: false);
            Controller._obj_SkinMenuButton = scene.CreateObject("SkinMenuButton", active: false);
            Controller._obj_DealButton = scene.CreateObject("DealButton", active: false);
            Controller._obj_CatRender = scene.CreateObject("CatRender", active: false);
            // Runs after the defaults above, so a test's own values win over them.
            configure?.Invoke(Controller);
        });
        if (start) Runtime.Scenes.LoadNow("Main");
    }

    /// <summary>
    /// The least a level needs here: a controller, a tagged cat with its movement linked by hand,
    /// and an exit. Each numbered level gets the same content, so only the scene name tells them
    /// apart.
    /// </summary>
    private static void BuildLevel(Scene scene)
    {
        scene.CreateObject("Level").AddComponent<LevelController>();
        var catGo = scene.CreateObject("Cat");
        catGo.Tag = GameController.Tag_Cat;
        var movement = catGo.AddComponent<CatMovementController>();
        var cat = catGo.AddComponent<Cat>();
        cat.catMovement = movement;
        scene.CreateObject("Exit").AddComponent<LevelSuccessArea>();
    }

    public TestRuntime Test { get; }
    public GameRuntime Runtime => Test.Runtime;
    public GameController Controller { get; private set; } = null!;
    public ProgressRecorder Recorder { get; private set; } = null!;
    public Preferences Prefs => Runtime.Preferences;

    /// <summary>
    /// Scenes on their way out are skipped, so during a change from Level_1 to Level_2 the old name
    /// is not reported; null means no level is present.
    /// </summary>
    public string? LoadedLevelName
    {
        get
        {
            foreach (var s in Runtime.Scenes.LoadedScenes)
                if (s.Name.StartsWith("Level_", StringComparison.Ordinal) && !s.IsUnloading) return s.Name;
            return null;
        }
    }

    /// <summary>
    /// Null when no level is loaded, despite the non-null type; call StepUntilLoaded first.
    /// </summary>
    public Cat LevelCat => Runtime.Scenes.FindFirst<Cat>()!;

    public void Step(int frames = 1, float dt = 0.02f) => Test.Step(frames, dt);

    /// <summary>Steps until the level flow has a level fully loaded (a few frames at most).</summary>
    public void StepUntilLoaded(int maxFrames = 10)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            // Both conditions count: the flow has to report the level as loaded and the cat has to
            // be in its Normal state. Checking before stepping means a level that is ready costs
            // no frame.
            if (Controller.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded && Runtime.Scenes.FindFirst<Cat>()?.CurState == CatState.Normal) return;
            Step();
        }
        Assert.Fail($"no level loaded after {maxFrames} frames (state {Controller.CurLevelLoadState})");
    }

    public void Dispose() => Test.Dispose();
}
