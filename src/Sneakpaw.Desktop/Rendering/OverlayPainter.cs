using System.Numerics;
using System.Text;
using Raylib_cs;
using Sneakpaw.Desktop.Window;
using Sneakpaw.Engine.Rendering;
using EColor = Sneakpaw.Engine.Rendering.Color;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// Draws screen layers over the 3D scene. Coordinates arrive in game-area pixels with y up and
/// become window coordinates here. Texts are turned into UTF-8 in one reused buffer as they are
/// drawn: a label that changes (a counter, a percentage) makes no garbage, not even once per value.
/// <para>A layer that paints more than <see cref="MinCoverage"/> screens of pixels (a card's dim,
/// its buttons and shadows drawn two or three deep, large text) and stays the same from one frame
/// to the next (<see cref="StableFramesToKeep"/>) is painted once into a picture of the game area
/// and from then on shown from it in one blended pass, until its content key changes. It is painted into the picture with its
/// colours weighted by their alpha and shown that way, so the result is the same as painting it.</para>
/// </summary>
internal sealed unsafe class OverlayPainter : IScreenPainter, IDisposable
{
    /// <summary>Screens of pixels a layer must paint before a kept picture of it is worth showing instead.</summary>
    public const float MinCoverage = 1.6f;
    /// <summary>
    /// Frames a layer must stay the same before it is kept: keeping it costs a frame about 15 ms on
    /// software GL (the picture is copied out of its render target, which software GL otherwise
    /// waits on at every use), so a card that settles for a moment between animations is not kept.
    /// </summary>
    public const int StableFramesToKeep = 30;
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private sealed class LayerPicture(IScreenLayer layer)
    {
        public readonly IScreenLayer Layer = layer;
        public long Key;
        public int StableFrames;
        public bool Valid;
        public RenderTexture2D Target;
        public bool HasTarget;
        /// <summary>The picture copied out of the render target: software GL waits on anything drawn from a render target.</summary>
        public Texture2D Plain;
        public bool HasPlain;
    }

    private readonly List<LayerPicture> _pictures = new(2);
    private LayerPicture? _recording;
    // Where drawing's origin lies: the game area's corner in the window, or 0 inside a picture.
    private float _ox, _oy;

    private readonly FontLibrary _fonts;
    private readonly TextureLibrary _textures;
    private byte[] _utf8 = new byte[256];
    private readonly ScreenRect[] _clips = new ScreenRect[16];
    private int _clipDepth;
    private Letterbox _area;

    public OverlayPainter(FontLibrary fonts, TextureLibrary textures)
    {
        _fonts = fonts;
        _textures = textures;
        WarmUp();
    }

    /// <summary>
    /// Every drawing call the painter makes, once, in clear colour: the runtime builds a native
    /// call's stub at its first use, which allocates, and a shape first drawn in play (the steering
    /// ring of the first drag) must not.
    /// </summary>
    private static void WarmUp()
    {
        var clear = new Raylib_cs.Color(0, 0, 0, 0);
        var r = new Rectangle(0, 0, 4, 4);
        Raylib.DrawRectangleRec(r, clear);
        Raylib.DrawRectangleRounded(r, 0.5f, 12, clear);
        Raylib.DrawRectangleRoundedLinesEx(r, 0.5f, 12, 1f, clear);
        Raylib.DrawCircleV(new Vector2(2, 2), 2f, clear);
        Raylib.DrawTriangle(new Vector2(0, 0), new Vector2(0, 4), new Vector2(4, 4), clear);
        Rlgl.DrawRenderBatchActive();
    }

    public Vector2 ScreenSize => new(_area.Width, _area.Height);

    public void Paint(RenderRegistry registry, Letterbox area)
    {
        _area = area;
        _ox = area.X;
        _oy = area.Y;
        _clipDepth = 0;
        var layers = registry.ScreenLayers;
        for (int i = 0; i < layers.Count; i++) layers[i].Paint(this);
        while (_clipDepth > 0) PopClip();
    }

    private Rectangle ToWindow(ScreenRect r) => new(_ox + r.X, _oy + _area.Height - r.Y - r.Height, r.Width, r.Height);

    public void FillRect(ScreenRect rect, EColor color) => Raylib.DrawRectangleRec(ToWindow(rect), Rl.C(color));

