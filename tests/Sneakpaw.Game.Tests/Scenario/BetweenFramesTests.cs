using Sneakpaw.Game.Cats;

namespace Sneakpaw.Game.Tests.Scenario;

/// <summary>The real game driven as a host drives it: the runtime executes only inside its frames.</summary>
public sealed class BetweenFramesTests
{
    [Theory]
    [InlineData(CatState.Catched, 1.5f)]
    [InlineData(CatState.Electrized, 0.7f)]
    [InlineData(CatState.HitByBullet, 0.6f)]
    public void A_cat_ended_between_frames_fails_its_level_and_the_fail_screen_follows(CatState end, float delay)
    {
        using var h = new GameHarness(enter: false);
        h.StepUntilPlaying("Level_1");
        var cat = h.Cat;
        Assert.Null(GameRuntime.Executing);

        if (end == CatState.Catched) cat.SetCatched();
        else if (end == CatState.Electrized) cat.SetElectrized();
        else cat.SetHitByBullet();

        // Never half-done: the cat's state and the level's end happen together.
        Assert.Equal(end, cat.CurState);
        Assert.False(h.Controller.IsLevelRunningNormally);
        h.StepSeconds(delay + 0.1f);
        Assert.True(h.Controller.IsFailScreenShown);
    }
}
