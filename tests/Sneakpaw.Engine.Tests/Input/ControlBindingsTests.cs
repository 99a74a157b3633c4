/*
 * Tests which keys a control accepts, how bindings are stored and read back, and how a capture
 * turns the next key into a binding. BindKey returns null when it binds and otherwise a line
 * saying why not. A capture runs from BeginCapture through CaptureKey to the Captured event, which
 * carries the same kind of line. Bindings taken from a runtime write their changes to its
 * preferences, and their captures pass through its LayoutPointer, so that they can be recorded.
 */
using Sneakpaw.Engine;
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Tests.Shared;
using static Sneakpaw.Engine.Input.ControlBindings;

namespace Sneakpaw.Engine.Tests.Input;

public class ControlBindingsTests
{
    /// <summary>
    /// Every row starts from the defaults, so each clash is with a default key. ShiftFlag is part
    /// of the key number, which makes Shift+Tab a single value that can be taken like any other
    /// key. W is not refused in the last row because Up itself holds it.
    /// </summary>
    [Theory]
    // control, slot, key, refusal (null: bound)
    [InlineData(ControlButton.Up, 0, 73, null)]                                      // I, free
    [InlineData(ControlButton.Up, 0, KeyS, "S is already bound to Down")]
    [InlineData(ControlButton.Pause, 0, KeyEscape, "Esc is already bound to Back")]
    [InlineData(ControlButton.Confirm, 1, KeyTab | ShiftFlag, "Shift+Tab is already bound to Previous button")]
    [InlineData(ControlButton.Restart, 0, KeyF11, "F11 cannot be bound")]
    [InlineData(ControlButton.Restart, 0, 340, "Key 340 cannot be bound")]           // left Shift alone
    [InlineData(ControlButton.Up, 1, KeyW, null)]                                    // its own key, moved to the other slot
    public void Binding_a_key_is_refused_with_a_line_when_another_control_or_the_window_has_it(ControlButton control, int slot, int key, string? refusal)
    {
        var b = new ControlBindings();
        Assert.Equal(refusal, b.BindKey(control, slot, key));
        if (refusal == null)
        {
            Assert.Equal(key, b.Key(control, slot));
            // The lookup from key to control must agree with the slot that was just filled.
            Assert.Equal(control, b.ControlOfKey(key));
        }
    }

    [Fact]
    public void Moving_a_control_to_its_other_slot_leaves_no_duplicate()
    {
        var b = new ControlBindings();
        Assert.Null(b.BindKey(ControlButton.Up, 1, KeyW));
        // W takes the place of the default in slot 1, and slot 0 is emptied, not refilled from
        // slot 1.
        Assert.Equal(None, b.Key(ControlButton.Up, 0));
        Assert.Equal(KeyW, b.Key(ControlButton.Up, 1));
    }

    [Fact]
    public void Bindings_survive_a_restart_and_only_changes_are_stored()
    {
        using var t = new TestRuntime();
        var b = ControlBindings.Of(t.Runtime);
        Assert.Null(b.BindKey(ControlButton.Up, 0, 73));
        Assert.Null(b.BindPad(ControlButton.Restart, PadStart - 2));

        // A second Preferences on the same data folder plays the part of a restart. It sees only
        // what has already been written, so binding has to store without a separate save.
        var prefs = new Sneakpaw.Engine.Storage.Preferences(t.DataFolder, t.Runtime.Log);
        var again = new ControlBindings(prefs);
        Assert.Equal(73, again.Key(ControlButton.Up, 0));
        Assert.Equal(KeyUp, again.Key(ControlButton.Up, 1));
        Assert.Equal(PadStart - 2, again.PadButton(ControlButton.Restart));
        // Down was never changed, so nothing is stored for it and it takes its default.
        Assert.False(prefs.HasKey(KeyPref(ControlButton.Down, 0)));

        // The reset removes the stored entry as well; it does not store the default in its place.
        again.ResetToDefaults();
        Assert.Equal(KeyW, again.Key(ControlButton.Up, 0));
        Assert.False(prefs.HasKey(KeyPref(ControlButton.Up, 0)));
    }

