/*
 * Loads a level through GameHarness, sends the same rays through Physics.Raycast and
 * Physics.RaycastGrid, and fails at the first one they answer differently. CheckLevel runs Compare
 * on the untouched level, then breaks walls, shifts crates and runs it twice more. Compare also
 * rebuilds each guard's fan and holds CanSeeCat against RawSight, which applies the sight rules
 * with the full cast. The sealed subclasses only choose the levels.
 */
using System.Numerics;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Mechanisms.BreakableWalls;
using Sneakpaw.Game.Mechanisms.Pushables;
using Sneakpaw.Game.Tests.Mechanisms.BreakableWalls;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Guards;

/// <summary>
/// The guards' grid cast against the full physics cast on every shipped level: the same collider at
/// the same distance for rays from the guards' eyes and across the level, the same fan outline and
/// the same sight answers; again after walls break and crates move.
/// </summary>
public abstract class VisionGridEquivalenceTests
{
    // The levels in four classes so they run side by side.
    protected static TheoryData<int> Levels(int quarter)
    {
        // Every fourth index from the given start: 1 gives 1, 5, … 29. Starts 0 to 3 together
        // cover 0 to 31 once each.
        var data = new TheoryData<int>();
        for (int i = quarter; i < 32; i += 4) data.Add(i);
        return data;
    }

    protected static void CheckLevel(int logicalLevel)
    {
        using var h = new GameHarness(testModeLevelIndex: logicalLevel);
        // Indices count from 0 and scene names from 1, so index 3 waits for Level_4.
        h.StepUntilPlaying($"Level_{logicalLevel + 1}");
        h.Step(10);
        int hits = Compare(h);

        var walls = h.Runtime.Scenes.FindAll<BreakableWall>();
        var crates = h.Runtime.Scenes.FindAll<PushableObject>();
        // With nothing to break or push, the first comparison is the whole test.
        if (walls.Count == 0 && crates.Count == 0) return;
        // Read before any wall is hit, so that the last assertion counts only builds caused by the
        // changes.
        int builds = h.Runtime.Physics.StaticGridBuilds;
        foreach (var wall in walls)
            if (wall.Blocks.Count > 0) wall.Blocks[0].OnBulletHit(WallWorld.HitFlying(wall.Transform.Forward));
        // Crates are moved through their transforms, so the grid has to notice colliders that
        // changed place without a push.
        foreach (var crate in crates)
            crate.Transform.Position += crate.Transform.Right * 0.4f;
        // Compared soon after the change and again once things are at rest, since the grid must
        // agree in both states.
        h.Step(3);
        hits += Compare(h);
        h.Step(60); // rubble settling, walls fully down
        hits += Compare(h);
        Assert.True(hits > 0, "no ray met anything: the comparison proved nothing");
        if (walls.Count > 0) Assert.True(h.Runtime.Physics.StaticGridBuilds > builds, "a broken wall should refile the static colliders");
    }

