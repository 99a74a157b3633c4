using System.Numerics;
using Raylib_cs;
using Sneakpaw.Desktop.Window;
using Sneakpaw.Engine.Rendering;
using EColor = Sneakpaw.Engine.Rendering.Color;
using RCamera = Raylib_cs.Camera3D;
using RColor = Raylib_cs.Color;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// Draws the registry's 3D components: opaque lit meshes, blob shadows, floor sprites, then
/// transparent meshes far to near without depth writes, then trails, lines and particles.
/// Nothing here allocates per frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private static readonly EColor DefaultAmbient = new(0.45f, 0.45f, 0.5f);

    private readonly LitShader _lit;
    private readonly MeshLibrary _meshes;
    private readonly TextureLibrary _textures;
    private readonly ShapeInstances _instances;
    private readonly ShapeInstances _transparentRun;
    private readonly VertexBatch _batch;
    /// <summary>Walls, floors and props that stay put, in one mesh per material; null draws every shape instanced.</summary>
    private readonly StaticGeometry? _static;
    private readonly int[] _shapeCounts = new int[6];
    private SortItem[] _transparent = new SortItem[64];
    private int _transparentCount;
    private Vector3 _camPos, _camRight, _camUp;
    /// <summary>World units a pixel spans per unit of distance (perspective) or outright (orthographic), for thinning fans.</summary>
    private float _pixelSpan;
    private bool _orthographic;
    private Vector3[] _fanPoints = new Vector3[128];
    private int[] _fanKept = new int[128];
    /// <summary>This frame's view in Raylib's space (mirrored), for skipping what it cannot see.</summary>
    private ViewFrustum _view;
    /// <summary>
    /// Points the way the light travels, in mirrored space, which is why DrawDynamic negates it.
    /// </summary>
    private Vector3 _lightDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
    private Vector3 _lightColor = Vector3.One, _ambient = new(0.45f, 0.45f, 0.5f);

    /// <summary>How far a small round shape's outline may fall inside the finest one's, in pixels.</summary>
    internal const float DetailTolerancePixels = 0.5f;
    private readonly float _detailTolerance;

    /// <param name="fullDetail">every round shape at its finest, however small on screen (for comparing pictures)</param>
    /// <param name="mergeStatic">static geometry merged by material; false draws every shape instanced (for comparing pictures)</param>
    public SceneRenderer(TextureLibrary textures, bool fullDetail = false, bool mergeStatic = true)
    {
        _textures = textures;
        _detailTolerance = fullDetail ? 0f : DetailTolerancePixels;
        _lit = new LitShader();
        _meshes = new MeshLibrary();
        _instances = new ShapeInstances(_meshes);
        _transparentRun = new ShapeInstances(_meshes, keepAlpha: true);
        _batch = new VertexBatch();
        if (mergeStatic) _static = new StaticGeometry(_meshes, _instances);
    }

    /// <summary>
    /// Draws the scene into the game area of the window; false when there is no camera. Below a
    /// <paramref name="scale"/> of 1 the scene is drawn into a smaller target and scaled up to the area.
    /// </summary>
    public bool Draw(RenderRegistry registry, Letterbox area, float dpiScale, float scale = 1f)
    {
        var camera = registry.MainCamera;
        if (camera == null) return false;
        // Taken from the game area rather than the window, so bars at the sides do not stretch the
        // picture.
        float aspect = (float)area.Width / area.Height;
        if (scale >= 0.999f)
        {
            // Without bars the clear colour is the whole window's: no extra full-screen fill (software GL pays per pixel).
            if (area.X == 0 && area.Y == 0 && area.Width == Raylib.GetScreenWidth() && area.Height == Raylib.GetScreenHeight()) Raylib.ClearBackground(Rl.C(camera.ClearColor));
            else Raylib.DrawRectangle(area.X, area.Y, area.Width, area.Height, Rl.C(camera.ClearColor));
            int fbh = Raylib.GetRenderHeight();
            // OpenGL counts the viewport from the bottom in framebuffer pixels. With a framebuffer
            // 1440 high, a dpiScale of 2 and an area at Y 60 that is 600 high, the viewport starts
            // at 1440 - 660 * 2 = 120.
            DrawScene(registry, camera, aspect, (int)(area.X * dpiScale), (int)(fbh - (area.Y + area.Height) * dpiScale),
                (int)(area.Width * dpiScale), (int)(area.Height * dpiScale));
            // Gives the whole window back to the 2D drawing that follows.
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), fbh);
            return true;
        }

        // A tiny area or scale could truncate to 0, and a render target needs at least one pixel
        // each way.
        int tw = Math.Max(1, (int)(area.Width * dpiScale * scale)), th = Math.Max(1, (int)(area.Height * dpiScale * scale));
        EnsureTarget(tw, th);
        Raylib.BeginTextureMode(_target);
        Raylib.ClearBackground(Rl.C(camera.ClearColor));
        DrawScene(registry, camera, aspect, 0, 0, tw, th);
        Raylib.EndTextureMode();
        // Transparent draws leave the target's alpha below 1: copy it over, do not blend it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // The negative source height flips the picture, since a render target's rows are stored
        // bottom first.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, tw, -th), new Rectangle(area.X, area.Y, area.Width, area.Height),
            Vector2.Zero, 0f, RColor.White);
        // The quad above is only queued until this flush; with blending turned on first, it would
        // be blended after all.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        return true;
    }

    private RenderTexture2D _target;
    private bool _hasTarget;

    private void EnsureTarget(int width, int height)
    {
        // The target is reused while its size holds, so only a change of area, DPI or scale
        // allocates.
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _hasTarget = true;
    }

    /// <summary>
    /// The measuring floor (<c>--render-floor</c>): the same scene through the same camera as
    /// plainly as it can be drawn, every shape one instanced unlit cube, then nothing else.
    /// </summary>
    public bool DrawRawFloor(RenderRegistry registry, RawFloor floor, Letterbox area, float dpiScale)
    {
        var camera = registry.MainCamera;
        if (camera == null) return false;
        Raylib.ClearBackground(Rl.C(camera.ClearColor));
        int fbh = Raylib.GetRenderHeight();
        BeginCamera(camera, (float)area.Width / area.Height, (int)(area.X * dpiScale), (int)(fbh - (area.Y + area.Height) * dpiScale),
            (int)(area.Width * dpiScale), (int)(area.Height * dpiScale));
        // Same culling as DrawScene uses, so the comparison skips the same faces.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        floor.Draw(registry, _meshes);
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), fbh);
        return true;
    }

    private void BeginCamera(Camera camera, float aspect, int vx, int vy, int vw, int vh)
    {
        var m = camera.DrawMatrix;
        var pos = m.Translation;
        var fwd = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m));
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m));
        var cam = new RCamera(Rl.P(pos), Rl.P(pos + fwd), Rl.P(up), camera.FieldOfView,
            camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective);
        _camPos = cam.Position;
        var f = Vector3.Normalize(cam.Target - cam.Position);
        _camRight = Vector3.Normalize(Vector3.Cross(f, cam.Up));
        _camUp = Vector3.Cross(_camRight, f);

        Raylib.BeginMode3D(cam);
        Rlgl.Viewport(vx, vy, vw, vh);
        SetProjection(camera, aspect);
        _orthographic = camera.Orthographic;
        _pixelSpan = camera.Orthographic ? 2f * camera.OrthographicSize / Math.Max(1, vh)
            : 2f * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) / Math.Max(1, vh);
    }

    private void DrawScene(RenderRegistry registry, Camera camera, float aspect, int vx, int vy, int vw, int vh)
    {
        BeginCamera(camera, aspect, vx, vy, vw, vh);
        SetLight(registry.MainLight);
        // Follows BeginCamera and SetLight, as the view-projection read next serves both the
        // culling and the batch; all of them then work from this frame's view.
        _lit.BeginInstanced();
        _view = ViewFrustum.FromClipMatrix(Matrix4x4.Transpose(_lit.ViewProjection));
        _batch.BeginFrame(_lit.ViewProjection);

        // Mirroring in x turns every triangle's winding round: outside faces are GL "back" faces now.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        // Opaque meshes go first and write depth, so that the passes after them are hidden behind
        // walls and objects.
        DrawOpaque(registry);
        // Queued geometry is drawn with the state at flush time, so it must leave before depth
        // writes go off.
        Rlgl.DrawRenderBatchActive();

        // From here depth is tested but not written, so overlapping see-through surfaces do not
        // cut each other out. Culling goes off because flat quads and strips may be seen from
        // either side.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawShadows(registry);
        DrawSprites(registry);
        DrawTransparent(registry);
        DrawTrails(registry);
        DrawLines(registry);
        DrawParticles(registry);
        Rlgl.DrawRenderBatchActive();
        // Clearing the depth buffer obeys this mask too: left off, the next frame would keep this
        // frame's depth.
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();

        Raylib.EndMode3D();
    }

    private static void SetProjection(Camera camera, float aspect)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // OrthographicSize is half the view's height: 5 at an aspect of 1.6 shows 10 by 16 units.
        // The field of view is in degrees and turned into radians here.
        Matrix4x4 proj = camera.Orthographic
            ? Raymath.MatrixOrtho(-camera.OrthographicSize * aspect, camera.OrthographicSize * aspect, -camera.OrthographicSize, camera.OrthographicSize, camera.NearClip, camera.FarClip)
            : Raymath.MatrixPerspective(camera.FieldOfView * MathF.PI / 180f, aspect, camera.NearClip, camera.FarClip);
        Rlgl.MultMatrixf(proj);
        // Later Rlgl matrix calls act on the selected matrix, so the selection goes back to the
        // view.
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private void SetLight(Light? light)
    {
        if (light != null)
        {
            _lightDir = Rl.P(light.Direction);
            var c = light.Color;
            // Intensity is multiplied into the colour, so components may pass 1; the light
            // colour's alpha plays no part.
            _lightColor = new Vector3(c.R, c.G, c.B) * light.Intensity;
            _ambient = new Vector3(light.Ambient.R, light.Ambient.G, light.Ambient.B);
        }
        else
        {
            // Without a light in the registry, a slanted white light at 0.75 keeps the shapes
            // readable.
            _lightDir = Rl.P(Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)));
            _lightColor = new Vector3(0.75f);
            _ambient = new Vector3(DefaultAmbient.R, DefaultAmbient.G, DefaultAmbient.B);
        }
        // The shader gets the same three values that DrawDynamic reads from the fields, so fans
        // and instanced shapes are lit from one source.
        _lit.SetLight(_lightDir, _lightColor, _ambient);
    }

    // --- meshes -----------------------------------------------------------------------------

    private void DrawOpaque(RenderRegistry registry)
    {
        _transparentCount = 0;
        _instances.Begin();
        _instances.SetDetail(_camPos, _pixelSpan, _orthographic, _detailTolerance);
        var meshes = registry.Meshes;
        ReserveGroups(meshes);
        _static?.BeginFrame();
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            var mat = r.Material;
            if (mat.Transparent || mat.Color.A < 0.999f)
            {
                if (mat.Color.A <= 0f || (r.Mesh == null && !Visible(r.Shape, r.DrawMatrix))) continue;
                AddTransparent(i, Vector3.DistanceSquared(Rl.P(r.DrawPosition), _camPos));
                continue;
            }
            if (r.Mesh != null) DrawDynamic(r.Mesh, mat, r.DrawMatrix);
            else if (_static == null || !_static.Covers(r)) _instances.Add(r.Shape, _textures.Get(mat.TextureName).Id, r.DrawMatrix, mat.Color, mat.TextureScale, mat.TextureOffset, mat.Unlit, _view);
        }
        _static?.EndFrame(_textures);
        _instances.Draw(_lit, _textures.White.Id);
        _batch.Flush();
    }

    /// <summary>
    /// Room in the instanced groups for every shape the registry holds: it grows when a level is
    /// built, not when one group fills up later in play.
    /// </summary>
    private void ReserveGroups(RenderList<MeshRenderer> meshes)
    {
        Array.Clear(_shapeCounts);
        for (int i = 0; i < meshes.Count; i++)
        {
            var r = meshes[i];
            if (r.Mesh == null) _shapeCounts[(int)r.Shape]++;
        }
        for (int s = 0; s < _shapeCounts.Length; s++)
        {
            _instances.Reserve((PrimitiveShape)s, _shapeCounts[s]);
            _transparentRun.Reserve((PrimitiveShape)s, _shapeCounts[s]);
        }
    }

    private bool Visible(PrimitiveShape shape, in Matrix4x4 world) => ShapeInstances.InView(_meshes, shape, world, _view, out _);

    /// <summary>
    /// Meshes that change every frame (vision fans) join the vertex batch, transformed and lit
    /// per vertex here; neighbours in drawing order with one texture go as one draw.
    /// </summary>
    private void DrawDynamic(DynamicMesh mesh, Engine.Rendering.Material mat, in Matrix4x4 world)
    {
        int tris = mesh.TriangleCount;
        if (tris == 0) return;
        if (mesh.IsFan && mesh.VertexCount >= 3)
        {
            DrawFan(mesh, mat, world);
            return;
        }
        var baseColor = mat.Color;
        var v = mesh.Vertices; var n = mesh.Normals; var uv = mesh.Uvs; var idx = mesh.Triangles;
        var scale = mat.TextureScale; var offset = mat.TextureOffset;
        _batch.UseTexture(_textures.Get(mat.TextureName).Id);
        _batch.Reserve(tris * 3);
        for (int t = 0; t < tris * 3; t++)
        {
            int k = idx[t];
            if (k >= mesh.VertexCount) k = 0;
            var p = Rl.P(Vector3.Transform(v[k], world));
            var c = baseColor;
            if (!mat.Unlit)
            {
                var wn = Rl.P(Vector3.Normalize(Vector3.TransformNormal(n[k], world)));
                float wrap = Math.Clamp((Vector3.Dot(wn, -_lightDir) + 0.35f) / 1.35f, 0f, 1f);
                var light = _ambient + _lightColor * wrap;
                c = new EColor(c.R * light.X, c.G * light.Y, c.B * light.Z, c.A);
            }
            _batch.Put(p, new Vector2(uv[k].X * scale.X + offset.X, 1f - (uv[k].Y * scale.Y + offset.Y)), Rl.C(c));
        }
    }

    /// <summary>
    /// A fan from its outline thinned to half a pixel where it lies: its triangles follow its
    /// size on screen, not its number of rays (61 for a guard's). One light for the whole fan,
    /// which is flat; its vertices join the batch like any dynamic mesh's.
    /// </summary>
    private void DrawFan(DynamicMesh mesh, Engine.Rendering.Material mat, in Matrix4x4 world)
    {
        int outline = mesh.VertexCount - 1;
        if (_fanPoints.Length < outline) { _fanPoints = new Vector3[outline * 2]; _fanKept = new int[outline * 2]; }
        var v = mesh.Vertices;
        var apex = Rl.P(Vector3.Transform(v[0], world));
        for (int i = 0; i < outline; i++) _fanPoints[i] = Rl.P(Vector3.Transform(v[i + 1], world));
        float pixel = _orthographic ? _pixelSpan : _pixelSpan * Vector3.Distance(_camPos, apex);
        int kept = FanOutline.Thin(_fanPoints.AsSpan(0, outline), 0.5f * pixel, _fanKept);
        if (kept < 2) return;

        var c = mat.Color;
        if (!mat.Unlit)
        {
            var wn = Rl.P(Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[0], world)));
            float wrap = Math.Clamp((Vector3.Dot(wn, -_lightDir) + 0.35f) / 1.35f, 0f, 1f);
            var light = _ambient + _lightColor * wrap;
            c = new EColor(c.R * light.X, c.G * light.Y, c.B * light.Z, c.A);
        }
        var color = Rl.C(c);
        var uvs = mesh.Uvs; var scale = mat.TextureScale; var offset = mat.TextureOffset;
        Vector2 Uv(int k) => new(uvs[k].X * scale.X + offset.X, 1f - (uvs[k].Y * scale.Y + offset.Y));
        var apexUv = Uv(0);
        _batch.UseTexture(_textures.Get(mat.TextureName).Id);
        _batch.Reserve((kept - 1) * 3);
        for (int i = 0; i + 1 < kept; i++)
        {
            int a = _fanKept[i], b = _fanKept[i + 1];
            // As the mesh's own triangles run: apex, the later ray's end, the earlier one's.
            _batch.Put(apex, apexUv, color);
            _batch.Put(_fanPoints[b], Uv(b + 1), color);
            _batch.Put(_fanPoints[a], Uv(a + 1), color);
        }
    }

    private void AddTransparent(int index, float distanceSq)
    {
        if (_transparentCount == _transparent.Length) Array.Resize(ref _transparent, _transparent.Length * 2);
        _transparent[_transparentCount++] = new SortItem(distanceSq, index);
    }

    /// <summary>
    /// Far to near; each run of neighbours in that order with the same shape and texture is one
    /// instanced draw (inside a run, instances draw in order too), so the order of what overlaps
    /// is kept while the calls drop to one per run. The vision fans all go in one draw, among
    /// themselves far to near, where the nearest of them comes: they lie flat at the guards' eye
    /// height, and what falls between two of them in the order (a laser, a hazard's glow, the
    /// exit) lies on the floor under them, so it is drawn before all of them.
    /// </summary>
    private void DrawTransparent(RenderRegistry registry)
    {
        if (_transparentCount == 0)
        {
            _batch.Flush(); // the shadows and sprites
            return;
        }
        SortFarFirst(_transparent, _transparentCount);
        var meshes = registry.Meshes;
        int lastFan = -1;
        for (int k = 0; k < _transparentCount; k++) if (IsFan(meshes[_transparent[k].Index])) lastFan = k;
        int i = 0;
        while (i < _transparentCount)
        {
            var r = meshes[_transparent[i].Index];
            if (r.Mesh != null)
            {
                if (i == lastFan) DrawFans(meshes, lastFan);
                else if (!IsFan(r)) DrawDynamic(r.Mesh, r.Material, r.DrawMatrix);
                i++;
                continue;
            }
            _batch.Flush(); // the meshes before this run are farther: they go first
            var shape = r.Shape;
            uint texture = _textures.Get(r.Material.TextureName).Id;
            _transparentRun.Begin();
            int j = i;
            for (; j < _transparentCount; j++)
            {
                var q = meshes[_transparent[j].Index];
                if (q.Mesh != null || q.Shape != shape) break;
                var mat = q.Material;
                if (j > i && _textures.Get(mat.TextureName).Id != texture) break;
                _transparentRun.Add(shape, texture, q.DrawMatrix, mat.Color, mat.TextureScale, mat.TextureOffset, mat.Unlit, ViewFrustum.All);
            }
            _transparentRun.Draw(_lit, _textures.White.Id);
            i = j;
        }
        _batch.Flush();
    }

    private static bool IsFan(MeshRenderer r) => r.Mesh is { IsFan: true } m && m.TriangleCount > 0 && m.VertexCount >= 3;

    /// <summary>Every fan up to <paramref name="last"/> in the far-to-near order, into one run of the batch (one draw while they share a texture).</summary>
    private void DrawFans(RenderList<MeshRenderer> meshes, int last)
    {
        _batch.Flush(); // whatever came before the fans is under them
        for (int k = 0; k <= last; k++)
        {
            var r = meshes[_transparent[k].Index];
            if (IsFan(r)) DrawFan(r.Mesh!, r.Material, r.DrawMatrix);
        }
    }

    // --- flat effects ----------------------------------------------------------------------

    private void DrawShadows(RenderRegistry registry)
    {
        var shadows = registry.Shadows;
        if (shadows.Count == 0) return;
        _batch.UseTexture(_textures.Blob.Id);
        for (int i = 0; i < shadows.Count; i++)
        {
            var s = shadows[i];
            var p = s.DrawPosition;
            // An object below its floor counts as standing on it, which keeps the radius and
            // opacity formulas at their base values.
            float height = MathF.Max(0f, p.Y - s.FloorHeight);
            // Higher objects cast a wider, fainter shadow.
            float r = s.Radius * (1f + height * 0.15f);
            // At a height of 2 the radius grows by 1.3 and the opacity halves.
            float a = s.Opacity / (1f + height * 0.5f);
            // Lifted 0.015 above the floor, because at equal depth the two surfaces would flicker
            // through each other.
            var c = Rl.P(new Vector3(p.X, s.FloorHeight + 0.015f, p.Z));
            // The factor is just over the square root of 2, so the tested sphere reaches the
            // corners of the square quad.
            if (!_view.Intersects(c, r * 1.4143f)) continue;
            _batch.Quad(c, new Vector3(r, 0f, 0f), new Vector3(0f, 0f, r), new RColor(20, 24, 40, (int)(byte)(Math.Clamp(a, 0f, 1f) * 255f)));
        }
    }

    /// <summary>Floor sprites in the registry's order (they may overlap), one draw per run of one texture.</summary>
    private void DrawSprites(RenderRegistry registry)
    {
        var sprites = registry.Sprites;
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var m = s.DrawMatrix;
            var c = Rl.P(m.Translation);
            // Half-extents taken through the matrix carry the sprite's turn and scale. Size.Y runs
            // along the local z axis, as the sprite lies flat.
            var ax = Rl.P(Vector3.TransformNormal(new Vector3(s.Size.X * 0.5f, 0f, 0f), m));
            var az = Rl.P(Vector3.TransformNormal(new Vector3(0f, 0f, s.Size.Y * 0.5f), m));
            // The two half-axis lengths together are at least the distance to any corner, so the
            // test cannot drop a sprite that is partly in view. It comes before UseTexture, so a
            // hidden sprite does not split a run.
            if (!_view.Intersects(c, ax.Length() + az.Length())) continue;
            _batch.UseTexture(_textures.Get(s.SpriteName).Id);
            _batch.Quad(c, ax, az, Rl.C(s.Color));
        }
    }

    /// <summary>A quad centred on <paramref name="c"/> spanning ±<paramref name="u"/>, ±<paramref name="v"/>; texture v runs along +v.</summary>
    private static void Quad(Vector3 c, Vector3 u, Vector3 v)
    {
        // The corners go round the edge in order, as Quads mode needs. The texture coordinate is 1
        // on the -v side and 0 on the +v side, which puts the image's top row towards +v.
        var a = c - u - v; var b = c + u - v; var d = c + u + v; var e = c - u + v;
        Rlgl.TexCoord2f(0f, 1f); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(1f, 1f); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(1f, 0f); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.TexCoord2f(0f, 0f); Rlgl.Vertex3f(e.X, e.Y, e.Z);
    }

    private void DrawTrails(RenderRegistry registry)
    {
        var trails = registry.Trails;
        for (int i = 0; i < trails.Count; i++)
        {
            var t = trails[i];
            int n = t.PointCount;
            // One point makes no segment, and the division by n - 1 below needs at least two.
            if (n < 2) continue;
            // Ages count from the newest point rather than from a clock, so the head is at age 0.
            float newest = t.GetPointTime(n - 1);
            // Six vertices for each segment. Room is made before Begin, so the strip is not split
            // by a full batch.
            Rlgl.CheckRenderBatchLimit((n - 1) * 6);
            Rlgl.Begin(DrawMode.Triangles);
            Vector3 prevL = default, prevR = default; RColor prevC = default;
            for (int k = 0; k < n; k++)
            {
                var p = t.GetPoint(k);
                // The direction spans both neighbours, which smooths bends; the two end points use
                // the one neighbour they have.
                var dir = t.GetPoint(Math.Min(k + 1, n - 1)) - t.GetPoint(Math.Max(k - 1, 0));
                var side = new Vector3(-dir.Z, 0f, dir.X);
                float len = side.Length();
                // A trail that stands still or runs straight up has no sideways direction, so x
                // stands in and no division by zero occurs.
                side = len > 1e-5f ? side / len : Vector3.UnitX;
                // 0 at the head, 1 at the tail.
                float age = Math.Clamp((newest - t.GetPointTime(k)) / MathF.Max(t.Lifetime, 1e-3f), 0f, 1f);
                // Position along the trail, 1 at the oldest point and 0 at the newest. The larger
                // of this and the age is used, so the oldest point reaches the end width and
                // colour even when it is young: with five points, k = 1 has 0.75, which wins over
                // an age of 0.4.
                float u = 1f - (float)k / (n - 1);
                float w = (t.StartWidth + (t.EndWidth - t.StartWidth) * MathF.Max(age, u)) * 0.5f;
                var c = Rl.C(EColor.Lerp(t.StartColor, t.EndColor, MathF.Max(age, u)));
                var l = Rl.P(p + side * w); var r = Rl.P(p - side * w);
                // The first point only fills the previous edge. Each later one joins to it, so
                // segments share edges and leave no gaps.
                if (k > 0)
                {
                    Tri(prevL, prevC, prevR, prevC, r, c);
                    Tri(prevL, prevC, r, c, l, c);
                }
                prevL = l; prevR = r; prevC = c;
            }
            Rlgl.End();
        }
    }

    private static void Tri(Vector3 a, RColor ca, Vector3 b, RColor cb, Vector3 c, RColor cc)
    {
        // Rlgl gives each vertex the colour current at that moment, so the colour has to be set
        // first.
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Rlgl.Vertex3f(c.X, c.Y, c.Z);
    }

    /// <summary>
    /// Reused for each line to avoid allocating; only the entries counted by GetWorldPoints are
    /// current.
    /// </summary>
    private readonly Vector3[] _linePoints = new Vector3[64];

    private void DrawLines(RenderRegistry registry)
    {
        var lines = registry.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            int n = line.GetWorldPoints(_linePoints);
            if (n < 2 || line.Width <= 0f) continue;
            Rlgl.CheckRenderBatchLimit((n - 1) * 6);
            Rlgl.Begin(DrawMode.Triangles);
            // Each segment works out its own side, so unlike a trail's, neighbouring edges do not
            // meet exactly at a bend.
            for (int k = 0; k + 1 < n; k++)
            {
                var a = _linePoints[k]; var b = _linePoints[k + 1];
                var d = b - a;
                // Flat on the floor plane; a vertical segment faces the camera instead.
                var side = new Vector3(-d.Z, 0f, d.X);
                // A segment with almost no floor direction is widened along the fixed world x
                // axis, wherever the camera is; normalizing a zero vector would give NaN.
                if (side.LengthSquared() < 1e-8f) side = Vector3.UnitX;
                side = Vector3.Normalize(side) * (line.Width * 0.5f);
                // Colours follow the point index, not the length: of three points the middle one
                // is halfway, and both segments that meet there use the same colour.
                var ca = Rl.C(EColor.Lerp(line.Color, line.EndColor, (float)k / (n - 1)));
                var cb = Rl.C(EColor.Lerp(line.Color, line.EndColor, (float)(k + 1) / (n - 1)));
                var a0 = Rl.P(a + side); var a1 = Rl.P(a - side); var b0 = Rl.P(b + side); var b1 = Rl.P(b - side);
                Tri(a0, ca, a1, ca, b1, cb);
                Tri(a0, ca, b1, cb, b0, cb);
            }
            Rlgl.End();
        }
    }

    private void DrawParticles(RenderRegistry registry)
    {
        var systems = registry.Particles;
        Rlgl.SetTexture(_textures.SoftCircle.Id);
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            int n = ps.ParticleCount;
            if (n == 0) continue;
            Rlgl.CheckRenderBatchLimit(n * 4);
            Rlgl.Begin(DrawMode.Quads);
            for (int k = 0; k < n; k++)
            {
                float s = ps.GetSize(k) * 0.5f;
                var c = Rl.C(ps.GetColor(k));
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                // Built on the camera's right and up, so each quad faces the view. Particles are
                // drawn in stored order, without sorting.
                Quad(Rl.P(ps.GetPosition(k)), _camRight * s, _camUp * s);
            }
            Rlgl.End();
        }
        // Back to the default texture, so shapes drawn afterwards are not stamped with the soft
        // circle.
        Rlgl.SetTexture(0);
    }

    public void Dispose()
    {
        if (_hasTarget) Raylib.UnloadRenderTexture(_target);
        _static?.Dispose();
        _instances.Dispose();
        _transparentRun.Dispose();
        _batch.Dispose();
        _meshes.Dispose();
        _lit.Dispose();
    }

    /// <summary>
    /// Index points into registry.Meshes and holds only while that list stays unchanged between
    /// DrawOpaque and DrawTransparent.
    /// </summary>
    internal readonly record struct SortItem(float DistanceSq, int Index);

    /// <summary>
    /// Insertion sort, far first. Array.Sort with a comparer makes a delegate each call; the list
    /// is short and nearly in order from one frame to the next, so this is also about linear.
    /// </summary>
    internal static void SortFarFirst(SortItem[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            var item = items[i];
            int j = i - 1;
            // The strict comparison stops at equal distances, so ties keep the registry's order
            // instead of swapping between frames. Distances 4, 9, 1 become 9, 4, 1 with a single
            // move.
            while (j >= 0 && items[j].DistanceSq < item.DistanceSq) { items[j + 1] = items[j]; j--; }
            items[j + 1] = item;
        }
    }
}
