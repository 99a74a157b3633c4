/*
 * Tests two pairs of switchable hazards: power buttons with electric floors, and laser buttons
 * with laser walls. The tests place a cat and hazards in a build callback, step the level so the
 * hazards get their first frames, then act and read the resulting state, sounds and events.
 * Presses come from moving the cat onto a button or from calling OnBulletHit with a hand-made hit.
 * Power buttons toggle one shared grid, while a laser button turns off the walls it was given and
 * does so once. The last test replaces the hand-made hits with bullets that fly through the level.
 */
using Sneakpaw.Engine.Physics;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.LevelFlow;
using Sneakpaw.Game.Mechanisms;
using Sneakpaw.Game.Mechanisms.SwitchHazards;
using Sneakpaw.Game.Tests.Guards;

namespace Sneakpaw.Game.Tests.Mechanisms;

public class SwitchHazardTests
{
    /// <summary>
    /// Makes a hit without a flight or a collision, so a test can call OnBulletHit directly and the
    /// result does not depend on aim or frames.
    /// </summary>
    private static BulletHit HitOn(Component target)
        => new(target, new RaycastHit(), Vector3.UnitZ, 7f);

    // --- the electricity button ---------------------------------------------------------------

    public enum Press { CatStepsOn, CatStepsOnOffAndOn, Bullet, TwoBullets }

    /// <summary>
    /// An odd number of presses leaves the power on, an even number off. The cap follows the cat
    /// and not the power: in the second row the power is off while the cap is down, because the cat
    /// still stands there, and a bullet does not move the cap.
    /// </summary>
    [Theory]
    [InlineData(Press.CatStepsOn, true, 0, ElectricityButton.CapPressedHeight)]
    [InlineData(Press.CatStepsOnOffAndOn, false, 0, ElectricityButton.CapPressedHeight)]
    [InlineData(Press.Bullet, true, 1, ElectricityButton.CapReleasedHeight)]
    [InlineData(Press.TwoBullets, false, 2, ElectricityButton.CapReleasedHeight)]
    public void The_power_button_toggles_by_step_and_by_bullet_and_only_a_bullet_raises_the_event(Press press, bool powerOn, int events, float capHeight)
    {
        ElectricityButton button = null!;
        Electricity floor = null!;
        using var w = new HazardWorld(h =>
        {
            // The cat waits at (-3, -3), clear of the button at the origin and the floor around
            // (3, 3), so nothing is pressed until the switch below.
            h.World.AddCat(new Vector3(-3f, 0f, -3f));
            floor = h.AddFloor(new Vector3(3f, 0.5f, 3f), new Vector3(2f, 1f, 2f));
            button = h.AddPowerButton(new Vector3(0f, 0.5f, 0f));
        });
        int raised = 0;
        button.Event_OnButtonSwitch += () => raised++;
        w.Step(2);

        switch (press)
        {
            case Press.CatStepsOn:
                w.MoveCat(0f, 0f);
                break;
            case Press.CatStepsOnOffAndOn:
                w.MoveCat(0f, 0f);
                w.MoveCat(-3f, -3f);
                // Stepping off lets the cap rise without toggling, so the next step on counts as
                // the second press.
                Assert.Equal(ElectricityButton.CapReleasedHeight, button._buttonObj!.Transform.LocalPosition.Y);
                Assert.True(button.IsElectricityOn, "stepping off leaves the power as it is");
                w.MoveCat(0f, 0f);
                break;
            case Press.Bullet:
                button.OnBulletHit(HitOn(button));
                break;
            case Press.TwoBullets:
                // Both hits land in the same frame and both count, so there is no waiting time
                // between presses.
                button.OnBulletHit(HitOn(button));
                button.OnBulletHit(HitOn(button));
                break;
        }

        // One power state has to show in the button, the floor, the floor's visible part, the
        // icon, the lit button object and the hum, so each is compared with the same flag.
        Assert.Equal(powerOn, button.IsElectricityOn);
        Assert.Equal(powerOn, floor.IsActive);
        Assert.Equal(powerOn, floor._activatablePart!.ActiveSelf);
        Assert.Equal(powerOn ? "on" : "off", button._iconSpriteRenderer!.SpriteName);
        Assert.Equal(powerOn, button._buttonOnObj!.ActiveSelf);
        // The count equals the number of bullets: steps of the cat switch the power without
        // raising this event.
        Assert.Equal(events, raised);
        Assert.Equal(capHeight, button._buttonObj!.Transform.LocalPosition.Y);
        Assert.Equal(powerOn ? 1 : 0, w.Sound.PlayingCount(ElectricityButton.ElectricLoopSound));
    }

