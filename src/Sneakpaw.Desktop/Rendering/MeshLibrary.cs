using System.Numerics;
using Raylib_cs;
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// The GPU meshes of the engine's unit primitive shapes, each with the offset that centres it.
/// The round ones are built here, indexed and no finer than a phone-sized view needs: Raylib's
/// come unindexed (its cylinder and cone with eight stacks), and software GL sets up every
/// triangle of every copy on the CPU. Each round shape also comes coarser (<see cref="Detail"/>),
/// for copies small on screen: their outline stays within half a pixel of the finest one's.
/// </summary>
internal sealed unsafe class MeshLibrary : IDisposable
{
    /// <summary>Slices round y of each detail level, finest first; rings of a sphere follow at about 0.6 of them.</summary>
    internal static readonly int[] SlicesOf = [20, 14, 10, 6];
    private static readonly int[] RingsOf = [12, 8, 6, 4];
    public static int DetailLevels => SlicesOf.Length;
    private readonly Mesh[] _meshes = new Mesh[6 * 4];
    private readonly Matrix4x4[] _offsets = new Matrix4x4[6];

    /// <summary>A ring of a shape turned about y: its height, radius and outward normal (up and out).</summary>
    private readonly record struct Ring(float Y, float Radius, float NormalUp, float NormalOut);

    public MeshLibrary()
    {
        for (int i = 0; i < _offsets.Length; i++) _offsets[i] = Matrix4x4.Identity;
        var box = Raylib.GenMeshCube(1f, 1f, 1f);
        var plane = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        // The side's normal leans up as much as the side leans in: radius 0.5 over height 1.
        float up = 0.5f / MathF.Sqrt(1.25f), outward = 1f / MathF.Sqrt(1.25f);
        for (int d = 0; d < DetailLevels; d++)
        {
            int slices = SlicesOf[d];
            // Flat shapes have one detail: every level shares the one mesh.
            _meshes[Index(PrimitiveShape.Box, d)] = box;
            _meshes[Index(PrimitiveShape.Plane, d)] = plane;
            _meshes[Index(PrimitiveShape.Sphere, d)] = Turned([Rounded(RingsOf[d], 0f)], slices);
            _meshes[Index(PrimitiveShape.Capsule, d)] = Turned([Rounded(RingsOf[d], 0.5f)], slices);
            _meshes[Index(PrimitiveShape.Cylinder, d)] = Turned([
                [new(1f, 0f, 1f, 0f), new(1f, 0.5f, 1f, 0f)],     // top cap, centre out
                [new(1f, 0.5f, 0f, 1f), new(-1f, 0.5f, 0f, 1f)],  // side
                [new(-1f, 0.5f, -1f, 0f), new(-1f, 0f, -1f, 0f)], // bottom cap, rim in
            ], slices);
            _meshes[Index(PrimitiveShape.Cone, d)] = Turned([
                [new(0.5f, 0f, up, outward), new(-0.5f, 0.5f, up, outward)],
                [new(-0.5f, 0.5f, -1f, 0f), new(-0.5f, 0f, -1f, 0f)],
            ], slices);
        }
    }

    private static int Index(PrimitiveShape shape, int detail) => (int)shape * SlicesOf.Length + detail;

    /// <summary>The finest mesh of a shape.</summary>
    public Mesh Get(PrimitiveShape shape) => _meshes[Index(shape, 0)];

    /// <summary>The mesh of a shape at a detail level (0 the finest).</summary>
    public Mesh Get(PrimitiveShape shape, int detail) => _meshes[Index(shape, detail)];

    /// <summary>
    /// The coarsest detail whose outline stays within <paramref name="tolerancePixels"/> of a true
    /// circle of <paramref name="radiusPixels"/> on screen, or the finest when none does: a polygon
    /// of n sides falls short of its circle by r (1 - cos(pi / n)) at the middle of each side.
    /// Flat shapes have one detail.
    /// </summary>
    public static int Detail(PrimitiveShape shape, float radiusPixels, float tolerancePixels)
    {
        if (IsFlat(shape)) return 0;
        for (int d = SlicesOf.Length - 1; d > 0; d--)
            if (radiusPixels * (1f - MathF.Cos(MathF.PI / SlicesOf[d])) <= tolerancePixels) return d;
        return 0;
    }

