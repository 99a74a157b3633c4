/*
 * Pins down GameRuntime.Current as a per-thread reference that creating or stepping a runtime sets
 * and disposing the current one clears.
 */
using Sneakpaw.Engine;

namespace Sneakpaw.Engine.Tests.Core;

public class GameRuntimeCurrentTests
{
    private static GameRuntime Make() => new(new RuntimeOptions { EchoLogToStandardError = false });

    [Fact]
    public void Current_follows_the_runtime_last_created_or_stepped_on_this_thread()
    {
        using var a = Make();
        Assert.Same(a, GameRuntime.Current);
        using var b = Make();
        Assert.Same(b, GameRuntime.Current);

        a.Step(0.1f);
        Assert.Same(a, GameRuntime.Current);

        a.Dispose();
        // Current does not fall back to b, though b is still alive. The using declaration disposes
        // a again at the end, so a second Dispose must be harmless.
        Assert.Null(GameRuntime.Current);
    }

    [Fact]
    public void Current_is_bound_to_its_thread()
    {
        using var mine = Make();
        // Starts non-null, so the null seen later proves that the other thread ran and wrote it.
        GameRuntime? seen = mine;
        var thread = new Thread(() => seen = GameRuntime.Current);
        thread.Start();
        thread.Join();

        Assert.Null(seen);
        Assert.Same(mine, GameRuntime.Current);
    }
}