    public void FillRoundedRect(ScreenRect rect, float radius, EColor color)
    {
        // Raylib takes roundness as a share of half the shorter side: radius 10 on a 100 by 40
        // rectangle gives 20 / 40 = 0.5. An empty rectangle leaves before the division.
        float m = MathF.Min(rect.Width, rect.Height);
        if (m <= 0f) return;
        Raylib.DrawRectangleRounded(ToWindow(rect), Math.Clamp(radius * 2f / m, 0f, 1f), 12, Rl.C(color));
    }

    public void StrokeRoundedRect(ScreenRect rect, float radius, float thickness, EColor color)
    {
        float m = MathF.Min(rect.Width, rect.Height);
        if (m <= 0f) return;
        Raylib.DrawRectangleRoundedLinesEx(ToWindow(rect), Math.Clamp(radius * 2f / m, 0f, 1f), 12, thickness, Rl.C(color));
    }

    /// <summary>
    /// The dim and its drop shadows with every pixel blended once: the dim everywhere but the
    /// shadows' boxes, each shadow in the colour of shadow over dim, and the corners of its box
    /// outside its rounded shape in the dim's own. Shadows that stick out of the dim, overlap one
    /// another or are more than eight are painted one over the other instead.
    /// </summary>
    public void FillShaded(ScreenRect rect, EColor color, ReadOnlySpan<RoundedShade> shades)
    {
        var area = ToWindow(rect);
        bool onePass = OnePassShades && shades.Length <= 8;
        Span<Rectangle> boxes = stackalloc Rectangle[8];
        Span<float> radii = stackalloc float[8];
        for (int i = 0; onePass && i < shades.Length; i++)
        {
            var b = ToWindow(shades[i].Rect);
            if (b.X < area.X || b.Y < area.Y || b.X + b.Width > area.X + area.Width || b.Y + b.Height > area.Y + area.Height) onePass = false;
            for (int k = 0; k < i && onePass; k++)
                if (b.X < boxes[k].X + boxes[k].Width && boxes[k].X < b.X + b.Width && b.Y < boxes[k].Y + boxes[k].Height && boxes[k].Y < b.Y + b.Height) onePass = false;
            boxes[i] = b;
            // As the rounded fill does: a radius no larger than half the shorter side.
            radii[i] = Math.Clamp(shades[i].Radius, 0f, MathF.Min(b.Width, b.Height) * 0.5f);
        }
        if (!onePass)
        {
            FillRect(rect, color);
            foreach (var sh in shades) FillRoundedRect(sh.Rect, sh.Radius, sh.Color);
            return;
        }
        var dim = Rl.C(color);
        boxes = boxes[..shades.Length];
        FillAround(area, boxes, dim);
        for (int i = 0; i < boxes.Length; i++) FillShade(boxes[i], radii[i], Rl.C(Over(shades[i].Color, color)), dim);
    }

    /// <summary>Off for comparing pictures (<c>--no-merge</c>): the dim painted whole and each shadow over it.</summary>
    public bool OnePassShades { get; set; } = true;

    /// <summary><paramref name="top"/> blended over <paramref name="under"/>: one colour that, blended once, gives both.</summary>
    internal static EColor Over(EColor top, EColor under)
    {
        float a = top.A + under.A * (1f - top.A);
        if (a <= 0f) return new EColor(0f, 0f, 0f, 0f);
        float w = under.A * (1f - top.A);
        return new EColor((top.R * top.A + under.R * w) / a, (top.G * top.A + under.G * w) / a, (top.B * top.A + under.B * w) / a, a);
    }

