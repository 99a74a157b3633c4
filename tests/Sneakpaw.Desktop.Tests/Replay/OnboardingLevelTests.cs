using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.Onboarding;

namespace Sneakpaw.Desktop.Tests.Replay;

/// <summary>
/// The teaching levels' mechanism-driven steps fire in play: each level's solution reaches the
/// step that its mechanism's adapter fires (laser buttons, wall break, portal) before the level is
/// won, and the cabinet lesson puts its arrows away for good.
/// </summary>
public class OnboardingLevelTests
{
    [Theory]
    [InlineData("gun-target", "stepOpen")]
    [InlineData("brick-wall", "stepBroken")]
    [InlineData("bullet-portal", "stepThrough")]
    [InlineData("cabinet-lesson", "stepCabinet")]
    public void The_solution_fires_the_step_its_mechanism_reports(string level, string stepName)
    {
        var tape = ReplayText.Load(Path.Combine(SolutionTests.ContentFolder, "solutions", level + ReplayText.Extension));
        using var run = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder);
        OnboaringStepActivator? step = null;
        bool fired = false;
        while (run.Watch.Outcome == null && run.Step())
        {
            step ??= Find(run, stepName);
            if (step is { IsActivated: true }) { fired = true; break; }
        }
        Assert.True(fired, $"{level}: '{stepName}' did not fire before {run.Watch.Outcome?.ToString() ?? "the end"}");
        if (level == "cabinet-lesson")
        {
            // The arrows stay hidden for the rest of the level once the cat is in the cabinet.
            for (int i = 0; i < 120 && run.Watch.Outcome == null && run.Step(); i++)
                foreach (var arrow in run.Runtime.Scenes.FindAll<BlinkingArrow>())
                    Assert.False(arrow.IsShowing, $"{arrow.GameObject.Name} blinks again");
        }
    }

    private static OnboaringStepActivator? Find(GameHost.HeadlessReplay run, string name)
    {
        foreach (var s in run.Runtime.Scenes.FindAll<OnboaringStepActivator>())
            if (s.GameObject.Name == name) return s;
        return null;
    }
}
