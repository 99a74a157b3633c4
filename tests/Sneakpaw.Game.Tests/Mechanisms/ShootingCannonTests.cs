/*
 * Builds a cat with a cannon in code and checks when the cannon fires, where it aims and how it is
 * picked up. CannonRig drives the cat through touch input at a fixed step, and its ShotRecorder
 * stands as the bullet template, so a shot is read back as a frame number, a position and a
 * bullet. The tests activate the cannon, press, hold or release, then compare frame counts with
 * the expected delays. Shots need a lifted finger: a drag holds the fire, and the countdown to the
 * next shot starts again after it.
 */
using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Audio;
using Sneakpaw.Engine.Physics;
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Mechanisms.Cannon;
using Sneakpaw.Game.Mechanisms.Guns;
using Sneakpaw.Game.Tests.Guards;

namespace Sneakpaw.Game.Tests.Mechanisms;

/// <summary>A code-built cat carrying a cannon (inactive until activated), steered by the runtime's touch input.</summary>
public sealed class CannonRig : IDisposable
{
    /// <summary>
    /// At 0.02 s a frame, 10 frames are 0.2 s and 50 are one second; the frame counts in the tests
    /// rest on this.
    /// </summary>
    public const float Dt = 0.02f;
    /// <summary>
    /// Drags are measured from here, so the offset given to Hold is the drag itself, in pixels.
    /// </summary>
    private static readonly Vector2 PressPoint = new(270f, 480f);

    /// <summary>
    /// The level is put together inside the callback, which takes what it needs from w because
    /// World may not be assigned yet. The caller's build runs last and finds the cat and its cannon
    /// complete.
    /// </summary>
    public CannonRig(Action<GuardWorld>? build = null)
    {
        World = new BulletWorld(w =>
        {
            var cat = w.AddCat(new Vector3(0f, 0f, 0f));
            // Created inactive, so the cannon does not run until the cat activates it.
            var go = new GameObject("Cannon", cat.Transform, active: false);
            var muzzle = new GameObject("Muzzle", go.Transform);
            muzzle.Transform.LocalPosition = new Vector3(0f, 0.4f, 0.8f);
            Cannon = go.AddComponent<ShootingCannon>();
            Cannon._animator = go.AddComponent<Animator>();
            Cannon._bulletTemplate = Shots;
            Cannon._bulletCreationTr = muzzle.Transform;
            Cannon.catMovement = cat.catMovement;
            Cannon.line = go.AddComponent<LineRenderer>();
            // The aiming line is stopped by the walls layer only.
            Cannon.layerMask = 1 << GuardWorld.WallsLayer;
            Cannon.aimingLineMaxLength = 6f;
            cat._shootingCannon = Cannon;
            cat._tankAnimator = cat.GameObject.AddComponent<Animator>();
            cat._tankAnimator.Controller = WeaponAnimations.For(cat.Runtime).Tank;
            build?.Invoke(w);
        });
        Step(); // the cat's first frame: it can be steered
    }

    public BulletWorld World { get; }
    /// <summary>
    /// Initialised before the constructor's body, which hands it to the cannon as its bullet
    /// template.
    /// </summary>
    public ShotRecorder Shots { get; } = new();
    public ShootingCannon Cannon { get; private set; } = null!;
    public Cat Cat => World.World.Cat;
    public GameRuntime Runtime => World.Runtime;
    public int Frame => Runtime.Time.FrameCount;

    public void Step(int frames = 1) => World.Step(frames, Dt);

    /// <summary>
    /// Input is enabled before the touch goes down, and one frame runs so that the press is taken
    /// in before a drag follows.
    /// </summary>
    public void Press()
    {
        Cat.catMovement!.IsInputActive = true;
        Runtime.PressTouch(PressPoint);
        Step();
    }

