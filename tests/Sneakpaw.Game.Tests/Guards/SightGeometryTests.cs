/*
 * Puts box and capsule colliders into a bare scene and checks two pieces of guard geometry against
 * the physics: VisionFanRays.Cast, which shortens the fan's rays at walls, and GuardSight, whose
 * angle and reach tests decide whether a cat is seen. Box and Cat fill the scene, the runtime is
 * stepped once, and only then are rays cast. The fan's mask holds walls alone while the sight mask
 * adds cats and pushables, and several tests rest on that difference.
 */
using System.Numerics;
using Sneakpaw.Engine;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Scenes;
using Sneakpaw.Game.Guards;

namespace Sneakpaw.Game.Tests.Guards;

/// <summary>The fan's wall cuts and the sight test's geometry against real colliders.</summary>
public sealed class SightGeometryTests : IDisposable
{
    /// <summary>
    /// Layer numbers are bit positions, so a mask shifts 1 by them: walls give 1 &lt;&lt; 10 =
    /// 1024, and the three detection layers together 256 + 1024 + 32768 = 34048.
    /// </summary>
    private const int CatLayer = 8, WallsLayer = 10, PushableLayer = 15;
    private const int VisionMask = 1 << WallsLayer;
    private const int DetectionMask = (1 << CatLayer) | (1 << WallsLayer) | (1 << PushableLayer);
    /// <summary>
    /// Boxes and cats here span heights 0 to 1, so level rays from 0.6 meet them.
    /// </summary>
    private static readonly Vector3 Eye = new(0, 0.6f, 0);

    /// <summary>
    /// xUnit creates a new instance for each test case, so runtime and scene start empty every time
    /// and Dispose ends them.
    /// </summary>
    private readonly GameRuntime _runtime = new(new RuntimeOptions { EchoLogToStandardError = false });
    private readonly Scene _scene;

    public SightGeometryTests() => _scene = _runtime.Scenes.CreateScene("Sight");

    public void Dispose() => _runtime.Dispose();

