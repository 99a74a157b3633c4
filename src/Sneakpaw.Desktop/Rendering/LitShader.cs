/*
 * Compiles and feeds the GPU programs that light the 3D scene. One plain program takes its surface
 * from uniforms through SetSurface; four instanced variants read colour, normals and texture
 * transform per instance. All five include the same light function, and SetLight keeps their light
 * values equal. For instanced drawing, call BeginInstanced while the camera's matrices are
 * current, then UseInstanced before each group that needs another variant. The constructor and
 * Dispose both need a live GL context.
 */
using System.Numerics;
using Raylib_cs;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>The one lit shader: a directional light with soft wrap-around, ambient and a little sky fill.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// The normal is multiplied with w = 0, so no translation can leak into it. In uvTransform, xy
    /// is the scale and zw the offset.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Shade is spliced in as text. A raw string has no line break at its ends, so the blank first
    /// and last lines inside Shade keep its code off the neighbouring lines; in the instanced
    /// sources those are preprocessor directives, which must stand alone.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float unlit;
        out vec4 finalColor;
        """ + Shade + """
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(shade(base.rgb, fragNormal, unlit), base.a);
        }
        """;

    /// <summary>
    /// Primitive shapes, many per draw call; see <see cref="ShapeInstances"/> for the instance
    /// layout. VERTEX_LIGHT lights per vertex, exact for flat-faced shapes (a face's normals are
    /// all one), so their pixels only multiply; without TEXTURED the white texture is not sampled.
    /// </summary>
    private const string InstancedVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        layout(location = 4) in mat4 instanceModel;
        layout(location = 8) in vec4 instanceNormalX;
        layout(location = 9) in vec4 instanceNormalY;
        layout(location = 10) in vec4 instanceNormalZ;
        layout(location = 11) in vec4 instanceColor;
        layout(location = 12) in vec4 instanceUv;
        uniform mat4 mvp;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec4 fragColor;
        #ifdef VERTEX_LIGHT
        """ + Shade + """
        #else
        out vec3 fragNormal;
        out float fragUnlit;
        #endif
        void main()
        {
        #ifdef TEXTURED
            fragTexCoord = vertexTexCoord * instanceUv.xy + instanceUv.zw;
        #endif
            vec3 normal = vec3(dot(instanceNormalX.xyz, vertexNormal), dot(instanceNormalY.xyz, vertexNormal), dot(instanceNormalZ.xyz, vertexNormal));
        #ifdef VERTEX_LIGHT
            fragColor = vec4(shade(instanceColor.rgb, normal, instanceNormalX.w), instanceColor.a);
        #else
            fragColor = instanceColor;
            fragNormal = normal;
            fragUnlit = instanceNormalX.w;
        #endif
            gl_Position = mvp * instanceModel * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Has no version line, because the constructor puts it in front with the defines. Its inputs
    /// must match the outputs of InstancedVertex under the same defines, or the program will not
    /// link.
    /// </summary>
    private const string InstancedFragment = """
        in vec4 fragColor;
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        out vec4 finalColor;
        #ifndef VERTEX_LIGHT
        in vec3 fragNormal;
        in float fragUnlit;
        """ + Shade + """
        #endif
        void main()
        {
            vec4 base = fragColor;
        #ifdef TEXTURED
            base = texture(texture0, fragTexCoord) * base;
        #endif
        #ifdef VERTEX_LIGHT
            finalColor = base;
        #else
            finalColor = vec4(shade(base.rgb, fragNormal, fragUnlit), base.a);
        #endif
        }
        """;

    /// <summary>The light itself, shared by both shaders.</summary>
    private const string Shade = """

        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        vec3 shade(vec3 base, vec3 normal, float unlitAmount)
        {
            vec3 n = normalize(normal);
            float wrap = clamp((dot(n, -lightDir) + 0.35) / 1.35, 0.0, 1.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 lit = base * (ambient * (0.75 + 0.35 * sky) + lightColor * wrap);
            return mix(lit, base, unlitAmount);
        }

        """;

    private readonly int _uvLoc, _lightDirLoc, _lightColorLoc, _ambientLoc, _unlitLoc;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // Raylib hands back its default shader when compiling fails, and that one passes the
        // validity check, so the id is compared as well.
        if (!Raylib.IsShaderValid(Shader) || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader could not be compiled");
        // Shader is a struct returned by value, but Locs is a pointer, so this write reaches the
        // table that its copies share.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        _uvLoc = Raylib.GetShaderLocation(Shader, "uvTransform");
        _lightDirLoc = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColorLoc = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambientLoc = Raylib.GetShaderLocation(Shader, "ambient");
        _unlitLoc = Raylib.GetShaderLocation(Shader, "unlit");
        // Unset uniforms are zero, which would collapse all texture coordinates to one point; this
        // starts with scale 1, no offset, lit.
        SetSurface(Vector2.One, Vector2.Zero, false);

        // Bit 0 of k means vertex light and bit 1 textured, so slot 3 has both. UseInstanced
        // builds its index the same way.
        for (int k = 0; k < 4; k++)
        {
            bool vertexLight = (k & 1) != 0, textured = (k & 2) != 0;
            // GLSL wants the version ahead of the defines.
            string defines = "#version 330\n" + (vertexLight ? "#define VERTEX_LIGHT\n" : "") + (textured ? "#define TEXTURED\n" : "");
            var program = Raylib.LoadShaderFromMemory(defines + InstancedVertex, defines + InstancedFragment);
            if (!Raylib.IsShaderValid(program) || program.Id == Rlgl.GetShaderIdDefault())
                throw new InvalidOperationException("the instanced lit shader could not be compiled");
            // Locations belong to one linked program, so each variant keeps its own set.
            _instanced[k] = new Program(program, Raylib.GetShaderLocation(program, "mvp"), Raylib.GetShaderLocation(program, "lightDir"),
                Raylib.GetShaderLocation(program, "lightColor"), Raylib.GetShaderLocation(program, "ambient"));
            int sampler = 0;
            if (textured) Raylib.SetShaderValue(program, Raylib.GetShaderLocation(program, "texture0"), &sampler, ShaderUniformDataType.Int);
        }
    }

    private readonly record struct Program(Shader Shader, int Mvp, int LightDir, int LightColor, int Ambient);
    private readonly Program[] _instanced = new Program[4];
    private Matrix4x4 _viewProjection;

    public Shader Shader { get; }

    /// <summary>Takes this frame's camera (the current view and projection) for the instanced programs.</summary>
    public void BeginInstanced() => _viewProjection = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());

    /// <summary>The camera's view and projection taken by <see cref="BeginInstanced"/>, in Raylib's (column-vector) layout.</summary>
    public Matrix4x4 ViewProjection => _viewProjection;

    /// <summary>Enables the instanced program for a group of shapes, the camera's matrix set.</summary>
    public void UseInstanced(bool vertexLight, bool textured)
    {
        var p = _instanced[(vertexLight ? 1 : 0) | (textured ? 2 : 0)];
        // The program must be enabled first, since a uniform upload through Rlgl goes to the
        // active one. The matrix holds no model part; the vertex shader multiplies in each
        // instance's own.
        Rlgl.EnableShader(p.Shader.Id);
        Rlgl.SetUniformMatrix(p.Mvp, _viewProjection);
    }

    /// <summary>Direction in Raylib's space (already mirrored).</summary>
    public void SetLight(Vector3 direction, Vector3 color, Vector3 ambient)
    {
        // The direction points away from the light and should have length 1, as the shader
        // normalises just the normal. A face towards the light then gets (1 + 0.35) / 1.35 = 1,
        // one edge-on about 0.26, and light ends at a dot product of -0.35.
        Raylib.SetShaderValue(Shader, _lightDirLoc, &direction, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColorLoc, &color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambientLoc, &ambient, ShaderUniformDataType.Vec3);
        foreach (var p in _instanced)
        {
            Raylib.SetShaderValue(p.Shader, p.LightDir, &direction, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.LightColor, &color, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(p.Shader, p.Ambient, &ambient, ShaderUniformDataType.Vec3);
        }
    }

    /// <summary>
    /// NaN equals nothing, so the first SetSurface call uploads both values. Afterwards these
    /// mirror what the plain program holds; setting those uniforms elsewhere would make the
    /// comparison skip a needed upload.
    /// </summary>
    private Vector4 _lastUv = new(float.NaN);
    private float _lastUnlit = float.NaN;

    /// <summary>
    /// For example, scale (2, 2) with offset (0.25, 0.5) is sent as (2, 2, 0.25, -0.5).
    /// </summary>
    public void SetSurface(Vector2 scale, Vector2 offset, bool unlit)
    {
        // The engine's texture v runs up; Raylib's images run down, hence the flip of v.
        var uv = new Vector4(scale.X, scale.Y, offset.X, -offset.Y);
        if (uv != _lastUv)
        {
            _lastUv = uv;
            Raylib.SetShaderValue(Shader, _uvLoc, &uv, ShaderUniformDataType.Vec4);
        }
        // Used as a blend factor: 1 returns the base colour untouched, 0 the fully lit one.
        float u = unlit ? 1f : 0f;
        if (u != _lastUnlit)
        {
            _lastUnlit = u;
            Raylib.SetShaderValue(Shader, _unlitLoc, &u, ShaderUniformDataType.Float);
        }
    }

    public void Dispose()
    {
        // The slots are all filled here, because the constructor throws if any variant fails.
        foreach (var p in _instanced) Raylib.UnloadShader(p.Shader);
        Raylib.UnloadShader(Shader);
    }
}