    /// <summary>Holds the finger <paramref name="pixels"/> from where it went down, for <paramref name="frames"/> frames.</summary>
    public void Hold(Vector2 pixels, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The first frame jumps the whole distance; the later ones repeat the same point and
            // so keep the drag at a constant length.
            Runtime.MoveTouch(PressPoint + pixels);
            Step();
        }
    }

    /// <summary>
    /// Runs one frame after the lift, so a Frame read after this call already includes the step
    /// that handled it.
    /// </summary>
    public void Release()
    {
        Runtime.ReleaseTouch();
        Cat.catMovement!.IsInputActive = false;
        Step();
    }

    public void Dispose() => World.Dispose();
}

public class ShootingCannonTests
{
    [Fact]
    public void Activation_shows_the_cannon_raises_the_event_once_and_starts_the_timer()
    {
        using var rig = new CannonRig();
        int raised = 0;
        // The events belong to one runtime, so the handler hears this rig's cannon.
        ShootingCannon.Events(rig.Runtime).Event_OnShootingActive += () => raised++;
        Assert.False(rig.Cannon.GameObject.ActiveSelf);

        rig.Cat.SetShootingCannonActive();
        rig.Cannon.ActivateIt(null); // a second activation does nothing
        Assert.Equal(1, raised);
        Assert.True(rig.Cannon.GameObject.ActiveSelf);
        Assert.True(rig.Cannon.IsActivated);
        Assert.Same(rig.Cat._tankAnimator, rig.Cannon.TankAnimator);
        Assert.True(rig.Cannon._animator!.WasStateEntered(ShootingCannon.AnimName_Show));
        // No frame has run since the activation, so these are the starting values: 0.3 s to wait
        // and a full burst of three bullets.
        Assert.Equal((ShootingCannonState.BetweenBursts, 0.3f, 3), (rig.Cannon.State, rig.Cannon.TimeCounter, rig.Cannon.BulletCounter));
        Assert.True(rig.Cat.catMovement!.IsShootingTankActivated);
    }

    [Fact]
    public void After_activation_the_same_drag_gives_a_vector_of_0_625_on_the_wider_radius()
    {
        using var rig = new CannonRig();
        Vector2 last = default;
        rig.Cat.catMovement!.Event_OnMovement += v => last = v;
        rig.Press();
        rig.Hold(new Vector2(50f, 0f), 1);
        Assert.Equal(1f, last.Length(), 4);
        rig.Release();

        // Activation widens the touch radius to 80 pixels, so the 50 pixels that gave a full
        // vector before now give 50 / 80 = 0.625.
        rig.Cat.SetShootingCannonActive();
        Assert.Equal(80f, rig.Cat.catMovement._movementTouchMaxRadius);
        rig.Press();
        rig.Hold(new Vector2(50f, 0f), 1);
        Assert.Equal(0.625f, last.Length(), 4);
    }

    [Fact]
    public void A_cannon_whose_cat_keeps_dragging_never_fires_and_fires_0_2_s_after_the_finger_lifts()
    {
        using var rig = new CannonRig();
        rig.Cat.SetShootingCannonActive();
        rig.Press();
        rig.Hold(new Vector2(0f, 30f), 150); // 3 s
        Assert.Empty(rig.Shots.Shots);
        Assert.Equal(ShootingCannonState.None, rig.Cannon.State);

        rig.Release(); // the finish event comes in this frame's physics step
        int released = rig.Frame;
        rig.Step(12);
        var shot = rig.Shots.Shots[0];
        // 0.2 s at 0.02 s a frame is 10 frames; one more is allowed. The 12 frames stepped above
        // cover both.
        Assert.InRange(shot.Frame - released, 10, 11); // 0.2 s after the lift
        // Fired the way the cat faces (the drag turned it up the screen), from the muzzle.
        Assert.True(shot.Bullet.Direction.Z > 0.99f, $"fired along {shot.Bullet.Direction}, cat faces {rig.Cat.Transform.Forward}");
        Assert.True(rig.Cat._tankAnimator!.WasTriggerSet("Shoot"));
    }

