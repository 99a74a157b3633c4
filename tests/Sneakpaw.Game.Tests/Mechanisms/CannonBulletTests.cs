/*
 * Checks how a CannonBullet flies, hits, bounces, hides its trail and dies. Each test builds its
 * own BulletWorld, fires with Fire, advances the world with Step and then reads the bullet's
 * state, the receivers' recorded hits and the counting feedbacks. Tests that place colliders call
 * SyncTransforms before stepping, so the bullet's casts meet them where they now stand. Unless a
 * test says otherwise, a bullet covers 10 * 0.02 = 0.2 units a step, and the step counts are
 * chosen from that distance.
 */
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Mechanisms.Bullets;
using Sneakpaw.Game.Tests.Guards;

namespace Sneakpaw.Game.Tests.Mechanisms;

public class CannonBulletTests
{
    /// <summary>
    /// What the test expects of the bullet after contact: gone with its effect, moved on by the
    /// receiver, turned back, or flying on unchanged.
    /// </summary>
    public enum Outcome { Dies, Portal, Bounces, PassesThrough }

    // The bullet starts at z = 0 flying +z at 0.2 units a step; the tagged box's near face is at z = 1.
    [Theory]
    [InlineData("BulletElecButton", true, Outcome.Dies)]
    [InlineData("BulletLaserButton", true, Outcome.Dies)]
    [InlineData("BreakableWallBlock", true, Outcome.Dies)]
    [InlineData("BreakableWallVisionBlock", true, Outcome.Dies)]
    [InlineData("PushableObject", true, Outcome.Dies)]
    [InlineData("ShootableDecoration", true, Outcome.Dies)]
    [InlineData("BulletPortal", true, Outcome.Portal)]
    [InlineData("BulletLaserWall", false, Outcome.Dies)]
    [InlineData("Wall", false, Outcome.Bounces)]
    [InlineData("Untagged", false, Outcome.Bounces)]
    [InlineData("Cat", false, Outcome.Bounces)] // a bullet that may not hit the cat takes it for a wall
    [InlineData("BulletCanPass", false, Outcome.PassesThrough)]
    public void The_deciding_hits_tag_gives_its_effect_and_outcome(string tag, bool receives, Outcome outcome)
    {
        using var w = new BulletWorld();
        var box = w.Box(0f, 1.5f, 2f, 1f, tag);
        // The receiver is added for every row, also where no hit is expected, so a count of zero
        // shows that the tag decides and not the presence of a receiver.
        var receiver = box.AddComponent<RecordingReceiver>();
        // The exit lies at x = 3, clear of the box, which spans x from -1 to 1, so the bullet
        // leaves along +x without a second contact.
        var portalExit = new Vector3(3f, BulletWorld.Height, -4f);
        if (outcome == Outcome.Portal) receiver.MoveBulletTo = portalExit;
        var bullet = w.Fire(0f, 0f, Vector3.UnitZ);
        w.Runtime.Physics.SyncTransforms();

        // Eight steps also leave time to move on after contact: a bullet that passes through ends
        // at z = 8 * 0.2 = 1.6, just beyond the 1.5 checked below.
        w.Step(8); // contact comes in the fifth step

        Assert.Equal(receives ? 1 : 0, receiver.Hits.Count);
        if (receives)
        {
            var hit = receiver.Hits[0];
            Assert.Same(bullet, hit.Bullet);
            Assert.Equal(Vector3.UnitZ, hit.Direction);
            Assert.Equal(10f, hit.MoveSpeed);
            Assert.Same(box, hit.Hit.Collider.GameObject);
        }
        switch (outcome)
        {
            case Outcome.Dies:
                Assert.True(bullet.IsDead);
                // The component can still be read here although its game object has been
                // destroyed.
                Assert.False(bullet.GameObject.IsAlive);
                Assert.Single(w.HitFx.Positions);
                Assert.Equal(1, w.Destroy.Plays);
                break;
            case Outcome.Portal:
                Assert.False(bullet.IsDead);
                // The recording receiver sends the bullet out along its default ExitDirection, +x,
                // so a changed direction shows that SetDirection held after the hit was handled.
                Assert.Equal(Vector3.UnitX, bullet.Direction);
                // Placed at the exit in the contact step and moving on from there in the steps after.
                Assert.Equal(portalExit.Z, bullet.Transform.Position.Z, 4);
                Assert.True(bullet.Transform.Position.X > portalExit.X);
                break;
            case Outcome.Bounces:
                Assert.False(bullet.IsDead);
                Assert.Equal(-Vector3.UnitZ, bullet.Direction);
                // A bullet starts with 10 bounces and one contact takes one. Any lower number
                // would mean the same wall was counted twice.
                Assert.Equal(9, bullet.CurBounceCount);
                break;
            case Outcome.PassesThrough:
                Assert.False(bullet.IsDead);
                Assert.Equal(Vector3.UnitZ, bullet.Direction);
                Assert.True(bullet.Transform.Position.Z > 1.5f);
                break;
        }
        if (outcome != Outcome.Dies) Assert.Empty(w.HitFx.Positions);
    }

