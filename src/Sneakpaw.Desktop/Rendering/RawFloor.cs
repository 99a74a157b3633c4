/*
 * Gathers a matrix and a colour for each primitive shape in the registry, copies them to a GPU
 * buffer and draws them all as instances of the cube from MeshLibrary. Draw needs a 3D camera
 * already begun, since it reads the view and projection from Rlgl's current matrices. The array
 * and the buffer are kept between frames and grow when needed.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// The least a renderer could do with a level, to measure ours against (<c>--render-floor</c>):
/// every shape of the registry, opaque or not, as one instanced draw of the unit cube with a
/// flat colour and no light, texture, blending, sorting, shadows, sprites or screen layers.
/// </summary>
internal sealed unsafe class RawFloor : IDisposable
{
    /// <summary>
    /// These match the layout numbers in the vertex shader. A mat4 fills four locations, 4 to 7, so
    /// the colour comes at 8.
    /// </summary>
    private const int ModelLocation = 4, ColorLocation = 8;

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 4) in mat4 instanceModel;
        layout(location = 8) in vec4 instanceColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = instanceColor;
            gl_Position = mvp * instanceModel * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// The field order fixes the byte offsets given to the attributes: 64 bytes of matrix, then 16
    /// of colour, 80 in all.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Instance
    {
        public Matrix4x4 Model;
        public Vector4 Color;
    }

    private readonly Shader _shader;
    private readonly int _mvpLoc;
    private Instance[] _instances = new Instance[256];
    private uint _vbo;
    private int _vboCapacity;

    public RawFloor()
    {
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // Raylib can hand back its default shader when compiling fails, so a valid shader alone
        // proves nothing; the id is compared too.
        if (!Raylib.IsShaderValid(_shader) || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the raw floor's shader could not be compiled");
        _mvpLoc = Raylib.GetShaderLocation(_shader, "mvp");
    }

    /// <summary>Draws through the current camera (set up by the caller, faces culled as the scene's).</summary>
    public void Draw(RenderRegistry registry, MeshLibrary meshes)
    {
        var list = registry.Meshes;
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            // Shapes with a dynamic mesh or no alpha are left out; a half-transparent one is drawn
            // solid, its alpha set to 1 below.
            if (r.Mesh != null || r.Material.Color.A <= 0f) continue;
            if (n == _instances.Length) Array.Resize(ref _instances, n * 2);
            var c = r.Material.Color;
            // Row-vector order: centre the mesh, place it in the world, then mirror. The shader
            // reads each row as a column, so no transpose is needed.
            _instances[n++] = new Instance { Model = meshes.Offset(r.Shape) * r.DrawMatrix * Rl.MirrorX, Color = new Vector4(c.R, c.G, c.B, 1f) };
        }
        if (n == 0) return;
        int stride = sizeof(Instance);
        fixed (Instance* p = _instances)
        {
            if (_vbo == 0 || _vboCapacity < n)
            {
                if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
                // Sized by the array, not by n: 300 shapes make an array and buffer of 512, and
                // the next reallocation waits for the 513th.
                _vboCapacity = _instances.Length;
                _vbo = Rlgl.LoadVertexBuffer(null, _vboCapacity * stride, true);
            }
            Rlgl.UpdateVertexBuffer(_vbo, p, n * stride, 0);
        }
        var viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        // Sends out what Raylib has queued before the blend state and shader change under it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_mvpLoc, viewProjection);
        var cube = meshes.Get(PrimitiveShape.Box);
        Rlgl.EnableVertexArray(cube.VaoId);
        Rlgl.EnableVertexBuffer(_vbo);
        for (int c = 0; c < 4; c++) ShapeInstances.Attribute((uint)(ModelLocation + c), stride, c * 16);
        ShapeInstances.Attribute(ColorLocation, stride, 64);
        // The cube may come with or without indices, and each kind needs its own draw call.
        if (cube.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, cube.TriangleCount * 3, null, n);
        else Rlgl.DrawVertexArrayInstanced(0, cube.VertexCount, n);
        // Done while the cube's vertex array is still bound, because that array stores which
        // attributes are on and the mesh is shared with the scene's other drawing.
        for (uint a = ModelLocation; a <= ColorLocation; a++) Rlgl.DisableVertexAttribute(a);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableShader();
        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        Raylib.UnloadShader(_shader);
    }
}
