using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Scenes;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Trails;

/// <summary>
/// The real main scene over the shipped content on a headless runtime, played as a player does:
/// PLAY is tapped on the title menu, and the cat is steered by a finger held on the playfield and
/// dragged within the joystick radius. Kept here so these tests depend on no other harness.
/// </summary>
public sealed class MainSceneRun : IDisposable
{
    public const float Dt = 0.02f;
    private static readonly Vector2 PressPoint = new(270f, 480f);

    public MainSceneRun(int? testModeLevelIndex = null, string? dataFolder = null)
    {
        Test = new TestRuntime(dataFolder, withScene: false);
        MainScene.Register(Runtime, testModeLevelIndex);
        Runtime.Scenes.LoadNow(MainScene.Name);
    }

    public TestRuntime Test { get; }
    public GameRuntime Runtime => Test.Runtime;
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

    /// <summary>Steps until <paramref name="level"/> has loaded; taps PLAY if the title menu is over it; then until it plays.</summary>
    public void StepUntilPlaying(string level, int maxFrames = 60)
    {
        StepUntil(() => LoadedLevelName == level && Controller.CurLevelLoadState == GameController.LevelLoadState.FullyLoaded
                        && Runtime.Scenes.FindFirst<Cat>() is { CurState: CatState.Normal }, maxFrames, level + " loaded");
        var menu = Runtime.Scenes.FindFirst<UIGroup_MainMenu>();
        if (menu is { IsOpen: true })
        {
            Taps.Tap(Runtime, menu.UICtrl_BtnStart!, Step);
            StepUntil(() => !menu.IsOpen, 60, "the title menu closes");
        }
        StepUntil(() => Controller.IsLevelRunningNormally, maxFrames, level + " playing");
        // The store review dialog may come up with a level: the player answers "later".
        var overlays = Runtime.Scenes.FindFirst<SponsorOverlayView>();
        if (overlays?.reviewPanel is { } review)
        {
            Step(2);
            if (review.ActiveInHierarchy)
            {
                Taps.Tap(Runtime, overlays.laterButton!, Step);
                StepUntil(() => !review.ActiveInHierarchy, 60, "the review dialog closes");
            }
        }
        // The screens before it (the skin progress one closing) may still cover the playfield.
        var surface = Runtime.Scenes.FindFirst<Sneakpaw.Game.UI.Widgets.InputView>()!;
        StepUntil(() => Taps.TopAt(Runtime, PressPoint) == surface.GameObject, maxFrames,
            level + ": a press reaches the steering surface, not " + Taps.TopAt(Runtime, PressPoint)?.Transform.Parent?.Name + "/" + Taps.TopAt(Runtime, PressPoint)?.Name);
    }

    /// <summary>Puts the finger down on the playfield (the steering surface takes the press).</summary>
    public void Press()
    {
        Runtime.PressTouch(PressPoint);
        FingerDown = true;
        Step();
    }

    public void Release()
    {
        Runtime.ReleaseTouch();
        FingerDown = false;
        Step();
    }

    /// <summary>Holds the finger at <paramref name="axis"/> (screen x right, y up) times the radius from the joystick centre.</summary>
    public void Drag(Vector2 axis)
    {
        var m = Cat.CatMovement!;
        Runtime.MoveTouch(m.MovementPointerStartPos + axis * m._movementTouchMaxRadius);
    }

    /// <summary>Steers the cat to <paramref name="x"/>, <paramref name="z"/>, slowing near it; true once within <paramref name="tolerance"/>. Stops early when the level ends.</summary>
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
