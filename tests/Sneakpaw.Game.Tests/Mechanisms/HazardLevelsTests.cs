/*
 * Plays whole levels by steering the cat from point to point: well-timed routes must win, careless
 * ones must end with the cat shocked or caught. A test opens its level, looks up the objects it
 * watches, then alternates SteerTo legs with waits on the guard's position or heading. SteerTo
 * returns true when the cat arrives; the last leg of a route is expected to return false because
 * the level ends on the way. The legs depend on their order, since one starts where the previous
 * one stopped.
 */
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Mechanisms.Hiding;
using Sneakpaw.Game.Mechanisms.SwitchHazards;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Mechanisms;

/// <summary>The switch-hazard and hiding levels as shipped, played through the touch input.</summary>
public class HazardLevelsTests
{
    private static GameHarness Open(int levelNumber) => GameHarness.PlayingLevel(levelNumber);

    private static void Won(GameHarness h, int levelNumber) => h.AssertWon(levelNumber);

    /// <summary>Holds the cat still (finger up) for <paramref name="frames"/> frames.</summary>
    private static void Wait(GameHarness h, int frames)
    {
        // A finger still down would go on steering the cat, so it is lifted before the frames run.
        if (h.FingerDown) h.Release();
        h.Step(frames);
    }

    /// <summary>
    /// Keeps the cat still like Wait, but for as long as the condition needs, up to maxFrames. The
    /// condition is evaluated again as the frames go by, so it may also collect what it sees on the
    /// way.
    /// </summary>
    private static void WaitUntil(GameHarness h, Func<bool> condition, int maxFrames, string what)
    {
        if (h.FingerDown) h.Release();
        h.StepUntil(condition, maxFrames, what);
    }

    [Fact]
    public void Power_under_guard_the_guard_is_shocked_on_the_floor_then_the_power_goes_off_and_the_cat_crosses()
    {
        using var h = Open(GameHarness.NumberOf("power-under-guard"));
        var guard = h.Runtime.Scenes.FindFirst<Police>()!;
        var floor = h.Runtime.Scenes.FindFirst<Electricity>()!;
        Assert.False(floor.IsActive);

        Assert.True(h.SteerTo(-2.5f, -5.5f));
        Assert.True(floor.IsActive, "stepping on the button switches the power on");
        // The cat stays on the button meanwhile, so the guard reaches the live floor by himself.
        // His death must not end the level, which is checked two lines on.
        WaitUntil(h, () => guard.IsDead, 600, "the guard shocked on the floor");
        Assert.Equal(Police.AnimType.Electrized, guard.LastPlayedAnim);
        Assert.True(h.Controller.IsLevelRunningNormally);

        // The button switches when it is stepped on, not while it is held: the first step turns
        // the power on, leaving changes nothing, and the second step turns it off. The cat
        // therefore has to leave before it can switch again.
        Assert.True(h.SteerTo(-1f, -5.5f));
        Assert.True(floor.IsActive, "stepping off leaves the power on");
        Assert.True(h.SteerTo(-2.5f, -5.5f));
        Assert.False(floor.IsActive);
        // Up through both doorways; the upper one is the guard's post.
        Assert.True(h.SteerTo(0.5f, -2.5f));
        Assert.True(h.SteerTo(0.5f, 2f));
        // False alone could also mean a blocked cat; Won tells that the exit ended the level.
        Assert.False(h.SteerTo(0.5f, 7f));
        Won(h, GameHarness.NumberOf("power-under-guard"));
    }

