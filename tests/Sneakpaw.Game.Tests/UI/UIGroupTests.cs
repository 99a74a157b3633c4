/*
 * Exercises the opening, input blocking and closing of a UIGroup that holds two controls. Build
 * assembles the group on the rig's canvas; a test then advances the rig by a number of steps and
 * reads flags, event counts and animator triggers. Those step counts are tied to the delays: the
 * 0.3 s close delay runs out on the third step and A's 0.2 s outro delay by the second. Changing
 * the delays or the rig's step length therefore shifts the expected results.
 */
using Sneakpaw.Engine.Rendering;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Tests.Support;
using Sneakpaw.Game.UI;

namespace Sneakpaw.Game.Tests.UI;

public sealed class UIGroupTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so no
    /// test sees another's canvas, clock or touches.
    /// </summary>
    private readonly UIRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Only A gets an outro delay, so a test can tell a control that waits from one that finishes
    /// at once. The controls sit 600 units apart vertically, so a tap at A's centre is not meant
    /// for B.
    /// </summary>
    private (UIGroup Group, UIControl A, UIControl B) Build(bool withBlocker = true, float closeDelay = 0.3f, bool active = true)
    {
        var rt = UIElements.CreateElement(_rig.Canvas, "Group").Stretch();
        // Kept inactive while the delay, controls and blocker are filled in, so that activation at
        // the end opens a fully configured group. With active false the group is never opened at
        // all.
        rt.GameObject.SetActive(false);
        var group = rt.GameObject.AddComponent<UIGroup>();
        group._closeDelay = closeDelay;
        var a = _rig.Control("A", rt, c => c._outroDefaultDelay = 0.2f, position: new Vector2(0, 300));
        var b = _rig.Control("B", rt, position: new Vector2(0, -300));
        group._initialUIControls.Add(a);
        group._initialUIControls.Add(b);
        if (withBlocker)
        {
            // Last child: drawn and hit above the controls.
            var blocker = UIElements.CreateImage(rt, "Blocker", Color.Clear);
            blocker.RectTransform.Stretch();
            group._imgRaycastBlocker = blocker;
        }
        if (active) rt.GameObject.SetActive(true);
        return (group, a, b);
    }

    [Fact]
    public void Opening_raises_the_blocker_for_the_intro_time_in_game_time()
    {
        var (g, _, _) = Build();
        Assert.True(g.IsRaycastBlockerRaised);
        // Ten steps at scale zero must not use up any of the intro time: afterwards the blocker
        // still lasts two more steps and drops on the third.
        _rig.Runtime.Time.TimeScale = 0f;
        _rig.Step(10);
        Assert.True(g.IsRaycastBlockerRaised);
        _rig.Runtime.Time.TimeScale = 1f;
        _rig.Step(2);
        Assert.True(g.IsRaycastBlockerRaised);
        _rig.Step(1);
        Assert.False(g.IsRaycastBlockerRaised);
    }

    [Fact]
    public void Close_with_the_default_delay_raises_the_blocker_plays_outros_and_deactivates_after_the_delay()
    {
        var (g, a, b) = Build();
        _rig.Step(5);
        int closes = 0;
        // The group closes later, inside a step, so the count is read after the delay has run out
        // and again five steps later to catch a repeated event.
        g.Event_OnClose += _ => closes++;

        g.CloseWithDefaultDelay();
        Assert.True(g.IsRaycastBlockerRaised);
        Assert.True(g.IsInClosingProcess);
        Assert.True(b.IsInFinishedOutro);      // no delay of its own
        Assert.False(a.IsInFinishedOutro);     // 0.2 s of real time first
        Assert.True(a.HasPendingDelayedTask);

        _rig.Step(2);
        Assert.True(a.IsInFinishedOutro);
        Assert.True(g.GameObject.ActiveSelf);
        _rig.Step(1);
        Assert.False(g.GameObject.ActiveSelf);
        Assert.False(g.IsInClosingProcess);
        Assert.Equal(1, closes);
        _rig.Step(5);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void The_close_delay_is_game_time_while_control_outros_keep_real_time()
    {
        var (g, a, _) = Build();
        _rig.Step(5);
        _rig.Runtime.Time.TimeScale = 0f;
        g.CloseWithDefaultDelay();
        // Far more than A's 0.2 s passes in real time, yet the group's delay has not moved: it
        // still needs its full three steps once the scale is back to 1.
        _rig.Step(20);
        Assert.True(a.IsInFinishedOutro);
        Assert.True(g.GameObject.ActiveSelf);
        _rig.Runtime.Time.TimeScale = 1f;
        _rig.Step(3);
        Assert.False(g.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_close_during_closing_restarts_the_delay()
    {
        var (g, a, _) = Build();
        _rig.Step(5);
        int closes = 0;
        g.Event_OnClose += _ => closes++;
        g.CloseWithDefaultDelay();
        _rig.Step(2);
        g.CloseWithDefaultDelay();
        Assert.Equal(1, UIRig.Triggers(a, "Outro"));   // already in its outro: ignored
        // Four steps have now passed since the first close, enough to end its 0.3 s, but only two
        // since the second. The group goes inactive on the next step, the third after the restart,
        // and the event is raised once for both calls.
        _rig.Step(2);
        Assert.True(g.GameObject.ActiveSelf);
        _rig.Step(1);
        Assert.False(g.GameObject.ActiveSelf);
        Assert.Equal(1, closes);
    }

    [Fact]
    public void Closing_an_inactive_group_does_nothing()
    {
        var (g, a, _) = Build(active: false);
        int closes = 0;
        g.Event_OnClose += _ => closes++;
        g.CloseWithDefaultDelay();
        g.CloseNow();
        _rig.Step(5);
        Assert.Equal(0, closes);
        Assert.False(g.IsInClosingProcess);
        Assert.Equal(0, UIRig.Triggers(a, "Outro"));
    }

    [Fact]
    public void Controls_inactive_at_close_time_get_no_outro()
    {
        var (g, a, b) = Build();
        _rig.Step(5);
        // B is switched off before the close, so the outro count separates controls that are
        // active at that moment from those merely listed in the group.
        b.GameObject.SetActive(false);
        g.CloseWithDefaultDelay();
        _rig.Step(5);
        Assert.Equal(1, UIRig.Triggers(a, "Outro"));
        Assert.Equal(0, UIRig.Triggers(b, "Outro"));
    }

    [Fact]
    public void A_close_delay_of_zero_deactivates_at_once_and_controls_get_no_outro()
    {
        var (g, a, b) = Build(closeDelay: 0f);
        _rig.Step(5);
        g.CloseWithDefaultDelay();
        // No step lies between the call and this check, so the deactivation has to happen inside
        // the call itself. The controls are hidden through InstantHide instead of Outro.
        Assert.False(g.GameObject.ActiveSelf);
        Assert.Equal(0, UIRig.Triggers(a, "Outro") + UIRig.Triggers(b, "Outro"));
        Assert.True(UIRig.Triggers(a, "InstantHide") > 0);
    }

    [Fact]
    public void A_group_without_a_blocker_opens_and_closes_the_same_way()
    {
        var (g, a, _) = Build(withBlocker: false);
        int shows = 0, closes = 0;
        // Subscribed after Build has already activated the group, so the single show counted below
        // comes from the Show call alone.
        g.Event_OnShow += _ => shows++;
        g.Event_OnClose += _ => closes++;
        _rig.Step(5);
        int clicks = 0;
        a.Event_OnClick += _ => clicks++;
        _rig.Tap(UIRig.CentreOf(a));
        Assert.Equal(1, clicks);
        Assert.False(g.IsRaycastBlockerRaised);
        g.CloseWithDefaultDelay();
        _rig.Step(3);
        Assert.Equal(1, closes);
        g.Show();
        Assert.Equal(1, shows);
        Assert.True(g.GameObject.ActiveSelf);
        Assert.False(a.IsInFinishedOutro);
    }

    [Fact]
    public void The_blocker_swallows_taps_while_raised()
    {
        var (g, a, _) = Build();
        int clicks = 0;
        a.Event_OnClick += _ => clicks++;
        // Tapped before any explicit step, while the blocker raised by opening still covers A. The
        // same tap after three steps reaches the control.
        _rig.Tap(UIRig.CentreOf(a));
        Assert.Equal(0, clicks);
        _rig.Step(3);
        _rig.Tap(UIRig.CentreOf(a));
        Assert.Equal(1, clicks);
        Assert.False(g.IsRaycastBlockerRaised);
    }

    [Fact]
    public void A_reopened_group_brings_its_controls_back_in_the_state_they_had()
    {
        var (g, a, b) = Build();
        _rig.Step(5);
        b.SetState(UIControlState.Disabled, 0f);
        g.CloseWithDefaultDelay();
        _rig.Step(5);
        g.Show();
        Assert.Equal(UIControlState.Idle, a.CurrentState);
        Assert.Equal(UIControlState.Disabled, b.CurrentState);
        // Checks the canvas group as well as the state value, since a reopened control could
        // report Disabled and still catch taps.
        Assert.False(b._canvasGroup!.BlocksRaycasts);
    }

    [Fact]
    public void A_close_control_closes_the_group_once()
    {
        var (g, a, _) = Build();
        g.AddCloseControl(a);
        // Lets the blocker drop first; otherwise it would swallow the tap and the group would
        // never start to close.
        _rig.Step(5);
        int closes = 0;
        g.Event_OnClose += _ => closes++;
        _rig.Tap(UIRig.CentreOf(a));
        _rig.Step(5);
        Assert.Equal(1, closes);
    }
}
