/*
 * Checks where a hint card lands when parts of the screen must stay uncovered, using plain
 * rectangles and no running game. Each placement test hands the placer a card size, a wanted
 * centre, an optional cat position and a list of boxes, then compares the returned rectangle and
 * slot number. Rectangles are given by their lower left corner with y growing upwards, so the top
 * bar has the high y values. A last test holds the text width estimate against the real letter
 * widths.
 */
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Onboarding;
using Kind = Sneakpaw.Game.Onboarding.HintKeepOff.Kind;

namespace Sneakpaw.Game.Tests.Onboarding;

/// <summary>The card-placement rule on a 540x960 screen, a 200x58 card the level puts in the middle.</summary>
public sealed class HintPlacementTests
{
    private static readonly Vector2 Screen = new(540f, 960f);
    private static readonly Vector2 Size = new(200f, 58f);
    private static readonly Vector2 Spot = new(270f, 480f);
    private static readonly Vector2 CatAt = new(270f, 300f);
    // The level's own spot as a card covers it: (170,451)-(370,509).
    private static readonly ScreenRect SpotRect = new(170f, 451f, 200f, 58f);

    private static HintKeepOff.Box B(Kind kind, float x, float y, float w, float h) => new(new ScreenRect(x, y, w, h), kind);

    /// <summary>
    /// Each row gives a description, the boxes to avoid and the slot expected. In the second row
    /// the wall starts at x 368 while the card ends at 370, so the 2 units of overlap count as
    /// clear. In the row with two stretches of the cat's way, those leave only y 445 to 515 free,
    /// and the 58 high card fits there just at the level's spot, where a wall weighs less than the
    /// way.
    /// </summary>
    public static TheoryData<string, HintKeepOff.Box[], int> Cases => new()
    {
        { "nothing to keep off: the level's spot", [], 0 },
        { "a wall beside the spot, brushing it by less than the slack", [B(Kind.Wall, 368f, 451f, 40f, 58f)], 0 },
        { "the cat under the spot: nudged up", [B(Kind.Cat, 240f, 446f, 60f, 60f)], 1 },
        { "the cat under the spot and its way above: nudged down", [B(Kind.Cat, 240f, 446f, 60f, 60f), B(Kind.CatPath, 240f, 500f, 60f, 120f)], 2 },
        { "an inner wall across the middle of the room: the band below it", [B(Kind.Wall, 0f, 380f, 540f, 200f)], 3 },
        { "the steering hint over the bottom band too: the band above", [B(Kind.Wall, 0f, 380f, 540f, 200f), B(Kind.StartFinger, 0f, 0f, 540f, 80f)], 5 },
        // Every slot covers something: the wall over the level's spot hides least.
        { "nothing is clear: a wall before the cat's way", [B(Kind.Wall, 170f, 451f, 200f, 58f), B(Kind.CatPath, 0f, 0f, 540f, 445f), B(Kind.CatPath, 0f, 515f, 540f, 445f)], 0 },
        { "nothing is clear and everything weighs the same: the earliest slot", [B(Kind.Wall, 0f, 0f, 540f, 960f)], 0 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_card_takes_the_first_slot_that_covers_nothing_else_the_one_that_hides_least(string what, HintKeepOff.Box[] keepOff, int slot)
    {
        var card = HintPlacement.Place(Size, Spot, CatAt, Screen, keepOff, out int took);
        Assert.True(took == slot, $"{what}: took slot {took} at {card}, not {slot}");
        // The expected rectangle is worked out again from the slot's own centre and the clamp, so
        // a right slot number with a wrong rectangle still fails.
        Assert.True(HintPlacement.Slot(slot, Size, Spot, CatAt, Screen, 1f, out var centre));
        Assert.Equal(HintPlacement.Clamp(centre, Size, Screen, 1f), card);
        if (slot == 0) Assert.Equal(SpotRect, card);
    }

    [Fact]
    public void A_card_that_moves_leaves_whatever_it_stepped_aside_for_uncovered()
    {
        // The boxes close in on the level's spot: the cat fills y 446 to 506, its way goes on up
        // to 620 and the exit lies below from 380 to 450. A clear slot still exists, and the test
        // does not care which one it is.
        var keepOff = new[] { B(Kind.Cat, 240f, 446f, 60f, 60f), B(Kind.CatPath, 240f, 500f, 60f, 120f), B(Kind.Exit, 200f, 380f, 140f, 70f), B(Kind.TopBar, 0f, 860f, 540f, 100f) };
        var card = HintPlacement.Place(Size, Spot, CatAt, Screen, keepOff, out _);
        foreach (var box in keepOff) Assert.True(HintPlacement.Overlap(card, box.Rect, HintPlacement.Slack) == 0f, $"{card} covers the {box.Kind} at {box.Rect}");
    }

    /// <summary>
    /// The card keeps 4 units from the edge it is pushed back from: 540 - 200 - 4 = 336 on the
    /// right and 960 - 58 - 4 = 898 at the top. Where the spot is in range the card stays centred,
    /// as in 480 - 29 = 451. Being pushed in does not change the slot, which stays 0.
    /// </summary>
    [Theory]
    [InlineData(-50f, 480f, 4f, 451f)]     // past the left edge
    [InlineData(600f, 480f, 336f, 451f)]   // past the right edge
    [InlineData(270f, 990f, 170f, 898f)]   // above the screen
    [InlineData(270f, -20f, 170f, 4f)]     // below it
    public void A_spot_off_the_screen_puts_the_card_just_inside_it(float x, float y, float cardX, float cardY)
    {
        var card = HintPlacement.Place(Size, new Vector2(x, y), null, Screen, [], out int slot);
        Assert.Equal(0, slot);
        Assert.Equal(new ScreenRect(cardX, cardY, Size.X, Size.Y), card);
    }

    [Fact]
    public void Without_a_cat_the_slots_beside_it_are_not_offered()
    {
        // Slots 0 to 6 exist without a cat; those from 7 up need its position and report false.
        for (int i = 0; i < HintPlacement.SlotCount; i++)
            Assert.Equal(i < 7, HintPlacement.Slot(i, Size, Spot, null, Screen, 1f, out _));
        // With the whole room taken but the cat's sides unknown, the card still goes somewhere on screen.
        var card = HintPlacement.Place(Size, Spot, null, Screen, [B(Kind.Wall, 0f, 0f, 540f, 960f)], out int slot);
        Assert.Equal(0, slot);
        Assert.Equal(SpotRect, card);
    }

    [Theory]
    [InlineData("Take the box")]
    [InlineData("Drag to aim, let go to fire")]
    [InlineData("Versteck dich im Schrank")]
    public void The_text_estimate_is_over_the_bold_faces_own_width(string text)
    {
        // The bold face's advances (ems) of the letters used, from the font's own metrics table.
        var advances = new Dictionary<char, float>
        {
            [' '] = 0.23f, [','] = 0.30f, ['a'] = 0.58f, ['b'] = 0.64f, ['c'] = 0.59f, ['d'] = 0.64f, ['e'] = 0.60f, ['f'] = 0.39f,
            ['g'] = 0.63f, ['h'] = 0.62f, ['i'] = 0.27f, ['k'] = 0.58f, ['l'] = 0.27f, ['m'] = 0.91f, ['n'] = 0.62f, ['o'] = 0.61f,
            ['r'] = 0.41f, ['s'] = 0.56f, ['t'] = 0.39f, ['x'] = 0.57f, ['D'] = 0.73f, ['S'] = 0.65f, ['T'] = 0.67f, ['V'] = 0.75f,
        };
        // Sums the advances at size 24. "Take the box" comes to 6.32 ems, so 151.68, and the
        // estimate may lie between that and 182.02. A text with a letter missing from the table
        // throws, so new texts need their letters added above.
        float own = 0f;
        foreach (char c in text) own += advances[c] * 24f;
        float estimate = OnboardingHint.EstimateWidth(text, 24f);
        // Too low an estimate would let the text outgrow its card; too high a one would make the
        // card cover more than it needs.
        Assert.InRange(estimate, own, own * 1.2f);
    }
}
