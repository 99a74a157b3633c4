using System.Numerics;
using System.Text;
using Raylib_cs;
using Sneakpaw.Desktop.Window;
using Sneakpaw.Engine.Rendering;
using EColor = Sneakpaw.Engine.Rendering.Color;

namespace Sneakpaw.Desktop.Rendering;

/// <summary>
/// Draws screen layers over the 3D scene. Coordinates arrive in game-area pixels with y up and
/// become window coordinates here. Texts are turned into UTF-8 once per distinct string.
/// </summary>
internal sealed unsafe class OverlayPainter : IScreenPainter
{
    private const int MaxCachedTexts = 1024;
    private readonly FontLibrary _fonts;
    private readonly TextureLibrary _textures;
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private readonly ScreenRect[] _clips = new ScreenRect[16];
    private int _clipDepth;
    private Letterbox _area;

    public OverlayPainter(FontLibrary fonts, TextureLibrary textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public Vector2 ScreenSize => new(_area.Width, _area.Height);

    public void Paint(RenderRegistry registry, Letterbox area)
    {
        _area = area;
        _clipDepth = 0;
        var layers = registry.ScreenLayers;
        for (int i = 0; i < layers.Count; i++) layers[i].Paint(this);
        while (_clipDepth > 0) PopClip();
    }

    private Rectangle ToWindow(ScreenRect r) => new(_area.X + r.X, _area.Y + _area.Height - r.Y - r.Height, r.Width, r.Height);

    public void FillRect(ScreenRect rect, EColor color) => Raylib.DrawRectangleRec(ToWindow(rect), Rl.C(color));

    public void FillRoundedRect(ScreenRect rect, float radius, EColor color)
    {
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

    public void FillCircle(Vector2 center, float radius, EColor color)
        => Raylib.DrawCircleV(new Vector2(_area.X + center.X, _area.Y + _area.Height - center.Y), radius, Rl.C(color));

    public void DrawImage(string textureName, ScreenRect rect, EColor tint)
    {
        var tex = _textures.Get(textureName);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), ToWindow(rect), Vector2.Zero, 0f, Rl.C(tint));
    }

    public void DrawImageRotated(string textureName, ScreenRect rect, EColor tint, float degreesCcw, Vector2 pivot)
    {
        var tex = _textures.Get(textureName);
        var (dest, origin) = RotatedPlacement(ToWindow(rect), new Vector2(_area.X + pivot.X, _area.Y + _area.Height - pivot.Y));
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
        fixed (byte* p = bytes)
        {
            var measured = Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing);
            var win = ToWindow(rect);
            float x = align switch
            {
                TextAlign.Left => win.X,
                TextAlign.Right => win.X + win.Width - measured.X,
                _ => win.X + (win.Width - measured.X) * 0.5f,
            };
            float y = win.Y + (win.Height - measured.Y) * 0.5f;
            Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, Rl.C(color));
        }
    }

    public Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular)
    {
        if (string.IsNullOrEmpty(text)) return new Vector2(0f, size);
        var bytes = Utf8(text);
        fixed (byte* p = bytes) return Raylib.MeasureTextEx(_fonts.Get(weight), (sbyte*)p, size, Spacing(size));
    }

    private float Spacing(float size) => _fonts.UsesBundledFont ? 0f : size / 10f;

    private byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var b)) return b;
        if (_utf8.Count >= MaxCachedTexts) _utf8.Clear();
        b = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, b);
        _utf8[text] = b;
        return b;
    }

    public void PushClip(ScreenRect rect)
    {
        if (_clipDepth > 0)
        {
            var outer = _clips[_clipDepth - 1];
            float x0 = MathF.Max(outer.X, rect.X), y0 = MathF.Max(outer.Y, rect.Y);
            float x1 = MathF.Min(outer.XMax, rect.XMax), y1 = MathF.Min(outer.YMax, rect.YMax);
            rect = new ScreenRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
        }
        if (_clipDepth == _clips.Length) throw new InvalidOperationException("clip regions nest too deeply");
        _clips[_clipDepth++] = rect;
        ApplyClip(rect);
    }

    public void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        if (_clipDepth == 0) Raylib.EndScissorMode();
        else ApplyClip(_clips[_clipDepth - 1]);
    }

    private void ApplyClip(ScreenRect rect)
    {
        var w = ToWindow(rect);
        Raylib.BeginScissorMode((int)w.X, (int)w.Y, (int)MathF.Ceiling(w.Width), (int)MathF.Ceiling(w.Height));
    }
}
