/*
 * Checks how a breakable wall stands, breaks and behaves as rubble. A bullet reaches the wall
 * through one of its blocks or through a block's sight blocker; the first hit breaks the wall,
 * removes shields and sight blockers and blows the blocks away, while later hits push a single
 * block. A block that touches its own wall's deactivator also breaks the wall, but without the
 * blast and with the shields left in place. The tests call the hit methods directly and then step
 * the physics, since flags change at once but blocks move only in later steps.
 */
using Sneakpaw.Engine.Physics;
using Sneakpaw.Game.Mechanisms.BreakableWalls;
using Sneakpaw.Game.Tests.Guards;

namespace Sneakpaw.Game.Tests.Mechanisms.BreakableWalls;

public sealed class BreakableWallTests
{

    /// <summary>
    /// Asserts every visible sign of an unbroken wall, so a test can show that a wall was not
    /// touched at all. Call it after the wall has been created and stepped.
    /// </summary>
    private static void AssertStanding(BreakableWall wall)
    {
        Assert.False(wall.IsWallActuallyBroken);
        foreach (var b in wall.Blocks) Assert.True(b.VisionBlocker!.GameObject.ActiveSelf, $"{b.GameObject.Name}'s sight blocker is off");
        foreach (var s in wall._catEntranceShields) Assert.True(s.ActiveSelf);
        // A box of 0.5 on each side is what a block gets when it is blown away, so any other size
        // means that no blast has reached it.
        foreach (var b in wall.Blocks) Assert.NotEqual(new Vector3(0.5f), b.Box!.Size);
    }

    [Fact]
    public void Creation_collects_every_block_of_every_column_in_order_and_names_the_wall()
    {
        using var w = new WallWorld();
        var wall = w.AddWall(Vector3.Zero);
        w.Step();
        // Six columns of two blocks, listed column by column: index 0 is "Block 1.1", index 1 is
        // "Block 1.2" and index 11 is "Block 6.2". Other tests pick blocks by these indexes.
        Assert.Equal(12, wall.Blocks.Count);
        Assert.Equal("Block 1.1", wall.Blocks[0].GameObject.Name);
        Assert.Equal("Block 1.2", wall.Blocks[1].GameObject.Name);
        Assert.Equal("Block 6.2", wall.Blocks[11].GameObject.Name);
        Assert.All(wall.Blocks, b => Assert.Same(wall, b.RelatedWall));
        // The standing stack rests: two seconds of physics leave it where it was authored.
        var before = wall.Blocks.Select(b => b.Transform.Position).ToArray();
        w.Step(100);
        // A small drift of up to 0.02 is allowed while the stack settles; more would mean that the
        // blocks push each other apart or fall.
        for (int i = 0; i < before.Length; i++) Assert.True(Vector3.Distance(before[i], wall.Blocks[i].Transform.Position) < 0.02f, wall.Blocks[i].GameObject.Name);
        AssertStanding(wall);
    }

