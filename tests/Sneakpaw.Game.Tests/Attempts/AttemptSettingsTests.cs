using Sneakpaw.Game.Attempts;

namespace Sneakpaw.Game.Tests.Attempts;

public class AttemptSettingsTests
{
    [Fact]
    public void The_ghost_is_off_until_switched_on_and_rewinds_go_back_3_seconds()
    {
        using var t = new TestRuntime();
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
        Assert.Equal(kept, AttemptSettings.RewindSeconds(t.Runtime));
    }
}
