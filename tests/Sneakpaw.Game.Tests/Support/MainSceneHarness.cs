using Sneakpaw.Engine.Scenes;
using Sneakpaw.Engine.Storage;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Scenes;

namespace Sneakpaw.Game.Tests.Support;

/// <summary>Level progression events, kept as a runtime service the level flow finds.</summary>
public sealed class ProgressLog : ILevelProgressTracker
{
    public readonly List<(ProgressEvent Event, int Level)> Events = new();
    public void TrackProgress(ProgressEvent progressEvent, int levelLogicalIndex) => Events.Add((progressEvent, levelLogicalIndex));
}

/// <summary>
/// The real main scene over the shipped content folder, on a headless runtime, with a finger that
/// steers the cat the way a player would: press, then drag within the joystick radius.
/// </summary>
public sealed class MainSceneHarness : IDisposable
{
    public const float Dt = 0.02f;
    private static readonly Vector2 PressPoint = new(270f, 480f);

    public MainSceneHarness(int? testModeLevelIndex = null, string? dataFolder = null)
    {
        Test = new TestRuntime(dataFolder, withScene: false);
        Runtime.SetService<ILevelProgressTracker>(Progress);
        MainScene.Register(Runtime, testModeLevelIndex);
        Runtime.Scenes.LoadNow(MainScene.Name);
    }

    public TestRuntime Test { get; }
    public GameRuntime Runtime => Test.Runtime;
    public ProgressLog Progress { get; } = new();
    public Preferences Prefs => Runtime.Preferences;
    public GameController Controller => GameController.Instance ?? throw new InvalidOperationException("no level flow controller");
    public Cat Cat => Runtime.Scenes.FindFirst<Cat>() ?? throw new InvalidOperationException("no cat in the loaded scenes");
    public Vector3 CatPosition => Cat.Transform.Position;
    public bool FingerDown { get; private set; }

    public string? LoadedLevelName
    {
        get
        {
            foreach (var s in Runtime.Scenes.LoadedScenes)
                if (s.Name.StartsWith(GameController.Str_Level, StringComparison.Ordinal) && !s.IsUnloading) return s.Name;
            return null;
        }
    }

    public void Step(int frames = 1) => Runtime.Step(frames, Dt);

    public void StepUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail($"{what}: not after {maxFrames} frames (level {LoadedLevelName}, state {Controller.CurLevelLoadState})");
    }

    /// <summary>Steps until <paramref name="level"/> is loaded and its cat can move.</summary>
    public void StepUntilPlaying(string level, int maxFrames = 20)
    {
        StepUntil(() => LoadedLevelName == level && Controller.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded
                        && Runtime.Scenes.FindFirst<Cat>() is { CurState: CatState.Normal }, maxFrames, level + " loaded");
        if (Controller.IsWaitingForPlayer) PressPlay();
        StepUntil(() => Controller.IsLevelRunningNormally, maxFrames, level + " playing");
    }

    /// <summary>Taps the title menu's PLAY button where it is on screen, through the touch input, and waits for the menu to close.</summary>
    public void PressPlay()
    {
        var menu = Runtime.Scenes.FindFirst<Sneakpaw.Game.UI.Screens.UIGroup_MainMenu>() ?? throw new InvalidOperationException("no title menu");
        Step(25); // the menu's intro blocks input for a moment
        var r = menu.UICtrl_BtnStart!.GetComponent<Sneakpaw.Engine.UI.RectTransform>()!.ScreenRect;
        Runtime.PressTouch(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        Step();
        Runtime.ReleaseTouch();
        StepUntil(() => !menu.IsOpen, 60, "the title menu closes");
    }

    /// <summary>After a won level: waits for the skin progress screen's continue button and presses it.</summary>
    public void ContinueFromSkinProgress(int maxFrames = 400)
    {
        Sneakpaw.Game.UI.Screens.UIGroup_SkinProgress? screen = null;
        StepUntil(() => (screen = Runtime.Scenes.FindFirst<Sneakpaw.Game.UI.Screens.UIGroup_SkinProgress>()) is { continueButton: { } b } && b.GameObject.ActiveInHierarchy,
            maxFrames, "continue on the skin progress screen");
        screen!.continueButton!.Click();
    }

    /// <summary>Puts the finger down on the playfield (the input surface marks the press as steering).</summary>
    public void Press()
    {
        Cat.CatMovement!.IsInputActive = true;
        Runtime.PressTouch(PressPoint);
        FingerDown = true;
        Step();
    }

    public void Release()
    {
        Runtime.ReleaseTouch();
        if (Runtime.Scenes.FindFirst<Cat>() is { CatMovement: { } m }) m.IsInputActive = false;
        FingerDown = false;
        Step();
    }

    /// <summary>Holds the finger at <paramref name="axis"/> (screen x right, y up) times the radius from the joystick centre.</summary>
    public void Drag(Vector2 axis)
    {
        var m = Cat.CatMovement!;
        Runtime.MoveTouch(m.MovementPointerStartPos + axis * m._movementTouchMaxRadius);
    }

    /// <summary>
    /// Steers the cat to <paramref name="x"/>, <paramref name="z"/> on the floor, slowing down near
    /// it; true once it is within <paramref name="tolerance"/>. Stops early when the level ends.
    /// </summary>
    public bool SteerTo(float x, float z, int maxFrames = 400, float tolerance = 0.25f)
    {
        if (!FingerDown) Press();
        for (int i = 0; i < maxFrames; i++)
        {
            if (!Controller.IsLevelRunningNormally) return false;
            var p = CatPosition;
            var d = new Vector2(x - p.X, z - p.Z);
            float len = d.Length();
            if (len <= tolerance) return true;
            Drag(d / len * MathF.Min(1f, len / 0.8f));
            Step();
        }
        return false;
    }

    public void Dispose() => Test.Dispose();
}
