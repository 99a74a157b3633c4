using System.Numerics;

namespace Sneakpaw.Engine.Rendering;

/// <summary>
/// A mesh rebuilt in place every frame (vision fans). Storage has a fixed capacity, so writing
/// a new shape allocates nothing; <see cref="Version"/> grows on every change so the drawing
/// side uploads only what changed. Vertices are in the owner's local space.
/// </summary>
public sealed class DynamicMesh
{
    public DynamicMesh(int vertexCapacity, int triangleCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(vertexCapacity, 3);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(vertexCapacity, ushort.MaxValue);
        ArgumentOutOfRangeException.ThrowIfLessThan(triangleCapacity, 1);
        Vertices = new Vector3[vertexCapacity];
        Normals = new Vector3[vertexCapacity];
        Uvs = new Vector2[vertexCapacity];
        Triangles = new ushort[triangleCapacity * 3];
        for (int i = 0; i < Normals.Length; i++) Normals[i] = Vector3.UnitY;
    }

    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    /// <summary>Three vertex indices per triangle.</summary>
    public ushort[] Triangles { get; }
    public int VertexCapacity => Vertices.Length;
    public int TriangleCapacity => Triangles.Length / 3;
    public int VertexCount { get; private set; }
    public int TriangleCount { get; private set; }
    public int Version { get; private set; }

    /// <summary>
    /// The mesh is a fan: vertex 0 its apex, the others its outline in order, each neighbouring
    /// pair joined to the apex by a triangle, all in one plane. A renderer may draw it from its
    /// outline thinned to what the screen can show (a vision fan's 61 rays are a handful of pixels
    /// apart at most), so its cost follows its size on screen, not its number of rays.
    /// </summary>
    public bool IsFan { get; set; }

    /// <summary>Declares how many vertices and triangles of the arrays are in use and marks the mesh changed.</summary>
    public void SetCounts(int vertexCount, int triangleCount)
    {
        if ((uint)vertexCount > (uint)VertexCapacity) throw new ArgumentOutOfRangeException(nameof(vertexCount), vertexCount, $"capacity is {VertexCapacity}");
        if ((uint)triangleCount > (uint)TriangleCapacity) throw new ArgumentOutOfRangeException(nameof(triangleCount), triangleCount, $"capacity is {TriangleCapacity}");
        VertexCount = vertexCount;
        TriangleCount = triangleCount;
        Version++;
    }

    /// <summary>Marks the arrays changed without changing the counts.</summary>
    public void MarkChanged() => Version++;

    public void Clear() => SetCounts(0, 0);
}
