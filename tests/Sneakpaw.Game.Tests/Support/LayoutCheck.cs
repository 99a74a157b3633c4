using System.Text;
using Sneakpaw.Engine.UI;

namespace Sneakpaw.Game.Tests.Support;

/// <summary>
/// Walks what the UI draws this frame and reports visible pieces that overlap.
/// <para>The rule. A piece is a text that shows (its ink box, estimated from the string, font
/// size and alignment, not its whole rectangle) or a pressable face (a ray target smaller than the
/// screen). Two pieces clash when their boxes overlap by more than a few pixels, except:</para>
/// <list type="bullet">
/// <item>one lies inside the other in the hierarchy (a button's label on its face, a tag on a button);</item>
/// <item>both belong to the same pressable (its label, its price pill, its badge);</item>
/// <item>a text's drop shadow (a "Shadow" copy beside it) is part of the text;</item>
/// <item>a full-screen fill at least 60 % opaque drawn after the lower one (a modal screen's
/// scrim) covers it: a dimmed screen under a modal card is not read.</item>
/// </list>
/// Cards, panels, scrims and other pictures are backgrounds and are never pieces.
/// </summary>
public static class LayoutCheck
{
    public const float CoverAlpha = 0.6f;
    /// <summary>Overlap allowed, in canvas units of the 1080x1920 layout.</summary>
    public const float Slack = 6f;

    public readonly record struct Piece(string Path, Rect Box, int Order, GameObject Object, bool IsText, GameObject? Pressable);

