using Sneakpaw.Game.Onboarding;

namespace Sneakpaw.Game.Tests.Onboarding;

/// <summary>The first level's hint, played from the title menu through the touch input.</summary>
public sealed class HintScenarioTests
{
    [Fact]
    public void The_first_levels_hint_waits_behind_the_title_and_shows_once_play_starts()
    {
        using var h = new GameHarness();
        h.StepUntil(() => h.LoadedLevelName == "Level_1", 60, "Level_1 loaded");
        var hint = h.Find<OnboardingHint>();
        h.StepSeconds(2f);
        Assert.True(h.MainMenu.GameObject.ActiveInHierarchy);
        Assert.Equal(0f, hint.Visibility); // it would sit on the title

        h.PressPlay();
        h.StepSeconds(0.5f);
        Assert.Equal(1f, hint.Visibility);
    }
}
