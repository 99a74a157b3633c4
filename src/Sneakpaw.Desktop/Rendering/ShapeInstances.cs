using System.Numerics;
using Sneakpaw.Engine.Core;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sneakpaw.Engine.Rendering;
using EColor = Sneakpaw.Engine.Rendering.Color;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// Opaque primitive shapes drawn as one instanced call per shape and texture instead of one call
/// each: on software GL every draw call costs tens of microseconds of state setup, which for a
/// few hundred shapes was most of the frame. Each group's instance data is uploaded only when it
/// differs from what the GPU already holds (walls and crates never move).
/// </summary>
internal sealed unsafe class ShapeInstances : IDisposable
{
    /// <summary>Attribute locations of the instance data; below 16, the least a GL 3.3 driver offers.</summary>
    public const int ModelLocation = 4, NormalLocation = 8, ColorLocation = 11, UvLocation = 12;
    private const int GlFloat = 0x1406;

    /// <summary>
    /// One shape's placement: the model matrix (row-vector, mirrored; read by GLSL as columns it
    /// is the column-vector matrix), the rows of the normal matrix (w of the first: unlit), the
    /// colour and the texture transform (scale xy, offset zw).
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct Instance
    {
        public Matrix4x4 Model;
        public Vector4 NormalX, NormalY, NormalZ;
        public Vector4 Color;
        public Vector4 Uv;
    }

    internal sealed class Group(PrimitiveShape shape, int detail, uint texture, int room)
    {
        // Merged groups are kept and given a new material when the static meshes are made again.
        public PrimitiveShape Shape = shape;
        public readonly int Detail = detail;
        public uint Texture = texture;
        public Instance[] Pending = new Instance[room];
        public Instance[] Uploaded = new Instance[room];
        /// <summary>Set for merged static geometry: its own mesh (world-space vertices), drawn as one instance.</summary>
        public uint MergedVao;
        public int MergedIndexCount;
        public bool IsMerged => MergedVao != 0;
        public int Count, UploadedCount;
        /// <summary>The highest point of this frame's instances: the top-down camera's nearest.</summary>
        public float Top;
        public uint Vbo;
        public int VboCapacity;
    }

    private readonly List<Group> _groups = new(8);
    private DrawKey[] _keys = new DrawKey[8];
    private int[] _order = new int[8];
    private readonly MeshLibrary _meshes;

    /// <summary>Instance room every group of a shape is made with: the most of that shape seen in one frame, with a margin.</summary>
    private readonly int[] _room = [MinRoom, MinRoom, MinRoom, MinRoom, MinRoom, MinRoom];
    private const int MinRoom = 64;

    private readonly bool _keepAlpha;
    // This frame's view for choosing a round shape's detail; no tolerance keeps every one at the finest.
    private Vector3 _eye;
    private float _pixelSpan, _tolerance;
    private bool _orthographic;

    /// <param name="keepAlpha">true for see-through shapes: the colour's alpha reaches the blend (opaque ones draw at 1)</param>
    public ShapeInstances(MeshLibrary meshes, bool keepAlpha = false)
    {
        _meshes = meshes;
        _keepAlpha = keepAlpha;
    }

    /// <summary>Starts a frame: every group empties, keeping its storage.</summary>
    public void Begin()
    {
        for (int i = 0; i < _groups.Count; i++)
        {
            if (_groups[i].IsMerged) continue;
            _groups[i].Count = 0;
            _groups[i].Top = float.NegativeInfinity;
        }
    }

    /// <summary>
    /// Round shapes added from now on take the coarsest detail whose outline stays within
    /// <paramref name="tolerancePixels"/> of the finest where they lie: <paramref name="pixelSpan"/>
    /// is the world size of a pixel per unit of distance from <paramref name="eye"/> (outright when
    /// <paramref name="orthographic"/>). A tolerance of 0 draws all at the finest.
    /// </summary>
    public void SetDetail(Vector3 eye, float pixelSpan, bool orthographic, float tolerancePixels)
    {
        _eye = eye;
        _pixelSpan = pixelSpan;
        _orthographic = orthographic;
        _tolerance = tolerancePixels;
    }

