using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Engine.UI;

/// <summary>
/// Paints every UI canvas through the host's screen painter, in draw order. One per runtime,
/// registered with the render registry by <see cref="Install"/>. Clip rectangles of masks are
/// pushed and popped around the items they cut.
/// <para>Change tracking: each item of the draw list gets a key (its graphic, rectangle, colour,
/// turn, clip, text or picture) compared with last frame's; the items from the bottom up to the
/// first that changed, with the generated pictures' version, make the key of the part a painter
/// may keep as a picture and show in one pass (a card's dim, panels and text under a turning
/// wheel); the changed items and the focus ring are painted over it as they are.</para>
/// </summary>
public sealed class UIScreenLayer : IScreenLayer
{
    private readonly UIRegistry _ui;
    private readonly GeneratedTextures _pictures;
    /// <summary>
    /// Kept between paints so its storage is reused; CollectDrawList clears it before filling.
    /// </summary>
    private readonly List<UIDrawItem> _items = new(128);

    private UIScreenLayer(UIRegistry ui, GeneratedTextures pictures)
    {
        _ui = ui;
        _pictures = pictures;
    }

    public static UIScreenLayer Install(GameRuntime runtime)
    {
        var existing = runtime.GetService<UIScreenLayer>();
        if (existing != null) return existing;
        var layer = new UIScreenLayer(UIRegistry.Of(runtime), GeneratedTextures.Of(runtime));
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
        var screen = painter.ScreenSize;
        int stable = StablePrefix();
        var painting = painter.BeginLayer(this, PrefixKey(stable, screen), Coverage(stable, screen));
        if (painting != LayerPainting.Reused)
        {
            PaintItems(painter, 0, stable);
            painter.EndLayer(this);
        }
        PaintItems(painter, stable, _items.Count);
        PaintFocus(painter);
    }

    // Each item's key of the last frame: the items from the bottom up to the first that changed
    // (a turning wheel, a pulsing button) form the part of the screen a painter may keep.
    private long[] _lastKeys = new long[128];
    private int _lastCount;

    /// <summary>How many items from the bottom are the same as last frame's; this frame's keys become the last.</summary>
    internal int StablePrefix()
    {
        int n = _items.Count;
        if (_lastKeys.Length < n) Array.Resize(ref _lastKeys, Math.Max(n, _lastKeys.Length * 2));
        int stable = -1;
        for (int i = 0; i < n; i++)
        {
            long key = ItemKey(_items[i]);
            if (stable < 0 && (i >= _lastCount || _lastKeys[i] != key)) stable = i;
            _lastKeys[i] = key;
        }
        _lastCount = n;
        return stable < 0 ? n : stable;
    }

    /// <summary>Everything an item's painting depends on: graphic, rectangle, colour, turn, clip, text or picture.</summary>
    private static long ItemKey(in UIDrawItem item)
    {
        var h = new HashCode();
        h.Add(item.ScreenRect);
        h.Add(item.Color);
        h.Add(item.PixelScale);
        h.Add(item.Rotation);
        h.Add(item.Pivot);
        h.Add(item.Clipped);
        h.Add(item.Clip);
        switch (item.Graphic)
        {
            case Image image:
                h.Add(image.SpriteName);
                h.Add(image.Type);
                h.Add(image.SliceBorder);
                h.Add(image.CornerRadius);
                break;
            case Text text:
                h.Add(text.Value);
                h.Add(text.FontSize);
                h.Add(text.Alignment);
                h.Add(text.Bold);
                h.Add(text.Caret);
                h.Add(text.CaretShown);
                break;
        }
        return ((long)System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(item.Graphic) << 32) | (uint)h.ToHashCode();
    }

    /// <summary>The key of the first <paramref name="count"/> items (their keys as just taken), the screen and the generated pictures.</summary>
    internal long PrefixKey(int count, System.Numerics.Vector2 screen)
    {
        var h = new HashCode();
        h.Add(screen);
        h.Add(_pictures.Version);
        for (int i = 0; i < count; i++) h.Add(_lastKeys[i]);
        return ((long)count << 32) | (uint)h.ToHashCode();
    }

    /// <summary>Screens of pixels the first <paramref name="count"/> items cover, each overlap counted again.</summary>
    internal float Coverage(int count, System.Numerics.Vector2 screen)
    {
        float area = 0f;
        for (int i = 0; i < count; i++) area += MathF.Abs(_items[i].ScreenRect.Width * _items[i].ScreenRect.Height);
        return area / MathF.Max(1f, screen.X * screen.Y);
    }

    /// <summary>Items already painted with a dim under them (their drop shadows), by index; cleared as they are passed.</summary>
    private bool[] _painted = new bool[128];
    private readonly RoundedShade[] _shades = new RoundedShade[MaxShades];
    private const int MaxShades = 8, ShadeLookAhead = 24;

