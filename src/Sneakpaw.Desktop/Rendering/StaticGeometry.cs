using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sneakpaw.Engine.Rendering;
using EColor = Sneakpaw.Engine.Rendering.Color;
using Material = Sneakpaw.Engine.Rendering.Material;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// Walls, floors and props that never move, merged into one mesh per material: their vertices
/// are placed in the world once and drawn in one call, with no per-shape matrices, culling or
/// instance data on any later frame.
/// <para>Nothing in the scene says what is static, so it is seen: an opaque box or plane whose
/// pose and material have stayed the same for <see cref="StableFrames"/> frames is merged when a
/// level's worth of them is ready (as a level loads). A merged piece that moves, changes its
/// material, is switched off or breaks leaves its mesh at once (its vertices collapse to a
/// point, one small upload) and is drawn instanced again, so the picture never lags. Round
/// props stay instanced: their detail follows their size on screen.</para>
/// </summary>
internal sealed unsafe class StaticGeometry : IDisposable
{
    /// <summary>Frames a piece must stay as it is before it counts as static.</summary>
    public const int StableFrames = 20;
    /// <summary>Pieces ready before a merge is made (or made again): a level's walls, not a crate come to rest.</summary>
    public const int MinimumToMerge = 8;
    private const int MaxVertices = 65536; // 16-bit indices
    private const int GlFloat = 0x1406;

    private enum State : byte { Watching, Merged }

    private struct Entry
    {
        public State State;
        public int Pose;
        public Material Material;
        public EColor Color;
        public string? TextureName;
        public Vector2 Scale, Offset;
        public bool Unlit;
        public int StableSince, LastSeen;
        public int Chunk, VertexStart, VertexCount;
    }

    /// <summary>The merged vertices of one material, up to 65,536 of them, and its place among the instanced groups.</summary>
    private sealed class Chunk
    {
        public Vector3[] Positions = new Vector3[1024];
        public Vector3[] Normals = new Vector3[1024];
        public Vector2[] Uvs = new Vector2[1024];
        public ushort[] Indices = new ushort[1536];
        public int VertexCount, IndexCount;
        public uint Vao, PositionVbo, NormalVbo, UvVbo, IndexVbo;
        public ShapeInstances.Group? Group;
        /// <summary>Whether <see cref="Group"/> is among the instanced groups now (it is kept for the next making).</summary>
        public bool Added;
        public MaterialKey Key;
        public float Top;
        public bool InUse;
    }

    private readonly record struct MaterialKey(PrimitiveShape Shape, uint Texture, EColor Color, Vector2 Scale, Vector2 Offset, bool Unlit);

    private readonly MeshLibrary _meshes;
    private readonly ShapeInstances _instances;
    private readonly Dictionary<MeshRenderer, Entry> _entries = new(4096, ReferenceEqualityComparer.Instance);
    private readonly List<Chunk> _chunks = new(16);
    private MeshRenderer[] _members = new MeshRenderer[1024];
    private int _memberCount;
    private MeshRenderer[] _forget = new MeshRenderer[256];
    private int _frame, _ready, _live;

    public StaticGeometry(MeshLibrary meshes, ShapeInstances instances)
    {
        _meshes = meshes;
        _instances = instances;
    }

    /// <summary>Renderers whose shapes are in a merged mesh now.</summary>
    public int MergedCount => _live;

    public void BeginFrame()
    {
        _frame++;
        _ready = 0;
    }

