/*
 * Runs a guard's vision fan inside a small GuardWorld and checks the mesh it yields: size and
 * vertex order, placement at the eye, wall cuts, when it is rebuilt and how it ends. Each test
 * sets up a distant cat and one guard, steps the world, and only then fetches the fan from the
 * scene. Rebuilds show through the mesh's Version counter, read before and after stepping.
 */
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Guards;

namespace Sneakpaw.Game.Tests.Guards;

public class PoliceVisionTests
{
    /// <summary>
    /// Takes the first fan found, which is unambiguous only while a world holds a single guard.
    /// </summary>
    private static PoliceVision Fan(GuardWorld w) => w.Runtime.Scenes.FindFirst<PoliceVision>()!;

    /// <summary>
    /// Second row: 45 / 60 gives steps of 0.75°, and the half angle 22.5 rounds to 22. From −22 to
    /// 22 there is room for 59 rays, so 60 vertices with the eye and 58 triangles.
    /// </summary>
    [Theory]
    [InlineData(30f, 60, 62, 60)]
    [InlineData(45f, 60, 60, 58)]
    public void The_fan_mesh_is_built_on_the_first_frame_and_handed_to_the_renderer(float angle, int precision, int vertices, int triangles)
    {
        using var w = new GuardWorld(w =>
        {
            w.AddCat(new Vector3(20, 0, 20));
            w.AddGuard(Vector3.Zero, configure: p => { p._policeVision!.vision_angle = angle; p._policeVision.precision = precision; });
        });
        w.Step();
        var fan = Fan(w);
        var mesh = fan.Fan!;
        Assert.Same(mesh, fan.GetComponent<MeshRenderer>()!.Mesh);
        Assert.Equal(vertices, mesh.VertexCount);
        Assert.Equal(triangles, mesh.TriangleCount);
        Assert.Equal(Vector3.Zero, mesh.Vertices[0]);
        Assert.All(mesh.Normals.Take(vertices), n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new ushort[] { 0, 2, 1 }, mesh.Triangles[..3]);
    }

    [Fact]
    public void The_fan_sits_at_the_eye_with_the_guard_rotation_and_is_cut_by_walls()
    {
        using var w = new GuardWorld(w =>
        {
            w.AddCat(new Vector3(20, 0, 20));
            // A still guard keeps a heading only if told: its target rotation starts as identity.
            w.AddGuard(new Vector3(1, 0, 1), yaw: 90f, configure: p => p.SetTargetLookRotation(MathQ.Yaw(90f)));
            w.AddBox(new Vector3(3f, 0.5f, 1f), new Vector3(0.2f, 1f, 6f)); // 1.9 ahead of the guard
        });
        w.Step(2);
        var fan = Fan(w);
        Assert.Equal(new Vector3(1, GuardWorld.EyeHeight, 1), fan.Transform.Position);
        Assert.True(Vector3.Dot(fan.Transform.Forward, Vector3.UnitX) > 0.9999f);
        var v = fan.Fan!.Vertices;
        // Vertex 0 is the eye, so ray i ends at v[i + 1]; ray 30 of 61 is the one at 0°.
        Assert.Equal(1.9f, v[31].Length(), 3); // straight ahead, cut at the wall
        // The outermost rays at 15° run longest, 1.9 / cos 15° ≈ 1.97, hence the bound of 2.0
        // rather than 1.9.
        for (int i = 1; i <= 61; i++) Assert.True(v[i].Length() < 2.0f, $"ray {i - 1} is {v[i].Length()} long");
    }

    [Fact]
    public void At_time_scale_zero_the_fan_follows_its_guard_but_is_not_rebuilt()
    {
        Police? guard = null;
        using var w = new GuardWorld(w =>
        {
            w.AddCat(new Vector3(20, 0, 20));
            guard = w.AddGuard(Vector3.Zero);
        });
        w.Step(2);
        var mesh = Fan(w).Fan!;
        int version = mesh.Version;
        w.Runtime.Time.TimeScale = 0f;
        // Moving the guard while time stands still separates the two jobs: the fan's transform
        // must follow, its mesh must keep its version.
        guard!.Transform.Position = new Vector3(2, 0, 0);
        w.Step(3);
        Assert.Equal(new Vector3(2, GuardWorld.EyeHeight, 0), Fan(w).Transform.Position);
        Assert.Equal(version, mesh.Version);
        w.Runtime.Time.TimeScale = 1f;
        w.Step(1);
        Assert.True(mesh.Version > version);
    }

    [Fact]
    public void The_refresh_rate_throttles_rebuilds()
    {
        using var w = new GuardWorld(w =>
        {
            w.AddCat(new Vector3(20, 0, 20));
            w.AddGuard(Vector3.Zero, configure: p => p._policeVision!.refresh_rate = 0.1f);
        });
        w.Step(1);
        var mesh = Fan(w).Fan!;
        int version = mesh.Version;
        w.Step(50); // one second: a rebuild once the timer passes 0.1 s, every sixth frame
        // 50 frames at one rebuild in six give 8; the margin of one allows for where the timer
        // stood when counting began.
        Assert.InRange(mesh.Version - version, 7, 9);
    }

    [Fact]
    public void The_fan_destroys_itself_when_its_guard_is_gone()
    {
        Police? guard = null;
        using var w = new GuardWorld(w =>
        {
            w.AddCat(new Vector3(20, 0, 20));
            guard = w.AddGuard(Vector3.Zero);
        });
        w.Step(2);
        var fan = Fan(w);
        Component.Destroy(guard!.GameObject);
        w.Step(2);
        Assert.False(fan.GameObject.IsAlive);
    }
}