    [Fact]
    public void A_guard_hit_while_the_level_runs_is_shot_and_the_bullet_dies()
    {
        using var w = new BulletWorld(g => g.AddGuard(new Vector3(0f, 0f, 2f), yaw: 180f));
        var guard = w.Runtime.Scenes.FindFirst<Police>()!;
        var bullet = w.Fire(0f, 0f, Vector3.UnitZ);
        // Ten steps cover 2 units, the distance to the guard's centre, so the bullet meets its
        // body within them.
        w.Step(10);
        Assert.True(guard.IsDead);
        Assert.Equal(Police.AnimType.GetShot, guard.LastPlayedAnim);
        Assert.True(bullet.IsDead);
    }

    [Fact]
    public void A_guard_hit_while_the_level_is_not_running_stops_the_bullet_but_is_not_shot()
    {
        using var w = new BulletWorld(g =>
        {
            g.AddGuard(new Vector3(0f, 0f, 2f), yaw: 180f);
            // The cat is there only to lose the level; at (3, -3) it stands well off the line of
            // fire.
            g.AddCat(new Vector3(3f, 0f, -3f));
        });
        var guard = w.Runtime.Scenes.FindFirst<Police>()!;
        w.Step();
        w.World.Cat.SetCatched(); // the level is lost: its fail screen is 1.5 s away
        Assert.False(w.Controller.IsLevelRunningNormally);
        var bullet = w.Fire(0f, 0f, Vector3.UnitZ);
        // Ten steps are 0.2 s, well inside the 1.5 s before the fail screen, so the level is lost
        // but the guard still stands in the bullet's way.
        w.Step(10);
        Assert.False(guard.IsDead);
        Assert.True(bullet.IsDead);
    }

    [Fact]
    public void A_bullet_that_may_hit_the_cat_fails_the_level_and_dies_with_haptics()
    {
        using var w = new BulletWorld(g => g.AddCat(new Vector3(0f, 0f, 2f)));
        // Fire runs configure before Init and before the first step, so both flags are set by the
        // time the creation feedback is chosen.
        var bullet = w.Fire(0f, 0f, Vector3.UnitZ, configure: b => { b._canHitCat = true; b._onlyDoHapticsOnCatHit = true; });
        w.Step(10);
        Assert.Equal(CatState.HitByBullet, w.World.Cat.CurState);
        Assert.False(w.Controller.IsLevelRunningNormally);
        Assert.Equal(1, w.Lose.Plays);
        Assert.True(bullet.IsDead);
        // Created without vibration, destroyed with it because it hit the cat.
        Assert.Equal((0, 1), (w.Create.Plays, w.CreateQuiet.Plays));
        Assert.Equal((1, 0), (w.Destroy.Plays, w.DestroyQuiet.Plays));
    }

