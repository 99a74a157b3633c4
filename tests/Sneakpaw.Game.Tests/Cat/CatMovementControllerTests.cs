/*
 * Tests how touches become steering vectors, and how steering ties in with the level flow. The
 * constructor waits for the level, then subscribes to the controller's two events, which fill
 * _moves and _finishes for the tests to read. Press, Move and Release each change the input and
 * run one step, so one call gives at most one steering report. A vector is the finger's offset
 * from a centre divided by a radius, limited to length 1.
 */
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Cats;

public sealed class CatMovementControllerTests : IDisposable
{
    private readonly LevelFlowHarness _h = new();
    private readonly CatMovementController _ctrl;
    private readonly List<Vector2> _moves = new();
    private int _finishes;

    public CatMovementControllerTests()
    {
        // The level's cat is read only after loading, and the subscriptions go to that cat's
        // controller.
        _h.StepUntilLoaded();
        _ctrl = _h.LevelCat.CatMovement!;
        _ctrl.Event_OnMovement += v => _moves.Add(v);
        _ctrl.Event_OnMovementFinish += () => _finishes++;
    }

    public void Dispose() => _h.Dispose();

    // One 0.02 s frame is exactly one physics step.
    private void Press(float x, float y) { _ctrl.IsInputActive = true; _h.Runtime.PressTouch(new Vector2(x, y)); _h.Step(); }
    private void Move(float x, float y) { _h.Runtime.MoveTouch(new Vector2(x, y)); _h.Step(); }
    /// <summary>
    /// The input flag is cleared before the step, so the controller sees flag and touch end
    /// together.
    /// </summary>
    private void Release() { _ctrl.IsInputActive = false; _h.Runtime.ReleaseTouch(); _h.Step(); }

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    /// <summary>
    /// The radius is 50 pixels. Moving from 100 to 220 is an offset of 120, which is 70 too far, so
    /// the centre follows to 170 and the vector stays at length 1. Going back to 200 leaves 30 / 50
    /// = 0.6.
    /// </summary>
    [Fact]
    public void DragBeyondTheRadiusDragsTheCentreAlong()
    {
        Press(100, 300);
        // The press only sets the centre; reports begin with the next step.
        Assert.Empty(_moves);
        Assert.Equal(new Vector2(100, 300), _ctrl.MovementPointerStartPos);

        Move(220, 300);
        Near(new Vector2(1, 0), _moves[^1]);
        Near(new Vector2(170, 300), _ctrl.MovementPointerStartPos);

        Move(200, 300);
        Near(new Vector2(0.6f, 0), _moves[^1]);

        Release();
        Assert.Equal(1, _finishes);
    }

    /// <summary>
    /// Three steps after the press give three zero vectors, so listeners hear from a resting finger
    /// on each step.
    /// </summary>
    [Fact]
    public void AFingerRestingOnTheCentreKeepsRaisingZero()
    {
        Press(50, 50);
        _h.Step(3);
        Assert.Equal(3, _moves.Count);
        Assert.All(_moves, v => Assert.Equal(Vector2.Zero, v));
    }

    [Fact]
    public void AfterACannonActivatesTheRadiusIs80()
    {
        _ctrl.OnShootingCannonActivate();
        Press(0, 0);
        Move(0, 50);
        // 50 / 80 = 0.625, where the normal radius of 50 would have given 1.
        Near(new Vector2(0, 0.625f), _moves[^1]);
        Assert.Equal(0.625f, _moves[^1].Length(), 4);
    }

    /// <summary>
    /// Permission given back during a touch does not revive that touch. Only a new press steers,
    /// here with 25 / 50 = 0.5.
    /// </summary>
    [Fact]
    public void ATouchThatBeganWhileBusyNeverSteers()
    {
        _ctrl.SetIsMovementAllowed(false);
        Press(10, 10);
        _ctrl.SetIsMovementAllowed(true);
        Move(80, 10);
        _h.Step(2);
        Assert.Empty(_moves);

        Release();
        Press(10, 10);
        Move(35, 10);
        Near(new Vector2(0.5f, 0), _moves[^1]);
    }

    /// <summary>
    /// Taking permission away raises the finish event once with the finger still down, and giving
    /// it back does not resume the same drag.
    /// </summary>
    [Fact]
    public void DisallowingMovementMidDragFinishesTheSteering()
    {
        Press(10, 10);
        Move(20, 10);
        _ctrl.SetIsMovementAllowed(false);
        _h.Step();
        Assert.Equal(1, _finishes);
        int before = _moves.Count;
        _ctrl.SetIsMovementAllowed(true);
        Move(40, 10);
        Assert.Equal(before, _moves.Count);
    }

    [Fact]
    public void WithoutInputActiveTouchesAreNotRead()
    {
        _h.Runtime.PressTouch(new Vector2(5, 5));
        _h.Step(3);
        Assert.Empty(_moves);
        Assert.True(_h.Controller.ShowingMenu);
    }

    /// <summary>
    /// The second press must not add another Start. The first one also hides the onboarding finger
    /// and closes the menu.
    /// </summary>
    [Fact]
    public void TheFirstValidTouchReportsTheLevelStartOnce()
    {
        Press(10, 10);
        Release();
        Press(10, 10);
        Assert.Equal([(ProgressEvent.Start, 0)], _h.Recorder.Events);
        Assert.False(_h.Controller._obj_OnboardingFingerMove!.ActiveSelf);
        Assert.False(_h.Controller.ShowingMenu);
    }

    [Fact]
    public void TheCatEntersNormalAndAnEndEventFailsTheLevel()
    {
        var cat = _h.LevelCat;
        Assert.Same(cat, Sneakpaw.Game.Cats.Cat.Instance);
        Assert.Equal(CatState.Normal, cat.CurState);
        Assert.True(_ctrl.IsMovementAllowed);
        // No step follows the call, so state, movement permission and the recorded Fail must
        // change within it. No Start is recorded, because nothing was touched.
        cat.SetHitByBullet();
        Assert.Equal(CatState.HitByBullet, cat.CurState);
        Assert.True(cat.IsBusy);
        Assert.False(_ctrl.IsMovementAllowed);
        Assert.Equal([(ProgressEvent.Fail, 0)], _h.Recorder.Events);
        Assert.False(_h.Controller.IsLevelRunningNormally);
    }
}
