/*
 * Checks when a trigger overlap reports enter, stay and exit, and which objects hear about it.
 * TriggerLog components on both sides record each call as text naming the other object, and the
 * tests compare those lists after a known number of steps. Scene supplies the common trigger and
 * kinematic mover; the tests about layers, static colliders and child colliders lay out their own
 * worlds. Order matters throughout: a pose or a flag is changed first, and the next step turns it
 * into events.
 */
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Physics;

namespace Sneakpaw.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>A trigger box at the origin with a log, and a kinematic "mover" sphere with a log, 3 units away.</summary>
    private static (PhysicsHarness H, TriggerLog Area, TriggerLog Mover, BoxCollider Trigger, SphereCollider Body) Scene()
    {
        // The caller owns the harness and must dispose it. A tuple cannot be disposed as a whole,
        // so the tests put its first item into a using variable. At the start the sphere's near
        // side is at x = 2.5 and the box ends at x = 1, so nothing overlaps until a test moves the
        // body.
        var h = new PhysicsHarness();
        var trigger = h.Box("area", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var area = trigger.GameObject.AddComponent<TriggerLog>();
        var body = h.Sphere("mover", new Vector3(3, 0, 0), 0.5f);
        PhysicsHarness.Body(body, kinematic: true);
        var mover = body.GameObject.AddComponent<TriggerLog>();
        return (h, area, mover, trigger, body);
    }

    [Fact]
    public void Kinematic_body_moved_by_its_transform_enters_stays_and_exits_once()
    {
        var (h, area, mover, _, body) = Scene();
        using var _h = h;
        h.Steps(2);
        Assert.Empty(area.Events);

        body.Transform.Position = new Vector3(0.5f, 0, 0);
        // Three steps inside give one enter and two stays. Of the two steps after the move to x =
        // 5, the first yields the exit and the second must add nothing.
        h.Steps(3);
        body.Transform.Position = new Vector3(5, 0, 0);
        h.Steps(2);

        Assert.Equal(["enter mover", "stay mover", "stay mover", "exit mover"], area.Events);
        Assert.Equal(["enter area", "stay area", "stay area", "exit area"], mover.Events);
    }

    // Destroying happens at the end of the frame, so that frame's step still sees a stay.
    [Theory]
    [InlineData("disable the trigger collider", "exit mover", "exit area")]
    [InlineData("disable the body's collider", "exit mover", "exit area")]
    [InlineData("deactivate the body's object", "exit mover", "")]
    [InlineData("destroy the body's object", "stay mover,exit mover", "stay area")]
    [InlineData("destroy the trigger's object", "stay mover", "stay area,exit area")]
    [InlineData("disable and re-enable the trigger in one frame", "exit mover,enter mover,stay mover,stay mover", "exit area,enter area,stay area,stay area")]
    public void Disabling_or_destroying_either_side_ends_the_overlap_with_one_exit(string action, string expectedArea, string expectedMover)
    {
        // Each row starts from an overlap that is already running, applies one action, then runs
        // three steps and compares both logs. In the re-enable row those steps give enter, stay,
        // stay, so the exit before them takes no step of its own.
        var (h, area, mover, trigger, body) = Scene();
        using var _h = h;
        body.Transform.Position = new Vector3(0.5f, 0, 0);
        h.Steps(2);
        // The setup steps have already logged an enter and a stay; clearing them leaves only what
        // the action causes.
        area.Events.Clear();
        mover.Events.Clear();

        switch (action)
        {
            case "disable the trigger collider": trigger.Enabled = false; break;
            case "disable the body's collider": body.Enabled = false; break;
            case "deactivate the body's object": body.GameObject.SetActive(false); break;
            case "destroy the body's object": Component.Destroy(body.GameObject); break;
            case "destroy the trigger's object": Component.Destroy(trigger.GameObject); break;
            case "disable and re-enable the trigger in one frame": trigger.Enabled = false; trigger.Enabled = true; break;
        }
        h.Steps(3);

        Assert.Equal(expectedArea, string.Join(",", area.Events));
        Assert.Equal(expectedMover, string.Join(",", mover.Events));
    }

    /// <summary>
    /// The wall lies inside the trigger but has no Rigidbody, so it must never show up in the log.
    /// The ghost has a body, with gravity off so that it stays put, and is held back only by the
    /// ignored layer pair. Lifting that rule lets the next step report an enter, although nothing
    /// has moved.
    /// </summary>
    [Fact]
    public void Colliders_without_a_body_do_not_trigger_and_layers_can_ignore_triggers()
    {
        using var h = new PhysicsHarness();
        var area = h.Box("area", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).GameObject.AddComponent<TriggerLog>();
        h.Box("static wall", new Vector3(0.5f, 0, 0), Vector3.One);
        var ghost = h.Sphere("ghost", new Vector3(-0.5f, 0, 0), 0.5f, layer: 9);
        PhysicsHarness.Body(ghost, gravity: false);
        h.Physics.IgnoreLayerCollision(0, 9);
        h.Steps(2);
        Assert.Empty(area.Events);

        h.Physics.IgnoreLayerCollision(0, 9, ignore: false);
        h.Steps(1);
        Assert.Equal(["enter ghost"], area.Events);
    }

    /// <summary>
    /// The trigger spans y = -3.5 to -2.5, so the 0.4 sphere touches it while its centre is between
    /// -2.1 and -3.9. The floor's top is at -9.5, which puts the resting centre near -9.1, inside
    /// the asserted range. The area logs the child that carries the collider, while the log on the
    /// root with the Rigidbody receives the calls as well.
    /// </summary>
    [Fact]
    public void Dynamic_body_falling_through_a_trigger_reports_and_calls_reach_the_body_object_of_a_child_collider()
    {
        using var h = new PhysicsHarness();
        var area = h.Box("area", new Vector3(0, -3, 0), new Vector3(4, 1, 4), trigger: true).GameObject.AddComponent<TriggerLog>();
        h.Box("floor", new Vector3(0, -10, 0), new Vector3(20, 1, 20));
        var root = h.Object("cat", Vector3.Zero);
        var rb = root.AddComponent<Rigidbody>();
        var bodyLog = root.AddComponent<TriggerLog>();
        var child = new GameObject("paw", root.Transform);
        child.AddComponent<SphereCollider>().Radius = 0.4f;

        h.Steps(150);

        Assert.Equal("enter paw", area.Events[0]);
        Assert.Equal("exit paw", area.Events[^1]);
        Assert.Equal(1, area.Events.Count(e => e.StartsWith("enter", StringComparison.Ordinal)));
        Assert.Contains("stay paw", area.Events);
        Assert.Equal(["enter area"], bodyLog.Events.Take(1));
        Assert.Equal("exit area", bodyLog.Events[^1]);
        Assert.True(root.Transform.Position.Y < -8.5f && root.Transform.Position.Y > -9.2f, $"rests on the floor: {root.Transform.Position}");
        Assert.Same(rb, child.GetComponent<SphereCollider>()!.AttachedRigidbody);
    }

    /// <summary>
    /// The mover is placed inside the trigger while time stands still, and the overlap must go
    /// unreported until time runs again. The first step after that reports it as a plain enter, so
    /// a move made during the freeze is not lost.
    /// </summary>
    [Fact]
    public void Time_scale_zero_freezes_bodies_and_triggers()
    {
        var (h, area, _, _, body) = Scene();
        using var _h = h;
        var faller = h.Sphere("faller", new Vector3(0, 10, 0), 0.5f);
        PhysicsHarness.Body(faller);
        h.Runtime.Time.TimeScale = 0f;
        body.Transform.Position = Vector3.Zero;
        h.Steps(10);
        Assert.Equal(new Vector3(0, 10, 0), faller.Transform.Position);
        Assert.Empty(area.Events);
        h.Runtime.Time.TimeScale = 1f;
        h.Steps(1);
        Assert.True(faller.Transform.Position.Y < 10f, $"falls again: {faller.Transform.Position} {h.Runtime.Time.FixedTime}");
        Assert.Equal(["enter mover"], area.Events);
    }
}