    [Fact]
    public void Objects_off_the_buttons_layers_do_not_press_it()
    {
        ElectricityButton button = null!;
        GameObject crate = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(-3f, 0f, -3f));
            button = h.AddPowerButton(new Vector3(0f, 0.5f, 0f));
            crate = h.World.AddBox(new Vector3(4f, 0.5f, 4f), new Vector3(0.5f, 0.5f, 0.5f), GuardWorld.PushableLayer);
            // Kinematic, so the crate stays where the test puts it.
            crate.AddComponent<Rigidbody>().IsKinematic = true;
        });
        w.Step(2);
        // Moved to the button's own position so the two overlap, then given two frames in which a
        // press would show.
        crate.Transform.Position = new Vector3(0f, 0.5f, 0f);
        w.Step(2);
        Assert.False(button.IsElectricityOn);
        Assert.Equal(ElectricityButton.CapReleasedHeight, button._buttonObj!.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Two_buttons_share_one_power_state_so_every_press_switches_and_both_icons_agree()
    {
        ElectricityButton a = null!, b = null!;
        Electricity floor = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(-3f, 0f, -3f));
            floor = h.AddFloor(new Vector3(3f, 0.5f, 3f), new Vector3(2f, 1f, 2f));
            a = h.AddPowerButton(new Vector3(0f, 0.5f, 0f));
            // The second button stands apart from the first and from the cat's start, so each move
            // of the cat presses one button at a time.
            b = h.AddPowerButton(new Vector3(-3f, 0.5f, 3f));
        });
        w.Step(2);
        // The shared grid is what makes the presses add up across buttons: a turns the power on, b
        // turns it off, and a bullet on b turns it on again.
        Assert.Same(a.Grid, b.Grid);

        w.MoveCat(0f, 0f);                     // a: on
        Assert.True(floor.IsActive);
        Assert.Equal("on", b._iconSpriteRenderer!.SpriteName);

        w.MoveCat(-3f, 3f);                    // b: off (each button on its own would have turned it on again)
        Assert.False(floor.IsActive);
        Assert.False(a.IsElectricityOn);
        Assert.Equal("off", a._iconSpriteRenderer!.SpriteName);
        Assert.Equal("off", b._iconSpriteRenderer!.SpriteName);
        // The hum began with the press on a, and switching off at b ends it.
        Assert.Equal(0, w.Sound.PlayingCount(ElectricityButton.ElectricLoopSound));

        b.OnBulletHit(HitOn(b));               // a bullet on b: on again, for a too
        Assert.True(a.IsElectricityOn);
        Assert.True(a._buttonOnObj!.ActiveSelf);
    }

    [Fact]
    public void A_button_active_at_start_powers_the_floors_on_the_first_frame_and_hums()
    {
        ElectricityButton button = null!;
        Electricity floor = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(-3f, 0f, -3f));
            // Added before the floor on purpose: the button applies its starting power in the
            // first frame, not on creation, so it still finds a floor that was added after it.
            button = h.AddPowerButton(new Vector3(0f, 0.5f, 0f), activeAtStart: true);
            floor = h.AddFloor(new Vector3(3f, 0.5f, 3f), new Vector3(2f, 1f, 2f)); // later in the level than the button
        });
        Assert.False(floor.IsActive); // off from creation
        w.Step();
        Assert.True(floor.IsActive);
        Assert.Equal("on", button._iconSpriteRenderer!.SpriteName);
        // PlayCount counts starts, whereas PlayingCount counts sounds still running; starting
        // powered sounds the hum and the button click once each.
        Assert.Equal(1, w.Sound.PlayCount(ElectricityButton.ElectricLoopSound));
        Assert.Equal(1, w.Sound.PlayCount("button"));
    }

    [Fact]
    public void A_floor_made_after_the_buttons_first_frame_is_not_switched()
    {
        ElectricityButton button = null!;
        HazardWorld? hw = null;
        using var w = hw = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(-3f, 0f, -3f));
            button = h.AddPowerButton(new Vector3(0f, 0.5f, 0f));
        });
        w.Step(2);
        // By now the button has had its first frame and settled which floors it switches, so this
        // one is left out.
        var late = w.AddFloor(new Vector3(3f, 0.5f, 3f), new Vector3(2f, 1f, 2f));
        // Gives the new floor a frame of its own, so that a missing first frame cannot be why it
        // stays off.
        w.Step();
        button.OnBulletHit(HitOn(button));
        Assert.True(button.IsElectricityOn);
        Assert.False(late.IsActive);
    }

    [Fact]
    public void Turning_the_power_off_stops_every_hum_even_one_another_button_started()
    {
        ElectricityButton a = null!, b = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(-3f, 0f, -3f));
            a = h.AddPowerButton(new Vector3(0f, 0.5f, 0f));
            b = h.AddPowerButton(new Vector3(-3f, 0.5f, 3f));
        });
        w.Step(2);
        // Played straight through the sound system, so it belongs to no button; with the one a
        // starts, two hums are running.
        w.Sound.Play(ElectricityButton.ElectricLoopSound); // a hum left over from elsewhere
        a.TurnElectricityOn();
        Assert.Equal(2, w.Sound.PlayingCount(ElectricityButton.ElectricLoopSound));
        // b started neither hum, yet both stop: turning off silences the sound by name and not by
        // who began it.
        b.TurnElectricityOff();
        Assert.Equal(0, w.Sound.PlayingCount(ElectricityButton.ElectricLoopSound));
    }

    // --- the electric floor -------------------------------------------------------------------

    public enum Before { Nothing, Teleporting, LevelWon, LevelFailed }

    /// <summary>
    /// The floor goes live under a cat that is already standing on it. Only the first row leaves
    /// both the cat and the level in their normal state, so only there does the shock follow.
    /// </summary>
    [Theory]
    [InlineData(Before.Nothing, true)]
    [InlineData(Before.Teleporting, false)]
    [InlineData(Before.LevelWon, false)]    // standing on a live floor at the exit: the level is over
    [InlineData(Before.LevelFailed, false)]
    public void A_live_floor_shocks_only_a_normal_cat_while_the_level_runs(Before before, bool shocked)
    {
        Electricity floor = null!;
        Transform far = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(0f, 0f, 0f));
            floor = h.AddFloor(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
            far = h.World.Level.CreateObject("Far").Transform;
            far.Position = new Vector3(0f, 0f, 1f);
        });
        w.Step(2);
        var cat = w.World.Cat;
        // The blocking state has to be in place before the floor goes live, or the shock would
        // come first.
        switch (before)
        {
            case Before.Teleporting: cat.StartTeleporting(far, far); break;
            case Before.LevelWon: w.Controller.SetCurrentLevelFinishedSuccessfully(); break;
            case Before.LevelFailed: w.Controller.SetCurrentLevelFailed(0, true, 0f); break;
        }
        // Read after the setup, because teleporting may itself change the state; the unshocked
        // rows then require that the floor changed nothing further.
        var stateBefore = cat.CurState;

        floor.SetIsActive(true); // under the standing cat: the stay calls decide
        w.Step();

        Assert.Equal(shocked ? CatState.Electrized : stateBefore, cat.CurState);
        // What follows describes the result of a shock, so the other rows end here.
        if (!shocked) return;
        Assert.False(w.Controller.IsLevelRunningNormally);
        Assert.Equal(Cat.CatAnimName.Electrized, cat.LastPlayedAnim);
        // The fail screen comes 0.7 s later, with the shocked cat.
        w.Step(30);
        // The 0.7 s delay must end between these two checks: the screen is still hidden 30 frames
        // after the shock and shown after 38.
        Assert.False(w.Fail.IsShown);
        w.Step(8);
        Assert.True(w.Fail.IsShown);
        Assert.Equal(1, w.Fail.CatImage);
    }

    [Fact]
    public void A_cat_stepping_onto_a_live_floor_is_shocked_in_its_first_overlapping_step()
    {
        Electricity floor = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(-3f, 0f, -3f));
            floor = h.AddFloor(new Vector3(2f, 0.5f, 2f), new Vector3(2f, 1f, 2f));
        });
        w.Step(2);
        // Live before the cat arrives, unlike in the test above, so the shock has to come from
        // entering and not from staying.
        floor.SetIsActive(true);
        w.World.Cat.Transform.Position = new Vector3(2f, 0f, 2f);
        w.Step(); // one physics step: only the enter call
        Assert.Equal(CatState.Electrized, w.World.Cat.CurState);
    }

    [Fact]
    public void Hiding_in_the_box_does_not_protect_from_the_current()
    {
        Electricity floor = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(0f, 0f, 0f));
            floor = h.AddFloor(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
        });
        w.Step(2);
        w.World.Cat.SetHidingBoxFeatureEnabled();
        // The cat stands still for two frames, after which it counts as hiding in its box.
        w.Step(2);
        Assert.True(w.World.Cat.IsCurrentlyHidingInBox);
        floor.SetIsActive(true);
        w.Step();
        Assert.Equal(CatState.Electrized, w.World.Cat.CurState);
        // The shock also takes the cat out of the box, so the hiding state does not outlive it.
        Assert.False(w.World.Cat.IsCurrentlyHidingInBox);
    }

    [Fact]
    public void A_live_floor_kills_a_living_guard_and_ignores_a_dead_one()
    {
        Electricity floor = null!;
        Police alive = null!, dead = null!;
        var shock = new CountingFeedback();
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(-4f, 0f, -4f));
            // Four wide around x = 2, the floor spans x from 0 to 4 and so lies under both guards,
            // at x = 1 and x = 3; the cat stays well outside.
            floor = h.AddFloor(new Vector3(2f, 0.5f, 2f), new Vector3(4f, 1f, 2f));
            alive = h.World.AddGuard(new Vector3(1f, 0f, 2f), yaw: 90f);
            dead = h.World.AddGuard(new Vector3(3f, 0f, 2f), yaw: 90f);
        });
        // Set after construction, since the controller belongs to the finished world, and before
        // the floor goes live, so the shock is counted.
        w.Controller.electricShockFeedback = shock;
        w.Step(2);
        // Shot before the current comes on, so the last animation tells the two apart: the dead
        // guard must keep GetShot.
        dead.GetShot();
        floor.SetIsActive(true);
        w.Step(3);

        Assert.True(alive.IsDead);
        Assert.Equal(Police.AnimType.Electrized, alive.LastPlayedAnim);
        Assert.Equal(Police.AnimType.GetShot, dead.LastPlayedAnim);
        // One play for two guards over three frames: the dead guard adds none, and the killed one
        // is not shocked again.
        Assert.Equal(1, shock.Plays);
        // A guard's death leaves the level running, whereas a shock to the cat ends it.
        Assert.True(w.Controller.IsLevelRunningNormally);
    }

    [Fact]
    public void A_floor_switched_off_under_the_cat_does_nothing()
    {
        Electricity floor = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(0f, 0f, 0f));
            floor = h.AddFloor(new Vector3(0f, 0.5f, 0f), new Vector3(3f, 1f, 3f));
        });
        // The floor is never switched on here, so the cat stands for five frames on one that is
        // off from its creation.
        w.Step(5);
        Assert.Equal(CatState.Normal, w.World.Cat.CurState);
        Assert.False(floor._activatablePart!.ActiveSelf);
    }

    // --- laser walls --------------------------------------------------------------------------

    public enum Touch { Cat, Bullet, CatThenBullet, BulletThenCat }

    /// <summary>
    /// The rows with two touches check that the second changes nothing: the event and the sound
    /// still count one. A bullet-only button ignores the cat, alone or after a bullet.
    /// </summary>
    [Theory]
    [InlineData(false, Touch.Cat, true)]
    [InlineData(false, Touch.Bullet, true)]
    [InlineData(false, Touch.CatThenBullet, true)]
    [InlineData(true, Touch.Cat, false)]            // a bullet-only button ignores the cat
    [InlineData(true, Touch.Bullet, true)]
    [InlineData(true, Touch.BulletThenCat, true)]
    public void A_laser_button_switches_its_walls_off_once(bool bulletOnly, Touch touch, bool off)
    {
        LaserWallButton button = null!;
        LaserWall wall = null!, other = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(-3f, 0f, -3f));
            wall = h.AddLaserWall(new Vector3(0f, 0.5f, 4f), new Vector3(3f, 1f, 0.3f));
            // Not handed to the button, so it must stay lit whatever happens to the first wall.
            other = h.AddLaserWall(new Vector3(0f, 0.5f, 6f), new Vector3(3f, 1f, 0.3f));
            button = h.AddLaserButton(new Vector3(0f, 0.5f, 0f), bulletOnly, wall);
        });
        int events = 0;
        button.Event_OnTurnOff += b => { Assert.Same(button, b); events++; };
        w.Step(2);
        Assert.True(button.IsLaserOn);
        Assert.True(wall.IsActive);

        bool catPressed = false;
        // Steps on and off again, so the cap is read below after the cat has left.
        void Cat() { w.MoveCat(0f, 0f); w.MoveCat(-3f, -3f); catPressed = true; }
        void Bullet() => button.OnBulletHit(HitOn(button));
        switch (touch)
        {
            case Touch.Cat: Cat(); break;
            case Touch.Bullet: Bullet(); break;
            case Touch.CatThenBullet: Cat(); Bullet(); break;
            case Touch.BulletThenCat: Bullet(); Cat(); break;
        }

        Assert.Equal(!off, button.IsLaserOn);
        Assert.Equal(!off, wall.IsActive);
        Assert.Equal(!off, button._buttonOnObj!.ActiveSelf);
        Assert.True(other.IsActive, "a wall of no button stays on");
        Assert.Equal(off ? 1 : 0, events);
        Assert.Equal(off ? 1 : 0, w.Sound.PlayCount("zap"));
        float cap = button._buttonObj!.Transform.LocalPosition.Y;
        // The cap stays down once the cat has pressed it, unlike that of the power button. With a
        // bullet alone, or on a bullet-only button, it keeps its resting height of 0.16.
        Assert.Equal(catPressed && !bulletOnly ? LaserWallButton.CapPressedHeight : 0.16f, cap);
    }

    [Fact]
    public void A_laser_wall_blocks_the_cat_until_its_button_is_pressed()
    {
        LaserWallButton button = null!;
        using var w = new HazardWorld(h =>
        {
            h.World.AddCat(new Vector3(0f, 0f, 0f));
            var wall = h.AddLaserWall(new Vector3(0f, 0.5f, 2f), new Vector3(4f, 1f, 0.3f));
            button = h.AddLaserButton(new Vector3(-3f, 0.5f, -3f), bulletOnly: false, wall);
        });
        w.Step(2);
        // Blocking is probed with a ray and not by walking the cat. The mask holds the laser wall
        // layer alone, so a hit within 5 units can only be the wall at z = 2.
        var hits = w.Runtime.Physics.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, out var hit, 5f, 1 << HazardWorld.LaserWallLayer);
        Assert.True(hits);
        Assert.Equal(LaserWall.Tag_BulletLaserWall, hit.Collider.GameObject.Tag);

        w.MoveCat(-3f, -3f);
        Assert.False(button.IsLaserOn);
        // One more frame passes before the second ray, which must now find nothing on that layer.
        w.Step();
        Assert.False(w.Runtime.Physics.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitZ, out _, 5f, 1 << HazardWorld.LaserWallLayer));
    }

    // --- real bullets -------------------------------------------------------------------------

    [Fact]
    public void A_real_bullet_switches_the_power_and_a_bullet_only_laser_button_and_dies_on_each()
    {
        ElectricityButton power = null!;
        LaserWallButton laser = null!;
        LaserWall wall = null!;
        using var w = new BulletWorld(g =>
        {
            g.AddCat(new Vector3(-4f, 0f, -6f));
            // Wraps the guard world being built, so the hazard helpers can add to the level that
            // the bullets fly in.
            var h = HazardWorld.Over(g);
            power = h.AddPowerButton(new Vector3(0f, 0.5f, 3f));
            wall = h.AddLaserWall(new Vector3(3f, 0.5f, 0f), new Vector3(0.3f, 1f, 3f));
            laser = h.AddLaserButton(new Vector3(-3f, 0.5f, 0f), bulletOnly: true, wall);
        });
        int switched = 0, turnedOff = 0;
        power.Event_OnButtonSwitch += () => switched++;
        laser.Event_OnTurnOff += _ => turnedOff++;
        w.Step(2);
        // The layers these shots can hit. It is set on each bullet as it is fired, and covers
        // plain walls, the buttons' bullet triggers and laser walls.
        const int mask = (1 << GuardWorld.WallsLayer) | (1 << HazardWorld.BulletTriggerLayer) | (1 << HazardWorld.LaserWallLayer);

        // All three shots start at the origin and part by direction: +z to the power button at z =
        // 3, +x to the laser wall at x = 3, -x to the laser button at x = -3.
        var first = w.Fire(0f, 0f, Vector3.UnitZ, configure: b => b._layerMask = mask);
        w.Step(30);
        Assert.True(first.IsDead);
        Assert.True(power.IsElectricityOn);
        Assert.Equal(1, switched);
        Assert.Equal(ElectricityButton.CapReleasedHeight, power._buttonObj!.Transform.LocalPosition.Y);

        // Has to come before the shot at the laser button, which switches this wall off and would
        // leave nothing for the bullet to die on.
        var atWall = w.Fire(0f, 0f, Vector3.UnitX, configure: b => b._layerMask = mask);
        w.Step(30);
        Assert.True(atWall.IsDead, "a bullet dies on a laser wall");
        // The wall stops a bullet without being changed by it; switching off is left to the
        // button.
        Assert.True(wall.IsActive);

        var atButton = w.Fire(0f, 0f, -Vector3.UnitX, configure: b => b._layerMask = mask);
        w.Step(30);
        Assert.True(atButton.IsDead);
        Assert.False(laser.IsLaserOn);
        Assert.False(wall.IsActive);
        Assert.Equal(1, turnedOff);
    }
}
