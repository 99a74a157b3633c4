/*
 * Checks that a bullet entering a BulletPortalEnter comes out at the linked BulletPortalExit, and
 * what happens when no exit is linked. World builds the pair in a WallWorld, Fire launches a
 * bullet from the shipped prefab without a gun, and the tests then step frames and read the
 * bullet, the pass event or the log. The link is the destPortal field, which has to be set while
 * the level is being built. The last test puts a gun, a portal pair and a breakable wall together
 * to cover the whole chain.
 */
using Sneakpaw.Game.Mechanisms.BreakableWalls;
using Sneakpaw.Game.Mechanisms.Bullets;
using Sneakpaw.Game.Mechanisms.Guns;
using Sneakpaw.Game.Mechanisms.Portals;
using Sneakpaw.Game.Tests.Mechanisms.BreakableWalls;

namespace Sneakpaw.Game.Tests.Mechanisms.Portals;

public sealed class BulletPortalTests
{
    private const float BulletHeight = 0.5f;

    private static CannonBullet Fire(WallWorld w, Vector3 from, Vector3 direction)
    {
        var go = ShippedContent.Library.GetPrefab("Bullet").Instantiate(w.Guards.Level, from, Quaternion.Identity);
        var bullet = go.GetComponent<CannonBullet>()!;
        bullet.Init(direction);
        return bullet;
    }

    private static (WallWorld, BulletPortalEnter, BulletPortalExit) World(bool withExit = true)
    {
        // Both are filled in by the build callback, so they stay null until WallWorld has run it.
        BulletPortalEnter entry = null!;
        BulletPortalExit exit = null!;
        var w = new WallWorld(w =>
        {
            entry = w.AddPrefab<BulletPortalEnter>("BulletPortal", new Vector3(0, 0, 0));
            // The exit component sits below the prefab's root, so the root is fetched by its
            // Transform and searched, inactive children included.
            var exitRoot = w.AddPrefab<Transform>("BulletPortalExit", new Vector3(5, 0, 5), yaw: 90f); // out along +x
            exit = exitRoot.GameObject.GetComponentInChildren<BulletPortalExit>(includeInactive: true)!;
            if (withExit) entry.destPortal = exit;
        });
        w.Step(2);
        return (w, entry, exit);
    }

    [Theory]
    [InlineData(0f, 0f, -3f, 0f, 1f)]     // flying up the screen
    [InlineData(3f, 0f, 0f, -1f, 0f)]     // from the east, flying west
    [InlineData(-2f, 0f, -2f, 1f, 1f)]    // diagonally
    public void A_bullet_leaves_along_the_exits_forward_one_and_a_half_widths_out_once_per_pass(float x, float y, float z, float dx, float dz)
    {
        // The three rows aim at the entry from different sides, yet the expected way out is the
        // same: the exit's forward, whatever the direction of arrival.
        var (w, entry, exit) = World();
        using var _ = w;
        var bullet = Fire(w, new Vector3(x, BulletHeight + y, z), new Vector3(dx, 0, dz));
        int bounces = bullet.CurBounceCount;
        var passes = new List<(Vector3 Pos, Vector3 Dir)>();
        // Position and direction are copied while the event is being raised, because the bullet
        // has flown on by the time the assertions run.
        entry.Event_OnBulletEnter += p => { Assert.Same(entry, p); passes.Add((bullet.Transform.Position, bullet.Direction)); };

        // Stops in the frame of the first pass, so the frame counts below start at the pass; 60
        // frames is the limit if none comes.
        for (int i = 0; i < 60 && passes.Count == 0; i++) w.Step();
        Assert.Single(passes);
        var mouth = exit.Transform.Position;
        // The exit root stands at height 0, so the mouth gets its 0.5 from its own offset inside
        // the prefab.
        Assert.Equal(BulletHeight, mouth.Y, 3);
        var expected = mouth + Vector3.UnitX * (bullet.GetWidth() * 1.5f);
        Assert.True(Vector3.Distance(expected, passes[0].Pos) < 1e-4f, $"came out at {passes[0].Pos}, not {expected}");
        Assert.True(Vector3.Distance(Vector3.UnitX, passes[0].Dir) < 1e-5f);
        Assert.Equal(bounces, bullet.CurBounceCount); // a pass is not a bounce

        // It flies on from the exit; the effects come back after 0.2 s and the trail after 0.5 s.
        Assert.All(bullet._effectObjs, o => Assert.False(o.ActiveSelf));
        Assert.All(bullet._trailObjs, o => Assert.False(o.ActiveSelf));
        // Eleven frames must land after the 0.2 s delay and before the 0.5 s one; the next fifteen
        // make 26 and pass both.
        w.Step(11);
        Assert.All(bullet._effectObjs, o => Assert.True(o.ActiveSelf));
        Assert.All(bullet._trailObjs, o => Assert.False(o.ActiveSelf));
        w.Step(15);
        Assert.All(bullet._trailObjs, o => Assert.True(o.ActiveSelf));
        Assert.Single(passes);
        Assert.True(bullet.Transform.Position.X > expected.X + 1f);
        Assert.Equal(BulletHeight, bullet.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_portal_without_an_exit_ends_the_bullet_at_the_entry_and_says_so_once()
    {
        var (w, entry, _) = World(withExit: false);
        using var __ = w;
        int passes = 0;
        entry.Event_OnBulletEnter += _ => passes++;
        // Two bullets arrive from different sides, so the single log line below proves that the
        // second one does not repeat the message.
        var first = Fire(w, new Vector3(0, BulletHeight, -3), Vector3.UnitZ);
        var second = Fire(w, new Vector3(-3, BulletHeight, 0), Vector3.UnitX);
        w.Step(60);
        Assert.False(first.Exists());
        Assert.False(second.Exists());
        Assert.Equal(0, passes);
        Assert.Single(w.Runtime.Log.Lines, l => l.Contains("has no exit (destPortal)"));
    }

    [Fact]
    public void A_guns_bullet_through_a_portal_breaks_a_wall_it_could_not_reach()
    {
        BreakableWall wall = null!;
        AutomaticGun gun = null!;
        var w = new WallWorld(w =>
        {
            gun = w.AddPrefab<AutomaticGun>("AutomaticGun", new Vector3(0, 0, -4)); // fires up +z into the portal
            var entry = w.AddPrefab<BulletPortalEnter>("BulletPortal", new Vector3(0, 0, 0));
            var exitRoot = w.AddPrefab<Transform>("BulletPortalExit", new Vector3(4, 0, 6), yaw: 180f); // out along -z
            entry.destPortal = exitRoot.GameObject.GetComponentInChildren<BulletPortalExit>(includeInactive: true);
            // The gun fires along x = 0 and the wall stands at x = 4, so a straight shot misses
            // it. From the exit at z = 6 the bullet flies back along -z and meets the wall at z =
            // 2.
            wall = w.AddPrefab<BreakableWall>("BreakableWall", new Vector3(4, 0, 2)); // its front faces the exit
        });
        using var _ = w;
        w.Step(250);
        Assert.True(wall.IsWallActuallyBroken);
        Assert.Equal(1, w.Drops.Plays);
        // Shot from the front (flying against its forward), so the bricks went back, away from the exit.
        Assert.All(wall.Blocks, b => Assert.True(b.Transform.Position.Z < 2f - 0.3f, $"{b.GameObject.Name} at {b.Transform.Position}"));
    }
}
