using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Engine.UI;

/// <summary>
/// Paints every UI canvas through the host's screen painter, in draw order. One per runtime,
/// registered with the render registry by <see cref="Install"/>. Clip rectangles of masks are
/// pushed and popped around the items they cut.
/// </summary>
public sealed class UIScreenLayer : IScreenLayer
{
    private readonly UIRegistry _ui;
    private readonly List<UIDrawItem> _items = new(128);

    private UIScreenLayer(UIRegistry ui) => _ui = ui;

    public static UIScreenLayer Install(GameRuntime runtime)
    {
        var existing = runtime.GetService<UIScreenLayer>();
        if (existing != null) return existing;
        var layer = new UIScreenLayer(UIRegistry.Of(runtime));
        runtime.SetService(layer);
        RenderRegistry.Of(runtime).AddScreenLayer(layer);
        return layer;
    }

    /// <summary>Over other screen layers such as debug overlays of order 0.</summary>
    /// <summary>Where the canvases are painted among the screen layers.</summary>
    public const int LayerOrder = 100;

    public int SortingOrder => LayerOrder;

    public void Paint(IScreenPainter painter)
    {
        _ui.CollectDrawList(_items);
        bool clipping = false;
        Rect clip = default;
        foreach (var item in _items)
        {
            if (item.Clipped != clipping || (clipping && item.Clip != clip))
            {
                if (clipping) painter.PopClip();
                clipping = item.Clipped;
                clip = item.Clip;
                if (clipping) painter.PushClip(new ScreenRect(clip.X, clip.Y, clip.Width, clip.Height));
            }
            var r = item.ScreenRect;
            var rect = new ScreenRect(r.X, r.Y, r.Width, r.Height);
            switch (item.Graphic)
            {
                case Image image when image.SpriteName is { } sprite && image.Type == ImageType.Sliced:
                    painter.DrawImageSliced(sprite, rect, image.SliceBorder.X, item.Color);
                    break;
                case Image image when image.SpriteName is { } sprite && item.Rotation != 0f:
                    painter.DrawImageRotated(sprite, rect, item.Color, item.Rotation, item.Pivot);
                    break;
                case Image image when image.SpriteName is { } sprite:
                    painter.DrawImage(sprite, rect, item.Color);
                    break;
                case Image image when image.CornerRadius > 0f:
                    painter.FillRoundedRect(rect, image.CornerRadius * item.PixelScale, item.Color);
                    break;
                case Image:
                    painter.FillRect(rect, item.Color);
                    break;
                case Text text when text.Value.Length > 0:
                    var align = ((int)text.Alignment % 3) switch { 0 => TextAlign.Left, 1 => TextAlign.Center, _ => TextAlign.Right };
                    var weight = text.Bold ? FontWeight.Bold : FontWeight.Regular;
                    float size = text.FittedSize(painter, rect.Width, text.FontSize * item.PixelScale, weight);
                    painter.DrawText(text.Shown, rect, size, item.Color, align, weight);
                    break;
            }
        }
        if (clipping) painter.PopClip();
        PaintFocus(painter);
    }

    // The keyboard focus: a bright ring with a dark halo, readable on any face colour.
    private void PaintFocus(IScreenPainter painter)
    {
        var events = _ui.EventSystem;
        if (events.Focused == null || !events.IsFocusStillPressable()) return;
        var r = events.FocusedRect;
        float pad = MathF.Max(5f, MathF.Min(r.Width, r.Height) * 0.08f);
        var ring = new ScreenRect(r.X - pad, r.Y - pad, r.Width + pad * 2f, r.Height + pad * 2f);
        float radius = MathF.Min(ring.Width, ring.Height) * 0.3f;
        painter.StrokeRoundedRect(ring, radius, pad * 1.2f, new Color(0.08f, 0.09f, 0.2f, 0.75f));
        painter.StrokeRoundedRect(ring, radius, pad * 0.6f, new Color(1f, 1f, 1f, 1f));
    }
}