using Sneakpaw.Engine.Rendering;

namespace Sneakpaw.Game.Onboarding;

/// <summary>
/// Where a tutorial card goes: the first of a few slots whose rectangle covers nothing the player
/// needs to see (<see cref="HintKeepOff"/>). The level's own spot comes first, then that spot
/// nudged up or down, the bands below and above the room (below first: the room ends there with
/// nothing but its wall, where the top band shares the wall with most exits and with the far end
/// of the aiming line), and the four sides of the cat. When every slot covers something, the one that hides least wins (the cat and where it is
/// going weigh most), ties to the earlier slot, so the level's spot stays the preference.
/// </summary>
public static class HintPlacement
{
    /// <summary>Space kept between a card and what it steps aside for, in 540x960 layout pixels.</summary>
    public const float Gap = 8f;
    /// <summary>Space kept from the screen's edge, layout pixels.</summary>
    public const float Edge = 4f;
    /// <summary>Overlap ignored, layout pixels either way (a card's rounded corner brushing a wall).</summary>
    public const float Slack = 3f;
    public const int SlotCount = 11;

    /// <summary>
    /// The card's rectangle (game-area pixels, y up) for a card of <paramref name="size"/> that the
    /// level puts at <paramref name="preferred"/>, with the cat at <paramref name="cat"/> (null without one).
    /// </summary>
    public static ScreenRect Place(Vector2 size, Vector2 preferred, Vector2? cat, Vector2 screen, ReadOnlySpan<HintKeepOff.Box> keepOff, out int slot)
    {
        float unit = screen.Y / Engine.Core.ScreenInfo.LayoutHeight;
        slot = 0;
        var best = default(ScreenRect);
        float bestCost = float.MaxValue;
        for (int i = 0; i < SlotCount; i++)
        {
            if (!Slot(i, size, preferred, cat, screen, unit, out var centre)) continue;
            var rect = Clamp(centre, size, screen, unit);
            float cost = Cost(rect, keepOff, unit);
            if (cost < bestCost) { best = rect; bestCost = cost; slot = i; }
            if (cost <= 0f) break;
        }
        return best;
    }

    /// <summary>The card's middle in slot <paramref name="i"/>; false for a slot that needs a cat the level has not got.</summary>
    public static bool Slot(int i, Vector2 size, Vector2 preferred, Vector2? cat, Vector2 screen, float unit, out Vector2 centre)
    {
        // The bands hug the screen's foot and the top bar: most rooms leave a wall's depth free there.
        float gap = Gap * unit, top = screen.Y - (HintKeepOff.TopBarDepth + Edge) * unit - size.Y * 0.5f, bottom = Edge * unit + size.Y * 0.5f;
        // Past the cat's footprint: about a unit of floor at the framing levels use.
        float catReach = 40f * unit;
        centre = i switch
        {
            0 => preferred,
            1 => preferred + new Vector2(0f, size.Y + gap),
            2 => preferred - new Vector2(0f, size.Y + gap),
            3 => new Vector2(preferred.X, bottom),
            4 => new Vector2(screen.X * 0.5f, bottom),
            5 => new Vector2(preferred.X, top),
            6 => new Vector2(screen.X * 0.5f, top),
            _ => default,
        };
        if (i < 7) return true;
        if (cat is not { } c) return false;
        centre = i switch
        {
            7 => c + new Vector2(0f, catReach + gap + size.Y * 0.5f),
            8 => c - new Vector2(0f, catReach + gap + size.Y * 0.5f),
            9 => c - new Vector2(catReach + gap + size.X * 0.5f, 0f),
            _ => c + new Vector2(catReach + gap + size.X * 0.5f, 0f),
        };
        return true;
    }

    /// <summary>A card of <paramref name="size"/> about <paramref name="centre"/>, kept inside the screen.</summary>
    public static ScreenRect Clamp(Vector2 centre, Vector2 size, Vector2 screen, float unit)
    {
        float edge = Edge * unit;
        float x = Math.Clamp(centre.X - size.X * 0.5f, edge, MathF.Max(edge, screen.X - size.X - edge));
        float y = Math.Clamp(centre.Y - size.Y * 0.5f, edge, MathF.Max(edge, screen.Y - size.Y - edge));
        return new ScreenRect(x, y, size.X, size.Y);
    }

    /// <summary>How much the card hides: the overlapped area of each box, weighted by what it is.</summary>
    public static float Cost(ScreenRect card, ReadOnlySpan<HintKeepOff.Box> keepOff, float unit)
    {
        float slack = Slack * unit, cost = 0f;
        for (int i = 0; i < keepOff.Length; i++)
        {
            float area = Overlap(card, keepOff[i].Rect, slack);
            if (area > 0f) cost += area * Weight(keepOff[i].Kind);
        }
        return cost;
    }

    /// <summary>
    /// How much the steering hint hides at <paramref name="finger"/>: as <see cref="Cost"/>, but the
    /// room's walls and the cat's way do not count (a hint that wide lies across them anywhere).
    /// </summary>
    public static float FingerCost(ScreenRect finger, ReadOnlySpan<HintKeepOff.Box> keepOff, float unit)
    {
        float slack = Slack * unit, cost = 0f;
        for (int i = 0; i < keepOff.Length; i++)
        {
            var kind = keepOff[i].Kind;
            if (kind is HintKeepOff.Kind.Wall or HintKeepOff.Kind.CatPath or HintKeepOff.Kind.StartFinger) continue;
            float area = Overlap(finger, keepOff[i].Rect, slack);
            // What the level teaches is what the player must find first: it outweighs even the cat.
            if (area > 0f) cost += area * (kind == HintKeepOff.Kind.Lesson ? LessonWeight : Weight(kind));
        }
        return cost;
    }

    private const float LessonWeight = 8f;

    /// <summary>The area two rectangles share beyond <paramref name="slack"/> on each axis (0 when they only brush).</summary>
    public static float Overlap(ScreenRect a, ScreenRect b, float slack)
    {
        float w = MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y);
        return w > slack && h > slack ? w * h : 0f;
    }

    private static float Weight(HintKeepOff.Kind kind) => kind switch
    {
        HintKeepOff.Kind.Cat or HintKeepOff.Kind.CatPath or HintKeepOff.Kind.AimingLine => 4f,
        HintKeepOff.Kind.Lesson or HintKeepOff.Kind.StartFinger or HintKeepOff.Kind.Exit or HintKeepOff.Kind.Card or HintKeepOff.Kind.TopBar or HintKeepOff.Kind.Guard or HintKeepOff.Kind.Captions => 3f,
        _ => 1f,
    };
}