    [Fact]
    public void The_first_bullet_breaks_once_plays_the_drop_once_and_blows_every_block_away_from_the_shooter()
    {
        using var w = new WallWorld();
        var wall = w.AddWall(Vector3.Zero);
        var other = w.AddWall(new Vector3(0, 0, 5));
        w.Step();
        int events = 0;
        wall.Event_OnWallActualBreak += () => events++;

        // From the front: flying against the wall's forward (+z).
        wall.Blocks[4].OnBulletHit(WallWorld.HitFlying(-Vector3.UnitZ));
        Assert.True(wall.IsWallActuallyBroken);
        Assert.Equal(1, events);
        // The play count belongs to the world and not to one wall, so it would also rise if the
        // second wall broke.
        Assert.Equal(1, w.Drops.Plays);
        Assert.True(wall.AreCatEntranceShieldsRemoved);
        Assert.All(wall._catEntranceShields, s => Assert.False(s.ActiveSelf));
        Assert.All(wall._visionBlockDeactivators, d => Assert.False(d.GameObject.ActiveSelf));
        Assert.All(wall.Blocks, b => Assert.False(b.VisionBlocker!.GameObject.ActiveSelf));
        Assert.All(wall.Blocks, b => Assert.Equal(new Vector3(0.5f), b.Box!.Size));

        // A second and third hit on the broken wall raise nothing more.
        wall.Blocks[0].OnBulletHit(WallWorld.HitFlying(-Vector3.UnitZ));
        // Calls the break itself as well as another hit, so both ways in are shown to do nothing
        // further once the wall is broken.
        wall.SetWallIsActuallyBroken();
        Assert.Equal(1, events);
        Assert.Equal(1, w.Drops.Plays);

        // The blast came from 3 units in front, so every block tumbles back, settles and stays.
        w.Step(150);
        Assert.All(wall.Blocks, b => Assert.True(b.Transform.Position.Z < -0.3f, $"{b.GameObject.Name} at {b.Transform.Position}"));
        // The height range catches blocks that fell through the floor as well as blocks that still
        // hang in the air or lie on a high pile.
        Assert.All(wall.Blocks, b => Assert.InRange(b.Transform.Position.Y, 0.1f, 0.8f));
        Assert.All(wall.Blocks, b => Assert.True(b.Rigidbody!.Velocity.Length() < 0.05f, $"{b.GameObject.Name} still moving"));

        // The other wall heard nothing.
        AssertStanding(other);
    }

    /// <summary>
    /// The side depends on the angle between the wall's forward and the bullet's direction: above
    /// 90 degrees the centre lies in front, otherwise behind. Direction (1, 0, -1) makes 135
    /// degrees and gives +3; a zero direction counts as angle 0 and gives -3.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, 3f)]    // against the forward: from the front, centre in front
    [InlineData(0f, 0f, 1f, -3f)]    // along the forward: centre behind
    [InlineData(1f, 0f, -1f, 3f)]    // 135 degrees
    [InlineData(1f, 0f, 0f, -3f)]    // exactly 90: not more than 90, so behind
    [InlineData(0f, 0f, 0f, -3f)]    // no direction: angle 0
    public void The_explosion_centre_is_three_units_on_the_bullets_side(float dx, float dy, float dz, float expectedZ)
    {
        // The wall stands away from the origin to show that the offset is added to its position: z
        // becomes 1 + 3 = 4 or 1 - 3 = -2, while x stays 2.
        var centre = BreakableWall.ExplosionCentre(new Vector3(2, 0, 1), Vector3.UnitZ, new Vector3(dx, dy, dz));
        Assert.Equal(new Vector3(2, 0, 1 + expectedZ), centre);
    }

    [Fact]
    public void A_bullet_from_behind_blows_the_blocks_forward()
    {
        using var w = new WallWorld();
        // The turned wall also shows that the blast follows the wall's own forward and not the
        // world's z axis: the centre lies at x = -3 and the blocks fly towards +x.
        var wall = w.AddWall(Vector3.Zero, yaw: 90f); // front faces +x
        w.Step();
        wall.Blocks[3].OnBulletHit(WallWorld.HitFlying(Vector3.UnitX)); // along the forward: from behind
        w.Step(100);
        Assert.All(wall.Blocks, b => Assert.True(b.Transform.Position.X > 0.3f, $"{b.GameObject.Name} at {b.Transform.Position}"));
    }

