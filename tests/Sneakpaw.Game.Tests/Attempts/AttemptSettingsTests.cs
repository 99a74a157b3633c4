/*
 * Checks the ghost switch and the rewind distance twice: through the AttemptSettings calls on a
 * bare test runtime, and through the settings card's widgets in a full game. Both read the result
 * back through AttemptSettings, which shows that the card changes the same stored choice as the
 * calls. The range of 2 to 5 seconds is tried through the setter, through a raw preference and at
 * both ends of the stepper.
 */
using Sneakpaw.Game.Attempts;

namespace Sneakpaw.Game.Tests.Attempts;

public class AttemptSettingsTests
{
    [Fact]
    public void The_ghost_is_off_until_switched_on_and_rewinds_go_back_3_seconds()
    {
        using var t = new TestRuntime();
        // Nothing has been set yet, so this read and the next give the defaults.
        Assert.False(AttemptSettings.IsGhostOn(t.Runtime));
        Assert.Equal(3, AttemptSettings.RewindSeconds(t.Runtime));
        AttemptSettings.SetGhost(t.Runtime, true);
        Assert.True(AttemptSettings.IsGhostOn(t.Runtime));
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(5, 5)]
    [InlineData(1, 2)]
    [InlineData(9, 5)]
    [InlineData(-3, 2)]
    public void The_rewind_distance_stays_within_2_to_5_seconds(int asked, int kept)
    {
        using var t = new TestRuntime();
        AttemptSettings.SetRewindSeconds(t.Runtime, asked);
        Assert.Equal(kept, AttemptSettings.RewindSeconds(t.Runtime));
        // A hand-edited preference outside the range is brought into it when read.
        t.Runtime.Preferences.SetInt(AttemptSettings.RewindSecondsKey, asked);
        // The raw write went round SetRewindSeconds, so here the read itself has to apply the
        // range; the first assertion could not tell which side did it.
        Assert.Equal(kept, AttemptSettings.RewindSeconds(t.Runtime));
    }
}

/// <summary>The settings card's GHOST switch and REWIND stepper change the stored choices.</summary>
public class AttemptSettingsCardTests
{
    [Fact]
    public void The_ghost_switch_and_the_rewind_stepper_store_what_they_show()
    {
        using var h = new GameHarness();
        h.StepUntil(() => h.IsPressable(h.MainMenu.UICtrl_BtnStart!), 200, "the title");
        h.TapWhenReady(h.Named<Sneakpaw.Engine.UI.Button>("SettingsGear"));
        var rows = h.Settings.GetComponent<Sneakpaw.Game.UI.Screens.AttemptSettingsRows>()!;
        h.StepUntil(() => h.IsPressable(rows._rewindUp!), 200, "the settings card");
        Assert.False(rows._ghostToggle!.IsOn);
        Assert.Equal("3 S", rows._rewindText!.Value);

        h.TapWhenReady(rows._ghostToggle);
        Assert.True(AttemptSettings.IsGhostOn(h.Runtime));
        // Two presses take the default 3 to 5, the top of the range, where the button must go
        // dead.
        h.TapWhenReady(rows._rewindUp!);
        h.TapWhenReady(rows._rewindUp!);
        Assert.Equal(5, AttemptSettings.RewindSeconds(h.Runtime));
        Assert.Equal("5 S", rows._rewindText.Value);
        Assert.False(rows._rewindUp!.Interactable, "5 s is as far as it goes");
        // Three presses bring 5 down to 2, the other end.
        for (int i = 0; i < 3; i++) h.TapWhenReady(rows._rewindDown!);
        Assert.Equal(2, AttemptSettings.RewindSeconds(h.Runtime));
        Assert.False(rows._rewindDown!.Interactable);
    }
}
