/*
 * Drives the settings cards from the title screen to check key remapping, the way Back unwinds the
 * cards, and the accessibility rows. OpenControls does the shared walk and hands over a running
 * harness with both cards. The tests then send taps, captured keys or the Back control, step
 * frames so the input is handled, and compare the text shown with the state in ControlBindings or
 * AccessibilitySettings. A captured key and the Back control are separate inputs, and both must be
 * able to end a wait for a key.
 */
using Sneakpaw.Engine.Input;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Accessibility;
using Sneakpaw.Game.UI.Cards;
using Sneakpaw.Game.UI.Screens;
using Sneakpaw.Tests.Shared;

namespace Sneakpaw.Game.Tests.Accessibility;

/// <summary>The accessibility and Controls cards, driven as a player drives them: taps and keys through the input path.</summary>
public class ControlsCardTests
{
    /// <summary>
    /// Taps from the title through the gear and the accessibility card to the controls card,
    /// waiting at each stage because a card must be ready before it takes a tap. The caller owns
    /// the returned harness and must dispose it.
    /// </summary>
    private static (GameHarness H, UIGroup_Accessibility Access, UIGroup_Controls Controls) OpenControls()
    {
        var h = new GameHarness();
        h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");
        h.TapWhenReady(h.Named<Button>("SettingsGear"));
        var access = h.Find<UIGroup_Accessibility>();
        h.TapWhenReady(h.Settings._accessibility!);
        // Being active is not enough: a card that is closing can still be active, so both
        // conditions together mean open.
        h.StepUntil(() => access.GameObject.ActiveInHierarchy && !access.IsInClosingProcess, 100, "the accessibility card");
        var controls = h.Find<UIGroup_Controls>();
        h.TapWhenReady(access._controls!);
        h.StepUntil(() => controls.GameObject.ActiveInHierarchy && !controls.IsInClosingProcess, 100, "the controls card");
        return (h, access, controls);
    }

    [Fact]
    public void A_key_is_remapped_by_tapping_its_row_and_pressing_the_new_key()
    {
        var (h, _, controls) = OpenControls();
        // A tuple element cannot be declared with using, so this second name is what disposes the
        // harness when the test ends.
        using var _h = h;
        var up = controls._rows.Single(r => r.Control == ControlButton.Up);
        h.TapWhenReady(up.Key!);
        Assert.Equal("Press a key for Up", controls._status!.Value);
        LayoutPointer.Of(h.Runtime).CaptureKey(73); // I
        h.Step();
        Assert.Equal("I", up.KeyText!.Value);
        // The binding is checked in both directions, control to key and key to control, since a
        // remap has to keep the two lookups in agreement.
        Assert.Equal(73, ControlBindings.Of(h.Runtime).Key(ControlButton.Up, 0));
        Assert.Equal(ControlButton.Up, ControlBindings.Of(h.Runtime).ControlOfKey(73));
    }

    [Fact]
    public void A_key_bound_elsewhere_is_refused_with_a_line_and_Esc_while_waiting_only_stops_waiting()
    {
        var (h, _, controls) = OpenControls();
        using var _h = h;
        var pause = controls._rows.Single(r => r.Control == ControlButton.Pause);
        h.TapWhenReady(pause.Key!);
        // D already belongs to Right, so the request is refused and Pause keeps showing P.
        LayoutPointer.Of(h.Runtime).CaptureKey(ControlBindings.KeyD);
        h.Step();
        Assert.Equal("D is already bound to Right", controls._status!.Value);
        Assert.Equal("P", pause.KeyText!.Value);

        h.TapWhenReady(pause.Key!);
        LayoutPointer.Of(h.Runtime).CaptureKey(ControlBindings.KeyEscape);
        // Several frames are stepped so that a card wrongly closed by Esc would have begun closing
        // before the check.
        h.Step(3);
        Assert.True(controls.GameObject.ActiveInHierarchy && !controls.IsInClosingProcess);
        Assert.False(ControlBindings.Of(h.Runtime).IsCapturing);
        Assert.Equal(ControlBindings.KeyP, ControlBindings.Of(h.Runtime).Key(ControlButton.Pause, 0));
    }

    [Fact]
    public void Back_from_the_pad_or_a_script_while_waiting_for_a_key_stops_waiting_and_binds_nothing()
    {
        var (h, _, controls) = OpenControls();
        using var _h = h;
        var pause = controls._rows.Single(r => r.Control == ControlButton.Pause);
        h.TapWhenReady(pause.Key!);
        Assert.True(ControlBindings.Of(h.Runtime).IsCapturing);
        // The Back control, not the captured key: what a pad's B or a scripted Esc sends.
        LayoutPointer.Of(h.Runtime).SetControl(ControlButton.Back, true);
        h.Step();
        // The control is released after one frame, so the wait sees a single press of Back and not
        // a held one.
        LayoutPointer.Of(h.Runtime).SetControl(ControlButton.Back, false);
        h.Step(3);
        Assert.False(ControlBindings.Of(h.Runtime).IsCapturing);
        Assert.Equal(ControlBindings.KeyP, ControlBindings.Of(h.Runtime).Key(ControlButton.Pause, 0));
        Assert.True(controls.GameObject.ActiveInHierarchy && !controls.IsInClosingProcess, "the first Back only stops the wait");
    }

    [Fact]
    public void Back_leaves_the_controls_card_then_the_accessibility_card_then_the_settings()
    {
        var (h, access, controls) = OpenControls();
        using var _h = h;
        var stack = CardStack.Of(h.Runtime)!;
        Assert.Equal(CardNames.Controls, stack.Top!.Name);
        // Lists the card expected on top after each press. Back is held for one frame and released
        // so that the next turn counts as a new press, and the wait lets the change of card finish
        // first.
        foreach (var next in new[] { CardNames.Accessibility, CardNames.Settings, CardNames.Title })
        {
            h.Runtime.Controls.Report(ControlButton.Back, true);
            h.Step();
            h.Runtime.Controls.Report(ControlButton.Back, false);
            h.StepUntil(() => stack.Top?.Name == next, 120, next + " on top");
        }
        // A card can leave the top of the stack before its object is switched off, so the closing
        // gets another 60 frames.
        h.Step(60);
        Assert.False(controls.GameObject.ActiveInHierarchy);
        Assert.False(access.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_accessibility_rows_step_the_palette_the_speed_and_the_language()
    {
        var (h, access, _) = OpenControls();
        using var _h = h;
        // The accessibility card lies under the controls card, so one Back must bring it to the
        // top before its rows can be tapped.
        h.Runtime.Controls.Report(ControlButton.Back, true);
        h.Step();
        h.Runtime.Controls.Report(ControlButton.Back, false);
        h.StepUntil(() => CardStack.Of(h.Runtime)!.Top?.Name == CardNames.Accessibility, 120, "the accessibility card on top");
        var settings = h.Find<AccessibilitySettings>();

        h.TapWhenReady(access._palette!);
        Assert.Equal(PaletteKind.Deuteranopia, settings.Palette);
        Assert.Equal("Deuteranopia", access._paletteText!.Value);
        // One tap is one step of ten, from the full 100 down to 90.
        h.TapWhenReady(access._speedDown!);
        Assert.Equal(90, settings.AssistSpeedPercent);
        Assert.Equal("90%", access._speedText!.Value);
        h.TapWhenReady(access._language!);
        // Checks only that the language moved away from English, so the test does not depend on
        // which one comes next.
        Assert.NotEqual("en", settings.Language);
        Assert.Equal(settings.LanguageName, access._languageText!.Value);
    }
}