    [Fact]
    public void Power_under_guard_walking_onto_the_live_floor_shocks_the_cat_and_shows_the_shocked_image()
    {
        using var h = Open(GameHarness.NumberOf("power-under-guard"));
        Assert.True(h.SteerTo(-2.5f, -5.5f));
        Assert.True(h.SteerTo(0f, -2.5f));
        // The floor is live from the button press, so the cat is shocked before it reaches the
        // middle.
        Assert.False(h.SteerTo(0f, 0f));
        Assert.Equal(CatState.Electrized, h.Cat.CurState);
        // Finding the screen is not enough: its object and its parents must be active before it
        // counts as shown.
        h.StepUntil(() => h.Runtime.Scenes.FindFirst<Sneakpaw.Game.UI.Screens.UIGroup_LevelFail>() is { } s && s.GameObject.ActiveInHierarchy, 100, "the fail screen");
    }

    // The guard turns clockwise at 70 degrees a second; its heading tells when to run.
    private static float Heading(Police guard) => GameHarness.HeadingOf(guard.Transform);

    [Fact]
    public void Cabinet_lesson_the_cat_runs_for_the_cabinet_while_the_view_is_away_and_waits_there_in_full_view()
    {
        using var h = Open(GameHarness.NumberOf("cabinet-lesson"));
        var guard = h.Runtime.Scenes.FindFirst<Police>()!;
        var cabinet = h.Runtime.Scenes.FindFirst<Cabinet>()!;

        Assert.True(h.SteerTo(-2.5f, -4f));
        // Run when the fan has just swept past the lower left (heading about 200 to 250 degrees).
        WaitUntil(h, () => Heading(guard) is > 255f and < 270f, 600, "the view turned away from the cabinet");
        Assert.True(h.SteerTo(-2.4f, -2f));
        Assert.True(h.SteerTo(-1.8f, -0.3f));
        // The tighter tolerance makes the leg end well inside the cabinet, where the safe area
        // holds the cat.
        Assert.True(h.SteerTo(-3f, 0f, tolerance: 0.2f));
        Assert.True(h.Cat.IsInTheSafeArea());
        Assert.True(cabinet._animator!.IsInState(Cabinet.State_Open) || cabinet._animator.CurrentStateName == Cabinet.State_Open);

        // A whole turn inside: the fan passes over the cabinet and nothing happens.
        bool seen = false;
        // Lifts the finger; the loop then steps single frames so that no moment of sight is
        // missed. At 60 frames a second, 300 frames are 5 s, about 350 degrees of turning.
        Wait(h, 1);
        for (int i = 0; i < 300; i++) { h.Step(); seen |= guard.CanSeeCat(); }
        // Without this check the test would also pass if the guard had never looked at the
        // cabinet, and the cat's normal state would prove nothing about hiding.
        Assert.True(seen, "the guard should have had the cat in full view");
        Assert.Equal(CatState.Normal, h.Cat.CurState);

        // Then run for the gap at the upper right once the view has passed over the top.
        WaitUntil(h, () => Heading(guard) is > 40f and < 55f, 600, "the view past the top");
        Assert.True(h.SteerTo(-1.5f, 0.5f));
        Assert.True(h.SteerTo(2.5f, 1.5f));
        Assert.True(h.SteerTo(2.5f, 4.5f));
        Assert.False(h.SteerTo(0.5f, 7f));
        Won(h, GameHarness.NumberOf("cabinet-lesson"));
    }

    [Fact]
    public void Cabinet_lesson_leaving_the_cabinet_in_view_is_caught()
    {
        using var h = Open(GameHarness.NumberOf("cabinet-lesson"));
        var guard = h.Runtime.Scenes.FindFirst<Police>()!;
        Assert.True(h.SteerTo(-2.5f, -4f));
        // The 15 degree window cannot be jumped over: at 70 degrees a second and 60 frames a
        // second the guard turns about 1.2 degrees a frame, so some 13 frames fall inside it.
        WaitUntil(h, () => Heading(guard) is > 255f and < 270f, 600, "the view turned away");
        Assert.True(h.SteerTo(-2.4f, -2f));
        Assert.True(h.SteerTo(-1.8f, -0.3f));
        Assert.True(h.SteerTo(-3f, 0f, tolerance: 0.2f));
        // The opposite timing to the winning route: the cat leaves just when the view rests on the
        // cabinet, so the next leg ends in a catch instead of arriving.
        WaitUntil(h, () => guard.CanSeeCat(), 400, "the view on the cabinet");
        Assert.False(h.SteerTo(-1f, 0f));
        Assert.Equal(CatState.Catched, h.Cat.CurState);
    }