    [Fact]
    public void A_stored_binding_that_clashes_or_is_out_of_range_falls_back_to_the_default()
    {
        using var t = new TestRuntime();
        var prefs = t.Runtime.Preferences;
        // Written straight into the preferences, past the checks in BindKey, and before the
        // bindings that read them are built.
        prefs.SetInt(KeyPref(ControlButton.Pause, 0), KeyW);      // Up's key
        prefs.SetInt(KeyPref(ControlButton.Restart, 0), 99999);
        prefs.SetInt(PadPref(ControlButton.Back), 400);
        var b = new ControlBindings(prefs);
        Assert.Equal(KeyP, b.Key(ControlButton.Pause, 0));
        Assert.Equal(KeyR, b.Key(ControlButton.Restart, 0));
        Assert.Equal(PadB, b.PadButton(ControlButton.Back));
        // Up keeps W although the stored entry gave it to Pause, so the key still leads to one
        // control.
        Assert.Equal(ControlButton.Up, b.ControlOfKey(KeyW));
    }

    [Fact]
    public void A_captured_key_travels_the_input_path_so_a_recording_rebinds_the_same_way_on_replay()
    {
        using var t = new TestRuntime(withScene: false);
        var pointer = LayoutPointer.Of(t.Runtime);
        var heard = new List<ReplayEvent>();
        pointer.Listener = new Sink(heard);
        var bindings = ControlBindings.Of(t.Runtime);

        // The pointer is now waiting for a key on behalf of these bindings, so the key can go in
        // through the pointer and be heard by its listener.
        bindings.BeginCapture(ControlButton.Restart, 0, pad: false);
        Assert.True(pointer.IsCapturingKey);
        pointer.CaptureKey(75); // K
        Assert.False(bindings.IsCapturing);
        Assert.Equal(75, bindings.Key(ControlButton.Restart, 0));

        // Replayed into a fresh game that waits the same way, the recorded event binds the same key.
        using var replay = new TestRuntime(withScene: false);
        var fresh = ControlBindings.Of(replay.Runtime);
        fresh.BeginCapture(ControlButton.Restart, 0, pad: false);
        // The fresh bindings must already be waiting for the same control and slot. The test sends
        // them no key directly; K comes from the recorded events alone.
        foreach (var e in heard) LayoutPointer.Of(replay.Runtime).Apply(e);
        Assert.Equal(75, fresh.Key(ControlButton.Restart, 0));
    }

    [Fact]
    public void Esc_cancels_a_capture_for_any_control_but_Back_and_a_refused_key_reports_why()
    {
        var b = new ControlBindings();
        // Starts as a text so that a null from Captured can be told from an event that never came.
        string? heard = "none";
        b.Captured += r => heard = r;
        b.BeginCapture(ControlButton.Up, 0, pad: false);
        b.CaptureKey(KeyEscape);
        Assert.Null(heard);
        // A cancelled capture reports null, as a refusal-free one does, so only the unchanged key
        // shows that nothing was bound.
        Assert.Equal(KeyW, b.Key(ControlButton.Up, 0));

        b.BeginCapture(ControlButton.Up, 0, pad: false);
        b.CaptureKey(KeyD);
        Assert.Equal("D is already bound to Right", heard);
        // The refusal goes to the listener and also stays readable afterwards, while Up keeps its
        // old key.
        Assert.Equal("D is already bound to Right", b.LastRefusal);
        Assert.Equal(KeyW, b.Key(ControlButton.Up, 0));
    }

    [Fact]
    public void Esc_gives_up_waiting_for_a_pad_button_and_other_keys_do_not()
    {
        // A player without a pad must not be stuck on the Controls card.
        var b = new ControlBindings();
        string? said = "none";
        b.Captured += refusal => said = refusal;
        b.BeginCapture(ControlButton.Up, 0, pad: true);
        b.CaptureKey(ControlBindings.KeyUp);
        // The Up arrow is a keyboard key, so it neither binds nor ends the wait for a pad button.
        Assert.True(b.IsCapturingPad);
        b.CaptureKey(ControlBindings.KeyEscape);
        Assert.False(b.IsCapturing);
        Assert.Null(said);
    }

    /// <summary>
    /// Keeps the events in the order they arrive, which is the order the replay applies them in.
    /// </summary>
    private sealed class Sink(List<ReplayEvent> into) : IReplayEventSink
    {
        public void OnEvent(in ReplayEvent e) => into.Add(e);
    }
}