    /// <summary>The visible pieces, in draw order, and for each its cover index (the last opaque full-screen fill drawn before it).</summary>
    public static List<Piece> Pieces(GameRuntime runtime, out List<int> coverOrders)
    {
        var items = new List<UIDrawItem>();
        UIRegistry.Of(runtime).CollectDrawList(items);
        var screen = runtime.Screen;
        var pieces = new List<Piece>();
        coverOrders = new List<int>();
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var r = item.ScreenRect;
            if (item.Graphic is Image && r.Width >= screen.Width - 1 && r.Height >= screen.Height - 1)
            {
                if (item.Color.A >= CoverAlpha) coverOrders.Add(i);
                continue;
            }
            if (item.Clipped) r = Intersect(r, item.Clip);
            if (r.Width <= 0f || r.Height <= 0f) continue;
            var go = item.Graphic.GameObject;
            switch (item.Graphic)
            {
                case Text text when text.Shown.Trim().Length > 0 && item.Color.A > 0.1f:
                    if (go.Transform.Parent?.GameObject.Name == "Shadow") continue;
                    pieces.Add(new Piece(PathOf(go), InkBox(text, r, item.PixelScale), i, go, true, PressableOf(go)));
                    break;
                case Image image when image.RaycastTarget:
                    if (PressableOf(go) == null) continue; // a touch guard or card, not something to press
                    pieces.Add(new Piece(PathOf(go), r, i, go, false, PressableOf(go)));
                    break;
            }
        }
        return pieces;
    }

    /// <summary>Every clash on screen now, one line each ("A overlaps B by WxH").</summary>
    public static List<string> Clashes(GameRuntime runtime, float pixelsPerUnit)
    {
        var pieces = Pieces(runtime, out var covers);
        var clashes = new List<string>();
        float slack = Slack * pixelsPerUnit;
        for (int a = 0; a < pieces.Count; a++)
            for (int b = a + 1; b < pieces.Count; b++)
            {
                var p = pieces[a];
                var q = pieces[b];
                var cut = Intersect(p.Box, q.Box);
                if (cut.Width <= slack || cut.Height <= slack) continue;
                if (Related(p.Object, q.Object)) continue;
                if (p.Pressable != null && p.Pressable == q.Pressable) continue;
                if (CoveredAfter(covers, Math.Min(p.Order, q.Order))) continue;
                clashes.Add($"'{p.Path}' overlaps '{q.Path}' by {cut.Width:0}x{cut.Height:0} px");
            }
        return clashes;
    }

    /// <summary>
    /// The box the glyphs take inside <paramref name="rect"/> (pixels, y up), from a bold sans's
    /// average advance. Drawn as the painter does: each line on one line, shrunk to fit the rect's
    /// width down to <see cref="Text.MinimumFit"/> of its size, never further (so a text that needs
    /// more reaches past its rect).
    /// </summary>
    public static Rect InkBox(Text text, Rect rect, float pixelScale)
    {
        float size = text.FontSize * pixelScale;
        float width = NaturalWidth(text.Shown, size, out int lines);
        float fit = FitOf(width, rect.Width);
        size *= fit;
        width *= fit;
        float height = MathF.Min(rect.Height, size * (0.78f + 1.2f * (lines - 1)));
        int column = (int)text.Alignment % 3, row = (int)text.Alignment / 3;
        float x = column switch { 0 => rect.X, 1 => rect.X + (rect.Width - width) / 2f, _ => rect.XMax - width };
        // Rows count from the top; y grows upwards.
        float y = row switch { 0 => rect.YMax - height, 1 => rect.Y + (rect.Height - height) / 2f, _ => rect.Y };
        return new Rect(x, y, width, height);
    }

    /// <summary>The share of its size a text of natural <paramref name="width"/> needs to fit <paramref name="room"/> (1 when it fits).</summary>
    public static float Needed(float width, float room) => width > room && width > 0f ? room / width : 1f;

    private static float FitOf(float width, float room) => MathF.Max(Text.MinimumFit, Needed(width, room));

    /// <summary>The widest line's estimated width at <paramref name="size"/> pixels.</summary>
    public static float NaturalWidth(string shown, float size, out int lines)
    {
        lines = 1;
        float widest = 0f, line = 0f;
        foreach (char c in shown)
        {
            if (c == '\n') { lines++; widest = MathF.Max(widest, line); line = 0f; continue; }
            line += Advance(c) * size;
        }
        return MathF.Max(widest, line);
    }

    /// <summary>Every piece that reaches past the screen's edge by more than the slack: cut off, or out of a finger's reach.</summary>
    public static List<string> OffScreen(GameRuntime runtime, float pixelsPerUnit)
    {
        var screen = runtime.Screen;
        float slack = Slack * pixelsPerUnit;
        var found = new List<string>();
        foreach (var p in Pieces(runtime, out var covers))
        {
            if (CoveredAfter(covers, p.Order)) continue;
            var b = p.Box;
            if (b.X < -slack || b.Y < -slack || b.XMax > screen.Width + slack || b.YMax > screen.Height + slack)
                found.Add($"'{p.Path}' at {b} reaches past the screen ({screen.Width}x{screen.Height})");
        }
        return found;
    }

    /// <summary>
    /// Every shown label whose text needs more than the labels' least shrink to fit its line, one
    /// line each naming the label, the text and the language.
    /// </summary>
    public static List<string> Unfitting(GameRuntime runtime, string language)
    {
        var items = new List<UIDrawItem>();
        UIRegistry.Of(runtime).CollectDrawList(items);
        var found = new List<string>();
        foreach (var item in items)
        {
            if (item.Graphic is not Text text || text.Shown.Trim().Length == 0 || item.Color.A <= 0.1f) continue;
            if (text.GameObject.Transform.Parent?.GameObject.Name == "Shadow") continue;
            var r = item.ScreenRect;
            if (r.Width <= 1f || r.Height <= 1f) continue; // folded away by an animation
            float needed = Needed(NaturalWidth(text.Shown, text.FontSize * item.PixelScale, out _), r.Width);
            if (needed < Text.MinimumFit)
                found.Add($"'{PathOf(text.GameObject)}' in {language}: \"{text.Shown}\" needs {needed * 100f:0} % of its size to fit its line (least {Text.MinimumFit * 100f:0} %)");
        }
        return found;
    }

    // Average advances of a bold sans in ems: capitals and digits are wide, lower case narrower.
    private static float Advance(char c) => c switch
    {
        ' ' => 0.3f,
        '!' or '.' or ',' or ':' or '\'' or 'i' or 'l' or 'I' or 'j' => 0.34f,
        >= 'A' and <= 'Z' => 0.72f,
        _ when char.IsUpper(c) => 0.72f, // Ä, É, Ñ
        'ß' => 0.66f,
        >= '0' and <= '9' => 0.66f,
        'm' or 'w' or 'M' or 'W' => 0.9f,
        _ => 0.6f,
    };

    private static bool Related(GameObject a, GameObject b)
    {
        for (var t = a.Transform; t != null; t = t.Parent) if (t.GameObject == b) return true;
        for (var t = b.Transform; t != null; t = t.Parent) if (t.GameObject == a) return true;
        return false;
    }

    /// <summary>The nearest pressable at or above <paramref name="go"/>: a toolkit selectable or a clickable animated control.</summary>
    private static GameObject? PressableOf(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is Selectable || c is Sneakpaw.Game.UI.UIControl { _isClickable: true }) return t.GameObject;
        return null;
    }

    private static bool CoveredAfter(List<int> covers, int lower)
    {
        foreach (int c in covers) if (c > lower) return true;
        return false;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public static string PathOf(GameObject go)
    {
        var sb = new StringBuilder(go.Name);
        for (var t = go.Transform.Parent; t != null && t.Parent != null; t = t.Parent) sb.Insert(0, t.GameObject.Name + "/");
        return sb.ToString();
    }
}
