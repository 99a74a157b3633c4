/*
 * Checks that world poses follow the parent chain, that reparenting keeps or refuses what it
 * should, and that the MathQ rotation helpers agree with each other. Transform tests set local or
 * world values on a small hierarchy and read the result straight back, with no step between, so
 * changes must reach children by the time they are read. Angles are in degrees and +z is forward.
 */
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, because composed rotations and scales carry float error that an exact
    /// comparison would trip over.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_the_parent_chain_and_updates_after_parent_moves()
    {
        using var t = new TestRuntime();
        var parent = t.Scene.CreateObject("p");
        var child = new GameObject("c", parent.Transform);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathQ.Yaw(90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns local +z to world +x; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);

        parent.Transform.Position = new Vector3(0, 5, 0);
        // Rotation and scale are unchanged, so the offset is still (2, 0, 0) and lands on the new
        // parent position.
        Near(new Vector3(2, 5, 0), child.Transform.Position);
        // The child's own position is the origin of its local space; the same offset is added on
        // both sides, so this checks for zero.
        Near(new Vector3(0, 0, 1), child.Transform.InverseTransformPoint(child.Transform.Position) + new Vector3(0, 0, 1));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        using var t = new TestRuntime();
        var a = t.Scene.CreateObject("a");
        var b = t.Scene.CreateObject("b");
        a.Transform.Position = new Vector3(1, 2, 3);
        b.Transform.Position = new Vector3(-4, 0, 0);
        b.Transform.Rotation = MathQ.Yaw(45);
        a.Transform.SetParent(b.Transform, worldPositionStays: true);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.DoesNotContain(a, t.Scene.RootObjects);
        // No flag is passed, yet the world position holds: keeping the pose is the default. Losing
        // its parent puts the object back among the roots.
        a.Transform.SetParent(null);
        Assert.Contains(a, t.Scene.RootObjects);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        using var t = new TestRuntime();
        var a = t.Scene.CreateObject("a");
        var b = new GameObject("b", a.Transform);
        // b is already below a, so accepting this would close the parent chain into a loop.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 90, 0)]
    [InlineData(30, 200, 10)]
    [InlineData(-20, 45, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathQ.Euler(x, y, z);
        var back = MathQ.Euler(MathQ.ToEuler(q));
        // The rotations are compared, not the angles, since different angle triples can describe
        // the same rotation.
        Assert.True(MathQ.Angle(q, back) < 0.01f);
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0, -1));
        var q = MathQ.LookRotation(dir);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        // Yaw 90 points to +x and yaw 180 to -z; (1, 0, -1) lies halfway, at 135.
        Assert.Equal(135f, MathQ.ToEuler(q).Y, 2);
    }

    [Fact]
    public void Pose_version_grows_for_children_when_the_parent_moves()
    {
        using var t = new TestRuntime();
        var p = t.Scene.CreateObject("p");
        var c = new GameObject("c", p.Transform);
        int before = c.Transform.PoseVersion;
        // Cleared by hand so that the flag seen below can come from nothing but the parent's move.
        c.Transform.HasChanged = false;
        p.Transform.Position = Vector3.One;
        Assert.True(c.Transform.PoseVersion > before);
        Assert.True(c.Transform.HasChanged);
    }
}
