/*
 * Checks which runtime counts as the executing one when several live side by side, and that their
 * singletons stay apart. A runtime is current while its Step runs or while a scope from Enter is
 * open, and leaving either restores what was current before. Probe captures the value from inside
 * a frame, and the other tests read GameRuntime.Executing directly.
 */
using Sneakpaw.Engine;
using Sneakpaw.Engine.Core;

namespace Sneakpaw.Engine.Tests.Core;

public class ExecutingRuntimeTests
{
    private static GameRuntime Make() => new(new RuntimeOptions { EchoLogToStandardError = false });

    private sealed class Probe : Behaviour
    {
        public GameRuntime? SeenInUpdate;
        /// <summary>
        /// Overwritten each frame, so it shows the runtime seen by the latest update.
        /// </summary>
        protected internal override void Update() => SeenInUpdate = GameRuntime.Executing;
    }

    [Fact]
    public void Only_a_runtime_inside_its_frame_is_executing_and_creation_order_does_not_matter()
    {
        using var a = Make();
        using var b = Make();
        var pa = a.Scenes.CreateScene("A").CreateObject("p").AddComponent<Probe>();
        var pb = b.Scenes.CreateScene("B").CreateObject("p").AddComponent<Probe>();
        // Creating runtimes and objects makes none of them current.
        Assert.Null(GameRuntime.Executing);

        // Stepped in the "wrong" order on one thread: each frame sees its own runtime.
        a.Step(0.1f);
        b.Step(0.1f);
        a.Step(0.1f);
        Assert.Same(a, pa.SeenInUpdate);
        Assert.Same(b, pb.SeenInUpdate);
        Assert.Null(GameRuntime.Executing);
    }

    [Fact]
    public void Scopes_nest_and_hand_back_the_outer_runtime()
    {
        using var a = Make();
        using var b = Make();
        using (a.Enter())
        {
            Assert.Same(a, GameRuntime.Executing);
            using (b.Enter()) Assert.Same(b, GameRuntime.Executing);
            Assert.Same(a, GameRuntime.Executing);
            // Step has to put a back afterwards, not clear the current runtime.
            b.Step(0.1f); // a frame of another runtime inside a's scope
            Assert.Same(a, GameRuntime.Executing);
        }
        Assert.Null(GameRuntime.Executing);
    }

    [Fact]
    public void A_thread_that_does_not_come_from_the_game_does_not_see_its_runtime()
    {
        using var mine = Make();
        using var scope = mine.Enter();
        // Starts as non-null, so the null checked below can only come from the thread having run.
        GameRuntime? seen = mine;
        var thread = new Thread(() => seen = GameRuntime.Executing);
        // Another test's or game's thread: nothing of this flow of control is carried over.
        using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();

        Assert.Null(seen);
        Assert.Same(mine, GameRuntime.Executing);
    }

    [Fact]
    public void A_static_face_used_outside_any_frame_fails_clearly()
    {
        // The caller's own description is passed in and opens the message, so the error names what
        // was misused.
        var e = Assert.Throws<InvalidOperationException>(() => GameRuntime.RequireExecuting("The thing"));
        Assert.Contains("The thing was used outside a running game", e.Message);
    }

    [Fact]
    public void Steady_frames_of_one_runtime_allocate_nothing_to_enter_it()
    {
        using var rt = Make();
        // One frame goes first, so one-time setup costs stay out of the count.
        rt.Step(0.016f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) using (rt.Enter()) { }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Singletons_are_per_runtime_and_forget_destroyed_entries()
    {
        using var a = Make();
        using var b = Make();
        var sa = a.Scenes.CreateScene("A");
        var pa = sa.CreateObject("p").AddComponent<Probe>();
        var pb = b.Scenes.CreateScene("B").CreateObject("p").AddComponent<Probe>();

        Assert.Same(pa, a.Singletons.Find<Probe>(includeInactive: true));
        Assert.Same(pb, b.Singletons.Find<Probe>(includeInactive: true));
        // A runtime refuses a component that belongs to another runtime.
        Assert.Throws<ArgumentException>(() => a.Singletons.Set(pb));

        a.Destroy(pa.GameObject);
        // The destroyed object has to be gone once this frame has ended, and the singleton entry
        // with it.
        a.Step(0.1f);
        Assert.Null(a.Singletons.Get<Probe>());
        Assert.Same(pb, b.Singletons.Get<Probe>());
    }
}
