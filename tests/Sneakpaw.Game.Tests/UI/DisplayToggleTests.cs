using Sneakpaw.Engine.UI;
using Sneakpaw.Game.Services.Settings;

namespace Sneakpaw.Game.Tests.UI;

/// <summary>The full screen switch shows the window as it is, whoever flipped it.</summary>
public sealed class DisplayToggleTests
{
    private static (GameHarness H, Toggle Switch) OpenSettings()
    {
        var h = new GameHarness();
        h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");
        h.TapWhenReady(h.Named<Button>("SettingsGear"));
        var toggle = h.Named<Toggle>("FullscreenToggle");
        h.StepUntil(() => h.IsPressable(toggle), 200, "the settings card");
        return (h, toggle);
    }

    [Fact]
    public void F11_while_the_card_is_open_shows_on_the_switch_and_the_next_click_flips_it_back()
    {
        var (h, toggle) = OpenSettings();
        using var _ = h;
        Assert.False(toggle.IsOn);
        // What the window does on F11: the stored choice flips and the window follows.
        h.Prefs.SetInt(SettingsSystem._fullscreen, 1);
        h.Runtime.Screen.IsFullscreen = true;
        h.Step();
        Assert.True(toggle.IsOn);
        h.Tap(toggle);
        Assert.Equal(0, h.Prefs.GetInt(SettingsSystem._fullscreen, 0));
        Assert.False(h.Runtime.Screen.FullscreenRequest);
        HostApplies(h);
        Assert.False(toggle.IsOn);
    }

    // What the window does with a request before the next frame.
    private static void HostApplies(GameHarness h)
    {
        h.Runtime.Screen.IsFullscreen = h.Runtime.Screen.FullscreenRequest;
        h.Runtime.Screen.FullscreenRequest = null;
        h.Step();
    }

    [Fact]
    public void A_window_started_full_screen_shows_on_without_storing_it_and_a_click_asks_for_a_window()
    {
        var (h, toggle) = OpenSettings();
        using var _ = h;
        // --fullscreen: the window fills the screen, the setting stays off.
        h.Runtime.Screen.IsFullscreen = true;
        h.Step(3);
        Assert.True(toggle.IsOn);
        Assert.Equal(0, h.Prefs.GetInt(SettingsSystem._fullscreen, 0));
        Assert.Null(h.Runtime.Screen.FullscreenRequest);

        h.Tap(toggle);
        Assert.False(h.Runtime.Screen.FullscreenRequest);
        HostApplies(h);
        Assert.False(toggle.IsOn);

        // Closing and opening the card again writes nothing.
        h.Tap(h.Settings.CloseButton!);
        h.Step(30);
        h.Runtime.Screen.FullscreenRequest = null;
        h.Runtime.Screen.IsFullscreen = true;
        h.TapWhenReady(h.Named<Button>("SettingsGear"));
        h.Step(5);
        Assert.True(toggle.IsOn);
        Assert.Null(h.Runtime.Screen.FullscreenRequest);
    }
}