    /// <summary>
    /// Makes room in every group of <paramref name="shape"/> for <paramref name="count"/> instances
    /// (no group can hold more than there are renderers of its shape), with a margin, so that a
    /// level's shapes find their room as it loads and not when a group fills up mid-play.
    /// </summary>
    public void Reserve(PrimitiveShape shape, int count)
    {
        ref int room = ref _room[(int)shape];
        if (count <= room) return;
        room = (int)BitOperations.RoundUpToPowerOf2((uint)(count + count / 4));
        for (int i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            if (g.IsMerged || g.Shape != shape) continue;
            if (g.Pending.Length < room) Array.Resize(ref g.Pending, room);
            if (g.Uploaded.Length < room) Array.Resize(ref g.Uploaded, room);
        }
    }

    /// <summary>Instance room a group of <paramref name="shape"/> is made with now.</summary>
    internal int RoomOf(PrimitiveShape shape) => _room[(int)shape];

    /// <summary>
    /// Adds merged static geometry: <paramref name="vao"/> holds its vertices in world space (mirrored),
    /// drawn as one instance of <paramref name="instance"/> (identity placement, its colour and
    /// texture transform) in the same order as the instanced groups until <see cref="RemoveMerged"/>.
    /// </summary>
    /// <paramref name="reuse"/> is a group this removed before, taken again instead of a new one (no allocation).
    internal Group AddMerged(PrimitiveShape shape, uint texture, uint vao, int indexCount, float top, in Instance instance, Group? reuse = null)
    {
        var g = reuse ?? new Group(shape, 0, texture, 1);
        g.Shape = shape;
        g.Texture = texture;
        g.MergedVao = vao;
        g.MergedIndexCount = indexCount;
        g.Count = 1;
        g.UploadedCount = 0;
        g.Top = top;
        g.Pending[0] = instance;
        _groups.Add(g);
        return g;
    }

    internal void RemoveMerged(Group group)
    {
        if (group.Vbo != 0) Rlgl.UnloadVertexBuffer(group.Vbo);
        group.Vbo = 0;
        _groups.RemoveReference(group);
    }

    /// <summary>Adds a shape unless it lies wholly outside <paramref name="view"/>; false when skipped.</summary>
    public bool Add(PrimitiveShape shape, uint texture, in Matrix4x4 world, EColor color, Vector2 uvScale, Vector2 uvOffset, bool unlit, in ViewFrustum view)
    {
        if (!InView(_meshes, shape, world, view, out var model)) return false;
        var half = MeshLibrary.HalfExtents(shape);
        var g = GroupOf(shape, DetailOf(shape, model), texture);
        if (g.Count == g.Pending.Length) Grow(g);
        ref var inst = ref g.Pending[g.Count++];
        inst.Model = model;
        g.Top = MathF.Max(g.Top, model.M42 + half.X * MathF.Abs(model.M12) + half.Y * MathF.Abs(model.M22) + half.Z * MathF.Abs(model.M32));
        if (!Matrix4x4.Invert(inst.Model, out var inv)) inv = Matrix4x4.Identity; // a shape scaled flat: any normal will do
        inst.NormalX = new Vector4(inv.M11, inv.M12, inv.M13, unlit ? 1f : 0f);
        inst.NormalY = new Vector4(inv.M21, inv.M22, inv.M23, 0f);
        inst.NormalZ = new Vector4(inv.M31, inv.M32, inv.M33, 0f);
        inst.Color = new Vector4(Math.Clamp(color.R, 0f, 1f), Math.Clamp(color.G, 0f, 1f), Math.Clamp(color.B, 0f, 1f), _keepAlpha ? Math.Clamp(color.A, 0f, 1f) : 1f);
        // The engine's texture v runs up; Raylib's images run down, hence the flip of v.
        inst.Uv = new Vector4(uvScale.X, uvScale.Y, uvOffset.X, -uvOffset.Y);
        return true;
    }

