using System.Numerics;
using Raylib_cs;
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>The GPU meshes of the engine's unit primitive shapes, each with the offset that centres it.</summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes = new Mesh[6];
    private readonly Matrix4x4[] _offsets = new Matrix4x4[6];

    public MeshLibrary()
    {
        Set(PrimitiveShape.Box, Raylib.GenMeshCube(1f, 1f, 1f), Matrix4x4.Identity);
        // Own indexed sphere: Raylib's comes unindexed, and software GL shades every vertex of every copy.
        Set(PrimitiveShape.Sphere, Rounded(16, 24, 0f), Matrix4x4.Identity);
        Set(PrimitiveShape.Cylinder, Raylib.GenMeshCylinder(0.5f, 2f, 24), Matrix4x4.CreateTranslation(0f, -1f, 0f));
        Set(PrimitiveShape.Cone, Raylib.GenMeshCone(0.5f, 1f, 24), Matrix4x4.CreateTranslation(0f, -0.5f, 0f));
        Set(PrimitiveShape.Plane, Raylib.GenMeshPlane(1f, 1f, 1, 1), Matrix4x4.Identity);
        Set(PrimitiveShape.Capsule, Rounded(12, 24, 0.5f), Matrix4x4.Identity);
    }

    public Mesh Get(PrimitiveShape shape) => _meshes[(int)shape];
    /// <summary>Applied before the object's world matrix (row-vector order).</summary>
    public ref readonly Matrix4x4 Offset(PrimitiveShape shape) => ref _offsets[(int)shape];

    private void Set(PrimitiveShape s, Mesh mesh, Matrix4x4 offset)
    {
        _meshes[(int)s] = mesh;
        _offsets[(int)s] = offset;
    }

    /// <summary>
    /// Diameter 1 along y: two hemispheres of <paramref name="rings"/>/2 rings each, moved apart by
    /// ±<paramref name="halfLength"/> and joined by a cylinder (a capsule of height 2 for 0.5; a sphere for 0).
    /// </summary>
    private static Mesh Rounded(int rings, int slices, float halfLength)
    {
        int half = rings / 2;
        bool split = halfLength > 0f;
        int rows = split ? rings + 2 : rings + 1; // a capsule's equator appears twice: top of the cylinder and its bottom
        int vcount = rows * (slices + 1);
        int tcount = (rows - 1) * slices * 2;
        var mesh = new Mesh { VertexCount = vcount, TriangleCount = tcount };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vcount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(tcount * 3 * sizeof(ushort)));
        int v = 0;
        for (int r = 0; r < rows; r++)
        {
            int ring = split && r > half ? r - 1 : r;
            float phi = MathF.PI * ring / rings;
            float y = MathF.Cos(phi) * 0.5f + (!split ? 0f : r <= half ? halfLength : -halfLength);
            for (int s = 0; s <= slices; s++, v++)
            {
                float th = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                mesh.Vertices[v * 3] = n.X * 0.5f; mesh.Vertices[v * 3 + 1] = y; mesh.Vertices[v * 3 + 2] = n.Z * 0.5f;
                mesh.Normals[v * 3] = n.X; mesh.Normals[v * 3 + 1] = n.Y; mesh.Normals[v * 3 + 2] = n.Z;
                mesh.TexCoords[v * 2] = (float)s / slices; mesh.TexCoords[v * 2 + 1] = (float)r / (rows - 1);
            }
        }
        int t = 0;
        for (int r = 0; r < rows - 1; r++)
            for (int s = 0; s < slices; s++)
            {
                ushort a = (ushort)(r * (slices + 1) + s), b = (ushort)(a + slices + 1);
                // Counter-clockwise seen from outside in a right-handed frame.
                mesh.Indices[t++] = a; mesh.Indices[t++] = (ushort)(a + 1); mesh.Indices[t++] = b;
                mesh.Indices[t++] = (ushort)(a + 1); mesh.Indices[t++] = (ushort)(b + 1); mesh.Indices[t++] = b;
            }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
    }
}