    [Fact]
    public void Lifting_for_one_frame_and_dragging_again_cancels_a_shot_that_was_not_yet_due()
    {
        using var rig = new CannonRig();
        rig.Cat.SetShootingCannonActive();
        rig.Press();
        rig.Hold(new Vector2(0f, 30f), 10);
        // The lifted frame uses up only a small part of the 0.2 s delay. The new press must drop
        // the rest, or a shot would fall into the 2 s of dragging that follow.
        rig.Release();
        rig.Press();
        rig.Hold(new Vector2(0f, 30f), 100);
        Assert.Empty(rig.Shots.Shots);
    }

    [Fact]
    public void A_burst_interrupted_after_its_first_shot_fires_the_other_two_after_the_drag_then_pauses()
    {
        using var rig = new CannonRig();
        rig.Cat.SetShootingCannonActive();
        // The first shot comes after 0.3 s of waiting and 0.2 s of delay. 27 frames are 0.54 s,
        // past that shot but short of the second one at about 0.7 s.
        rig.Step(27); // first shot at 0.5 s
        Assert.Single(rig.Shots.Shots);
        Assert.Equal(2, rig.Cannon.BulletCounter);

        rig.Press();
        rig.Hold(new Vector2(0f, 30f), 50);
        Assert.Single(rig.Shots.Shots);
        rig.Release();
        int released = rig.Frame;
        // 120 frames are 2.4 s. The two bullets left come at about 0.2 and 0.4 s and the next
        // burst begins near 1.6 s, so at least four shots are recorded; later ones may follow.
        rig.Step(120);
        var shots = rig.Shots.Shots;
        Assert.True(shots.Count >= 4, $"{shots.Count} shots");
        Assert.InRange(shots[1].Frame - released, 10, 11);
        Assert.InRange(shots[2].Frame - shots[1].Frame, 10, 11);
        // Then the pause between bursts and its first shot: 1.0 + 0.2 s.
        Assert.InRange(shots[3].Frame - shots[2].Frame, 60, 62);
    }

    [Fact]
    public void Nothing_fires_while_the_level_is_not_running_normally()
    {
        using var rig = new CannonRig();
        rig.Cat.SetShootingCannonActive();
        rig.Cat.SetCatched();
        // 60 frames are 1.2 s: long enough for a shot due at 0.5 s, yet short enough that the
        // level is still loaded.
        rig.Step(60); // the lost level unloads 1.5 s after the catch

        Assert.Empty(rig.Shots.Shots);
        // The countdown stands still as well, so it is not merely the shot that is held back.
        Assert.Equal(0.3f, rig.Cannon.TimeCounter);
    }

    [Fact]
    public void Shots_and_the_aiming_line_follow_the_way_the_cat_faces()
    {
        using var rig = new CannonRig();
        rig.Cat.SetShootingCannonActive();
        rig.Press();
        // The long hold gives the cat time to finish its turn before the finger lifts and the shot
        // takes its direction.
        rig.Hold(new Vector2(30f, 30f), 60); // up and to the right: the cat turns to face +x +z
        rig.Release();
        rig.Step(12);
        var forward = rig.Cat.Transform.Forward;
        Assert.True(forward.X > 0.6f && forward.Z > 0.6f, $"cat faces {forward}");
        var shot = rig.Shots.Shots[^1];
        Assert.Equal(forward.X, shot.Bullet.Direction.X, 3);
        Assert.Equal(forward.Z, shot.Bullet.Direction.Z, 3);
        var line = rig.Cannon.line!;
        // The direction is taken from the line's two end points, so it holds whatever the line's
        // length.
        var along = Vector3.Normalize(line.GetPosition(1) - line.GetPosition(0));
        Assert.Equal(forward.X, along.X, 3);
    }

    [Fact]
    public void A_cannon_never_activated_never_fires()
    {
        using var rig = new CannonRig();
        rig.Step(200);
        Assert.Empty(rig.Shots.Shots);
    }