    [Fact]
    public void Hiding_box_with_the_box_the_cat_keeps_still_in_the_guards_path_and_walks_on_behind_it()
    {
        using var h = Open(GameHarness.NumberOf("hiding-box"));
        var guard = h.Runtime.Scenes.FindFirst<Police>()!;
        Assert.True(h.SteerTo(2.5f, -6f));
        // The limit of 5 frames is part of the test: hiding has to begin almost at once after the
        // finger lifts.
        WaitUntil(h, () => h.Cat.IsCurrentlyHidingInBox, 5, "hiding as soon as the cat stands still");

        Assert.True(h.SteerTo(-0.8f, -3.5f));
        // Up the corridor while the guard walks away north, then still beside its path.
        WaitUntil(h, () => guard.Transform.Forward.Z > 0.9f && guard.Transform.Position.Z > 1.5f, 900, "the guard walking north, past where the cat will stand");
        Assert.True(h.SteerTo(-0.9f, 1.5f));
        Wait(h, 1);
        Assert.True(h.Cat.IsCurrentlyHidingInBox);
        bool seenIfVisible = false;
        WaitUntil(h, () =>
        {
            // Works out from angle and distance alone whether the cat stood in front of the guard,
            // whatever its box hides. One such frame is enough, as the flag is kept for the whole
            // wait.
            seenIfVisible |= GuardSight.WithinAngle(guard.EyeTr!.Position, guard.Transform.Forward, h.CatPosition, guard._policeVision!.vision_angle, false)
                             && Vector3.Distance(guard.Transform.Position, h.CatPosition) < 3f;
            // Past the cat means more than 1 unit below it and still heading down, so the final
            // leg starts behind the guard's back.
            return guard.Transform.Position.Z < h.CatPosition.Z - 1f && guard.Transform.Forward.Z < -0.9f;
        }, 900, "the guard past the cat");
        Assert.True(seenIfVisible, "the guard walked towards the cat with it in its fan");
        Assert.Equal(CatState.Normal, h.Cat.CurState);

        Assert.False(h.SteerTo(0f, 7f));
        Won(h, GameHarness.NumberOf("hiding-box"));
    }

    [Fact]
    public void Hiding_box_moving_in_the_guards_view_with_the_box_is_caught()
    {
        using var h = Open(GameHarness.NumberOf("hiding-box"));
        var guard = h.Runtime.Scenes.FindFirst<Police>()!;
        Assert.True(h.SteerTo(2.5f, -6f));
        Assert.True(h.SteerTo(-0.8f, -3.5f));
        WaitUntil(h, () => guard.Transform.Forward.Z > 0.9f && guard.Transform.Position.Z > 1.5f, 900, "the guard walking north, past where the cat will stand");
        Assert.True(h.SteerTo(-0.9f, 1.5f));
        // Keep walking to and fro instead of keeping still.
        for (int i = 0; i < 20 && h.Controller.IsLevelRunningNormally; i++)
        {
            // The results are ignored on purpose: a leg cut short by the catch returns false, and
            // the loop's condition then stops the walking. Twenty rounds bound the test if no
            // catch comes.
            h.SteerTo(-0.9f, 1f);
            h.SteerTo(-0.9f, 2f);
        }
        Assert.Equal(CatState.Catched, h.Cat.CurState);
    }