    /// <summary>Half the size of a unit shape's mesh along x, y and z (capsules and cylinders are 2 tall).</summary>
    public static Vector3 HalfExtents(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Plane => new Vector3(0.5f, 0f, 0.5f),
        PrimitiveShape.Capsule or PrimitiveShape.Cylinder => new Vector3(0.5f, 1f, 0.5f),
        _ => new Vector3(0.5f),
    };

    /// <summary>Flat faces only: a face's normals are all one, so lighting per vertex is exact.</summary>
    public static bool IsFlat(PrimitiveShape shape) => shape is PrimitiveShape.Box or PrimitiveShape.Plane;
    /// <summary>Applied before the object's world matrix (row-vector order).</summary>
    public ref readonly Matrix4x4 Offset(PrimitiveShape shape) => ref _offsets[(int)shape];

    /// <summary>
    /// Diameter 1 along y, top to bottom: two hemispheres of <paramref name="rings"/>/2 rings each,
    /// moved apart by ±<paramref name="halfLength"/> (a capsule of height 2 for 0.5; a sphere for 0).
    /// </summary>
    private static Ring[] Rounded(int rings, float halfLength)
    {
        int half = rings / 2;
        bool split = halfLength > 0f;
        var rows = new Ring[split ? rings + 2 : rings + 1]; // a capsule's equator appears twice: top and bottom of its cylinder
        for (int r = 0; r < rows.Length; r++)
        {
            int ring = split && r > half ? r - 1 : r;
            float phi = MathF.PI * ring / rings;
            float y = MathF.Cos(phi) * 0.5f + (!split ? 0f : r <= half ? halfLength : -halfLength);
            rows[r] = new Ring(y, MathF.Sin(phi) * 0.5f, MathF.Cos(phi), MathF.Sin(phi));
        }
        return rows;
    }

    /// <summary>
    /// A mesh turned about y from sections of rings, each section joined ring to ring. Rings run
    /// down the outside of the shape (as from a north pole to a south pole), which makes faces
    /// counter-clockwise seen from outside in a right-handed frame.
    /// </summary>
    private static Mesh Turned(Ring[][] sections, int slices)
    {
        int vcount = 0, tcount = 0;
        foreach (var s in sections) { vcount += s.Length * (slices + 1); tcount += (s.Length - 1) * slices * 2; }
        var mesh = new Mesh { VertexCount = vcount, TriangleCount = tcount };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vcount * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vcount * 2 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(tcount * 3 * sizeof(ushort)));
        int v = 0, t = 0;
        foreach (var rows in sections)
        {
            int first = v;
            for (int r = 0; r < rows.Length; r++)
            {
                var ring = rows[r];
                for (int s = 0; s <= slices; s++, v++)
                {
                    float th = 2f * MathF.PI * s / slices;
                    float c = MathF.Cos(th), sn = MathF.Sin(th);
                    mesh.Vertices[v * 3] = ring.Radius * c; mesh.Vertices[v * 3 + 1] = ring.Y; mesh.Vertices[v * 3 + 2] = ring.Radius * sn;
                    mesh.Normals[v * 3] = ring.NormalOut * c; mesh.Normals[v * 3 + 1] = ring.NormalUp; mesh.Normals[v * 3 + 2] = ring.NormalOut * sn;
                    mesh.TexCoords[v * 2] = (float)s / slices; mesh.TexCoords[v * 2 + 1] = (float)r / (rows.Length - 1);
                }
            }
            for (int r = 0; r < rows.Length - 1; r++)
                for (int s = 0; s < slices; s++)
                {
                    ushort a = (ushort)(first + r * (slices + 1) + s), b = (ushort)(a + slices + 1);
                    mesh.Indices[t++] = a; mesh.Indices[t++] = (ushort)(a + 1); mesh.Indices[t++] = b;
                    mesh.Indices[t++] = (ushort)(a + 1); mesh.Indices[t++] = (ushort)(b + 1); mesh.Indices[t++] = b;
                }
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        // Box and plane are shared by every level: unload each mesh once.
        for (int i = 0; i < _meshes.Length; i++)
        {
            bool shared = i % SlicesOf.Length != 0 && (i / SlicesOf.Length == (int)PrimitiveShape.Box || i / SlicesOf.Length == (int)PrimitiveShape.Plane);
            if (!shared) Raylib.UnloadMesh(_meshes[i]);
        }
    }
}