    [Fact]
    public void A_stray_bullet_after_the_level_ended_does_not_hit_the_cat_again()
    {
        using var w = new BulletWorld(g => g.AddCat(new Vector3(0f, 0f, 2f)));
        w.Step();
        w.World.Cat.SetCatched();
        // The catch itself plays the lose feedback once; this baseline makes the count at the end
        // show whether the bullet added another.
        Assert.Equal(1, w.Lose.Plays);
        // The bullet is allowed to hit the cat, so only the ended level can be what keeps the
        // cat's state from changing.
        var bullet = w.Fire(0f, 0f, Vector3.UnitZ, configure: b => b._canHitCat = true);
        w.Step(10);
        Assert.True(bullet.IsDead);
        Assert.Equal(CatState.Catched, w.World.Cat.CurState);
        Assert.Equal(1, w.Lose.Plays); // no second fail
    }

    [Fact]
    public void The_receiver_is_found_on_the_hit_colliders_own_object_not_the_body()
    {
        using var w = new BulletWorld();
        var body = w.Level.CreateObject("Crate");
        body.Transform.Position = new Vector3(0f, BulletWorld.Height, 2f);
        // Kinematic, so the crate stays at bullet height instead of falling before the bullet
        // arrives.
        body.AddComponent<Rigidbody>().IsKinematic = true;
        // A decoy: a lookup that went through the collider's rigidbody would find this receiver
        // instead of the one on the part.
        var onBody = body.AddComponent<RecordingReceiver>();
        // The tag and the layer sit on the child alone, since the child carries the collider that
        // the bullet's cast reports.
        var part = new GameObject("Button face", body.Transform) { Tag = GameController.Tag_BulletElecButton, Layer = GuardWorld.WallsLayer };
        part.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.5f);
        var onPart = part.AddComponent<RecordingReceiver>();
        w.Runtime.Physics.SyncTransforms();
        var bullet = w.Fire(0f, 0f, Vector3.UnitZ);
        w.Step(12);
        Assert.Single(onPart.Hits);
        Assert.Empty(onBody.Hits);
        Assert.True(bullet.IsDead);
    }

    [Fact]
    public void A_receiver_tag_without_a_receiver_is_logged_once_and_the_bullets_die()
    {
        using var w = new BulletWorld();
        var box = w.Box(0f, 1.5f, 2f, 1f, GameController.Tag_BulletLaserButton);
        // The log line is searched for by this name, so the message must tell which object lacks
        // its receiver.
        box.Name = "Laser button";
        w.Runtime.Physics.SyncTransforms();
        var first = w.Fire(0f, 0f, Vector3.UnitZ);
        // Starting half a unit further back, this bullet arrives two or three steps after the
        // first, so the box is hit on two separate occasions and must still give a single log
        // line.
        var second = w.Fire(0.3f, -0.5f, Vector3.UnitZ);
        w.Step(12);
        Assert.True(first.IsDead);
        Assert.True(second.IsDead);
        Assert.Single(w.Runtime.Log.Lines, l => l.Contains("Laser button", StringComparison.Ordinal) && l.Contains("no bullet hit receiver", StringComparison.Ordinal));
    }

    [Fact]
    public void A_receiver_that_throws_is_logged_once_and_the_bullet_dies_instead_of_sticking()
    {
        using var w = new BulletWorld();
        var box = w.Box(0f, 1.5f, 2f, 1f, GameController.Tag_BreakableWallBlock);
        var receiver = box.AddComponent<RecordingReceiver>();
        // The receiver records the hit before it throws, so the hit count below still works.
        receiver.Throw = true;
        w.Runtime.Physics.SyncTransforms();
        var bullet = w.Fire(0f, 0f, Vector3.UnitZ);
        w.Step(12);
        Assert.True(bullet.IsDead);
        // One hit in twelve steps shows that the bullet did not stay at the wall and report the
        // same contact again in each later step.
        Assert.Single(receiver.Hits);
        Assert.Single(w.Runtime.Log.Lines, l => l.Contains("failed on a bullet hit", StringComparison.Ordinal));
    }

    /// <summary>
    /// Rows for the mirror rule d - 2(d·n)n. For d = (0, 0, 1) and n = (-0.707, 0, -0.707), d·n is
    /// -0.707 and the result is (-1, 0, 0). In the row with the sloping normal (0, 0.707, -0.707),
    /// dropping the height leaves length 0.707, which must be brought back to 1: used as it is, it
    /// would give a zero direction and a bullet that stands still.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Bounces => new()
    {
        // direction, surface normal, direction after
        { Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },                                   // head-on reverses
        { Vector3.UnitX, -Vector3.UnitX, -Vector3.UnitX },
        { Vector3.UnitZ, Vector3.Normalize(new Vector3(-1f, 0f, -1f)), -Vector3.UnitX },      // 45 degrees turns 90
        { Vector3.UnitZ, Vector3.Normalize(new Vector3(1f, 0f, -1f)), Vector3.UnitX },
        { Vector3.UnitX, Vector3.UnitY, -Vector3.UnitX },                                     // a vertical normal reverses
        { Vector3.UnitZ, Vector3.Normalize(new Vector3(0f, 1f, -1f)), -Vector3.UnitZ },       // the normal's height is dropped
        { Vector3.Normalize(new Vector3(1f, 0f, 1f)), -Vector3.UnitZ, Vector3.Normalize(new Vector3(1f, 0f, -1f)) },
    };

    [Theory]
    [MemberData(nameof(Bounces))]
    public void A_bounce_mirrors_the_direction_about_the_walls_horizontal_normal(Vector3 direction, Vector3 normal, Vector3 expected)
    {
        // Called directly, without a world, so a failure here points to the arithmetic and not to
        // casting or stepping.
        var after = CannonBullet.Bounced(direction, normal);
        Assert.Equal(expected.X, after.X, 5);
        Assert.Equal(expected.Y, after.Y, 5);
        Assert.Equal(expected.Z, after.Z, 5);
    }

    // The cast reaches 0.1 short of where the bullet moves, so it sinks up to 0.1 into a wall before
    // the hit; after turning off a slanted wall its next cast starts back inside it. Every phase of
    // the step against the wall must still give one clean turn.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.03f)]
    [InlineData(0.06f)]
    [InlineData(0.09f)]
    [InlineData(0.12f)]
    public void A_bank_shot_off_a_45_degree_wall_turns_the_bullet_by_90_degrees(float startZ)
    {
        using var w = new BulletWorld();
        // Turned by 45 degrees, the 0.4 thick wall meets the line x = 0 at about z = 3 - 0.2 /
        // 0.707 = 2.72.
        w.Box(0f, 3f, 3f, 0.4f, yaw: 45f);
        w.Runtime.Physics.SyncTransforms();
        // A step is 7 * 0.02 = 0.14 units, so start offsets from 0 to 0.12 spread the contact over
        // nearly a whole step.
        var bullet = w.Fire(0f, startZ, Vector3.UnitZ, speed: 7f, width: 0.14f); // the shipped bullet
        w.Step(35);
        // Exactly one bounce is spent. A cast that starts inside the wall and counts it again
        // would leave 8 or turn the bullet a second time.
        Assert.Equal(9, bullet.CurBounceCount);
        Assert.False(bullet.IsDead);
        Assert.Equal(-1f, bullet.Direction.X, 4);
        Assert.Equal(0f, bullet.Direction.Z, 4);
        Assert.Equal(0f, bullet.Transform.Forward.Z, 4);
        Assert.Equal(BulletWorld.Height, bullet.Transform.Position.Y, 5);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(3)]
    [InlineData(1)]
    public void The_bounce_allowance_gives_death_at_that_wall_contact(int allowance)
    {
        // A corridor 2 units long between two walls: a contact every 10 steps.
        using var w = new BulletWorld();
        w.Box(0f, 1.5f, 2f, 1f);
        w.Box(0f, -1.5f, 2f, 1f);
        w.Runtime.Physics.SyncTransforms();
        var bullet = w.Fire(0f, 0f, Vector3.UnitZ, configure: b => b._maxNumOfBounces = allowance);
        int reversals = 0;
        var dir = bullet.Direction;
        // Ten contacts need about 100 steps; the limit of 400 only keeps a bullet that never dies
        // from hanging the test.
        for (int i = 0; i < 400 && !bullet.IsDead; i++)
        {
            w.Step();
            // The step in which the bullet dies is left out, as its last contact kills and does
            // not turn it.
            if (!bullet.IsDead && bullet.Direction != dir) { reversals++; dir = bullet.Direction; }
        }
        Assert.True(bullet.IsDead);
        // The last contact in the allowance is the fatal one: 10 gives nine reversals, 1 gives
        // none.
        Assert.Equal(allowance - 1, reversals);
    }

    [Fact]
    public void After_a_bounce_the_bullet_moves_on_from_where_it_stood()
    {
        using var w = new BulletWorld();
        w.Box(0f, 1.5f, 2f, 1f);
        w.Runtime.Physics.SyncTransforms();
        var bullet = w.Fire(0f, 0f, Vector3.UnitZ);
        Vector3 before = default;
        // Stops right after the step that turned the bullet, so before holds the position from
        // which that step began.
        for (int i = 0; i < 20 && bullet.Direction == Vector3.UnitZ; i++)
        {
            before = bullet.Transform.Position;
            w.Step();
        }
        Assert.Equal(-Vector3.UnitZ, bullet.Direction);
        var after = bullet.Transform.Position;
        // With contact in the fifth step, the bullet stood at z = 0.8 and must now be at 0.6.
        Assert.Equal(before.Z - 0.2f, after.Z, 4); // a full step back from where it was, not from the wall
        // PrevPos has to follow the turned bullet too and not keep a point from before the bounce.
        Assert.Equal(after, bullet.PrevPos);
    }

    [Fact]
    public void A_bullet_that_hits_nothing_dies_10_s_after_its_first_frame_with_effect_and_feedback()
    {
        using var w = new BulletWorld();
        var bullet = w.Fire(0f, 0f, Vector3.UnitZ, speed: 0.5f);
        w.Step(1, 0.25f); // first frame
        Assert.Equal(1, w.Create.Plays);
        // 39 * 0.25 = 9.75 s after the first frame the bullet must still live; the next frame
        // completes the 10 s.
        w.Step(39, 0.25f);
        Assert.False(bullet.IsDead);
        Assert.True(bullet.GameObject.IsAlive);
        w.Step(1, 0.25f);
        Assert.True(bullet.IsDead);
        Assert.False(bullet.GameObject.IsAlive);
        Assert.Single(w.HitFx.Positions);
        Assert.Equal(1, w.Destroy.Plays);
    }

    [Fact]
    public void Dying_twice_in_one_frame_leaves_one_effect_and_one_feedback()
    {
        using var w = new BulletWorld();
        var bullet = w.Fire(0f, 0f, Vector3.UnitZ);
        w.Step();
        bullet.Die(false);
        // The second call passes the other argument, so a repeated death could play the other
        // feedback; the sum of both counters below catches that.
        bullet.Die(true);
        w.Step();
        Assert.Single(w.HitFx.Positions);
        Assert.Equal(1, w.Destroy.Plays + w.DestroyQuiet.Plays);
    }

    [Fact]
    public void After_dying_later_steps_of_the_same_frame_neither_move_nor_act()
    {
        using var w = new BulletWorld();
        var box = w.Box(0f, 1.5f, 2f, 1f, GameController.Tag_BulletElecButton);
        var receiver = box.AddComponent<RecordingReceiver>();
        w.Runtime.Physics.SyncTransforms();
        var bullet = w.Fire(0f, 0f, Vector3.UnitZ);
        w.Step();
        // Dies between frames at z = 0.2, with the button 0.8 units ahead, so only its being dead
        // can keep it from arriving.
        bullet.Die(false);
        var at = bullet.Transform.Position;
        w.Step(1, 0.3f); // up to 15 physics steps in this frame, far enough to reach the button
        Assert.Equal(at, bullet.Transform.Position);
        Assert.Empty(receiver.Hits);
    }

    [Fact]
    public void A_second_portal_pass_within_the_hide_time_keeps_the_trail_hidden_until_its_own_time_is_up()
    {
        using var w = new BulletWorld();
        // With speed 0 the bullet stays in place, so the timers alone decide what is shown.
        var bullet = w.Fire(0f, 0f, Vector3.UnitX, speed: 0f, configure: b =>
        {
            b._effectObjs.Add(new GameObject("Glow", b.Transform));
            b._trailObjs.Add(new GameObject("Trail", b.Transform));
        });
        var glow = bullet._effectObjs[0];
        var trail = bullet._trailObjs[0];
        w.Step();
        // First pass, at 0 s: the glow comes back within 0.3 s, the trail only after 0.5 s.
        bullet.TemporaryHideParticlesForPortal();
        Assert.False(glow.ActiveSelf);
        Assert.False(trail.ActiveSelf);
        w.Step(15); // 0.3 s
        Assert.True(glow.ActiveSelf);
        Assert.False(trail.ActiveSelf);
        // Second pass, at 0.3 s, which moves the trail's return from 0.5 s to 0.8 s. The check at
        // 0.7 s would fail if the first pass's timer still ran.
        bullet.TemporaryHideParticlesForPortal();
        w.Step(20); // 0.4 s after the second pass: past the first pass's 0.5 s
        Assert.True(glow.ActiveSelf);
        Assert.False(trail.ActiveSelf);
        // Six more steps make 26 * 0.02 = 0.52 s since the second pass.
        w.Step(6);
        Assert.True(trail.ActiveSelf);
    }

    [Fact]
    public void Init_and_SetDirection_keep_the_flight_flat_and_facing_along_it()
    {
        using var w = new BulletWorld();
        // Normalised in three dimensions, then flattened: a tilted muzzle fires a slower bullet.
        var bullet = w.Fire(0f, 0f, new Vector3(3f, 4f, 0f));
        // (3, 4, 0) has length 5, giving (0.6, 0.8, 0), and dropping the height leaves 0.6.
        // Normalising after flattening would give 1 instead.
        Assert.Equal(new Vector3(0.6f, 0f, 0f), bullet.Direction);
        Assert.Equal(1f, bullet.Transform.Forward.X, 5);
        Assert.Equal(10, bullet.CurBounceCount);
        // Straight up has no horizontal part, so nothing remains to fly along.
        bullet.SetDirection(new Vector3(0f, 1f, 0f));
        Assert.Equal(Vector3.Zero, bullet.Direction);
        // A vector this short counts as no direction and is not scaled up to length 1.
        bullet.Init(new Vector3(1e-6f, 0f, 0f));
        Assert.Equal(Vector3.Zero, bullet.Direction);
    }

    [Fact]
    public void Bullets_in_flight_allocate_nothing_per_step()
    {
        using var w = new BulletWorld();
        w.Box(0f, 2.5f, 12f, 1f);
        w.Box(0f, -2.5f, 12f, 1f);
        w.Runtime.Physics.SyncTransforms();
        // Ten bullets at different angles between two walls, with an allowance too large to run
        // out, so flying and bouncing are measured and not dying.
        for (int i = 0; i < 10; i++)
            w.Fire(-4f + i * 0.8f, 0f, Vector3.Normalize(new Vector3(0.05f * i, 0f, 1f)), configure: b => b._maxNumOfBounces = 1_000_000);
        // Thirty steps carry each bullet about 6 units, past its first wall contact, so work done
        // only once falls outside the measurement.
        w.Step(30);
        Assert.Equal(0, Allocations.SteadyStateBytes(() => w.Step(), stepsPerWindow: 100));
    }
}