    /// <summary>
    /// Whether <paramref name="r"/> (an opaque primitive shape) is drawn by a merged mesh this
    /// frame; false means the caller draws it instanced. Watches it for merging meanwhile.
    /// </summary>
    public bool Covers(MeshRenderer r)
    {
        if (!MeshLibrary.IsFlat(r.Shape)) return false;
        ref var e = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, r, out bool known);
        if (!known) { Watch(ref e, r); return false; }
        e.LastSeen = _frame;
        bool same = e.Pose == r.Transform.PoseVersion && Same(ref e, r.Material);
        if (e.State == State.Merged)
        {
            if (same) return true;
            Evict(ref e);
            Watch(ref e, r);
            return false;
        }
        if (!same) Watch(ref e, r);
        else if (_frame - e.StableSince >= StableFrames) _ready++;
        return false;
    }

    private void Watch(ref Entry e, MeshRenderer r)
    {
        var m = r.Material;
        e.State = State.Watching;
        e.Pose = r.Transform.PoseVersion;
        e.Material = m;
        e.Color = m.Color;
        e.TextureName = m.TextureName;
        e.Scale = m.TextureScale;
        e.Offset = m.TextureOffset;
        e.Unlit = m.Unlit;
        e.StableSince = _frame;
        e.LastSeen = _frame;
    }

    private static bool Same(ref Entry e, Material m)
        => ReferenceEquals(e.Material, m) && e.Color == m.Color && ReferenceEquals(e.TextureName, m.TextureName)
            && e.Scale == m.TextureScale && e.Offset == m.TextureOffset && e.Unlit == m.Unlit && !m.Transparent;

    /// <summary>
    /// After every renderer was asked: pieces merged but not seen this frame (switched off, gone)
    /// leave their meshes; when enough pieces are ready, the merged meshes are made again.
    /// </summary>
    public void EndFrame(TextureLibrary textures)
    {
        for (int i = 0; i < _memberCount; i++)
        {
            ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, _members[i]);
            if (Unsafe.IsNullRef(ref e) || e.State != State.Merged || e.LastSeen == _frame) continue;
            Evict(ref e);
            e.State = State.Watching;
            e.StableSince = _frame;
        }
        if (_ready >= MinimumToMerge && _ready * 4 >= _live) Rebuild(textures);
    }

    private void Evict(ref Entry e)
    {
        e.State = State.Watching;
        _live--;
        var c = _chunks[e.Chunk];
        // Collapsed to one point its triangles draw nothing; the rest of the mesh stays as it is.
        var p = c.Positions.AsSpan(e.VertexStart, e.VertexCount);
        p.Fill(p[0]);
        fixed (Vector3* v = &c.Positions[e.VertexStart])
            Rlgl.UpdateVertexBuffer(c.PositionVbo, v, e.VertexCount * sizeof(Vector3), e.VertexStart * sizeof(Vector3));
    }

    /// <summary>Everything static now, merged again by material; pieces gone for good are forgotten.</summary>
    private void Rebuild(TextureLibrary textures)
    {
        foreach (var c in _chunks)
        {
            if (c.Added) _instances.RemoveMerged(c.Group!);
            c.Added = false;
            c.InUse = false;
            c.VertexCount = c.IndexCount = 0;
            c.Top = float.NegativeInfinity;
        }
        int forget = 0;
        _memberCount = 0;
        _live = 0;
        foreach (var (r, entry) in _entries)
        {
            if (entry.LastSeen != _frame)
            {
                if (forget == _forget.Length) Array.Resize(ref _forget, forget * 2);
                _forget[forget++] = r;
                continue;
            }
            bool stable = entry.State == State.Merged || _frame - entry.StableSince >= StableFrames;
            if (!stable) continue;
            ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, r);
            var key = new MaterialKey(r.Shape, textures.Get(e.TextureName).Id, e.Color, e.Scale, e.Offset, e.Unlit);
            var mesh = _meshes.Get(r.Shape);
            int chunk = ChunkFor(key, mesh.VertexCount);
            Append(_chunks[chunk], r, mesh, ref e);
            e.Chunk = chunk;
            e.State = State.Merged;
            if (_memberCount == _members.Length) Array.Resize(ref _members, _memberCount * 2);
            _members[_memberCount++] = r;
            _live++;
        }
        for (int i = 0; i < forget; i++) _entries.Remove(_forget[i]);
        Array.Clear(_forget, 0, forget);
        foreach (var c in _chunks)
        {
            if (c.InUse) Upload(c);
            else Unload(c);
        }
    }

    private int ChunkFor(MaterialKey key, int vertices)
    {
        int free = -1;
        for (int i = 0; i < _chunks.Count; i++)
        {
            var c = _chunks[i];
            if (c.InUse && c.Key == key && c.VertexCount + vertices <= MaxVertices) return i;
            if (!c.InUse && free < 0) free = i;
        }
        if (free < 0)
        {
            _chunks.Add(new Chunk());
            free = _chunks.Count - 1;
        }
        var f = _chunks[free];
        f.InUse = true;
        f.Key = key;
        return free;
    }

    /// <summary>One piece's vertices placed in the world as the instanced program would place them.</summary>
    private void Append(Chunk c, MeshRenderer r, Mesh mesh, ref Entry e)
    {
        var model = _meshes.Offset(r.Shape) * r.DrawMatrix * Rl.MirrorX;
        if (!Matrix4x4.Invert(model, out var inv)) inv = Matrix4x4.Identity;
        int nv = mesh.VertexCount, ni = mesh.Indices != null ? mesh.TriangleCount * 3 : nv;
        Grow(ref c.Positions, c.VertexCount + nv);
        Grow(ref c.Normals, c.VertexCount + nv);
        Grow(ref c.Uvs, c.VertexCount + nv);
        Grow(ref c.Indices, c.IndexCount + ni);
        int first = c.VertexCount;
        for (int i = 0; i < nv; i++)
        {
            var p = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
            var n = new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2]);
            c.Positions[first + i] = Vector3.Transform(p, model);
            // As the program's normal rows do: the rows of the inverse placement.
            c.Normals[first + i] = new Vector3(inv.M11 * n.X + inv.M12 * n.Y + inv.M13 * n.Z,
                inv.M21 * n.X + inv.M22 * n.Y + inv.M23 * n.Z, inv.M31 * n.X + inv.M32 * n.Y + inv.M33 * n.Z);
            c.Uvs[first + i] = new Vector2(mesh.TexCoords[i * 2], mesh.TexCoords[i * 2 + 1]);
        }
        for (int i = 0; i < ni; i++) c.Indices[c.IndexCount + i] = (ushort)(first + (mesh.Indices != null ? mesh.Indices[i] : i));
        c.VertexCount += nv;
        c.IndexCount += ni;
        var half = MeshLibrary.HalfExtents(r.Shape);
        c.Top = MathF.Max(c.Top, model.M42 + half.X * MathF.Abs(model.M12) + half.Y * MathF.Abs(model.M22) + half.Z * MathF.Abs(model.M32));
        e.VertexStart = first;
        e.VertexCount = nv;
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length >= size) return;
        int n = array.Length;
        while (n < size) n *= 2;
        Array.Resize(ref array, n);
    }

    private void Upload(Chunk c)
    {
        Unload(c);
        c.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(c.Vao);
        fixed (Vector3* p = c.Positions) c.PositionVbo = Rlgl.LoadVertexBuffer(p, c.VertexCount * sizeof(Vector3), true);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0); // vertexPosition
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* p = c.Uvs) c.UvVbo = Rlgl.LoadVertexBuffer(p, c.VertexCount * sizeof(Vector2), false);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, 0, 0); // vertexTexCoord
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* p = c.Normals) c.NormalVbo = Rlgl.LoadVertexBuffer(p, c.VertexCount * sizeof(Vector3), false);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, 0, 0); // vertexNormal
        Rlgl.EnableVertexAttribute(2);
        fixed (ushort* p = c.Indices) c.IndexVbo = Rlgl.LoadVertexBufferElement(p, c.IndexCount * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();

        var k = c.Key;
        var instance = new ShapeInstances.Instance
        {
            Model = Matrix4x4.Identity,
            NormalX = new Vector4(1f, 0f, 0f, k.Unlit ? 1f : 0f),
            NormalY = new Vector4(0f, 1f, 0f, 0f),
            NormalZ = new Vector4(0f, 0f, 1f, 0f),
            Color = new Vector4(Math.Clamp(k.Color.R, 0f, 1f), Math.Clamp(k.Color.G, 0f, 1f), Math.Clamp(k.Color.B, 0f, 1f), 1f),
            // The engine's texture v runs up; Raylib's images run down, hence the flip of v.
            Uv = new Vector4(k.Scale.X, k.Scale.Y, k.Offset.X, -k.Offset.Y),
        };
        c.Group = _instances.AddMerged(k.Shape, k.Texture, c.Vao, c.IndexCount, c.Top, instance, c.Group);
        c.Added = true;
    }

    private static void Unload(Chunk c)
    {
        if (c.Vao == 0) return;
        Rlgl.UnloadVertexBuffer(c.PositionVbo);
        Rlgl.UnloadVertexBuffer(c.UvVbo);
        Rlgl.UnloadVertexBuffer(c.NormalVbo);
        Rlgl.UnloadVertexBuffer(c.IndexVbo);
        Rlgl.UnloadVertexArray(c.Vao);
        c.Vao = 0;
    }

    public void Dispose()
    {
        foreach (var c in _chunks)
        {
            if (c.Added) _instances.RemoveMerged(c.Group!);
            Unload(c);
        }
        _chunks.Clear();
    }
}
