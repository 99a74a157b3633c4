using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// Triangles built on the CPU each frame (blob shadows, floor sprites, vision fans), drawn as one
/// call per run of one texture from a single vertex buffer reused frame after frame. Each run
/// goes to its own part of the buffer, so no draw waits for an earlier one to let go of it.
/// Colours are final: the vertices arrive lit. Nothing allocates once the buffer has grown to a
/// frame's worth.
/// </summary>
internal sealed unsafe class VertexBatch : IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    private const string VertexShader = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // As Raylib's own batch draws: the texel times the vertex colour.
    private const string FragmentShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord) * fragColor; }
        """;

    [StructLayout(LayoutKind.Sequential)]
    internal struct Vertex
    {
        public Vector3 Position;
        public Vector2 Uv;
        public RColor Color;

        public Vertex(Vector3 position, Vector2 uv, RColor color) { Position = position; Uv = uv; Color = color; }
    }

    private readonly Shader _shader;
    private readonly int _mvpLoc;
    private Vertex[] _vertices = new Vertex[4096];
    private int _count, _runStart;
    private uint _texture;
    private uint _vao, _vbo;
    private int _vboCapacity;
    private Matrix4x4 _viewProjection;

    public VertexBatch()
    {
        _shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the batch shader could not be compiled");
        _mvpLoc = Raylib.GetShaderLocation(_shader, "mvp");
        int sampler = 0;
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "texture0"), &sampler, ShaderUniformDataType.Int);
    }

    /// <summary>Vertices added this frame so far.</summary>
    public int Count => _count;

    /// <summary>Starts a frame through the camera's view and projection (Raylib's layout); the buffer fills from its start again.</summary>
    public void BeginFrame(in Matrix4x4 viewProjection)
    {
        _viewProjection = viewProjection;
        _count = _runStart = 0;
        _texture = 0;
    }

    /// <summary>What follows is drawn with <paramref name="texture"/>; a change of texture ends the run before.</summary>
    public void UseTexture(uint texture)
    {
        if (texture == _texture) return;
        if (_count > _runStart) Flush();
        _texture = texture;
    }

    /// <summary>Room for <paramref name="n"/> more vertices, to be written through <see cref="Put"/>.</summary>
    public void Reserve(int n)
    {
        if (_count + n <= _vertices.Length) return;
        int size = _vertices.Length;
        while (size < _count + n) size *= 2;
        Array.Resize(ref _vertices, size);
    }

    public void Put(Vector3 position, Vector2 uv, RColor color) => _vertices[_count++] = new Vertex(position, uv, color);

    /// <summary>
    /// A quad centred on <paramref name="c"/> spanning ±<paramref name="u"/>, ±<paramref name="v"/>
    /// (texture v along +v), split as Raylib's batch splits its quads.
    /// </summary>
    public void Quad(Vector3 c, Vector3 u, Vector3 v, RColor color)
    {
        Reserve(6);
        var a = c - u - v; var b = c + u - v; var d = c + u + v; var e = c - u + v;
        Put(a, new Vector2(0f, 1f), color); Put(b, new Vector2(1f, 1f), color); Put(d, new Vector2(1f, 0f), color);
        Put(a, new Vector2(0f, 1f), color); Put(d, new Vector2(1f, 0f), color); Put(e, new Vector2(0f, 0f), color);
    }

    /// <summary>Draws the run added since the last flush, one call, under the current depth, blend and cull state.</summary>
    public void Flush()
    {
        int n = _count - _runStart;
        if (n <= 0) return;
        Rlgl.DrawRenderBatchActive(); // what Raylib holds was asked for first
        EnsureBuffer();
        fixed (Vertex* p = &_vertices[_runStart])
            Rlgl.UpdateVertexBuffer(_vbo, p, n * sizeof(Vertex), _runStart * sizeof(Vertex));
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvpLoc, _viewProjection);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(_runStart, n);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _runStart = _count;
    }

    private void EnsureBuffer()
    {
        if (_vao != 0 && _vboCapacity >= _count) return;
        // Grown mid-frame: runs already drawn keep the old buffer's data; the new one takes the whole frame's room.
        if (_vao != 0) { Rlgl.UnloadVertexBuffer(_vbo); Rlgl.UnloadVertexArray(_vao); }
        _vboCapacity = _vertices.Length;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, _vboCapacity * sizeof(Vertex), true);
        int stride = sizeof(Vertex);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(2, 4, GlUnsignedByte, true, stride, 20);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    public void Dispose()
    {
        if (_vao != 0) { Rlgl.UnloadVertexBuffer(_vbo); Rlgl.UnloadVertexArray(_vao); }
        Raylib.UnloadShader(_shader);
    }
}
