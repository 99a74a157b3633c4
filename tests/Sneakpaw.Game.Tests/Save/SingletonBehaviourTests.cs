/*
 * Exercises the static SaveGameSystem.Instance lookup: what it finds, what it throws when nothing
 * is there, and when it must let go of a component it returned before. A TestRuntime is entered on
 * construction unless enter: false is passed, and Instance answers for the runtime entered on the
 * calling thread. Tests therefore add components to a runtime, read Instance, then change the
 * scene, the entered runtime or the thread and read it again.
 */
using Sneakpaw.Game.Save;

namespace Sneakpaw.Game.Tests.Save;

public class SingletonBehaviourTests
{
    [Fact]
    public void Instance_finds_a_component_on_an_inactive_object()
    {
        using var host = new TestRuntime(frameTime: 0.25f);
        // The object is inactive before the component is added, so a lookup limited to active
        // objects would miss it.
        var go = host.Scene.CreateObject("Save", active: false);
        var save = go.AddComponent<SaveGameSystem>();

        Assert.Same(save, SaveGameSystem.Instance);
    }

    [Fact]
    public void Instance_fails_with_a_null_reference_error_naming_the_type()
    {
        using var host = new TestRuntime(frameTime: 0.25f);

        var e = Assert.Throws<NullReferenceException>(() => SaveGameSystem.Instance);
        Assert.Equal("SaveGameSystem could not be found in scene.", e.Message);
        Assert.False(SaveGameSystem.HasInstance);
    }

    [Fact]
    public void A_destroyed_instance_is_replaced_by_the_next_one_found()
    {
        using var host = new TestRuntime(frameTime: 0.25f);
        var first = host.Add<SaveGameSystem>("First");
        var second = host.Add<SaveGameSystem>("Second");
        Assert.Same(first, SaveGameSystem.Instance);

        Component.Destroy(first.GameObject);
        // The frame lets the destruction take effect; after it, a reference kept to the first
        // component would fail the check below.
        host.Step();

        Assert.Same(second, SaveGameSystem.Instance);
    }

    [Fact]
    public void Each_runtime_sees_its_own_instance_and_none_is_seen_outside_a_runtime()
    {
        using var a = new TestRuntime(frameTime: 0.25f, enter: false);
        SaveGameSystem saveA, saveB;
        using (a.Runtime.Enter()) saveA = a.Add<SaveGameSystem>("A");
        using var b = new TestRuntime(frameTime: 0.25f, enter: false);
        using (b.Runtime.Enter()) saveB = b.Add<SaveGameSystem>("B");

        // Reading A, B and then A again would expose one cache slot shared by both runtimes, since
        // B's lookup would overwrite A's.
        a.Step();
        b.Step();
        using (a.Runtime.Enter()) Assert.Same(saveA, SaveGameSystem.Instance);
        using (b.Runtime.Enter()) Assert.Same(saveB, SaveGameSystem.Instance);
        a.Step();
        using (a.Runtime.Enter()) Assert.Same(saveA, SaveGameSystem.Instance);

        // Between frames with no runtime entered there is no instance to give.
        var e = Assert.Throws<NullReferenceException>(() => SaveGameSystem.Instance);
        Assert.Equal("SaveGameSystem could not be found in scene.", e.Message);
        Assert.False(SaveGameSystem.HasInstance);
    }

    [Fact]
    public void Runtimes_on_other_threads_do_not_share_the_cache()
    {
        using var mine = new TestRuntime(frameTime: 0.25f);
        var save = mine.Add<SaveGameSystem>("Mine");
        Assert.Same(save, SaveGameSystem.Instance);

        SaveGameSystem? other = null;
        var thread = new Thread(() =>
        {
            using var theirs = new TestRuntime(frameTime: 0.25f);
            theirs.Add<SaveGameSystem>("Theirs");
            other = SaveGameSystem.Instance;
        });
        thread.Start();
        // Join makes sure the assignment to other has happened before it is checked.
        thread.Join();

        Assert.NotNull(other);
        Assert.NotSame(save, other);
        Assert.Same(save, SaveGameSystem.Instance);
    }
}
