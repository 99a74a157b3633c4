/*
 * Pins down how a UIControl moves between its states and which animator triggers, events and input
 * flags go with each move. Every test builds a control through UIRig, drives it with state calls,
 * intros, outros or touches, and counts the triggers left in the animator's history. One rig step
 * is a tenth of a second, so a delay of 2 seconds ends on the 20th step. CurrentState, being
 * deactivated and being in a finished outro are separate facts, and several tests check that one
 * changes while another stays.
 */
using Sneakpaw.Engine.Animation;
using Sneakpaw.Game.Tests.Support;
using Sneakpaw.Game.UI;

namespace Sneakpaw.Game.Tests.UI;

/// <summary>
/// xUnit creates and disposes an instance of this class for each test case, so no control, touch or
/// time scale carries over from one case to the next.
/// </summary>
public sealed class UIControlTests : IDisposable
{
    private readonly UIRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Counts how often the trigger was set on the control's animator. Zero after a state change
    /// means the state moved but its animation has not started.
    /// </summary>
    private static int T(UIControl c, string trigger) => UIRig.Triggers(c, trigger);

    /// <summary>
    /// The last column pins the numbers behind the enum, so reordering its members fails here even
    /// though the names still match.
    /// </summary>
    [Theory]
    [InlineData(UIControlInitialState.Idle, UIControlState.Idle, 0)]
    [InlineData(UIControlInitialState.Hidden, UIControlState.Hidden, 1)]
    [InlineData(UIControlInitialState.Disabled, UIControlState.Disabled, 3)]
    public void Creation_maps_the_initial_state(UIControlInitialState initial, UIControlState expected, int value)
    {
        // The settings are applied before the control wakes, because waking is what reads them.
        // The intro is switched off so that only the initial state is at work.
        var c = _rig.Control("C", configure: c => { c._initialStateOnActivate = initial; c._doIntroOnActivate = false; });
        Assert.Equal(expected, c.CurrentState);
        Assert.Equal(value, (int)c.CurrentState);
    }

    [Fact]
    public void An_initial_state_out_of_range_is_an_argument_error_naming_it()
    {
        // This rig does not rethrow, so the exception ends up in the log. The shared rig lets it
        // out of the Control call, which the next test relies on.
        using var rig = new UIRig(rethrow: false);
        rig.Control("C", configure: c => c._initialStateOnActivate = (UIControlInitialState)7);
        Assert.True(rig.Runtime.Log.Contains("ArgumentOutOfRangeException"));
        Assert.True(rig.Runtime.Log.Contains("initialState"));
    }