    private static int Compare(GameHarness h)
    {
        var physics = h.Runtime.Physics;
        var gc = GameController.Instance!;
        int[] masks = [gc.PoliceVisionLayerMask, gc.PoliceDetectionLayerMask];
        var guards = h.Runtime.Scenes.FindAll<Police>();
        var origins = new List<Vector3>();
        // The cat's position is the first term of the average, so a level without guards divides
        // by one.
        var centre = h.CatPosition;
        foreach (var g in guards) if (g.EyeTr != null) { origins.Add(g.EyeTr.Position); centre += g.Transform.Position; }
        centre /= guards.Count + 1;
        float eyeHeight = origins.Count > 0 ? origins[0].Y : centre.Y + 0.6f;
        // Adds 7 × 9 = 63 origins around the centre, reaching about 3.7 and 5.5 units to either
        // side, all at eye height.
        for (int x = -3; x <= 3; x++)
        for (int z = -4; z <= 4; z++)
            origins.Add(new Vector3(centre.X + x * 1.23f, eyeHeight, centre.Z + z * 1.37f));
        origins.Add(h.CatPosition + new Vector3(0, 0.3f, 0));

        int hits = 0;
        foreach (var o in origins)
        foreach (int mask in masks)
        foreach (float range in (ReadOnlySpan<float>)[3f, 14f])
            for (int k = 0; k < 48; k++)
            {
                // The offset of 0.013 keeps the rays off the axes; without it k = 0 would run
                // exactly along +x.
                float a = k * MathF.Tau / 48f + 0.013f;
                // Every seventh ray slopes down slightly, so the casts are compared off the
                // horizontal too.
                var dir = new Vector3(MathF.Cos(a), k % 7 == 0 ? -0.05f : 0f, MathF.Sin(a));
                bool raw = physics.Raycast(o, dir, out var rawHit, range, mask);
                bool grid = physics.RaycastGrid(o, dir, out var gridHit, range, mask);
                Assert.True(raw == grid, $"ray from {o} along {dir} ({range}, mask {mask}): physics {raw}, grid {grid}");
                if (!raw) continue;
                hits++;
                Assert.Equal(rawHit.Distance, gridHit.Distance, 1e-5f);
                // Where two colliders lie at the same distance either may be reported, so a
                // different collider passes if the distances match within 1e-6.
                Assert.True(rawHit.Collider == gridHit.Collider || MathF.Abs(rawHit.Distance - gridHit.Distance) < 1e-6f,
                    $"ray from {o} along {dir}: {rawHit.Collider.GameObject.Name} against {gridHit.Collider.GameObject.Name}");
            }

        foreach (var g in guards)
        {
            var fan = g._policeVision;
            if (fan?.Fan == null) continue;
            // Forces fresh vertices from the present transforms, as the throttled rebuild may have
            // run some frames ago.
            fan.Rebuild();
            var rot = Matrix4x4.CreateFromQuaternion(fan.Transform.Rotation);
            for (int i = 0; i < fan.RayCount; i++)
            {
                var local = fan.RayDirection(i);
                // The ray is turned into world space for the cast, but fan vertices are stored
                // unrotated and relative to the eye, so the expected end is the local direction
                // times the distance.
                var expected = physics.Raycast(fan.Transform.Position, Vector3.TransformNormal(local, rot), out var hit, fan.vision_range, gc.PoliceVisionLayerMask)
                    ? local * hit.Distance
                    : local * fan.vision_range;
                Assert.True(Vector3.Distance(expected, fan.Fan.Vertices[i + 1]) < 1e-5f, $"{g.GameObject.Name} fan ray {i}: {expected} against {fan.Fan.Vertices[i + 1]}");
            }
            Assert.Equal(RawSight(h, g), g.CanSeeCat());
        }

        // The cat put in front of each guard in turn, so the sight tests get as far as their rays.
        var catT = h.Cat.Transform;
        var home = catT.Position;
        int seen = 0;
        foreach (var g in guards)
        foreach (float ahead in (ReadOnlySpan<float>)[1.2f, 2.2f])
        {
            var p = g.Transform.Position + Vector3.Normalize(g.Transform.Forward with { Y = 0 }) * ahead;
            catT.Position = new Vector3(p.X, home.Y, p.Z);
            // The cat was moved outside a step, so its collider must be brought to the new place
            // before any ray is cast.
            physics.SyncTransforms();
            bool raw = RawSight(h, g);
            Assert.Equal(raw, g.CanSeeCat());
            // Two matching refusals prove little, so positive answers are counted and at least one
            // is required below.
            if (raw) seen++;
        }
        // Put back because CheckLevel goes on stepping the level and Compare takes the cat's
        // position as an origin.
        catT.Position = home;
        physics.SyncTransforms();
        if (guards.Count > 0 && gc.IsLevelRunningNormally) Assert.True(seen > 0, "no guard saw the cat put in front of it");
        return hits;
    }

    // The guard's sight test as it stood before the grid: every ray through the physics.
    private static bool RawSight(GameHarness h, Police g)
    {
        var cat = h.Cat;
        var gc = GameController.Instance!;
        var vision = g._policeVision!;
        if (!gc.IsLevelRunningNormally || cat.IsCurrentlyHidingInBox) return false;
        var eye = g.EyeTr!.Position;
        if (!GuardSight.WithinAngle(eye, g.Transform.Forward, cat.Transform.Position, vision.vision_angle, cat.IsBig)) return false;
        if (!cat.GameObject.ActiveInHierarchy) return false;
        var d = GuardSight.FlatOffset(eye, cat.Transform.Position);
        float distance = d.Length();
        if (distance <= 1e-5f) return false;
        // The ray ends at the cat's centre, so an unobstructed one meets the cat's own surface
        // first; no hit at all means not seen.
        if (!h.Runtime.Physics.Raycast(eye, d / distance, out var hit, distance, gc.PoliceDetectionLayerMask)) return false;
        var t = hit.Collider.Transform;
        if (t != cat.Transform && !t.IsChildOf(cat.Transform)) return false;
        // Reach is measured flat to the point hit, not to the cat's centre.
        return GuardSight.FlatDistance(eye, hit.Point) < GuardSight.ReachLimit(vision.vision_range, cat.IsBig);
    }
}

public sealed class VisionGridEquivalenceTestsA : VisionGridEquivalenceTests
{
    public static TheoryData<int> Quarter => Levels(0);
    [Theory, MemberData(nameof(Quarter))]
    public void The_grid_cast_answers_as_the_physics_cast(int logicalLevel) => CheckLevel(logicalLevel);
}

public sealed class VisionGridEquivalenceTestsB : VisionGridEquivalenceTests
{
    public static TheoryData<int> Quarter => Levels(1);
    [Theory, MemberData(nameof(Quarter))]
    public void The_grid_cast_answers_as_the_physics_cast(int logicalLevel) => CheckLevel(logicalLevel);
}

public sealed class VisionGridEquivalenceTestsC : VisionGridEquivalenceTests
{
    public static TheoryData<int> Quarter => Levels(2);
    [Theory, MemberData(nameof(Quarter))]
    public void The_grid_cast_answers_as_the_physics_cast(int logicalLevel) => CheckLevel(logicalLevel);
}

/// <summary>
/// The four starting numbers must stay distinct, or some levels run twice and others not at all.
/// </summary>
public sealed class VisionGridEquivalenceTestsD : VisionGridEquivalenceTests
{
    public static TheoryData<int> Quarter => Levels(3);
    [Theory, MemberData(nameof(Quarter))]
    public void The_grid_cast_answers_as_the_physics_cast(int logicalLevel) => CheckLevel(logicalLevel);
}
