/*
 * Plays the gun and cannon levels from start to win or hit by steering, aiming and releasing a
 * simulated finger. Each test starts its level through the harness, waits until it is playing,
 * then walks the cat with SteerTo. Cannon tests turn the cat with Aim and fire by releasing, while
 * gun tests use WaitForGap to time a crossing. HoldUntil and Aim both advance the game frame by
 * frame, so guards, guns and bullets keep moving while the cat waits or turns. Positions, frame
 * limits and waiting points depend on the layout and timing of the levels.
 */
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Cosmetics;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.Mechanisms.Bullets;
using Sneakpaw.Game.Mechanisms.Cannon;
using Sneakpaw.Game.Mechanisms.Guns;
using Sneakpaw.Game.Tests.Support;

namespace Sneakpaw.Game.Tests.Mechanisms;

/// <summary>The gun and cannon levels as shipped, played through the touch input as a player would.</summary>
public class WeaponLevelsTests
{
    /// <summary>Holds the finger towards <paramref name="axis"/> for <paramref name="frames"/> frames (turning the cat that way).</summary>
    private static void Aim(GameHarness h, Vector2 axis, int frames)
    {
        // Presses only when the finger is up, so an aim can follow a steering move as one
        // continuous touch. The finger stays down afterwards, and the caller must release it to
        // fire.
        if (!h.FingerDown) h.Press();
        for (int i = 0; i < frames; i++)
        {
            h.Drag(axis);
            h.Step();
        }
    }

    /// <summary>
    /// Reads the win from the selected level index: the tests start at the level's PositionOf and
    /// wait here for the index to reach its NumberOf. A timeout fails with the level's number in
    /// the message.
    /// </summary>
    private static void StepUntilWon(GameHarness h, int level, int maxFrames = 200)
        => h.StepUntil(() => h.Controller.SelectedLevelIndex == level, maxFrames, $"Level_{level} won");

    [Fact]
    public void Picking_up_the_cannon_previews_the_catalogues_first_skin_and_widens_the_steering_radius_to_80()
    {
        using var h = new GameHarness(testModeLevelIndex: GameHarness.PositionOf("bank-shot"));
        h.StepUntilPlaying(GameHarness.SceneOf("bank-shot"));
        var cosmetics = h.Runtime.Scenes.FindFirst<CosmeticsSystem>()!;
        Assert.Null(cosmetics.PreviewSkin);
        // The starting radius is checked before the pickup, so the 80 below is shown to come from
        // the cannon and not from the level's setup.
        Assert.Equal(50f, h.Cat.CatMovement!._movementTouchMaxRadius);
        // Walking onto this spot is what picks up the cannon; no separate input is needed.
        Assert.True(h.SteerTo(-1f, -4.5f));
        Assert.True(h.Cat.IsShootingCannonActive);
        Assert.True(h.Cat.IsCatSkinOverriden);
        Assert.Equal(80f, h.Cat.CatMovement._movementTouchMaxRadius);
        // The preview must be the very same object as the catalogue's first skin, not merely an
        // equal one.
        Assert.Same(cosmetics.Skins[0], cosmetics.PreviewSkin);
    }

    [Fact]
    public void Bank_shot_a_shot_banked_off_the_slanted_wall_takes_the_guard_round_the_corner()
    {
        using var h = new GameHarness(testModeLevelIndex: GameHarness.PositionOf("bank-shot"));
        h.StepUntilPlaying(GameHarness.SceneOf("bank-shot"));
        var guard = h.Runtime.Scenes.FindFirst<Police>()!;
        Assert.True(h.SteerTo(-1f, -4.5f));
        Assert.True(h.Cat.IsShootingCannonActive);
        Assert.True(h.SteerTo(-2.5f, -1f));
        // Forty frames of upward drag give the cat time to finish turning towards +Z before the
        // shot.
        Aim(h, new Vector2(0f, 0.15f), 40);
        // A forward Z above 0.99 leaves at most about 8 degrees of error. The bounce depends on
        // the angle of the shot, so a bad aim fails here and not later as a missed guard.
        Assert.True(h.Cat.Transform.Forward.Z > 0.99f);
        h.Release();
        h.StepUntil(() => guard.IsDead, 150, "the guard shot round the corner");
        // The guard's death alone is not enough: the cat must also still be free to walk to the
        // exit.
        Assert.Equal(CatState.Normal, h.Cat.CurState);
        Assert.True(h.SteerTo(-1.5f, 5.5f));
        Assert.False(h.SteerTo(3.5f, 6f)); // the exit ends the level on the way
        StepUntilWon(h, GameHarness.NumberOf("bank-shot"));
    }