    /// <summary>The detail of a round shape from its radius on screen: its widest axis, unit shapes being 0.5 across.</summary>
    private int DetailOf(PrimitiveShape shape, in Matrix4x4 model)
    {
        if (_tolerance <= 0f || MeshLibrary.IsFlat(shape)) return 0;
        float ax = new Vector3(model.M11, model.M12, model.M13).LengthSquared();
        float ay = new Vector3(model.M21, model.M22, model.M23).LengthSquared();
        float az = new Vector3(model.M31, model.M32, model.M33).LengthSquared();
        float radius = 0.5f * MathF.Sqrt(MathF.Max(ax, MathF.Max(ay, az)));
        float pixel = _orthographic ? _pixelSpan : _pixelSpan * MathF.Max(1e-4f, Vector3.Distance(_eye, model.Translation) - radius);
        return pixel > 0f ? MeshLibrary.Detail(shape, radius / pixel, _tolerance) : 0;
    }

    /// <summary>Whether a unit shape under <paramref name="world"/> reaches into <paramref name="view"/>; <paramref name="model"/> is its draw matrix in Raylib's space.</summary>
    internal static bool InView(MeshLibrary meshes, PrimitiveShape shape, in Matrix4x4 world, in ViewFrustum view, out Matrix4x4 model)
    {
        model = meshes.Offset(shape) * world * Rl.MirrorX;
        return view.Intersects(model.Translation, ViewFrustum.Radius(model, MeshLibrary.HalfExtents(shape)));
    }

    /// <summary>What decides a group's place in the opaque pass.</summary>
    internal readonly record struct DrawKey(bool Plane, float Top, int Count);