    /// <summary>
    /// <paramref name="area"/> less the (non-overlapping) <paramref name="holes"/>, as rectangles:
    /// in each band between the holes' top and bottom edges, the stretches between the holes that
    /// span it. Edges are shared exactly, so no pixel is filled twice or left out.
    /// </summary>
    internal static int Around(Rectangle area, ReadOnlySpan<Rectangle> holes, Span<Rectangle> output)
    {
        Span<float> ys = stackalloc float[2 + holes.Length * 2];
        int ny = 0;
        ys[ny++] = area.Y;
        ys[ny++] = area.Y + area.Height;
        foreach (var h in holes) { ys[ny++] = h.Y; ys[ny++] = h.Y + h.Height; }
        ys = ys[..ny];
        ys.Sort();
        Span<float> xs = stackalloc float[holes.Length * 2];
        int count = 0;
        for (int b = 0; b + 1 < ys.Length; b++)
        {
            float y0 = ys[b], y1 = ys[b + 1];
            if (y1 <= y0) continue;
            int nx = 0;
            foreach (var h in holes)
                if (h.Y <= y0 && h.Y + h.Height >= y1) { xs[nx++] = h.X; xs[nx++] = h.X + h.Width; }
            // Holes do not overlap, so sorting their edges keeps each hole's pair together.
            xs[..nx].Sort();
            float x = area.X;
            for (int k = 0; k < nx; k += 2)
            {
                if (xs[k] > x) output[count++] = new Rectangle(x, y0, xs[k] - x, y1 - y0);
                x = xs[k + 1];
            }
            if (area.X + area.Width > x) output[count++] = new Rectangle(x, y0, area.X + area.Width - x, y1 - y0);
        }
        return count;
    }

    private static void FillAround(Rectangle area, ReadOnlySpan<Rectangle> holes, Raylib_cs.Color color)
    {
        Span<Rectangle> parts = stackalloc Rectangle[(2 * holes.Length + 1) * (holes.Length + 1)];
        int n = Around(area, holes, parts);
        for (int i = 0; i < n; i++) Raylib.DrawRectangleRec(parts[i], color);
    }

    /// <summary>Segments of a rounded corner, as the rounded fill draws them.</summary>
    private const int CornerSegments = 12;

    /// <summary>A shadow's box: its rounded shape in <paramref name="inside"/>, the four corners outside it in <paramref name="outside"/>.</summary>
    private static void FillShade(Rectangle box, float radius, Raylib_cs.Color inside, Raylib_cs.Color outside)
    {
        float x0 = box.X, y0 = box.Y, x1 = box.X + box.Width, y1 = box.Y + box.Height, r = radius;
        if (r <= 0f)
        {
            Raylib.DrawRectangleRec(box, inside);
            return;
        }
        // The cross: the middle column full height, the side columns between the corners.
        Raylib.DrawRectangleRec(new Rectangle(x0 + r, y0, box.Width - 2f * r, box.Height), inside);
        Raylib.DrawRectangleRec(new Rectangle(x0, y0 + r, r, box.Height - 2f * r), inside);
        Raylib.DrawRectangleRec(new Rectangle(x1 - r, y0 + r, r, box.Height - 2f * r), inside);
        // Each corner: a fan from the arc's centre (inside) and one from the box's corner (outside).
        Corner(new Vector2(x0 + r, y0 + r), new Vector2(x0, y0), 180f, r, inside, outside);
        Corner(new Vector2(x1 - r, y0 + r), new Vector2(x1, y0), 270f, r, inside, outside);
        Corner(new Vector2(x1 - r, y1 - r), new Vector2(x1, y1), 0f, r, inside, outside);
        Corner(new Vector2(x0 + r, y1 - r), new Vector2(x0, y1), 90f, r, inside, outside);
    }

    private static void Corner(Vector2 centre, Vector2 corner, float startDegrees, float r, Raylib_cs.Color inside, Raylib_cs.Color outside)
    {
        float step = 90f / CornerSegments;
        var prev = Arc(centre, startDegrees, r);
        for (int k = 1; k <= CornerSegments; k++)
        {
            var next = Arc(centre, startDegrees + step * k, r);
            Triangle(centre, prev, next, inside);
            Triangle(corner, prev, next, outside);
            prev = next;
        }
    }

    private static Vector2 Arc(Vector2 centre, float degrees, float r)
    {
        float a = degrees * MathF.PI / 180f;
        return new Vector2(centre.X + MathF.Cos(a) * r, centre.Y + MathF.Sin(a) * r);
    }

