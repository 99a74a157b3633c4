using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.Audio;

/// <summary>
/// Draws the captions of the sounds playing (while the player has them on) as short lines in the
/// band under the playfield, newest at the bottom, over every screen, so no guard or button hides
/// behind them, in the player's language (a caption is a term of the localization table). Each
/// fades out at the end of its time.
/// </summary>
public sealed class CaptionView : Behaviour, IScreenLayer
{
    /// <summary>Above the screens and their cards.</summary>
    public const int Order = 30000;
    private const float FadeSeconds = 0.4f;

    private static readonly Color Panel = Color.FromHex("#1E1A2AD8");
    private static readonly Color Words = Color.FromHex("#FFF6E0FF");

    private CaptionFeed? _feed;
    private RenderRegistry? _registry;

    public int SortingOrder => Order;

    protected override void Awake()
    {
        _feed = SoundManager.Of(Runtime).Captions;
        _registry = RenderRegistry.Of(Runtime);
    }

    protected override void OnEnable() => _registry?.AddScreenLayer(this);
    protected override void OnDisable() => _registry?.RemoveScreenLayer(this);

    /// <summary>Where caption <paramref name="index"/> of <paramref name="count"/> goes in a game area of <paramref name="screen"/> pixels (y up).</summary>
    public static ScreenRect LineRect(Vector2 screen, int index, int count, float width)
    {
        float s = screen.Y / 960f;
        float h = 34f * s, gap = 6f * s, bottom = 18f * s;
        int fromBottom = count - 1 - index;
        float w = MathF.Min(screen.X - 24f * s, width + 32f * s);
        return new ScreenRect((screen.X - w) * 0.5f, bottom + fromBottom * (h + gap), w, h);
    }

    public void Paint(IScreenPainter painter)
    {
        var feed = _feed;
        if (feed == null || feed.Count == 0) return;
        var screen = painter.ScreenSize;
        float size = 20f * screen.Y / 960f;
        for (int i = 0; i < feed.Count; i++)
        {
            string text = Runtime.GetService<ITextTranslator>()?.Translate(feed.Text(i)) ?? feed.Text(i);
            float left = CaptionFeed.ShowSeconds - feed.Age(i);
            float alpha = Math.Clamp(left / FadeSeconds, 0f, 1f);
            var rect = LineRect(screen, i, feed.Count, painter.MeasureText(text, size, FontWeight.Bold).X);
            painter.FillRoundedRect(rect, rect.Height * 0.5f, Panel with { A = Panel.A * alpha });
            painter.DrawText(text, rect, size, Words with { A = Words.A * alpha }, TextAlign.Center, FontWeight.Bold);
        }
    }
}