    /// <summary>
    /// Single throws when no gun or more than one has this name, so the gun names in a level must
    /// stay unique.
    /// </summary>
    private static AutomaticGun Gun(GameHarness h, string name)
        => h.Runtime.Scenes.FindAll<AutomaticGun>().Single(g => g.Name == name);

    /// <summary>Keeps the finger still on the joystick centre until the gun's last burst has gone past x = 0 (0.45 s after its last shot).</summary>
    private static void WaitForGap(GameHarness h, AutomaticGun gun)
    {
        // Waits for firing first. Otherwise a gap that was already half over would be accepted,
        // and the cat could be caught by the next burst while crossing.
        HoldUntil(h, () => gun.State == AutomaticGunState.InsideBurst, 200, gun.Name + " firing");
        // The counter runs down from the delay between bursts, so 0.45 s have passed once it is
        // 0.45 below that delay. With a delay of 2 s, for example, the wait would end at 1.55.
        HoldUntil(h, () => gun.State == AutomaticGunState.BetweenBursts && gun.TimeCounter <= gun._delayBetweenBursts - 0.45f, 200, gun.Name + " between bursts");
    }

    /// <summary>Keeps the finger on the joystick centre (the cat stands) until <paramref name="condition"/>.</summary>
    private static void HoldUntil(GameHarness h, Func<bool> condition, int maxFrames, string what)
    {
        // The condition is tested before each step, so nothing is stepped when it already holds,
        // and at most maxFrames frames are played.
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            // A finger that is up stays up: pressing here would start a new touch, and the later
            // release could count as a shot.
            if (h.FingerDown) h.Drag(Vector2.Zero);
            h.Step();
        }
        // Tested once more because the loop also ends when the frames run out, and the last step
        // may have just met the condition.
        Assert.True(condition(), $"{what}: not after {maxFrames} frames");
    }

    private static void Hold(GameHarness h, int frames) => Aim(h, Vector2.Zero, frames);

    [Fact]
    public void Red_hot_guns_crossing_in_the_gaps_between_bursts_reaches_the_exit()
    {
        using var h = new GameHarness(testModeLevelIndex: GameHarness.PositionOf("red-hot-guns"));
        h.StepUntilPlaying(GameHarness.SceneOf("red-hot-guns"));
        // The waiting spot before the lower gun's line; the crossing starts from here as soon as
        // the gap opens.
        Assert.True(h.SteerTo(0f, -4.6f));
        WaitForGap(h, Gun(h, "Lower gun"));
        Assert.True(h.SteerTo(0f, 0f));
        // Each gun is timed on its own, from the ground between the two lines, so their bursts
        // need not be in step.
        WaitForGap(h, Gun(h, "Upper gun"));
        Assert.False(h.SteerTo(0f, 5.5f)); // the exit ends the level on the way
        Assert.Equal(CatState.Normal, h.Cat.CurState);
        StepUntilWon(h, GameHarness.NumberOf("red-hot-guns"));
    }

    [Fact]
    public void Red_hot_guns_walking_into_a_burst_is_a_red_hot_hit()
    {
        using var h = new GameHarness(testModeLevelIndex: GameHarness.PositionOf("red-hot-guns"));
        h.StepUntilPlaying(GameHarness.SceneOf("red-hot-guns"));
        Assert.True(h.SteerTo(0f, -4.6f));
        var gun = Gun(h, "Lower gun");
        // The opposite of WaitForGap: the cat sets off while the gun is firing, so that it meets
        // the bullets.
        h.StepUntil(() => gun.State == AutomaticGunState.InsideBurst, 200, "lower gun firing");
        Assert.True(h.SteerTo(0f, -2f));
        // The cat reaches the line of fire first and then stands in it. The hit must come within
        // 40 frames.
        HoldUntil(h, () => h.Cat.CurState == CatState.HitByBullet, 40, "the cat in the burst's way hit");
        Assert.False(h.Controller.IsLevelRunningNormally);
    }

    [Fact]
    public void Cannon_two_guards_the_cannon_clears_both_guards_from_out_of_their_sight()
    {
        using var h = new GameHarness(testModeLevelIndex: GameHarness.PositionOf("cannon-two-guards"));
        h.StepUntilPlaying(GameHarness.SceneOf("cannon-two-guards"));
        // The level has two guards, so each is picked by name; the order in which the scene
        // returns them does not matter.
        var turner = h.Runtime.Scenes.FindAll<Police>().Single(p => p.Name == "Turning guard");
        var doorman = h.Runtime.Scenes.FindAll<Police>().Single(p => p.Name == "Doorway guard");
        Assert.True(h.SteerTo(-2.5f, -4.5f));
        Assert.True(h.Cat.IsShootingCannonActive);
        Assert.Equal(80f, h.Cat.CatMovement!._movementTouchMaxRadius);

        Assert.True(h.SteerTo(1.5f, -5f));
        // The drag is (0.015, 0.15), which points about 6 degrees to the right of straight up.
        Aim(h, new Vector2(0.1f, 1f) * 0.15f, 40);
        h.Release();
        h.StepUntil(() => turner.IsDead, 300, "the turning guard shot");

        // Below the top doorway, beyond the reach of the guard who looks down through it.
        Assert.True(h.SteerTo(1f, -2.5f));
        // Goes round by way of the point above instead of straight from the firing spot, which
        // keeps the cat out of the doorway guard's reach.
        Assert.True(h.SteerTo(-1.5f, 1.8f));
        Aim(h, new Vector2(0f, 0.15f), 40);
        h.Release();
        h.StepUntil(() => doorman.IsDead, 500, "the doorway guard shot");
        Assert.Equal(CatState.Normal, h.Cat.CurState);

        Assert.True(h.SteerTo(-1.5f, 4.6f));
        // False is the expected result: the level ends before the cat arrives at the target point.
        Assert.False(h.SteerTo(3f, 6.2f));
        StepUntilWon(h, GameHarness.NumberOf("cannon-two-guards"));
    }

    [Fact]
    public void Gun_and_patrol_cross_the_guns_gap_then_pass_the_patrol_behind_its_back()
    {
        using var h = new GameHarness(testModeLevelIndex: GameHarness.PositionOf("gun-and-patrol"));
        h.StepUntilPlaying(GameHarness.SceneOf("gun-and-patrol"));
        var patrol = h.Runtime.Scenes.FindFirst<Police>()!;
        Assert.True(h.SteerTo(0f, -5.6f));
        WaitForGap(h, Gun(h, "Corridor gun"));
        // Wait on the doorstep of his room: a step further in, he sees the cat from his end.
        Assert.True(h.SteerTo(0f, -1.9f));
        // The guard heads east with his back to the door once he has passed it.
        HoldUntil(h, () => patrol.Transform.Position.X > 0.6f && patrol.Transform.Forward.X > 0.9f, 600, "the guard walking east past the door");
        // Steers for a point at the exit with a tolerance of 0.1; the level must end before the
        // cat gets that close.
        Assert.False(h.SteerTo(0f, 6f, tolerance: 0.1f));
        Assert.Equal(CatState.Normal, h.Cat.CurState);
        StepUntilWon(h, GameHarness.NumberOf("gun-and-patrol"));
    }
}