    /// <summary>One triangle, turned to the winding Raylib draws (counter-clockwise as shown; faces the other way are culled).</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Raylib_cs.Color color)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross == 0f) return;
        if (cross > 0f) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, color);
    }

    public void FillCircle(Vector2 center, float radius, EColor color)
        => Raylib.DrawCircleV(new Vector2(_ox + center.X, _oy + _area.Height - center.Y), radius, Rl.C(color));

    public void DrawImage(string textureName, ScreenRect rect, EColor tint)
    {
        var tex = _textures.Get(textureName);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), ToWindow(rect), Vector2.Zero, 0f, Rl.C(tint));
    }

    public void DrawImageRotated(string textureName, ScreenRect rect, EColor tint, float degreesCcw, Vector2 pivot)
    {
        var tex = _textures.Get(textureName);
        var (dest, origin) = RotatedPlacement(ToWindow(rect), new Vector2(_ox + pivot.X, _oy + _area.Height - pivot.Y));
        // The window's y runs down, so a turn that is counter-clockwise on screen is negative here.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, origin, -degreesCcw, Rl.C(tint));
    }

    /// <summary>Raylib turns a destination rectangle about its origin offset: place it at the pivot, offset by where the pivot sits in the rectangle.</summary>
    internal static (Rectangle Dest, Vector2 Origin) RotatedPlacement(Rectangle windowRect, Vector2 windowPivot)
        => (new Rectangle(windowPivot.X, windowPivot.Y, windowRect.Width, windowRect.Height),
            new Vector2(windowPivot.X - windowRect.X, windowPivot.Y - windowRect.Y));

    public void DrawImageSliced(string textureName, ScreenRect rect, float border, EColor tint)
    {
        var tex = _textures.Get(textureName);
        // The border is cut to whole pixels of the source texture, 12.7 becoming 12, and is the
        // same on all four sides.
        int b = (int)border;
        var info = new NPatchInfo { Source = new Rectangle(0, 0, tex.Width, tex.Height), Left = b, Top = b, Right = b, Bottom = b, Layout = NPatchLayout.NinePatch };
        Raylib.DrawTextureNPatch(tex, info, ToWindow(rect), Vector2.Zero, 0f, Rl.C(tint));
    }

    public void DrawText(string text, ScreenRect rect, float size, EColor color, TextAlign align = TextAlign.Center, FontWeight weight = FontWeight.Regular)
    {
        if (string.IsNullOrEmpty(text)) return;
        var font = _fonts.Get(weight);
        var bytes = Utf8(text);
        float spacing = Spacing(size);
        // The pointer holds only inside this block, so both measuring and drawing happen within
        // it.
        fixed (byte* p = bytes)
        {
            var measured = Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
            var win = ToWindow(rect);
            // Nothing shrinks or wraps: a centred text 140 wide in a rectangle of 100 starts 20
            // pixels left of it and overhangs equally on both sides.
            float x = align switch
            {
                TextAlign.Left => win.X,
                TextAlign.Right => win.X + win.Width - measured.X,
                _ => win.X + (win.Width - measured.X) * 0.5f,
            };
            float y = win.Y + (win.Height - measured.Y) * 0.5f;
            // Whole-pixel positions keep the glyphs from being smeared between neighbouring
            // pixels.
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, Rl.C(color));
        }
    }

    public Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular)
    {
        // Empty text still reports its size as height, so a blank line keeps its place in a
        // layout.
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, size);
        var bytes = Utf8(text);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(_fonts.Get(weight), (sbyte*)p, size, Spacing(size));
    }

    private float Spacing(float size) => _fonts.UsesBundledFont ? 0f : size / 10f;

    /// <summary><paramref name="text"/> as zero-terminated UTF-8 in the shared buffer, valid until the next call.</summary>
    private byte[] Utf8(string text)
    {
        int max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    public LayerPainting BeginLayer(IScreenLayer layer, long contentKey, float coverage)
    {
        var picture = PictureOf(layer);
        // Only where window and framebuffer pixels are one (a high-density screen scales between them).
        bool worth = coverage >= MinCoverage && _area.Width > 0 && _area.Height > 0
            && Raylib.GetRenderWidth() == Raylib.GetScreenWidth() && Raylib.GetRenderHeight() == Raylib.GetScreenHeight();
        if (!worth || picture.Key != contentKey)
        {
            // Changing (or cheap): painted as it is; kept once it has stayed the same a while.
            picture.Key = contentKey;
            picture.StableFrames = 0;
            picture.Valid = false;
            return LayerPainting.Direct;
        }
        if (!picture.Valid && ++picture.StableFrames < StableFramesToKeep) return LayerPainting.Direct;
        if (picture.Valid && picture.HasTarget && picture.Target.Texture.Width == _area.Width && picture.Target.Texture.Height == _area.Height)
        {
            Show(picture);
            return LayerPainting.Reused;
        }
        EnsureTarget(picture);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(picture.Target);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 0));
        // Colour weighted by alpha, coverage accumulated: the picture holds premultiplied colour.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        _ox = 0f;
        _oy = 0f;
        _recording = picture;
        return LayerPainting.Recording;
    }

    public void EndLayer(IScreenLayer layer)
    {
        var picture = _recording;
        if (picture == null || picture.Layer != layer) return;
        _recording = null;
        while (_clipDepth > 0) PopClip();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _ox = _area.X;
        _oy = _area.Y;
        CopyOut(picture);
        picture.Valid = true;
        Show(picture);
    }

    private static void CopyOut(LayerPicture picture)
    {
        var t = picture.Target.Texture;
        if (picture.HasPlain && (picture.Plain.Width != t.Width || picture.Plain.Height != t.Height))
        {
            Raylib.UnloadTexture(picture.Plain);
            picture.HasPlain = false;
        }
        var image = Raylib.LoadImageFromTexture(t);
        if (!picture.HasPlain)
        {
            picture.Plain = Raylib.LoadTextureFromImage(image);
            picture.HasPlain = true;
        }
        else Raylib.UpdateTexture(picture.Plain, image.Data);
        Raylib.UnloadImage(image);
    }

    private void Show(LayerPicture picture)
    {
        var t = picture.HasPlain ? picture.Plain : picture.Target.Texture;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render targets are upside down to the window: read them with a negative height.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, -t.Height), new Rectangle(_area.X, _area.Y, t.Width, t.Height), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
    }

    private LayerPicture PictureOf(IScreenLayer layer)
    {
        for (int i = 0; i < _pictures.Count; i++) if (_pictures[i].Layer == layer) return _pictures[i];
        var added = new LayerPicture(layer);
        _pictures.Add(added);
        return added;
    }

    private void EnsureTarget(LayerPicture picture)
    {
        if (picture.HasTarget && picture.Target.Texture.Width == _area.Width && picture.Target.Texture.Height == _area.Height) return;
        if (picture.HasTarget) Raylib.UnloadRenderTexture(picture.Target);
        picture.Target = Raylib.LoadRenderTexture(_area.Width, _area.Height);
        picture.HasTarget = true;
    }

    public void Dispose()
    {
        foreach (var p in _pictures)
        {
            if (p.HasTarget) Raylib.UnloadRenderTexture(p.Target);
            if (p.HasPlain) Raylib.UnloadTexture(p.Plain);
        }
        _pictures.Clear();
    }

    public void PushClip(ScreenRect rect)
    {
        // Cuts the new region to the enclosing one: 80 to 150 inside 0 to 100 leaves 80 to 100.
        // Regions that do not meet give size 0, never a negative one.
        if (_clipDepth > 0)
        {
            var outer = _clips[_clipDepth - 1];
            float x0 = MathF.Max(outer.X, rect.X), y0 = MathF.Max(outer.Y, rect.Y);
            float x1 = MathF.Min(outer.XMax, rect.XMax), y1 = MathF.Min(outer.YMax, rect.YMax);
            rect = new ScreenRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        // Checked before the write, so a seventeenth nested region throws and leaves the stack as
        // it was.
        if (_clipDepth == _clips.Length) throw new InvalidOperationException("clip regions nest too deeply");
        _clips[_clipDepth++] = rect;
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        // Raylib holds a single scissor region, so the enclosing one has to be set again.
        if (_clipDepth == 0) Raylib.EndScissorMode();
        else ApplyClip(_clips[_clipDepth - 1]);
    }

    private void ApplyClip(ScreenRect rect)
    {
        var w = ToWindow(rect);
        Raylib.BeginScissorMode((int)w.X, (int)w.Y, (int)MathF.Ceiling(w.Width), (int)MathF.Ceiling(w.Height));
    }
}
