using System.Numerics;
using Sneakpaw.Engine;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Tests.Guards;

namespace Sneakpaw.Game.Tests.Isolation;

/// <summary>Two whole games on one thread, stepped interleaved, must never see each other's objects.</summary>
public class TwoGamesOneThreadTests
{
    [Fact]
    public void Each_guard_sees_only_its_own_cat_and_each_controller_is_its_own()
    {
        // A: the cat stands in full view. B, made second: its cat stands behind its guard. With a
        // "last created" cat, A's guard would look for B's cat and miss its own.
        using var a = new GuardWorld(w => { w.AddCat(new Vector3(0.3f, 0, 2f)); w.AddGuard(Vector3.Zero); }, enter: false);
        using var b = new GuardWorld(w => { w.AddCat(new Vector3(0f, 0, -3f)); w.AddGuard(Vector3.Zero); }, enter: false);

        for (int i = 0; i < 5; i++)
        {
            b.Step();
            a.Step();
        }

        Assert.Equal(CatState.Catched, a.Cat.CurState);
        Assert.False(a.Controller.IsLevelRunningNormally);
        Assert.Equal(CatState.Normal, b.Cat.CurState);
        Assert.True(b.Controller.IsLevelRunningNormally);

        using (a.Runtime.Enter())
        {
            Assert.Same(a.Controller, GameController.Instance);
            Assert.Same(a.Cat, Cat.Instance);
        }
        using (b.Runtime.Enter())
        {
            Assert.Same(b.Controller, GameController.Instance);
            Assert.Same(b.Cat, Cat.Instance);
        }
    }

    [Fact]
    public void Outside_any_frame_the_static_faces_throw_instead_of_answering_null()
    {
        using var a = new GuardWorld(w => { w.AddCat(new Vector3(0f, 0, -3f)); w.AddGuard(Vector3.Zero); }, enter: false);
        a.Step();

        Assert.Null(GameRuntime.Executing);
        var gc = Assert.Throws<InvalidOperationException>(() => GameController.Instance);
        Assert.Contains("GameController.Instance", gc.Message);
        Assert.Contains("outside a running game", gc.Message);
        Assert.Contains("Cat.Instance", Assert.Throws<InvalidOperationException>(() => Cat.Instance).Message);
        Assert.Throws<InvalidOperationException>(() => Sneakpaw.Game.Services.Ads.AdSystem.Instance);
        Assert.Throws<InvalidOperationException>(() => Sneakpaw.Game.Services.Settings.SettingsSystem.Instance);
        Assert.Throws<InvalidOperationException>(() => Sneakpaw.Game.Services.Analytics.AnalyticsManager.Instance);
        Assert.Throws<InvalidOperationException>(() => Sneakpaw.Game.Services.Notifications.NotificationSystem.Instance);
        // Inside the frame (or an entered scope) the same faces answer with this runtime's objects.
        using (a.Runtime.Enter())
        {
            Assert.Same(a.Controller, GameController.Instance);
            Assert.Same(a.Cat, Cat.Instance);
        }
    }

    [Fact]
    public void A_cat_caught_between_frames_fails_its_level()
    {
        using var a = new GuardWorld(w => w.AddCat(new Vector3(0f, 0, -3f)), enter: false);
        a.Step();
        Assert.True(a.Controller.IsLevelRunningNormally);

        // No runtime is executing here: the cat ends the level through the flow it took at wake.
        a.Cat.SetCatched();

        Assert.Equal(CatState.Catched, a.Cat.CurState);
        Assert.False(a.Controller.IsLevelRunningNormally);
    }

    [Fact]
    public void Disposing_one_game_leaves_the_other_running()
    {
        var a = new GuardWorld(w => { w.AddCat(new Vector3(0f, 0, -3f)); w.AddGuard(Vector3.Zero); }, enter: false);
        using var b = new GuardWorld(w =>
        {
            w.AddCat(new Vector3(1.5f, 0, 0));
            // B's guard turns on the spot and sweeps over its cat after about 0.8 s.
            w.AddGuard(Vector3.Zero, yaw: 0f, action: PoliceActionType.InfinitRotation,
                configure: p => p._policeInfinitRotationController!._rotationSpeed = 90f);
        }, enter: false);
        a.Step();
        b.Step();
        a.Dispose();

        for (int i = 0; i < 600 && b.Cat.CurState == CatState.Normal; i++) b.Step();

        Assert.Equal(CatState.Catched, b.Cat.CurState);
        using (b.Runtime.Enter()) Assert.Same(b.Controller, GameController.Instance);
    }
}