    [Fact]
    public void Box_and_power_the_cat_switches_the_power_off_hidden_in_the_box_and_crosses()
    {
        using var h = Open(GameHarness.NumberOf("box-and-power"));
        var guard = h.Runtime.Scenes.FindFirst<Police>()!;
        var floor = h.Runtime.Scenes.FindFirst<Electricity>()!;
        // One frame has to run before the floor's state is read.
        h.Step();
        Assert.True(floor.IsActive, "live from the first frame");

        Assert.True(h.SteerTo(2.5f, -5f));
        Assert.True(h.SteerTo(0f, -3.5f));
        // Stops on the button within 0.2 units. Standing still there does two things at once: the
        // power is off and the box hides the cat from the guard.
        Assert.True(h.SteerTo(-2.5f, 0f, tolerance: 0.2f));
        Wait(h, 2);
        Assert.False(floor.IsActive);
        Assert.True(h.Cat.IsCurrentlyHidingInBox);

        // Cross the guard's line and the dark floor while it walks east, away from the crossing.
        WaitUntil(h, () => guard.Transform.Forward.X > 0.9f && guard.Transform.Position.X > -1.5f, 900, "the guard walking east");
        Assert.True(h.SteerTo(-2f, 3.2f));
        Assert.False(h.SteerTo(-1f, 7f));
        Won(h, GameHarness.NumberOf("box-and-power"));
    }

    [Fact]
    public void Box_and_power_walking_onto_the_live_floor_with_the_box_is_shocked()
    {
        using var h = Open(GameHarness.NumberOf("box-and-power"));
        Assert.True(h.SteerTo(2.5f, -5f));
        Assert.True(h.SteerTo(0f, -3.5f));
        Assert.True(h.SteerTo(0f, -1f));
        Assert.True(h.SteerTo(3f, -1f));
        var guard = h.Runtime.Scenes.FindFirst<Police>()!;
        // The guard must be walking away from the crossing at x = 3, so that the run ends by the
        // floor's shock and not by a catch.
        WaitUntil(h, () => guard.Transform.Forward.X < -0.9f && guard.Transform.Position.X < 1.5f, 900, "the guard walking west");
        Assert.False(h.SteerTo(3f, 4.5f));
        Assert.Equal(CatState.Electrized, h.Cat.CurState);
    }

    [Fact]
    public void Gun_target_the_floor_button_clears_the_line_of_fire_and_the_guns_bullet_opens_the_exit()
    {
        using var h = Open(GameHarness.NumberOf("gun-target"));
        // The two buttons are of the same type and are told apart by whether only bullets work
        // them. The level has to hold one of each, or a local stays null and the test fails on its
        // first use.
        LaserWallButton floorButton = null!, target = null!;
        foreach (var b in h.Runtime.Scenes.FindAll<LaserWallButton>())
            if (b._canOnlyTouchedByBullet) target = b; else floorButton = b;
        int targetOff = 0;
        // Counts the event, so that a second bullet on a target already off would show up as 2.
        target.Event_OnTurnOff += _ => targetOff++;

        // Walking over the target does nothing: it answers only to bullets.
        Assert.True(h.SteerTo(2.5f, 1f));
        Assert.True(h.SteerTo(2.8f, 2f, tolerance: 0.3f));
        Wait(h, 100); // bursts meanwhile die on the laser in the line of fire
        Assert.True(target.IsLaserOn);
        Assert.True(h.SteerTo(2.5f, -1f));

        // This leg ends on the floor button. Its laser goes out, which leaves the bullets a free
        // way to the target.
        Assert.True(h.SteerTo(2.5f, -4f));
        Assert.False(floorButton.IsLaserOn);
        WaitUntil(h, () => !target.IsLaserOn, 300, "a gun's bullet on the target");
        Assert.Equal(1, targetOff);
        Assert.Equal(CatState.Normal, h.Cat.CurState);

        Assert.True(h.SteerTo(0f, 1f));
        Assert.False(h.SteerTo(0f, 6f));
        Won(h, GameHarness.NumberOf("gun-target"));
    }
}
