using Sneakpaw.Engine.Animation;
using Sneakpaw.Engine.Replay;
using Sneakpaw.Game.Cats;

namespace Sneakpaw.Desktop.Tests.Replay;

/// <summary>
/// The cat's cannon form, played from Level 9's solution: the tank body pops in when the cat
/// takes the cannon and kicks back at every shot. Its animator once had no controller, so the
/// body just appeared and every shot's trigger went nowhere.
/// </summary>
public class CannonFormTests
{
    [Fact]
    public void The_tank_pops_in_with_the_cannon_and_kicks_back_when_it_fires()
    {
        var tape = ReplayText.Load(Path.Combine(SolutionTests.ContentFolder, "solutions", "bank-shot" + ReplayText.Extension));
        using var run = new GameHost.HeadlessReplay(tape, SolutionTests.ContentFolder);
        Cat? cat = null;
        while (run.Step() && run.Watch.Outcome == null)
        {
            using var scope = run.Runtime.Enter();
            cat ??= run.Runtime.Scenes.FindFirst<Cat>();
            if (cat?._tankAnimator is { } tank && tank.WasStateEntered("Shoot")) break;
        }
        Assert.NotNull(cat);
        Assert.True(cat.IsShootingCannonActive, "the solution takes the cannon");
        var animator = cat._tankAnimator!;
        Assert.NotNull(animator.Controller);
        Assert.True(animator.WasStateEntered("Show"), "the tank body pops in");
        Assert.True(animator.WasTriggerSet("Shoot") && animator.WasStateEntered("Shoot"), "a shot kicks the tank back");
    }
}