    [Fact]
    public void A_hit_on_a_broken_wall_pushes_only_the_hit_block_by_five_times_the_speed()
    {
        using var w = new WallWorld();
        var wall = w.AddWall(Vector3.Zero);
        w.Step();
        wall.Blocks[0].OnBulletHit(WallWorld.HitFlying(-Vector3.UnitZ));
        w.Step(200); // rubble settles
        var hit = wall.Blocks[7];
        var dir = Vector3.Normalize(new Vector3(1, 0, 1));
        // Positions are taken only after the rubble has come to rest, so any later change comes
        // from the second hit.
        var rest = wall.Blocks.Select(b => b.Transform.Position).ToArray();

        hit.OnBulletHit(WallWorld.HitFlying(dir, speed: 6f));
        w.Step();
        // A continuous force for one 0.02 s step: dv = F dt / m, less a step of drag and friction.
        float expected = 6f * 5f * 0.02f / hit.Rigidbody!.Mass;
        // Measures only the part of the velocity along the bullet's direction, which is what the
        // push should give.
        float along = Vector3.Dot(hit.Rigidbody.Velocity, dir);
        // The expected gain is 6 * 5 * 0.02 = 0.6 divided by the mass. The lower bound leaves room
        // for drag and friction, while the upper one rejects a push applied as an instant impulse,
        // which would be 50 times larger.
        Assert.InRange(along, expected * 0.5f, expected * 1.05f);
        Assert.Equal(1, w.Drops.Plays);
        for (int i = 0; i < wall.Blocks.Count; i++)
        {
            if (wall.Blocks[i] == hit) continue;
            Assert.True(Vector3.Distance(rest[i], wall.Blocks[i].Transform.Position) < 0.01f, $"{wall.Blocks[i].GameObject.Name} moved");
        }
    }

    [Fact]
    public void A_bullet_on_a_sight_blocker_acts_on_its_owner_block()
    {
        using var w = new WallWorld();
        var wall = w.AddWall(Vector3.Zero);
        w.Step();
        var sight = wall.Blocks[5].VisionBlocker!;
        // The blocker keeps a reference to its block and passes the hit on to it, so a bullet
        // stopped by the blocker counts as a hit on the wall.
        Assert.Same(wall.Blocks[5], sight.Owner);
        sight.OnBulletHit(WallWorld.HitFlying(-Vector3.UnitZ));
        Assert.True(wall.IsWallActuallyBroken);
        Assert.False(sight.GameObject.ActiveSelf);

        // On the broken wall the owner block alone is pushed.
        w.Step(200);
        var rest = wall.Blocks[2].Transform.Position;
        // The blocker's object is inactive by now, so this direct call shows only that the hit is
        // passed on, not that a bullet could still collide with it.
        sight.OnBulletHit(WallWorld.HitFlying(Vector3.UnitX));
        w.Step();
        Assert.True(wall.Blocks[5].Rigidbody!.Velocity.X > 1f);
        // Block 2 stands for the rest of the rubble: without a new blast it must not move.
        Assert.True(Vector3.Distance(rest, wall.Blocks[2].Transform.Position) < 0.01f);
    }

    [Fact]
    public void An_inactive_column_stays_standing_and_the_columns_after_it_still_fly()
    {
        using var w = new WallWorld();
        var wall = w.AddWall(Vector3.Zero);
        w.Step();
        // Index 1 is the second column. The hit block is in the first, so the blast has to pass
        // over the inactive column to reach the others.
        var second = wall._columns[1];
        second.GameObject.SetActive(false);
        wall.Blocks[0].OnBulletHit(WallWorld.HitFlying(-Vector3.UnitZ));
        Assert.All(second.Blocks, b => Assert.NotEqual(new Vector3(0.5f), b.Box!.Size));
        for (int c = 0; c < wall._columns.Count; c++)
        {
            if (c == 1) continue;
            Assert.All(wall._columns[c].Blocks, b => Assert.Equal(new Vector3(0.5f), b.Box!.Size));
        }
        w.Step(100);
        // Starts after the inactive column, because a loop that stopped there instead of skipping
        // it would leave just these blocks standing.
        for (int c = 2; c < wall._columns.Count; c++)
            Assert.All(wall._columns[c].Blocks, b => Assert.True(b.Transform.Position.Z < -0.3f, $"{b.GameObject.Name} did not fly"));
    }

