using System.Numerics;
using Sneakpaw.Desktop.Rendering;
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Desktop.Tests;

/// <summary>The renderer's decisions that need no GL: what is culled, in what order groups draw.</summary>
public class RendererLogicTests
{
    // A camera 10 up looking straight down at the origin, 90° wide and tall, seeing from y = 9 down to y = -0.5.
    private static ViewFrustum TopDown()
    {
        var view = Matrix4x4.CreateLookAt(new Vector3(0f, 10f, 0f), Vector3.Zero, Vector3.UnitZ);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 2f, 1f, 1f, 10.5f);
        return ViewFrustum.FromClipMatrix(view * projection);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0.1f, true)]       // the centre of the view
    [InlineData(8f, 0f, 0f, 1f, true)]         // on the floor, 8 across: the view is ±10 wide there
    [InlineData(10.5f, 0f, 0f, 0.1f, false)]   // just past the side
    [InlineData(10.5f, 0f, 0f, 1f, true)]      // past it, but big enough to reach in
    [InlineData(0f, 0f, -12f, 1f, false)]      // behind the bottom edge
    [InlineData(0f, 10.5f, 0f, 0.2f, false)]   // above the camera
    [InlineData(0f, 9.8f, 0f, 0.5f, true)]     // nearer than the near plane, but reaching past it
    [InlineData(0f, -2f, 0f, 1f, false)]       // below the far plane
    [InlineData(0f, -1f, 0f, 1f, true)]        // reaching up through the far plane
    public void A_sphere_is_culled_only_when_wholly_outside_one_plane(float x, float y, float z, float r, bool visible)
        => Assert.Equal(visible, TopDown().Intersects(new Vector3(x, y, z), r));

    [Fact]
    public void A_frustum_never_set_keeps_everything()
        => Assert.True(ViewFrustum.All.Intersects(new Vector3(1e6f, -1e6f, 0f), 0f));

    [Theory]
    [InlineData(1f, 1f, 1f, 0.8660254f)]   // the unit cube's half diagonal
    [InlineData(4f, 0.2f, 2f, 2.2383029f)] // a flat slab
    [InlineData(-2f, 2f, 2f, 1.7320508f)]  // mirrored: the same sphere
    public void The_bounding_sphere_holds_a_scaled_box(float sx, float sy, float sz, float expected)
    {
        var m = Matrix4x4.CreateScale(sx, sy, sz) * Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3f, 1f, -2f);
        Assert.Equal(expected, ViewFrustum.Radius(m, MeshLibrary.HalfExtents(PrimitiveShape.Box)), 4);
    }

    [Theory]
    [InlineData(PrimitiveShape.Capsule, 1.2247449f)]  // two tall: half extents 0.5, 1, 0.5
    [InlineData(PrimitiveShape.Plane, 0.70710677f)]   // no thickness
    [InlineData(PrimitiveShape.Sphere, 0.8660254f)]
    public void Each_shape_has_the_extent_of_its_mesh(PrimitiveShape shape, float radius)
        => Assert.Equal(radius, ViewFrustum.Radius(Matrix4x4.Identity, MeshLibrary.HalfExtents(shape)), 4);

    public static TheoryData<(bool Plane, float Top, int Count)[], int[]> Orders => new()
    {
        // Highest first, planes last, empty groups left out.
        { [(false, 0f, 1), (false, 1.2f, 40), (false, 0.6f, 9)], [1, 2, 0] },
        { [(true, 0f, 1), (false, -1f, 3), (true, 2f, 1)], [1, 2, 0] },
        { [(false, 1f, 0), (false, 0.5f, 2), (true, 0f, 0)], [1] },
        // Equal tops keep their order.
        { [(false, 1f, 1), (false, 1f, 1), (false, 2f, 1), (false, 1f, 1)], [2, 0, 1, 3] },
        { [], [] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Opaque_groups_draw_highest_first_and_planes_last((bool Plane, float Top, int Count)[] groups, int[] expected)
    {
        var keys = groups.Select(g => new ShapeInstances.DrawKey(g.Plane, g.Top, g.Count)).ToArray();
        var order = new int[keys.Length];
        int n = ShapeInstances.DrawOrder(keys, order);
        Assert.Equal(expected, order.Take(n));
    }
}