    private void PaintItems(IScreenPainter painter, int from, int to)
    {
        bool clipping = false;
        Rect clip = default;
        if (_painted.Length < _items.Count) _painted = new bool[Math.Max(_items.Count, _painted.Length * 2)];
        for (int i = from; i < to; i++)
        {
            if (_painted[i]) { _painted[i] = false; continue; }
            var item = _items[i];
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
                case Image when IsDim(item, painter.ScreenSize) && GatherShades(i, to) is int shades and > 0:
                    painter.FillShaded(rect, item.Color, _shades.AsSpan(0, shades));
                    break;
                case Image:
                    painter.FillRect(rect, item.Color);
                    break;
                case Text text when text.Caret >= 0:
                    PaintEditing(painter, text, rect, item);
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
    }

    /// <summary>A translucent plain fill over the whole screen, unclipped: a card's dim.</summary>
    private static bool IsDim(in UIDrawItem item, System.Numerics.Vector2 screen)
    {
        var r = item.ScreenRect;
        return !item.Clipped && item.Rotation == 0f && item.Color.A < 1f && item.Color.A > 0f
            && r.X <= 0f && r.Y <= 0f && r.X + r.Width >= screen.X && r.Y + r.Height >= screen.Y;
    }

    /// <summary>A translucent plain rounded fill, unclipped and unturned: a drop shadow.</summary>
    private static bool IsShade(in UIDrawItem item)
        => item.Graphic is Image { SpriteName: null, CornerRadius: > 0f } && !item.Clipped && item.Rotation == 0f
            && item.Color.A < 1f && item.Color.A > 0f && item.ScreenRect.Width > 0f && item.ScreenRect.Height > 0f;

    /// <summary>
    /// The drop shadows that can be laid on the dim at <paramref name="dim"/> in its own pass:
    /// those after it that overlap neither another one taken nor anything painted between the
    /// dim and them (which they would otherwise cover). Marks them painted; returns how many.
    /// </summary>
    private int GatherShades(int dim, int to)
    {
        int n = 0;
        int end = Math.Min(to, dim + 1 + ShadeLookAhead);
        for (int j = dim + 1; j < end && n < MaxShades; j++)
        {
            var item = _items[j];
            if (!IsShade(item)) continue;
            var r = item.ScreenRect;
            bool free = true;
            for (int k = dim + 1; k < j && free; k++)
                if (!_painted[k] && Overlap(_items[k].ScreenRect, r)) free = false;
            for (int s = 0; s < n && free; s++)
                if (Overlap(_shades[s].Rect, r)) free = false;
            if (!free) continue;
            _shades[n++] = new RoundedShade(new ScreenRect(r.X, r.Y, r.Width, r.Height), ((Image)item.Graphic).CornerRadius * item.PixelScale, item.Color);
            _painted[j] = true;
        }
        return n;
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
    private static bool Overlap(ScreenRect a, Rect b) => a.X < b.X + b.Width && b.X < a.XMax && a.Y < b.Y + b.Height && b.Y < a.YMax;

    // A field's text while it is edited: one line at full size, scrolled so the caret stays inside
    // the field, cut at its edges, with the caret drawn as a bar.
    private static void PaintEditing(IScreenPainter painter, Text text, ScreenRect rect, in UIDrawItem item)
    {
        var weight = text.Bold ? FontWeight.Bold : FontWeight.Regular;
        float size = text.FontSize * item.PixelScale;
        var (caretX, width) = text.MeasureCaret(painter, size, weight);
        float room = rect.Width;
        // Scrolled just enough to show the caret, with a little of what follows it.
        float scroll = width <= room ? 0f : Math.Clamp(caretX - room * 0.85f, 0f, width - room + size * 0.1f);
        painter.PushClip(rect);
        if (text.Value.Length > 0)
            painter.DrawText(text.Value, new ScreenRect(rect.X - scroll, rect.Y, width + size, rect.Height), size, item.Color, TextAlign.Left, weight);
        if (text.CaretShown)
        {
            float bar = MathF.Max(2f, size * 0.07f);
            painter.FillRect(new ScreenRect(rect.X - scroll + caretX, rect.Y + (rect.Height - size) * 0.5f, bar, size), item.Color);
        }
        painter.PopClip();
    }

    // The keyboard focus: a bright ring with a dark halo, readable on any face colour.
    private void PaintFocus(IScreenPainter painter)
    {
        var events = _ui.EventSystem;
        if (events.Focused == null || !events.IsFocusStillPressable()) return;
        var r = events.FocusedRect;
        // The gap is 8% of the shorter side but at least 5: a 200 by 100 control gets 8, so the
        // ring is 216 by 116 with radius 34.8.
        float pad = MathF.Max(5f, MathF.Min(r.Width, r.Height) * 0.08f);
        var ring = new ScreenRect(r.X - pad, r.Y - pad, r.Width + pad * 2f, r.Height + pad * 2f);
        float radius = MathF.Min(ring.Width, ring.Height) * 0.3f;
        // The wider dark stroke goes first, so the white one covers its middle and leaves a dark
        // edge on both sides.
        painter.StrokeRoundedRect(ring, radius, pad * 1.2f, new Color(0.08f, 0.09f, 0.2f, 0.75f));
        painter.StrokeRoundedRect(ring, radius, pad * 0.6f, new Color(1f, 1f, 1f, 1f));
    }
}