    [Fact]
    public void The_deactivators_layer_meets_the_blocks_layer_in_the_shipped_table()
    {
        var lib = ShippedContent.Library;
        using var w = new WallWorld();
        var wall = w.AddWall(Vector3.Zero);
        var block = wall.Blocks[0].GameObject;
        // The deactivator works by hearing contacts with blocks, so an ignored pair of layers
        // would silently turn it off.
        var deactivator = wall._visionBlockDeactivators[0].GameObject;
        Assert.False(w.Runtime.Physics.GetIgnoreLayerCollision(deactivator.Layer, block.Layer),
            $"layers.yaml ignores [{lib.Layers.LayerToName(deactivator.Layer)}, {lib.Layers.LayerToName(block.Layer)}]: the deactivator would never hear the blocks");
        // Guards see past loose blocks: rubble is not on a layer their fans stop at.
        Assert.Equal(0, GuardWorld.VisionMask & (1 << block.Layer));
    }

    [Fact]
    public void A_block_shoved_into_its_own_deactivator_breaks_the_wall_but_keeps_the_shields_and_the_stack()
    {
        using var w = new WallWorld();
        var wall = w.AddWall(Vector3.Zero);
        var other = w.AddWall(new Vector3(0, 0, 6));
        w.Step();
        int events = 0;
        wall.Event_OnWallActualBreak += () => events++;
        // Adding 100 keeps the two walls apart in one counter: a break of the other wall could not
        // be mistaken for the single event expected here.
        other.Event_OnWallActualBreak += () => events += 100;

        // A block of the other wall dropped into this wall's front volume changes nothing.
        var stranger = other.Blocks[1];
        // The block is moved straight into the volume, and the steps that follow let the physics
        // report the contact. It must be ignored because the block is related to another wall.
        stranger.Transform.Position = wall._visionBlockDeactivators[0].Transform.Position + new Vector3(0, 0.3f, 0);
        w.Step(5);
        Assert.Equal(0, events);
        AssertStanding(wall);

        // Its own block shoved out of the front face breaks it.
        wall.Blocks[3].Transform.Position += new Vector3(0, 0, 0.7f);
        w.Step(2);
        Assert.True(wall.IsWallActuallyBroken);
        Assert.Equal(1, events);
        Assert.Equal(1, w.Drops.Plays);
        Assert.All(wall.Blocks, b => Assert.False(b.VisionBlocker!.GameObject.ActiveSelf));
        // This is the difference from a bullet hit: the wall counts as broken and no longer blocks
        // sight, but its shields stay until they are removed by a separate call.
        Assert.False(wall.AreCatEntranceShieldsRemoved);
        Assert.All(wall._catEntranceShields, s => Assert.True(s.ActiveSelf));
        // The boxes keep their standing size, which shows that no blast ran and the other blocks
        // were not thrown.
        Assert.All(wall.Blocks, b => Assert.NotEqual(new Vector3(0.5f), b.Box!.Size));
        Assert.False(other.IsWallActuallyBroken);

        // The shields go later and only once.
        wall.RemoveCanEntranceShields();
        wall.RemoveCanEntranceShields();
        // The second call finds the shields already removed and must neither throw nor switch them
        // on again.
        Assert.All(wall._catEntranceShields, s => Assert.False(s.ActiveSelf));
    }

    [Fact]
    public void A_block_that_belongs_to_no_wall_says_so()
    {
        using var w = new WallWorld();
        var go = w.Guards.Level.CreateObject("Loose block");
        // The part is added to a bare object, so no wall ever collects it. The error has to carry
        // the object's name, so that the stray block can be found in a level.
        var part = go.AddComponent<BreakableWallPart>();
        var e = Assert.Throws<InvalidOperationException>(() => part.OnBulletHit(WallWorld.HitFlying(Vector3.UnitX)));
        Assert.Contains("Loose block", e.Message);
    }
}
