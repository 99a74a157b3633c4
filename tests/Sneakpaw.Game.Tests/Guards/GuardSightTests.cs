using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Game.Guards;

namespace Sneakpaw.Game.Tests.Guards;

public class GuardSightTests
{
    // A guard at the origin facing +z; the cat's near side (not its centre) at the given distance,
    // standing in a safe area so that being seen does not end the level under the test.
    private static GuardWorld World(float degrees, float nearSide, bool big, Action<GuardWorld>? more = null)
    {
        return new GuardWorld(w =>
        {
            float radius = GuardWorld.CatRadius * (big ? 1.4f : 1f);
            var at = GuardWorld.Ahead(Vector3.Zero, degrees, nearSide + radius);
            var cat = w.AddCat(at);
            // Counted at once: the first catch check runs before the first trigger report.
            cat.TryAddActiveSafeArea(w.AddSafeArea(at + new Vector3(0, 0.5f, 0), new Vector3(0.2f, 0.2f, 0.2f)));
            w.AddGuard(Vector3.Zero);
            more?.Invoke(w);
        });
    }

    private static Police Guard(GuardWorld w) => w.Runtime.Scenes.FindFirst<Police>()!;

    // The whole test through the guard, the cat's own size flag and its collider; the boundary
    // table of the geometry itself is in SightGeometryTests.
    [Theory]
    [InlineData(16f, 1.2f, false, true)]   // outside the drawn fan (15°), still seen
    [InlineData(18.5f, 1.2f, false, false)]
    [InlineData(18.5f, 1.2f, true, true)]  // a big cat is seen up to 19°
    [InlineData(0f, 2.6f, false, false)]   // inside the fan (3) but past the reach of 2.55
    [InlineData(0f, 2.6f, true, true)]     // a big cat reaches to 2.65
    public void Sight_is_wider_and_shorter_than_the_fan(float degrees, float nearSide, bool big, bool seen)
    {
        using var w = World(degrees, nearSide, big);
        w.Step();
        if (big)
        {
            w.Cat.SetCatFoodIsEaten();
            w.Cat.GetComponent<Sneakpaw.Engine.Physics.CapsuleCollider>()!.Radius = GuardWorld.CatRadius * 1.4f; // as eating does
        }
        w.Runtime.Physics.SyncTransforms();
        Assert.Equal(seen, Guard(w).CanSeeCat());
    }

    [Fact]
    public void A_collider_on_the_detection_layers_blocks_sight_though_the_fan_is_drawn_over_it()
    {
        using var w = World(0f, 2f, false, w => w.AddBox(new Vector3(0, 0.5f, 1f), new Vector3(1f, 1f, 0.2f), GuardWorld.PushableLayer));
        w.Step(2);
        var guard = Guard(w);
        Assert.False(guard.CanSeeCat());
        var fan = w.Runtime.Scenes.FindFirst<PoliceVision>()!.Fan!;
        Assert.Equal(3f, fan.Vertices[1 + 30].Length(), 3); // the middle ray is not cut
    }

    [Fact]
    public void A_wall_blocks_sight()
    {
        using var w = World(0f, 2f, false, w => w.AddBox(new Vector3(0, 0.5f, 1f), new Vector3(1f, 1f, 0.2f)));
        w.Step();
        Assert.False(Guard(w).CanSeeCat());
        Assert.NotEqual(Sneakpaw.Game.Cats.CatState.Catched, w.Cat.CurState);
    }

    [Fact]
    public void A_hidden_cat_is_never_seen()
    {
        using var w = World(0f, 1f, false);
        w.Step();
        Assert.True(Guard(w).CanSeeCat());
        w.Cat.TryStartHidingInBoxNow();
        Assert.False(Guard(w).CanSeeCat());
    }

    [Fact]
    public void A_child_collider_of_the_cat_counts_as_the_cat()
    {
        using var w = new GuardWorld(w =>
        {
            var cat = w.AddCat(new Vector3(0, 0, 2f));
            cat.TryAddActiveSafeArea(w.AddSafeArea(new Vector3(0, 0.5f, 2f), new Vector3(0.2f, 0.2f, 0.2f)));
            // A box model carried in front of the cat, on the cat's layer: the ray meets it first.
            var box = new GameObject("HidingBox", cat.Transform) { Layer = GuardWorld.CatLayer };
            box.Transform.LocalPosition = new Vector3(0, 0.5f, -0.4f);
            box.AddComponent<Sneakpaw.Engine.Physics.BoxCollider>().Size = new Vector3(0.5f, 1f, 0.1f);
            w.AddGuard(Vector3.Zero);
        });
        w.Step();
        Assert.True(Guard(w).CanSeeCat());
    }

    [Fact]
    public void A_guard_without_a_fan_or_eye_never_sees()
    {
        using var w = new GuardWorld(w =>
        {
            w.AddCat(new Vector3(0, 0, 1.5f));
            w.AddGuard(Vector3.Zero, configure: p => p._eyeTr = null);
        });
        w.Step(5);
        Assert.False(Guard(w).CanSeeCat());
        Assert.Equal(Sneakpaw.Game.Cats.CatState.Normal, w.Cat.CurState);
    }
}