    [Fact]
    public void In_tests_the_out_of_range_initial_state_is_thrown_where_the_control_wakes()
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(
            () => _rig.Control("C", configure: c => c._initialStateOnActivate = (UIControlInitialState)7));
        Assert.Contains("initialState", e.Message);
    }

    [Fact]
    public void First_activation_plays_from_hidden_then_the_intro()
    {
        var c = _rig.Control("C");
        var history = UIRig.AnimatorOf(c).History;
        // Both start at -1, so the single comparison after the loop also catches a missing
        // trigger: with HiddenToIdle at 0 and no Intro, -1 > 0 is false.
        int fromHidden = -1, intro = -1;
        for (int i = 0; i < history.Count; i++)
        {
            if (history[i].Kind != AnimatorLogKind.TriggerSet) continue;
            if (history[i].Name == "HiddenToIdle") fromHidden = i;
            if (history[i].Name == "Intro") intro = i;
        }
        Assert.True(fromHidden >= 0 && intro > fromHidden);
        Assert.Equal(UIControlState.Idle, c.CurrentState);
        Assert.True(c._canvasGroup!.Interactable && c._canvasGroup.BlocksRaycasts);
    }

    [Fact]
    public void A_delayed_state_set_changes_state_at_once_animates_later_and_raises_twice_in_real_time()
    {
        var c = _rig.Control("C", configure: c => c._initialStateOnActivate = UIControlInitialState.Hidden);
        Assert.False(c._canvasGroup!.BlocksRaycasts);
        var seen = new List<UIControlState>();
        c.StateChanged += seen.Add;
        // With game time stopped, the delay can only run out if it is counted in real time.
        _rig.Runtime.Time.TimeScale = 0f;

        // A delayed set works in two parts. The state, the input flags and the first StateChanged
        // come at once; the trigger and a second StateChanged with the same state come when the
        // delay ends. Listeners must therefore cope with hearing the same state twice.
        c.SetState(UIControlState.Idle, 2f);
        Assert.Equal(UIControlState.Idle, c.CurrentState);
        Assert.True(c._canvasGroup.Interactable && c._canvasGroup.BlocksRaycasts);
        Assert.Single(seen);
        Assert.Equal(0, T(c, "HiddenToIdle"));

        // 19 steps make 1.9 seconds, just short of the delay; the next one reaches 2.0.
        _rig.Step(19);
        Assert.Single(seen);
        Assert.Equal(0, T(c, "HiddenToIdle"));
        _rig.Step(1);
        Assert.Equal([UIControlState.Idle, UIControlState.Idle], seen);
        Assert.Equal(1, T(c, "HiddenToIdle"));
        Assert.False(c.HasPendingDelayedTask);
    }

    /// <summary>
    /// Names the kind of task left waiting in the theory below. It is public because a public test
    /// method takes it as a parameter.
    /// </summary>
    public enum Pending { Intro, Outro, StateSet }

    [Theory]
    [InlineData(Pending.Intro)]
    [InlineData(Pending.Outro)]
    [InlineData(Pending.StateSet)]
    public void Any_immediate_state_request_cancels_a_pending_delayed_task(Pending pending)
    {
        var c = _rig.Control("C");
        _rig.Step();
        switch (pending)
        {
            case Pending.Intro: c.DoInro(1f); break;
            case Pending.Outro: c.DoOutro(1f); break;
            case Pending.StateSet: c.SetState(UIControlState.Disabled, 1f); break;
        }
        Assert.True(c.HasPendingDelayedTask);
        // Activation has already played an intro, so the counts are compared with these values and
        // not with zero.
        int intros = T(c, "Intro"), outros = T(c, "Outro"), disables = T(c, "Disable");
        // In the intro and outro cases the control is already Idle, so even a request for the
        // current state must cancel the waiting task.
        c.SetState(UIControlState.Idle, 0f);
        Assert.False(c.HasPendingDelayedTask);
        // Two seconds is well past the one-second delay, so a task that had survived would have
        // fired by now.
        _rig.Step(20);
        Assert.Equal(intros, T(c, "Intro"));
        Assert.Equal(outros, T(c, "Outro"));
        Assert.Equal(disables, T(c, "Disable"));
    }

    [Fact]
    public void A_press_also_cancels_a_pending_delayed_outro()
    {
        var c = _rig.Control("C");
        _rig.Step(5);
        c.DoOutro(1f);
        _rig.Runtime.PressTouch(UIRig.CentreOf(c));
        _rig.Step();
        Assert.Equal(UIControlState.Pressed, c.CurrentState);
        Assert.False(c.HasPendingDelayedTask);
        // Runs past the one-second delay to show that the outro is gone, not just late.
        _rig.Step(15);
        Assert.Equal(0, T(c, "Outro"));
    }

    [Fact]
    public void A_tap_presses_releases_then_clicks_with_the_control_idle()
    {
        var c = _rig.Control("C");
        _rig.Step(5);
        UIControlState? atClick = null;
        int clicks = 0;
        // The state is captured inside the handler, which proves the control is back to Idle
        // before click listeners run. Checking after the step could not show that order.
        c.Event_OnClick += ctl => { clicks++; atClick = ctl.CurrentState; };
        _rig.Runtime.PressTouch(UIRig.CentreOf(c));
        _rig.Step();
        Assert.Equal(UIControlState.Pressed, c.CurrentState);
        Assert.Equal(1, T(c, "Press"));
        _rig.Runtime.ReleaseTouch();
        _rig.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(UIControlState.Idle, atClick);
        Assert.Equal(1, T(c, "PressedToIdle"));
    }

    [Fact]
    public void A_control_that_is_not_clickable_never_presses_nor_clicks()
    {
        // The touch lands on the control's centre, so only the flag can be what stops the press.
        var c = _rig.Control("C", configure: c => c._isClickable = false);
        _rig.Step(5);
        int clicks = 0;
        c.Event_OnClick += _ => clicks++;
        _rig.Runtime.PressTouch(UIRig.CentreOf(c));
        _rig.Step();
        Assert.Equal(UIControlState.Idle, c.CurrentState);
        _rig.Runtime.ReleaseTouch();
        _rig.Step();
        Assert.Equal(0, clicks);
        Assert.Equal(0, T(c, "Press"));
    }

    [Fact]
    public void A_pressed_control_that_is_deactivated_comes_back_idle()
    {
        var c = _rig.Control("C");
        _rig.Step(5);
        _rig.Runtime.PressTouch(UIRig.CentreOf(c));
        _rig.Step();
        Assert.Equal(UIControlState.Pressed, c.CurrentState);
        // The finger is lifted while the control is off. Coming back on must therefore restore
        // Idle by itself, or the control would stay pressed with no touch on it.
        c.GameObject.SetActive(false);
        Assert.True(c.IsDeactivated);
        _rig.Runtime.ReleaseTouch();
        _rig.Step();
        c.GameObject.SetActive(true);
        Assert.Equal(UIControlState.Idle, c.CurrentState);
        Assert.True(c._canvasGroup!.BlocksRaycasts);
    }

    /// <summary>
    /// While the control is off, CurrentState takes the new value at once but no trigger is set.
    /// The next activation starts from hidden, so even a control that was Idle before gets
    /// HiddenToIdle.
    /// </summary>
    [Theory]
    [InlineData(UIControlState.Idle, "HiddenToIdle")]
    [InlineData(UIControlState.Hidden, "Hide")]
    [InlineData(UIControlState.Disabled, "Disable")]
    public void A_state_set_while_deactivated_is_applied_from_hidden_at_the_next_activation(UIControlState state, string trigger)
    {
        var c = _rig.Control("C");
        _rig.Step(5);
        c.GameObject.SetActive(false);
        // The first activation already set HiddenToIdle, so without clearing, the zero check below
        // would fail in the Idle case.
        UIRig.AnimatorOf(c).ClearHistory();
        c.SetState(state, 0f);
        Assert.Equal(state, c.CurrentState);
        Assert.Equal(0, T(c, trigger));
        c.GameObject.SetActive(true);
        Assert.Equal(1, T(c, trigger));
        Assert.Equal(state, c.CurrentState);
    }

    [Fact]
    public void A_delayed_state_set_while_deactivated_logs_and_counts_as_immediate()
    {
        var c = _rig.Control("C");
        c.GameObject.SetActive(false);
        // A deactivated control does not keep a delayed task: the call is logged, nothing is left
        // pending, and the state shows at the next activation.
        c.SetState(UIControlState.Disabled, 1f);
        Assert.True(_rig.Runtime.Log.Contains(UIControl.Log_DelayedTaskWhileDeactivated));
        Assert.False(c.HasPendingDelayedTask);
        c.GameObject.SetActive(true);
        Assert.Equal(UIControlState.Disabled, c.CurrentState);
    }

    [Fact]
    public void An_outro_keeps_the_state_switches_off_and_a_second_outro_does_nothing()
    {
        var c = _rig.Control("C");
        _rig.Step(5);
        c.DoOutro(0f);
        // CurrentState still says Idle although the control no longer takes input. Code that needs
        // to know whether it is usable must also look at IsDeactivated or IsInFinishedOutro, and
        // both are set as soon as the outro starts, before its clip ends.
        Assert.Equal(UIControlState.Idle, c.CurrentState);
        Assert.True(c.IsDeactivated && c.IsInFinishedOutro);
        Assert.False(c._canvasGroup!.BlocksRaycasts);
        c.DoOutro(0f);
        // The delayed form must not even queue a task, or the outro would play again later.
        c.DoOutro(1f);
        Assert.False(c.HasPendingDelayedTask);
        Assert.Equal(1, T(c, "Outro"));
    }

    [Fact]
    public void The_outro_clip_end_hides_the_control_instantly()
    {
        var c = _rig.Control("C");
        _rig.Step(5);
        c.DoOutro(0f);
        Assert.Equal(0, T(c, "InstantHide"));
        // Half a second lets the outro clip reach its end. The event fired there, not the DoOutro
        // call, is what sets InstantHide.
        _rig.Step(5);
        Assert.True(UIRig.AnimatorOf(c).CountInHistory(AnimatorLogKind.Event, "OnOutroAnimFinish") > 0);
        Assert.Equal(1, T(c, "InstantHide"));
    }

    [Fact]
    public void Without_intro_on_activation_a_finished_outro_stays_until_an_intro_runs()
    {
        // With the intro on activation off, switching the object off and on does not bring the
        // control back. It ignores taps and further outros until DoInro clears the finished outro.
        var c = _rig.Control("C", configure: c => c._doIntroOnActivate = false);
        _rig.Step(5);
        c.DoOutro(0f);
        c.GameObject.SetActive(false);
        c.GameObject.SetActive(true);
        Assert.True(c.IsInFinishedOutro);
        _rig.Step();
        int clicks = 0;
        c.Event_OnClick += _ => clicks++;
        _rig.Tap(UIRig.CentreOf(c));
        Assert.Equal(0, clicks);
        c.DoOutro(0f);
        Assert.Equal(1, T(c, "Outro"));

        c.DoInro(0f);
        Assert.False(c.IsInFinishedOutro);
        _rig.Step();
        _rig.Tap(UIRig.CentreOf(c));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Intro_and_outro_delays_run_in_real_time_at_time_scale_zero()
    {
        // Set before the control is created, because its intro delay starts running on activation.
        _rig.Runtime.Time.TimeScale = 0f;
        var c = _rig.Control("C", configure: c => { c._introDelayOnActivate = 0.5f; c._outroDefaultDelay = 0.3f; });
        Assert.Equal(0, T(c, "Intro"));
        Assert.Equal(0, T(c, "HiddenToIdle"));
        // Four steps are 0.4 of the 0.5 seconds, and the fifth starts the intro. The 0.3-second
        // outro likewise waits through two steps and plays on the third.
        _rig.Step(4);
        Assert.Equal(0, T(c, "Intro"));
        _rig.Step(1);
        Assert.Equal(1, T(c, "Intro"));
        Assert.Equal(UIControlState.Idle, c.CurrentState);

        c.DoOutroWithDefaultDelay();
        _rig.Step(2);
        Assert.Equal(0, T(c, "Outro"));
        _rig.Step(1);
        Assert.Equal(1, T(c, "Outro"));
    }
}
