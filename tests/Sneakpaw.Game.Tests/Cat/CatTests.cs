/*
 * Tests the Cat's own state changes in a loaded level: hiding in the box, teleporting, turning as
 * a cannon and ending the level. Each test takes the cat from the level flow harness, calls one of
 * its methods and steps the runtime for the parts that need time. Checks made straight after a
 * call, with no step between, show that the change happens at once.
 */
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Cats;

public sealed class CatTests : IDisposable
{
    private readonly LevelFlowHarness _h = new();
    private readonly Sneakpaw.Game.Cats.Cat _cat;

    public CatTests()
    {
        _h.StepUntilLoaded();
        _cat = _h.LevelCat;
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void WithTheBoxTheCatHidesWhenStillAndReappearsWhenSteered()
    {
        // With the box enabled, one step without steering is enough to hide the cat.
        _cat.SetHidingBoxFeatureEnabled();
        _h.Step();
        Assert.True(_cat.IsCurrentlyHidingInBox);

        _cat.CatMovement!.IsInputActive = true;
        _h.Runtime.PressTouch(new Vector2(10, 10));
        _h.Step();                                // the press only sets the centre
        _h.Runtime.MoveTouch(new Vector2(30, 10));
        _h.Step();
        Assert.False(_cat.IsCurrentlyHidingInBox);

        // Caught while hidden: leaving Normal ends the hiding.
        _h.Runtime.ReleaseTouch();
        _cat.CatMovement.IsInputActive = false;
        // Lets the controller see the released touch and the cat hide again before it is caught.
        _h.Step(2);
        Assert.True(_cat.IsCurrentlyHidingInBox);
        _cat.SetCatched();
        Assert.False(_cat.IsCurrentlyHidingInBox);
        Assert.Equal(Sneakpaw.Game.Cats.Cat.CatAnimName.Catched, _cat.LastPlayedAnim);
    }

    /// <summary>
    /// The transforms give only X and Z. Enter and exit lie at heights 5 and 7, but the cat stays
    /// at its own 0.5 and arrives at (-4, 0.5, 8). Movement is barred during the passage and
    /// allowed again at its end.
    /// </summary>
    [Fact]
    public void TeleportKeepsTheHeightAndEndsInNormal()
    {
        var scene = _h.Runtime.Scenes.ActiveScene!;
        var enter = scene.CreateObject("Enter").Transform;
        enter.Position = new Vector3(2, 5, 3);
        var exit = scene.CreateObject("Exit").Transform;
        exit.Position = new Vector3(-4, 7, 8);
        _cat.Transform.Position = new Vector3(0, 0.5f, 0);

        _cat.StartTeleporting(enter, exit);
        Assert.Equal(CatState.Teleporting, _cat.CurState);
        Assert.True(_cat.IsBusy);
        Assert.False(_cat.CatMovement!.IsMovementAllowed);

        _h.Step(30, 1f / 60f);   // 0.5 s > 0.4 s passage
        Assert.Equal(CatState.Normal, _cat.CurState);
        Assert.True(_cat.CatMovement.IsMovementAllowed);
        Assert.Equal(new Vector3(-4, 0.5f, 8), _cat.Transform.Position);
    }

    /// <summary>
    /// At 300 degrees per second a half turn takes 180 / 300 = 0.6 s, or 30 steps of 0.02 s. The
    /// check after 14 steps tells a constant rate from an eased one that merely ends on time.
    /// </summary>
    [Fact]
    public void LinearCannonTurningDoes180DegreesIn0Point6Seconds()
    {
        _cat.SetShootingCannonActive();
        Assert.True(_cat.IsCatSkinOverriden);
        // Set after the cannon is switched on and before any steering, so the angles below are
        // measured from a known heading.
        _cat.Transform.Rotation = Quaternion.Identity;  // facing +z
        var ctrl = _cat.CatMovement!;
        ctrl.IsInputActive = true;
        _h.Runtime.PressTouch(new Vector2(100, 100));
        _h.Step();
        _h.Runtime.MoveTouch(new Vector2(100, 20));     // steer towards -z
        _h.Step(14);                                     // 0.28 s of turning at 300°/s: 84°
        float angle = MathQ.Angle(Quaternion.Identity, _cat.Transform.Rotation);
        Assert.InRange(angle, 80f, 90f);
        _h.Step(16);                                     // 0.6 s in all
        // Compared at zero decimals, so a small rounding error in the quaternion angle does not
        // matter.
        Assert.Equal(180f, MathQ.Angle(Quaternion.Identity, _cat.Transform.Rotation), 0);
    }

    /// <summary>
    /// An end state does not block another: the later event replaces the state and is reported to
    /// the level flow as well.
    /// </summary>
    [Fact]
    public void ASecondEndEventCallsTheLevelFlowAgain()
    {
        _cat.SetCatched();
        _cat.SetHitByBullet();
        Assert.Equal(CatState.HitByBullet, _cat.CurState);
        Assert.Equal(2, _h.Recorder.Events.Count);
    }
}