    [Fact]
    public void The_aiming_line_runs_from_the_muzzle_to_the_first_wall_or_its_full_length()
    {
        // The box is 1 unit wide around x = 3, so its near face lies at 2.5. It stands to the side
        // and leaves the way along z free for the first half of the test.
        using var rig = new CannonRig(w => w.AddBox(new Vector3(3f, 0.5f, 0f), new Vector3(1f, 1f, 4f)));
        rig.Cat.SetShootingCannonActive();
        rig.Step(2);
        var line = rig.Cannon.line!;
        var muzzle = new Vector3(0f, 0.4f, 0.8f);
        Assert.Equal(muzzle, line.GetPosition(0));
        Assert.Equal(muzzle + Vector3.UnitZ * 6f, line.GetPosition(1)); // nothing ahead: exactly the full length

        rig.Cat.Transform.Rotation = MathQ.Yaw(90f); // now facing the wall at x = 2.5
        // A kinematic body is not moved by forces, so the pose set by hand stays while the line is
        // updated.
        rig.Cat.Rigid!.IsKinematic = true;
        rig.Step(2);
        Assert.Equal(2.5f, rig.Cannon.line!.GetPosition(1).X, 3);
    }

    [Fact]
    public void The_pick_up_turns_the_cat_into_the_cannon_once_and_goes_a_second_later()
    {
        using var rig = new CannonRig();
        var go = rig.World.Level.CreateObject("Cannon pick-up");
        go.Layer = GuardWorld.TriggerLayer;
        // The trigger reaches from z = 1 to z = 2, so the cat at the origin starts outside it.
        go.Transform.Position = new Vector3(0f, 0f, 1.5f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 1f);
        box.Center = new Vector3(0f, 0.5f, 0f);
        box.IsTrigger = true;
        var item = go.AddComponent<ShootingCannonItem>();
        item._animator = go.AddComponent<Animator>();
        item._animator.Controller = WeaponAnimations.For(item.Runtime).CannonItem;
        item.sfx = "bounce";
        int raised = 0;
        ShootingCannon.Events(rig.Runtime).Event_OnShootingActive += () => raised++;

        // Moves the cat straight into the trigger; the frames after it let physics report the
        // contact.
        rig.Cat.Transform.Position = new Vector3(0f, 0f, 1.5f);
        rig.Step(3);
        Assert.True(item.IsTaken);
        Assert.True(rig.Cat.IsShootingCannonActive);
        Assert.True(rig.Cannon.IsActivated);
        Assert.True(item._animator.WasTriggerSet("Take"));
        Assert.Equal(1, ((RecordingSoundBackend)SoundManager.Of(rig.Runtime).Backend).PlayCount("bounce"));

        // Out and back in within its last second: nothing new.
        rig.Cat.Transform.Position = new Vector3(0f, 0f, -2f);
        rig.Step(5);
        rig.Cat.Transform.Position = new Vector3(0f, 0f, 1.5f);
        rig.Step(5);
        // Both counts are taken at most 13 frames, 0.26 s, after the pick-up, while the item still
        // exists and could be entered again.
        Assert.Equal(1, raised);
        Assert.Equal(1, ((RecordingSoundBackend)SoundManager.Of(rig.Runtime).Backend).PlayCount("bounce"));
        // Together with the 13 frames before, this makes 58 frames or 1.16 s, just past the second
        // after which the item is destroyed.
        rig.Step(45);
        Assert.False(go.IsAlive);
    }

    [Fact]
    public void A_cat_without_its_cannon_says_so_once_it_picks_one_up()
    {
        using var rig = new CannonRig();
        // With the reference gone the cat still counts as having its cannon active, and the lack
        // is reported in the log instead of by an exception. The message must name the field.
        rig.Cat._shootingCannon = null;
        rig.Cat.SetShootingCannonActive();
        Assert.True(rig.Cat.IsShootingCannonActive);
        Assert.Contains(rig.Runtime.Log.Lines, l => l.Contains("has no _shootingCannon", StringComparison.Ordinal));
    }
}
