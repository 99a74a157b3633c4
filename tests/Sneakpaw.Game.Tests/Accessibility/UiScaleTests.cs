/*
 * Drives the UI scale through the accessibility card's buttons and reads it back from the
 * settings, the UI registry and the measured panels. A second harness on the first one's data
 * folder plays the part of a restart and shows what was stored. The theory leaves the buttons out:
 * it writes a raw preference and checks what a fresh harness makes of it.
 */
using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Accessibility;
using Sneakpaw.Game.UI.Screens;

namespace Sneakpaw.Game.Tests.Accessibility;

/// <summary>The UI scale row of the accessibility card, pressed as a player presses it.</summary>
public class UiScaleTests
{
    [Fact]
    public void The_row_steps_the_scale_by_ten_between_100_and_150_grows_the_cards_live_and_is_kept()
    {
        using var h = new GameHarness();
        h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");
        h.TapWhenReady(h.Named<Button>("SettingsGear"));
        var access = h.Find<UIGroup_Accessibility>();
        h.TapWhenReady(h.Settings._accessibility!);
        h.StepUntil(() => access.GameObject.ActiveInHierarchy && !access.IsInClosingProcess, 100, "the accessibility card");
        h.Step(60);
        var panel = access.Transform.Find("UICtrl_Panel")!.GameObject.GetComponent<RectTransform>()!;
        var quitPanel = h.Find<UIGroup_QuitConfirm>().Transform.Find("UICtrl_Panel")!.GameObject.GetComponent<RectTransform>()!;
        // This width is the baseline for the growth check, so it has to be read before a press
        // changes the scale.
        float width = quitPanel.ScreenRect.Width;
        var settings = h.Find<AccessibilitySettings>();

        // A press down must leave the scale at 100, the bottom of the range. Six presses up from
        // there would make 160, but the fifth reaches 150 and the sixth adds nothing.
        h.TapWhenReady(access._scaleDown!);
        Assert.Equal(100, settings.UiScalePercent);
        for (int i = 0; i < 6; i++) h.TapWhenReady(access._scaleUp!);
        Assert.Equal(150, settings.UiScalePercent);
        Assert.Equal("150%", access._scaleText!.Value);
        Assert.Equal(1.5f, UIRegistry.Of(h.Runtime).UiScale);

        // Cards grow at once, as far as the screen lets them: the quit card (820 units wide, its
        // close button 45 past its right edge) to the screen's edge less the margin, the tall
        // accessibility card to its height.
        Assert.Equal(width * (540f - RectTransform.ScreenMargin) / (410f + ScreenKit.CloseButtonOverhang.X), quitPanel.ScreenRect.Width, 1);
        var r = panel.ScreenRect;
        var screen = h.Runtime.Screen;
        // The bounds are strict: the card did grow, but fitting it to the screen held it below the
        // 1.5 that was asked for.
        Assert.True(panel.UiScaleApplied > 1.1f && panel.UiScaleApplied < 1.5f, $"grown by {panel.UiScaleApplied}");
        Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= screen.Width && r.YMax <= screen.Height, $"{r} leaves the screen");

        // One step down from the top gives 140, a value that is neither end of the range, so the
        // second harness cannot show it by clamping alone.
        h.TapWhenReady(access._scaleDown!);
        Assert.Equal(140, settings.UiScalePercent);
        using var again = new GameHarness(dataFolder: h.Test.DataFolder);
        Assert.Equal(140, again.Find<AccessibilitySettings>().UiScalePercent);
        Assert.Equal(1.4f, UIRegistry.Of(again.Runtime).UiScale, 4);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(135, 130)]
    [InlineData(151, 150)]
    [InlineData(999, 150)]
    public void A_stored_scale_off_the_steps_is_read_as_the_step_below_within_the_range(int stored, int kept)
    {
        using var h = new GameHarness();
        // Written past the card's steps, as a raw preference. 135 lies between two steps and goes
        // down to 130; 0 is raised to 100 and 999 cut to 150.
        h.Runtime.Preferences.SetInt(AccessibilitySettings._uiScale, stored);
        using var again = new GameHarness(dataFolder: h.Test.DataFolder);
        Assert.Equal(kept, again.Find<AccessibilitySettings>().UiScalePercent);
    }
}
