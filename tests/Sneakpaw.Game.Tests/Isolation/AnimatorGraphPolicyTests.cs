/*
 * Checks that animator graphs are cached per runtime, by comparing references from two runtimes
 * that live side by side.
 */
using Sneakpaw.Game.Cats;
using Sneakpaw.Game.Guards;
using Sneakpaw.Game.Mechanisms.Guns;
using Sneakpaw.Game.Mechanisms.Teleports;

namespace Sneakpaw.Game.Tests.Isolation;

public class AnimatorGraphPolicyTests
{
    // Graphs are mutable objects: one runtime's game must never share them with another's.
    [Fact]
    public void Every_graph_is_made_once_per_runtime_and_never_shared_between_runtimes()
    {
        // Neither runtime is entered, so each lookup depends on the runtime passed to it.
        using var a = new TestRuntime(enter: false);
        using var b = new TestRuntime(enter: false);

        Assert.Same(GuardAnimations.For(a.Runtime), GuardAnimations.For(a.Runtime));
        Assert.NotSame(GuardAnimations.For(a.Runtime), GuardAnimations.For(b.Runtime));
        // Tank stands for reuse within one runtime; Gun, from the same set, for separation between
        // two.
        Assert.Same(WeaponAnimations.For(a.Runtime).Tank, WeaponAnimations.For(a.Runtime).Tank);
        Assert.NotSame(WeaponAnimations.For(a.Runtime).Gun, WeaponAnimations.For(b.Runtime).Gun);
        Assert.NotSame(TeleportAnimations.ExitFor(a.Runtime), TeleportAnimations.ExitFor(b.Runtime));
        Assert.NotSame(CatAnimations.For(a.Runtime).Cat, CatAnimations.For(b.Runtime).Cat);
    }
}
