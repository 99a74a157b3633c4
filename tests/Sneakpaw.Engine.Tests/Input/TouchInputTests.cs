/*
 * Tests how presses, moves and lifts sent to the runtime between frames become the touch that a
 * behaviour reads during a frame. Calls made before a Step are gathered and shown by that step,
 * and a lift that comes too soon is held over to the next one. TouchWatcher records what each
 * Update sees, so its list reads as one entry per frame. The last two tests read the input
 * directly after a step instead.
 */
using System.Numerics;
using Sneakpaw.Engine.Core;
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.Tests.Support;

namespace Sneakpaw.Engine.Tests.Input;

public class TouchInputTests
{
    private sealed class TouchWatcher : Behaviour
    {
        public readonly List<(int Count, TouchPhase? Phase, Vector2 Pos)> Seen = new();
        protected internal override void Update()
        {
            var input = Runtime.Input;
            // The count is checked first because GetTouch(0) throws when there is no touch. A
            // frame without one is still recorded, so entries and steps stay in line.
            Seen.Add(input.TouchCount > 0 ? (input.TouchCount, input.GetTouch(0).Phase, input.GetTouch(0).Position) : (0, null, default));
        }
    }

    [Fact]
    public void Press_move_hold_and_lift_become_touch_phases()
    {
        using var t = new TestRuntime();
        var w = t.Scene.CreateObject("w").AddComponent<TouchWatcher>();
        t.Runtime.PressTouch(new Vector2(100, 200));
        t.Step();
        t.Runtime.MoveTouch(new Vector2(130, 200));
        t.Step();
        // No call comes before this step, so the held finger reads as Stationary at its last
        // position.
        t.Step();
        // A lift shows as Ended for one frame, at the last position, and the touch is gone in the
        // frame after.
        t.Runtime.ReleaseTouch();
        t.Step();
        t.Step();
        Assert.Equal(
            [(1, TouchPhase.Began, new Vector2(100, 200)), (1, TouchPhase.Moved, new Vector2(130, 200)),
             (1, TouchPhase.Stationary, new Vector2(130, 200)), (1, TouchPhase.Ended, new Vector2(130, 200)), (0, (TouchPhase?)null, default)],
            w.Seen);
    }

    [Fact]
    public void A_press_and_lift_inside_one_frame_is_seen_as_a_press_then_a_lift()
    {
        using var t = new TestRuntime();
        var w = t.Scene.CreateObject("w").AddComponent<TouchWatcher>();
        // All three calls come before the first step. The frames then show Began at 104, where the
        // finger had moved to, Ended at the same place, and nothing.
        t.Runtime.PressTouch(new Vector2(100, 200));
        t.Runtime.MoveTouch(new Vector2(104, 200));
        t.Runtime.ReleaseTouch();
        t.Step(3);
        Assert.Equal(
            [(1, TouchPhase.Began, new Vector2(104, 200)), (1, TouchPhase.Ended, new Vector2(104, 200)), (0, (TouchPhase?)null, default)],
            w.Seen);
        Assert.False(t.Runtime.Input.IsDown(0));
    }

    [Fact]
    public void Lifting_a_finger_that_no_frame_saw_again_and_again_is_one_tap_and_a_lift_of_none_is_nothing()
    {
        using var t = new TestRuntime();
        var w = t.Scene.CreateObject("w").AddComponent<TouchWatcher>();
        t.Runtime.ReleaseTouch();           // nothing down: nothing to keep
        t.Step();
        t.Runtime.PressTouch(new Vector2(10, 10));
        t.Step();
        t.Runtime.ReleaseTouch();           // a held finger lifts as before
        t.Runtime.ReleaseTouch();
        // The second release adds nothing: the first of these steps shows Ended and the second
        // shows no touch.
        t.Step(2);
        Assert.Equal([(0, (TouchPhase?)null, default), (1, TouchPhase.Began, new Vector2(10, 10)), (1, TouchPhase.Ended, new Vector2(10, 10)), (0, (TouchPhase?)null, default)], w.Seen);
    }

    [Fact]
    public void Reading_a_touch_that_is_not_there_is_an_error()
    {
        using var t = new TestRuntime();
        // A frame has passed, so the error comes from there being no touch and not from input that
        // has not been updated yet.
        t.Step();
        Assert.Throws<ArgumentOutOfRangeException>(() => t.Runtime.Input.GetTouch(0));
    }

    [Fact]
    public void A_touch_keeps_where_it_went_down_though_it_moved_before_the_frame_saw_it()
    {
        using var t = new TestRuntime();
        var input = t.Runtime.Input;
        t.Runtime.PressTouch(new Vector2(100, 200));
        t.Runtime.MoveTouch(new Vector2(160, 200));
        t.Step();
        // Position is the newest point, 160, while PressPosition keeps the first, 100, although no
        // frame ran between the two.
        Assert.Equal((TouchPhase.Began, new Vector2(160, 200), new Vector2(100, 200)),
            (input.GetTouch(0).Phase, input.GetTouch(0).Position, input.GetTouch(0).PressPosition));
        t.Runtime.MoveTouch(new Vector2(190, 200));
        t.Step();
        // Moves in later frames leave the press position alone, and so does the lift below.
        Assert.Equal(new Vector2(100, 200), input.GetTouch(0).PressPosition);
        t.Runtime.ReleaseTouch();
        t.Step();
        Assert.Equal((TouchPhase.Ended, new Vector2(100, 200)), (input.GetTouch(0).Phase, input.GetTouch(0).PressPosition));

        // The next press starts afresh, a quick tap included.
        t.Step();
        t.Runtime.PressTouch(new Vector2(10, 20));
        t.Runtime.ReleaseTouch();
        t.Step();
        // The tap reports its own press point and not the (100, 200) of the touch before it, even
        // though it was lifted before any frame saw it.
        Assert.Equal((TouchPhase.Began, new Vector2(10, 20)), (input.GetTouch(0).Phase, input.GetTouch(0).PressPosition));
    }
}
