using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;

namespace Sneakpaw.Game.Tests.Mechanisms.BreakableWalls;

/// <summary>Guards and a breakable wall: hidden behind it while it stands, seen through the gap once it is broken.</summary>
public sealed class WallSightTests
{
    [Fact]
    public void A_guard_that_could_not_see_the_cat_behind_the_wall_sees_it_through_the_gap()
    {
        using var w = new WallWorld();
        var wall = w.AddWall(Vector3.Zero);
        var cat = w.Guards.AddCat(new Vector3(0.1f, 0, -2f));
        var guard = w.Guards.AddGuard(new Vector3(0, 0, 3f), yaw: 180f, configure: p =>
        {
            p.SetTargetLookRotation(MathQ.Yaw(180f));
            p._policeVision!.vision_range = 6f;
        });
        w.Step(60);
        Assert.False(guard.CanSeeCat());
        Assert.Equal(CatState.Normal, cat.CurState);
        // The fan's middle ray stops at the standing wall.
        var fan = guard._policeVision!.Fan!;
        float middle = fan.Vertices[1 + (fan.VertexCount - 1) / 2].Length();
        Assert.InRange(middle, 2.5f, 3.0f); // the wall's back face, 3 units ahead

        wall.Blocks[0].OnBulletHit(WallWorld.HitFlying(Vector3.UnitZ)); // shot from the cat's side
        w.Step(3);
        Assert.True(guard.CanSeeCat() || cat.CurState == CatState.Catched);
        w.Step(5);
        Assert.Equal(CatState.Catched, cat.CurState);
        Assert.Equal(Police.AnimType.Catch, guard.LastPlayedAnim);
    }

    [Fact]
    public void Rubble_lying_in_the_gap_does_not_cut_the_fan()
    {
        using var w = new WallWorld();
        var wall = w.AddWall(Vector3.Zero);
        var guard = w.Guards.AddGuard(new Vector3(0, 0, -3f));
        w.Guards.AddCat(new Vector3(8, 0, 8)); // far off to the side, out of the fan
        wall.Blocks[0].OnBulletHit(WallWorld.HitFlying(-Vector3.UnitZ)); // blown back towards the guard
        w.Step(150);
        var fan = guard._policeVision!.Fan!;
        float range = guard._policeVision.vision_range;
        int longRays = 0;
        for (int i = 1; i < fan.VertexCount; i++) if (fan.Vertices[i].Length() > range - 0.05f) longRays++;
        Assert.Equal(fan.VertexCount - 1, longRays);
    }
}
