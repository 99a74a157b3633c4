using System.Numerics;

namespace Sneakpaw.Engine.Rendering;

/// <summary>A rectangle in game-area pixels: x right, y up, origin at the bottom left (as touches are).</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>A translucent rounded rectangle laid on a dim in the same pass (a card's drop shadow).</summary>
public readonly record struct RoundedShade(ScreenRect Rect, float Radius, Color Color);

public enum TextAlign { Left, Center, Right }

/// <summary>Whether the text's font is the regular or the bold face.</summary>
public enum FontWeight { Regular, Bold }

/// <summary>
/// What the host offers for drawing on top of the 3D scene, in game-area pixels (y up).
/// The UI toolkit paints canvases through it; nothing here depends on a graphics library.
/// </summary>
public interface IScreenPainter
{
    /// <summary>Size of the game area in pixels.</summary>
    Vector2 ScreenSize { get; }

    void FillRect(ScreenRect rect, Color color);
    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    void FillRoundedRect(ScreenRect rect, float radius, Color color);
    void StrokeRoundedRect(ScreenRect rect, float radius, float thickness, Color color);
    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>
    /// A translucent fill of <paramref name="rect"/> (a card's dim) with translucent rounded
    /// <paramref name="shades"/> over it (drop shadows lying straight on the dim, none over
    /// another): the same picture as the fill and then each shade, which a painter may give
    /// with every pixel blended once.
    /// </summary>
    void FillShaded(ScreenRect rect, Color color, ReadOnlySpan<RoundedShade> shades)
    {
        FillRect(rect, color);
        foreach (var s in shades) FillRoundedRect(s.Rect, s.Radius, s.Color);
    }

    /// <summary>Draws a texture by content name stretched over <paramref name="rect"/>, tinted.</summary>
    void DrawImage(string textureName, ScreenRect rect, Color tint);
    /// <summary>Draws a texture over <paramref name="rect"/> turned <paramref name="degreesCcw"/> counter-clockwise about <paramref name="pivot"/> (game-area pixels).</summary>
    void DrawImageRotated(string textureName, ScreenRect rect, Color tint, float degreesCcw, Vector2 pivot);
    /// <summary>Draws a texture as a 9-slice: borders of <paramref name="border"/> texture pixels keep their size.</summary>
    void DrawImageSliced(string textureName, ScreenRect rect, float border, Color tint);

    /// <summary>Text of <paramref name="size"/> pixels line height, aligned within <paramref name="rect"/> (vertically centred).</summary>
    void DrawText(string text, ScreenRect rect, float size, Color color, TextAlign align = TextAlign.Center, FontWeight weight = FontWeight.Regular);
    Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular);

    /// <summary>Limits drawing to <paramref name="rect"/> until <see cref="PopClip"/> (masks, scroll views).</summary>
    void PushClip(ScreenRect rect);
    void PopClip();

    /// <summary>
    /// Starts a layer's painting. <paramref name="contentKey"/> changes whenever anything the layer
    /// would paint changes (content, layout, animation); <paramref name="coverage"/> is how many
    /// screens of pixels it paints (overlaps counted each time). A painter may keep a picture of a
    /// layer that stays the same and show that instead: on <see cref="LayerPainting.Reused"/> the
    /// layer paints nothing; otherwise it paints and then calls <see cref="EndLayer"/>.
    /// </summary>
    LayerPainting BeginLayer(IScreenLayer layer, long contentKey, float coverage) => LayerPainting.Direct;

    /// <summary>Ends a layer begun with <see cref="BeginLayer"/> that was painted.</summary>
    void EndLayer(IScreenLayer layer) { }
}

/// <summary>How a painter takes a layer this frame.</summary>
public enum LayerPainting
{
    /// <summary>Painted straight onto the screen.</summary>
    Direct,
    /// <summary>Painted into a kept picture, which is then shown.</summary>
    Recording,
    /// <summary>The kept picture is shown; the layer paints nothing.</summary>
    Reused,
}

/// <summary>Something drawn after the 3D scene (a UI canvas, a debug overlay); register it with <see cref="RenderRegistry.AddScreenLayer"/>.</summary>
public interface IScreenLayer
{
    /// <summary>Layers draw by order, lowest first.</summary>
    int SortingOrder { get; }
    void Paint(IScreenPainter painter);
}