    /// <summary>
    /// Size is the full extent: a box centred at z = 1.5 and 0.2 deep has its near face at 1.4.
    /// </summary>
    private GameObject Box(Vector3 center, Vector3 size, int layer)
    {
        var go = _scene.CreateObject("Box");
        go.Layer = layer;
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>
    /// The position is the cat's feet, with the capsule centred 0.5 above. At eye height 0.6 both
    /// radii used here (0.25 and 0.35) still present the straight side of the capsule, so a level
    /// ray meets it at centre distance minus radius. Being kinematic, the body does not fall during
    /// the step.
    /// </summary>
    private Transform Cat(Vector3 floorPosition, float radius)
    {
        var go = _scene.CreateObject("Cat");
        go.Layer = CatLayer;
        go.Transform.Position = floorPosition;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = 1f;
        c.Center = new Vector3(0, 0.5f, 0);
        return go.Transform;
    }

    private static Vector3[] Rays(float angle, int precision)
    {
        var angles = new float[VisionFanRays.CountRays(angle, precision)];
        VisionFanRays.FillAngles(angle, precision, angles);
        return angles.Select(VisionFanRays.Direction).ToArray();
    }

    /// <summary>
    /// Place the colliders before calling this, as it steps the runtime before casting. The 61 rays
    /// need 62 vertices because index 0 is kept for the eye.
    /// </summary>
    private Vector3[] CastFan(Quaternion rotation, int mask = VisionMask)
    {
        _runtime.Step(1, 0.02f);
        var rays = Rays(30f, 60);
        var vertices = new Vector3[rays.Length + 1];
        VisionFanRays.Cast(_runtime.Physics, Eye, rotation, rays, 3f, mask, vertices);
        return vertices;
    }

    [Fact]
    public void Walls_cut_the_rays_they_stand_in_and_leave_the_others_full()
    {
        // A wall face at z = 1.4 covering only the right half (+x) of the fan.
        Box(new Vector3(1.6f, 0.5f, 1.5f), new Vector3(3f, 1f, 0.2f), WallsLayer);
        var v = CastFan(Quaternion.Identity);
        Assert.Equal(Vector3.Zero, v[0]);
        var angles = new float[61];
        VisionFanRays.FillAngles(30f, 60, angles);
        for (int i = 0; i < angles.Length; i++)
        {
            var end = v[i + 1];
            Assert.Equal(0f, end.Y);
            var dir = VisionFanRays.Direction(angles[i]);
            // A unit direction reaches the plane z = 1.4 after 1.4 / dir.Z. For −15° that is
            // 1.449, at x = 0.375, which lies on the wall since its edge is at 1.6 − 1.5 = 0.1.
            float toFace = 1.4f / dir.Z;
            float xAtFace = dir.X * toFace;
            // Only the −4° ray is skipped: it passes the near face at x ≈ 0.098 and then runs into
            // the wall's side, so neither expected length fits it.
            if (MathF.Abs(xAtFace - 0.1f) < 0.01f) continue; // grazing the wall's edge
            float expected = xAtFace > 0.1f ? toFace : 3f;
            Assert.Equal(expected, end.Length(), 3);
            Assert.Equal(dir.X / dir.Z, end.X / end.Z, 4); // still along its own ray
        }
        Assert.Equal(3f, v[61].Length(), 4);             // +15°, to the left: clear
        Assert.True(v[1].Length() < 1.5f);                 // −15°, to the right: cut
    }

    [Fact]
    public void The_fan_turns_with_its_rotation_and_ignores_layers_off_its_mask()
    {
        Box(new Vector3(1.5f, 0.5f, 0), new Vector3(0.2f, 1f, 4f), WallsLayer);
        Box(new Vector3(0, 0.5f, 1.5f), new Vector3(4f, 1f, 0.2f), PushableLayer);
        var facingWall = CastFan(MathQ.Yaw(90f));
        // The wall's face is 1.4 away, and the outermost rays reach it after 1.4 / cos 15° ≈ 1.45.
        Assert.All(facingWall.Skip(1), e => Assert.True(e.Length() < 1.6f));
        var facingPushable = CastFan(Quaternion.Identity);
        // The pushable is off the mask, and the wall at x = 1.4 is out of reach, as a 15° ray of
        // length 3 gets only 0.78 sideways.
        Assert.All(facingPushable.Skip(1), e => Assert.Equal(3f, e.Length(), 4));
    }

    [Theory]
    // degrees off forward (positive to the left), near side distance, big cat, seen
    [InlineData(0f, 1.5f, false, true)]
    [InlineData(16f, 1.2f, false, true)]   // outside the drawn fan (15°), still seen
    [InlineData(17.5f, 1.2f, false, true)]
    [InlineData(-17.5f, 1.2f, false, true)]
    [InlineData(18.5f, 1.2f, false, false)]
    [InlineData(18.5f, 1.2f, true, true)]  // a big cat is seen up to 19°
    [InlineData(19.5f, 1.2f, true, false)]
    [InlineData(0f, 2.5f, false, true)]
    [InlineData(0f, 2.6f, false, false)]   // inside the fan (3) but past the reach of 2.55
    [InlineData(0f, 2.9f, false, false)]
    [InlineData(0f, 2.6f, true, true)]     // a big cat reaches to 2.65
    [InlineData(0f, 2.7f, true, false)]
    [InlineData(180f, 1f, false, false)]
    public void Sight_is_wider_and_shorter_than_the_fan(float degrees, float nearSide, bool big, bool seen)
    {
        float radius = big ? 0.35f : 0.25f;
        // The radius is added so that nearSide is the distance to the cat's surface: 2.6 for a
        // small cat puts its centre at 2.85. Reach is judged at the surface, the angle at the
        // centre.
        var cat = Cat(VisionFanRays.Direction(degrees) * (nearSide + radius), radius);
        _runtime.Step(1, 0.02f);
        bool result = GuardSight.WithinAngle(Eye, Vector3.UnitZ, cat.Position, 30f, big)
                      && GuardSight.ClearLineWithinReach(_runtime.Physics, Eye, cat, 3f, big, DetectionMask);
        Assert.Equal(seen, result);
    }

    [Theory]
    [InlineData(WallsLayer, false)]
    [InlineData(PushableLayer, false)] // on the detection mask but not the fan's: blocks sight, fan drawn over it
    [InlineData(0, true)]              // not on the detection mask
    public void Colliders_on_the_detection_layers_block_sight(int layer, bool seen)
    {
        // The near side is at 1.75, well within the reach of 2.55, so only the box between 0.9 and
        // 1.1 can decide the answer.
        var cat = Cat(new Vector3(0, 0, 2f), 0.25f);
        Box(new Vector3(0, 0.5f, 1f), new Vector3(1f, 1f, 0.2f), layer);
        _runtime.Step(1, 0.02f);
        Assert.Equal(seen, GuardSight.ClearLineWithinReach(_runtime.Physics, Eye, cat, 3f, false, DetectionMask));
    }

    [Fact]
    public void A_child_collider_of_the_cat_counts_as_the_cat()
    {
        var cat = Cat(new Vector3(0, 0, 2f), 0.25f);
        var box = new GameObject("HidingBox", cat) { Layer = CatLayer };
        // The child's face is at 2 − 0.5 − 0.05 = 1.45, ahead of the capsule's at 1.75.
        box.Transform.LocalPosition = new Vector3(0, 0.5f, -0.5f);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 0.1f);
        _runtime.Step(1, 0.02f);
        // Proves that the ray stops at the child; otherwise the last assertion could pass on the
        // capsule alone.
        Assert.True(_runtime.Physics.Raycast(Eye, Vector3.UnitZ, out var hit, 2f, DetectionMask));
        Assert.Equal("HidingBox", hit.Collider.GameObject.Name);
        Assert.True(GuardSight.ClearLineWithinReach(_runtime.Physics, Eye, cat, 3f, false, DetectionMask));
    }

    [Fact]
    public void Another_cat_layer_object_in_the_way_blocks_sight()
    {
        // The cat's near side at 1.95 is within reach. The hit must belong to this cat's own
        // hierarchy; sharing its layer is not enough.
        var cat = Cat(new Vector3(0, 0, 2.2f), 0.25f);
        Box(new Vector3(0, 0.5f, 1f), new Vector3(0.6f, 1f, 0.1f), CatLayer); // not part of the cat
        _runtime.Step(1, 0.02f);
        Assert.False(GuardSight.ClearLineWithinReach(_runtime.Physics, Eye, cat, 3f, false, DetectionMask));
    }

    [Fact]
    public void A_cat_on_the_eye_sees_nothing()
    {
        // The flat offset from eye to cat has zero length here, so there is no direction to cast
        // in and the answer must be false.
        var cat = Cat(new Vector3(0, 0, 0), 0.25f);
        _runtime.Step(1, 0.02f);
        Assert.False(GuardSight.ClearLineWithinReach(_runtime.Physics, Eye, cat, 3f, false, DetectionMask));
    }
}
