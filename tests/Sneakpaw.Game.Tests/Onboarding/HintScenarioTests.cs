/*
 * Runs the real first level in the game harness and watches its hint card and its blinking arrow
 * as the player starts and steers. Each test waits for the level to load behind the title, presses
 * play, lets a moment pass for fades and placement to settle, and then reads the hint's or arrow's
 * state.
 */
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Onboarding;

namespace Sneakpaw.Game.Tests.Onboarding;

/// <summary>The first level's hint, played from the title menu through the touch input.</summary>
public sealed class HintScenarioTests
{
    [Fact]
    public void The_first_levels_hint_waits_behind_the_title_and_shows_once_play_starts()
    {
        using var h = new GameHarness();
        h.StepUntil(() => h.LoadedLevelName == "Level_1", 60, "Level_1 loaded");
        var hint = h.Find<OnboardingHint>();
        h.StepSeconds(2f);
        Assert.True(h.MainMenu.GameObject.ActiveInHierarchy);
        Assert.Equal(0f, hint.Visibility); // it would sit on the title

        h.PressPlay();
        h.StepSeconds(0.5f);
        Assert.Equal(1f, hint.Visibility);
    }

    [Fact]
    public void A_card_whose_spot_is_over_the_cat_shows_beside_it_and_stays_put_while_the_cat_walks()
    {
        using var h = new GameHarness();
        h.StepUntil(() => h.LoadedLevelName == "Level_1", 60, "Level_1 loaded");
        var hint = h.Find<OnboardingHint>();
        // The level file puts the card right on the cat (behind the title nothing is placed yet).
        hint.Transform.Position = h.Cat.Transform.Position + new Vector3(0f, 1.5f, 0f);
        h.PressPlay();
        h.StepSeconds(0.5f);
        Assert.True(hint.HasCard, "the card shows once play starts");
        // Slot 0 is the level's own spot, so another number proves the card moved aside.
        Assert.NotEqual(0, hint.PlacedSlot);

        var camera = RenderRegistry.Of(h.Runtime).MainCamera!;
        var screen = new Vector2(h.Runtime.Screen.Width, h.Runtime.Screen.Height);
        // The cat's footprint is projected from the world to the screen, because the card's
        // rectangle is in screen units and the two can only be compared there.
        Assert.True(HintKeepOff.Project(camera, screen, HintKeepOff.Footprint(h.Cat.Transform.Position, HintKeepOff.CatRadius, HintKeepOff.Kind.Cat), out var cat));
        // Kept from before the walk, to be compared with the card's place afterwards.
        var card = hint.Card;
        Assert.True(HintPlacement.Overlap(card, cat, HintPlacement.Slack) == 0f, $"the card at {card} covers the cat at {cat}");
        // A new player sees the steering hand now: the card keeps off it too.
        var finger = h.Controller._obj_OnboardingFingerMove!;
        Assert.True(finger.ActiveInHierarchy);
        var hand = HintKeepOff.FingerRect(finger.GetComponent<RectTransform>()!);
        Assert.True(HintPlacement.Overlap(card, hand, HintPlacement.Slack) == 0f, $"the card at {card} covers the steering hint at {hand}");

        // Decided as it showed: the cat walking about does not move it.
        h.Press();
        for (int i = 0; i < 40; i++) { h.Drag(new Vector2(0.6f, 0.8f)); h.Step(); }
        h.Release();
        // Without this check the test would also pass if the drag never moved the cat, since a
        // card stays put when nothing happens.
        Assert.True(h.Cat.Transform.Position.Z > -5f, "the cat walked");
        Assert.Equal(card, hint.Card);
    }

    [Fact]
    public void An_arrow_the_cat_walks_under_steps_back_and_comes_back_when_it_has_passed()
    {
        using var h = new GameHarness();
        h.StepUntil(() => h.LoadedLevelName == "Level_1", 60, "Level_1 loaded");
        var arrow = h.Find<BlinkingArrow>();
        h.PressPlay();
        h.StepSeconds(1f);
        Assert.True(arrow.IsPainted);
        Assert.Equal(1f, arrow.Strength);

        // The arrow's place is read once and serves both as the target to walk onto and as the
        // point to walk back from.
        var at = arrow.Transform.Position;
        Assert.True(h.SteerTo(at.X, at.Z), "the cat reached the arrow");
        h.Release();
        // Gives the arrow time to fade; its strength is then compared to three decimals.
        h.StepSeconds(0.3f);
        Assert.Equal(BlinkingArrow.OverCatStrength, arrow.Strength, 3);

        var start = h.CatPosition;
        // The second target is 2.5 units lower in Z, far enough for the arrow to return to full
        // strength.
        Assert.True(h.SteerTo(at.X, at.Z - 2.5f), "the cat walked back off it");
        h.Release();
        h.StepSeconds(0.3f);
        Assert.Equal(1f, arrow.Strength);
        // Confirms that the cat really went back down.
        Assert.True(start.Z > h.CatPosition.Z);
    }
}