    /// <summary>
    /// The order to draw groups in, into <paramref name="order"/>; returns how many to draw (the
    /// non-empty ones). Highest first, nearest a top-down camera, so the depth test turns away
    /// the pixels of what lies below (the floor) before they are shaded; planes last of all.
    /// Equal tops keep their order.
    /// </summary>
    internal static int DrawOrder(ReadOnlySpan<DrawKey> keys, Span<int> order)
    {
        int n = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i].Count == 0) continue;
            int j = n++;
            while (j > 0 && Before(keys[i], keys[order[j - 1]])) { order[j] = order[j - 1]; j--; }
            order[j] = i;
        }
        return n;

        static bool Before(in DrawKey a, in DrawKey b) => a.Plane != b.Plane ? !a.Plane : a.Top > b.Top;
    }

    /// <summary>
    /// Draws every group with the instanced lit programs (the camera taken): flat shapes lit per
    /// vertex, untextured ones without sampling. Opaque groups draw without blending, which
    /// software GL otherwise pays for on every pixel.
    /// </summary>
    public void Draw(LitShader lit, uint whiteTexture)
    {
        if (_keys.Length < _groups.Count)
        {
            _keys = new DrawKey[_groups.Count * 2];
            _order = new int[_groups.Count * 2];
        }
        for (int i = 0; i < _groups.Count; i++) _keys[i] = new DrawKey(_groups[i].Shape == PrimitiveShape.Plane, _groups[i].Top, _groups[i].Count);
        int n = DrawOrder(_keys.AsSpan(0, _groups.Count), _order);
        if (n == 0) return;
        if (!_keepAlpha) Rlgl.DisableColorBlend();
        Rlgl.ActiveTextureSlot(0);
        for (int k = 0; k < n; k++)
        {
            var g = _groups[_order[k]];
            Upload(g);
            var mesh = _meshes.Get(g.Shape, g.Detail);
            bool textured = g.Texture != whiteTexture;
            lit.UseInstanced(MeshLibrary.IsFlat(g.Shape), textured);
            if (textured) Rlgl.EnableTexture(g.Texture);
            Rlgl.EnableVertexArray(g.IsMerged ? g.MergedVao : mesh.VaoId);
            Rlgl.EnableVertexBuffer(g.Vbo);
            int stride = sizeof(Instance);
            for (int c = 0; c < 4; c++) Attribute((uint)(ModelLocation + c), stride, c * 16);
            for (int r = 0; r < 3; r++) Attribute((uint)(NormalLocation + r), stride, 64 + r * 16);
            Attribute(ColorLocation, stride, 112);
            Attribute(UvLocation, stride, 128);
            if (g.IsMerged) Rlgl.DrawVertexArrayElementsInstanced(0, g.MergedIndexCount, null, 1);
            else if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, g.Count);
            else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, g.Count);
            // Other draws of this mesh (through Raylib) must not see instance data.
            for (uint a = ModelLocation; a <= UvLocation; a++) Rlgl.DisableVertexAttribute(a);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (!_keepAlpha) Rlgl.EnableColorBlend();
    }

    /// <summary>A four-float vertex attribute that advances once per instance.</summary>
    internal static void Attribute(uint location, int stride, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, GlFloat, false, stride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    private static void Upload(Group g)
    {
        var pending = g.Pending.AsSpan(0, g.Count);
        if (g.Vbo != 0 && g.Count == g.UploadedCount && MemoryMarshal.AsBytes(pending).SequenceEqual(MemoryMarshal.AsBytes(g.Uploaded.AsSpan(0, g.Count))))
            return;
        int bytes = g.Count * sizeof(Instance);
        fixed (Instance* p = pending)
        {
            if (g.Vbo == 0 || g.VboCapacity < g.Count)
            {
                if (g.Vbo != 0) Rlgl.UnloadVertexBuffer(g.Vbo);
                g.VboCapacity = g.Pending.Length;
                g.Vbo = Rlgl.LoadVertexBuffer(null, g.VboCapacity * sizeof(Instance), true);
            }
            Rlgl.UpdateVertexBuffer(g.Vbo, p, bytes, 0);
        }
        // What was just sent becomes the reference; the old reference is next frame's scratch.
        (g.Uploaded, g.Pending) = (g.Pending, g.Uploaded);
        if (g.Pending.Length < g.Uploaded.Length) g.Pending = new Instance[g.Uploaded.Length];
        g.UploadedCount = g.Count;
    }

    private Group GroupOf(PrimitiveShape shape, int detail, uint texture)
    {
        for (int i = 0; i < _groups.Count; i++)
        {
            var g = _groups[i];
            if (g.Shape == shape && g.Detail == detail && g.Texture == texture && !g.IsMerged) return g;
        }
        // A round shape's every detail is made with its first: a shape that shrinks or grows on
        // screen in play moves between groups that already exist.
        Group? asked = null;
        int details = MeshLibrary.IsFlat(shape) ? 1 : MeshLibrary.DetailLevels;
        for (int d = 0; d < details; d++)
        {
            var added = new Group(shape, d, texture, _room[(int)shape]);
            _groups.Add(added);
            if (d == detail) asked = added;
        }
        return asked!;
    }

    /// <summary>
    /// Doubles the room of a group and of its shape's other details, both its arrays: the shapes
    /// that fill one detail now may fill another later, and that must not allocate then.
    /// </summary>
    private void Grow(Group g)
    {
        int size = g.Pending.Length * 2;
        for (int i = 0; i < _groups.Count; i++)
        {
            var s = _groups[i];
            if (s.IsMerged || s.Shape != g.Shape || s.Texture != g.Texture) continue;
            if (s.Pending.Length < size) Array.Resize(ref s.Pending, size);
            if (s.Uploaded.Length < size) Array.Resize(ref s.Uploaded, size);
        }
    }

    public void Dispose()
    {
        foreach (var g in _groups) if (g.Vbo != 0) Rlgl.UnloadVertexBuffer(g.Vbo);
        _groups.Clear();
    }
}
